using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// Makes the game heard: it listens to the game's events and plays their sounds — joins (a pop pitched up for each
/// join in quick succession), knock-outs (a thump at a random pitch), the obstacles (from sources on them, quieter
/// far away), the coins landing (ticks rising over the burst), the score counting down, praise, the finish, the win
/// fanfare (the music ducks under it), the loss sting, confetti, buttons and the views' opening and closing clips.
/// The music follows the session: the menu loop while loading and waiting for the first drag, the run loop while
/// the crowd runs, the ending sting with the game-over panel. M mutes and unmutes everything.
/// </summary>
public sealed class GameAudio : Component
{
    /// <summary>Joins closer together than this (seconds of real time) make a streak, each pitched up a step.</summary>
    public const float JoinStreakSeconds = 0.35f;

    public const float JoinPitchStep = 0.06f;

    public const float MaxJoinPitch = 1.6f;

    /// <summary>Thumps started in one frame at most: a knock of fifty is a crash, not fifty sounds.</summary>
    public const int MaxKnockOutsPerFrame = 6;

    /// <summary>Seconds between ticks while the score counts down.</summary>
    public const float ScoreTickSeconds = 0.06f;

    /// <summary>Seconds a standing block waits before it cracks again as more characters run into it.</summary>
    public const float BlockCrackSeconds = 0.3f;

    /// <summary>How long the music stays lowered under the win fanfare.</summary>
    public const float FanfareDuckSeconds = 2.5f;

    public const float MusicCrossfadeSeconds = 1f;

    // Its own random source, so that a seeded run plays the same game with or without sound.
    private readonly Random _random = new(22);
    private readonly List<(ContentManagerBase Manager, Action<string> Opened, Action<string> Closing)> _managers = [];
    private Action? _unwatchCrowd;
    private double _lastJoinAt = double.NegativeInfinity;
    private int _joinStreak;
    private int _knockFrame = -1;
    private int _knocksThisFrame;
    private double _lastTickAt = double.NegativeInfinity;

    protected override void OnEnabled()
    {
        SoundSettings.Apply();
        InGameController.GameStarted += OnLevelShown;
        LevelBehaviour.Started += OnRunStarted;
        LevelBehaviour.Completed += OnCompleted;
        RagdollHelper.Ragdolled += OnKnockedOut;
        MovingCoinAnimator.CoinLanded += OnCoinLanded;
        GameOverPanel.ScoreCounted += OnScoreCounted;
        SuccessWordsElement.WordShown += OnPraise;
        ConfettiBehaviour.LaunchBegin += OnConfetti;
        Button.AnyClicked += OnButton;
        KeyInput.Pressed += OnKey;
    }

    protected override void OnStart()
    {
        foreach (var path in GameSounds.All)
        {
            AudioMixer.Prepare(path, loop: Array.IndexOf(GameSounds.Loops, path) >= 0);
        }

        StartupTrace.Mark("sounds prepared");

        Watch(Nav.Panel);
        Watch(Nav.Popup);
        Watch(Nav.Overlay);
        AudioMixer.PlayMusic(GameSounds.MusicMenu, MusicCrossfadeSeconds);
    }

    protected override void OnDisabled()
    {
        InGameController.GameStarted -= OnLevelShown;
        LevelBehaviour.Started -= OnRunStarted;
        LevelBehaviour.Completed -= OnCompleted;
        RagdollHelper.Ragdolled -= OnKnockedOut;
        MovingCoinAnimator.CoinLanded -= OnCoinLanded;
        GameOverPanel.ScoreCounted -= OnScoreCounted;
        SuccessWordsElement.WordShown -= OnPraise;
        ConfettiBehaviour.LaunchBegin -= OnConfetti;
        Button.AnyClicked -= OnButton;
        KeyInput.Pressed -= OnKey;
        foreach (var (manager, opened, closing) in _managers)
        {
            manager.ActiveViewChanged -= opened;
            manager.Closing -= closing;
        }

        _managers.Clear();
        _unwatchCrowd?.Invoke();
        _unwatchCrowd = null;
        AudioMixer.StopAll();
    }

    private static void Effect(string path, float volume = 1f, float pitch = 1f) => AudioMixer.Play(path, AudioGroup.Effects, volume, pitch);

    private void Watch(ContentManagerBase? manager)
    {
        if (manager is null)
        {
            return;
        }

        void Opened(string type)
        {
            if (manager.ActiveView?.OpeningAudioClip is { Length: > 0 } clip)
            {
                AudioMixer.Play(clip, AudioGroup.UI);
            }

            if (type == GameContentTypes.GameOverPanel)
            {
                AudioMixer.PlayMusic(GameSounds.MusicEnding, 0.5f, loop: false);
            }
            else if (type == GameContentTypes.LoadingPanel)
            {
                AudioMixer.PlayMusic(GameSounds.MusicMenu, MusicCrossfadeSeconds);
            }
        }

        void Closing(string type)
        {
            if (manager.ActiveView?.ClosingAudioClip is { Length: > 0 } clip)
            {
                AudioMixer.Play(clip, AudioGroup.UI);
            }
        }

        manager.ActiveViewChanged += Opened;
        manager.Closing += Closing;
        _managers.Add((manager, Opened, Closing));
    }

    // A level is shown and waits for its first drag: its crowd and obstacles are watched from now on.
    private void OnLevelShown()
    {
        AudioMixer.PlayMusic(GameSounds.MusicMenu, MusicCrossfadeSeconds);
        if (InGameController.Instance?.CurrentLevel is not { } level)
        {
            return;
        }

        // The crowd of a level lost is still watched: let it go.
        _unwatchCrowd?.Invoke();
        _unwatchCrowd = null;
        if (level.Player is { } crowd)
        {
            crowd.FormationController.AddedToFormation += OnJoined;
            crowd.Finished += OnFinished;
            _unwatchCrowd = () =>
            {
                crowd.FormationController.AddedToFormation -= OnJoined;
                crowd.Finished -= OnFinished;
            };
        }

        foreach (var pendulum in level.GetComponentsInChildren<PendulumBehaviour>(includeInactive: true))
        {
            var source = SourceOn(pendulum);
            pendulum.Swung += () => source.PlayOneShot(GameSounds.PendulumSwing, 0.7f);
        }

        foreach (var drum in level.GetComponentsInChildren<JaggedCylinderBehaviour>(includeInactive: true))
        {
            var source = SourceOn(drum);
            drum.Turned += () => source.PlayOneShot(GameSounds.DrumGrind, 0.6f);
        }

        foreach (var obstacle in level.GetComponentsInChildren<BaseObstacle>(includeInactive: true))
        {
            var source = SourceOn(obstacle);
            if (obstacle is CarObstacle car)
            {
                source.Clip = GameSounds.CarEngine;
                source.Loop = true;
                car.EffectsToggled += on =>
                {
                    if (on)
                    {
                        source.Play();
                        source.PlayOneShot(GameSounds.CarHorn);
                    }
                    else
                    {
                        source.Stop(0.3f);
                    }
                };
            }
            else
            {
                // Only a crate breaks (a car smashes it); a block that stands cracks as it takes out characters,
                // once for the lot that meets it at one moment.
                obstacle.Broken += () => source.PlayOneShot(GameSounds.CrateBurst);
                if (obstacle.SceneObject.CompareTag(GameLayers.NonBreakableTag))
                {
                    var cracked = double.NegativeInfinity;
                    obstacle.TouchedCharacter += () =>
                    {
                        if (World.Time.RealNow - cracked >= BlockCrackSeconds)
                        {
                            cracked = World.Time.RealNow;
                            source.PlayOneShot(GameSounds.BlockCrack);
                        }
                    };
                }
            }
        }
    }

    private static AudioSource SourceOn(Component obstacle)
    {
        var source = obstacle.SceneObject.GetComponent<AudioSource>() ?? obstacle.SceneObject.AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = 15f;
        return source;
    }

    private void OnRunStarted() => AudioMixer.PlayMusic(GameSounds.MusicRun, MusicCrossfadeSeconds);

    private void OnJoined(CharacterBehaviour character, System.Numerics.Vector3 seat)
    {
        var now = World.Time.RealNow;
        _joinStreak = now - _lastJoinAt <= JoinStreakSeconds ? _joinStreak + 1 : 0;
        _lastJoinAt = now;
        Effect(GameSounds.Join, 0.8f, MathF.Min(MaxJoinPitch, 1f + (JoinPitchStep * _joinStreak)));
    }

    private void OnKnockedOut(RagdollHelper ragdoll)
    {
        var frame = World.Time.FrameCount;
        if (frame != _knockFrame)
        {
            _knockFrame = frame;
            _knocksThisFrame = 0;
        }

        if (++_knocksThisFrame <= MaxKnockOutsPerFrame)
        {
            Effect(GameSounds.KnockOut, 0.9f, 0.85f + (0.3f * (float)_random.NextDouble()));
        }
    }

    private void OnFinished()
    {
        Effect(GameSounds.FinishLine);
        _unwatchCrowd?.Invoke();
        _unwatchCrowd = null;
    }

    private void OnCompleted(bool success)
    {
        if (success)
        {
            Effect(GameSounds.WinFanfare);
            AudioMixer.Duck(0.25f, FanfareDuckSeconds);
        }
        else
        {
            Effect(GameSounds.LossSting);
            AudioMixer.Duck(0.4f, 1.5f);
        }
    }

    // Ticks rise in pitch over the burst: an octave from the first coin to the last.
    private static void OnCoinLanded(int index, int count) =>
        AudioMixer.Play(GameSounds.CoinLand, AudioGroup.Effects, 0.7f, 1f + (count > 1 ? (float)index / (count - 1) : 0f));

    private void OnScoreCounted(int value)
    {
        var now = World.Time.RealNow;
        if (now - _lastTickAt >= ScoreTickSeconds || value == 0)
        {
            _lastTickAt = now;
            AudioMixer.Play(GameSounds.ScoreTick, AudioGroup.UI, 0.5f);
        }
    }

    private static void OnPraise() => Effect(GameSounds.Praise);

    private static void OnConfetti() => Effect(GameSounds.Confetti, 0.8f);

    private static void OnButton(Button button) => AudioMixer.Play(GameSounds.ButtonPress, AudioGroup.UI);

    private static void OnKey(Key key)
    {
        if (key != Key.M)
        {
            return;
        }

        AudioMixer.Muted = !AudioMixer.Muted;
        Log.Info(AudioMixer.Muted ? "Sound muted (M)." : "Sound on (M).");
    }
}
