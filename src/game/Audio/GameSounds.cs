using Engine.Audio;

namespace Game;

/// <summary>The resource paths of the game's sounds, as the sound bank knows them ("Sounds/&lt;name&gt;", rendered into assets/sounds).</summary>
public static class GameSounds
{
    public static readonly string Join = SoundBank.PathOf("join");
    public static readonly string KnockOut = SoundBank.PathOf("knockout");
    public static readonly string PendulumSwing = SoundBank.PathOf("pendulum_swing");
    public static readonly string DrumGrind = SoundBank.PathOf("drum_grind");
    public static readonly string BlockCrack = SoundBank.PathOf("block_crack");
    public static readonly string CrateBurst = SoundBank.PathOf("crate_burst");
    public static readonly string CarEngine = SoundBank.PathOf("car_engine");
    public static readonly string CarHorn = SoundBank.PathOf("car_horn");
    public static readonly string CoinLand = SoundBank.PathOf("coin_land");
    public static readonly string ScoreTick = SoundBank.PathOf("score_tick");
    public static readonly string Praise = SoundBank.PathOf("praise");
    public static readonly string FinishLine = SoundBank.PathOf("finish_line");
    public static readonly string WinFanfare = SoundBank.PathOf("win_fanfare");
    public static readonly string LossSting = SoundBank.PathOf("loss_sting");
    public static readonly string Confetti = SoundBank.PathOf("confetti");
    public static readonly string ButtonPress = SoundBank.PathOf("button_press");
    public static readonly string PanelOpen = SoundBank.PathOf("panel_open");
    public static readonly string PanelClose = SoundBank.PathOf("panel_close");
    public static readonly string MusicMenu = SoundBank.PathOf("music_menu");
    public static readonly string MusicRun = SoundBank.PathOf("music_run");
    public static readonly string MusicEnding = SoundBank.PathOf("music_ending");

    /// <summary>The sounds that play looped: the music loops and the car's engine.</summary>
    public static readonly string[] Loops = [MusicMenu, MusicRun, CarEngine];

    /// <summary>Every sound of the bank, read at start so that no first play waits for the disk.</summary>
    public static readonly string[] All =
    [
        Join, KnockOut, PendulumSwing, DrumGrind, BlockCrack, CrateBurst, CarEngine, CarHorn, CoinLand, ScoreTick, Praise,
        FinishLine, WinFanfare, LossSting, Confetti, ButtonPress, PanelOpen, PanelClose, MusicMenu, MusicRun, MusicEnding,
    ];
}
