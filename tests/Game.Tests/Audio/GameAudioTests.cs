/*
 * Plays whole game sessions without a display against a temporary folder of generated tones, and
 * checks which sounds start, in what order, at what pitch and at what volume. Each test makes the
 * bank first and its session second, so the session is disposed before the bank is. The bank
 * collects sound starts through the mixer's class-wide event. A test clears that list just before
 * the action it examines, so that sounds from loading or from the first drag do not count.
 */
using Engine;
using Engine.Audio;
using Engine.Input;
using Game.Tests.Session;
using TestSupport;

namespace Game.Tests.Audio;

/// <summary>The game played headless with a bank of placeholder sounds, heard through the audio log.</summary>
public sealed class GameAudioTests
{
    [Fact]
    public void AJoinStreakRisesInPitchAndAKnockOfThreeIsThreeThumpsAtDifferentPitches()
    {
        using var bank = new PlaceholderBank();
        using var f = bank.Session();
        f.UntilReady();
        f.Drag();
        bank.Clear();
        for (var i = 0; i < 3; i++)
        {
            f.Crowd.FormationController.AddCharacter();
            f.Frames(3);
        }

        Assert.True(f.RunUntil(() => bank.Starts.Count(s => s.Name == "join") == 3, 5f));
        // A list equal to its own sorted copy only proves that the pitch does not fall. Three
        // equal pitches would pass that check, so the comparison of last with first is what
        // demands a rise.
        var joins = bank.Starts.Where(s => s.Name == "join").Select(s => s.Pitch).ToList();
        Assert.Equal(joins.Order(), joins);
        Assert.True(joins[2] > joins[0]);

        bank.Clear();
        // OfType drops the empty seats, whose character is null. The list is complete before the
        // first hit, so a hit that empties a seat cannot disturb the loop over it.
        var seated = f.Crowd.FormationController.Rows.SelectMany(r => r.SlotList).Select(s => s.CharacterInSlot).OfType<CharacterBehaviour>().Take(3).ToList();
        Assert.Equal(3, seated.Count);
        foreach (var c in seated)
        {
            c.TakeHit(System.Numerics.Vector3.UnitZ, 10f);
        }

        var thumps = bank.Starts.Where(s => s.Name == "knockout").ToList();
        Assert.Equal(3, thumps.Count);
        Assert.Equal(3, thumps.Select(t => t.Pitch).Distinct().Count());
        Assert.All(thumps, t => Assert.Equal(AudioGroup.Effects, t.Group));
    }

    [Fact]
    public void AWinPlaysFinishPraiseConfettiFanfareThenThePanelItsStingTheScoreAndFourteenRisingCoins()
    {
        using var bank = new PlaceholderBank();
        using var f = bank.Session();
        f.UntilReady();
        f.Drag();
        // Waiting for the run music puts its start before the clear; a later start would show up
        // in the exact list of names below.
        Assert.True(f.RunUntil(() => AudioMixer.CurrentMusic == GameSounds.MusicRun, 3f));
        bank.Clear();
        f.Crowd.OnFinish();
        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
        f.Frames(2);
        // Knockouts are filtered out because the check is on an exact sequence and must hold
        // however many of them are heard.
        Assert.Equal(["praise", "confetti", "finish_line", "win_fanfare", "panel_open", "music_ending"], bank.Names().Where(n => n != "knockout"));
        // The duck gain has to be below 1 while the panel is up and back at exactly 1 once the
        // claim has gone through, which the last line of the test checks.
        Assert.True(AudioMixer.DuckGain < 1f);

        bank.Clear();
        f.ClaimAndContinue();
        var names = bank.Names();
        Assert.Equal("score_tick", names[0]);
        var coins = bank.Starts.Where(s => s.Name == "coin_land").Select(s => s.Pitch).ToList();
        Assert.Equal(14, coins.Count);
        Assert.Equal(coins.Order(), coins);
        Assert.Equal(2f, coins[^1], 3);
        // IndexOf gives -1 for a missing name. The coins are known to be in the list by now, so
        // this also fails if the panel's closing sound did not start at all.
        Assert.True(names.IndexOf("panel_close") > names.LastIndexOf("coin_land"));
        Assert.Equal(1f, AudioMixer.DuckGain);
    }

    [Fact]
    public void ALossPlaysItsStingThenThePanelAndTheEndingMusic()
    {
        using var bank = new PlaceholderBank();
        using var f = bank.Session();
        f.UntilReady();
        f.Drag();
        bank.Clear();
        f.Crowd.OnFail();
        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
        f.Frames(2);
        Assert.Equal(["loss_sting", "panel_open", "music_ending"], bank.Names());
    }

    [Fact]
    public void TheSettingsAndTheMuteKeyReachTheVolumesLoggedAndTheSettingsAreStored()
    {
        using var bank = new PlaceholderBank();
        using var f = bank.Session();
        f.UntilReady();
        // Trimming the entries also takes off a carriage return, so the comparison holds with
        // either kind of line ending. The header ends in a time that differs from run to run,
        // hence the check of its beginning only.
        var lines = bank.Log.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("# time name group volume; time 0 is unix ", lines[0]);
        // Comparing the whole remainder shows that the menu music is the one sound started so far.
        // Its time, 0.017, is 1/60 s rounded to three places.
        Assert.Equal(["0.017 music_menu music 0.80"], lines[1..]);
        SoundSettings.MasterVolume = 0.5f;
        Assert.Equal(0.5f, Preferences.GetFloat(SoundSettings.MasterVolumeKey));
        // The setter limits the value, so 7 reads back as 1. Half volume is then set again because
        // the button press below is expected at 0.5.
        SoundSettings.MasterVolume = 7f;
        Assert.Equal(1f, SoundSettings.MasterVolume);
        SoundSettings.MasterVolume = 0.5f;
        SoundSettings.MusicOn = false;
        Assert.False(Preferences.GetBool(SoundSettings.MusicOnKey, true));

        var button = new SceneObject("Test Button").AddComponent<Engine.UI.Button>();
        Engine.UI.Button Button() => button;
        bank.Clear();
        Button().Click();
        AudioMixer.PlayMusic(GameSounds.MusicRun);
        // Music that is switched off is still reported as started, with volume 0, so silence shows
        // in the volume and not as a missing entry.
        Assert.Equal([("button_press", 0.5f), ("music_run", 0f)], bank.Starts.Select(s => (s.Name, s.Volume)));

        KeyInput.Raise(Key.M);
        Assert.True(AudioMixer.Muted);
        bank.Clear();
        Button().Click();
        Assert.Equal(0f, Assert.Single(bank.Starts).Volume);
        KeyInput.Raise(Key.M);
        SoundSettings.SoundOn = false;
        bank.Clear();
        Button().Click();
        Assert.Equal(0f, Assert.Single(bank.Starts).Volume);
        Assert.Contains("Sound muted (M).", f.Capture.Messages(LogChannel.Information));

    }

    [Fact]
    public void ASoundMissingFromTheBankIsOneErrorLineNamingItAndTheGameGoesOn()
    {
        using var bank = new PlaceholderBank(leaveOut: "join");
        using var f = bank.Session();
        f.UntilReady();
        f.Drag();
        f.Crowd.FormationController.AddCharacter();
        f.Frames(30);
        f.Crowd.FormationController.AddCharacter();
        f.Frames(30);
        // The two joins are 30 frames apart and both ask for the missing sound, so a single line
        // shows that the error is not repeated for each attempt.
        var missing = f.Errors.Where(e => e.Contains("Sounds/join", StringComparison.Ordinal)).ToList();
        Assert.Single(missing);
        Assert.DoesNotContain("join", bank.Names());
        f.Crowd.OnFinish();
        Assert.Contains("finish_line", bank.Names());
    }

    /// <summary>Tiny WAV files for every sound of the game (short tones; the music a second long) in a temporary bank folder, and what was started.</summary>
    private sealed class PlaceholderBank : IDisposable
    {
        private static readonly string[] Obstacles = ["pendulum_swing", "drum_grind", "block_crack", "crate_burst", "car_engine", "car_horn"];
        private readonly TempFolder _folder = new();
        private readonly string? _leaveOut;
        private AudioLog? _log;

        public PlaceholderBank(string? leaveOut = null)
        {
            _leaveOut = leaveOut;
            foreach (var path in GameSounds.All)
            {
                // What follows the prefix serves as the file name, as the name to leave out and as
                // the name the tests compare with.
                var name = path[SoundBank.PathPrefix.Length..];
                if (name == leaveOut)
                {
                    continue;
                }

                // At 44100 samples a second this makes 44100 samples for music and 4410 for the
                // rest.
                var seconds = name.StartsWith("music_", StringComparison.Ordinal) ? 1.0 : 0.1;
                var samples = new short[(int)(44100 * seconds)];
                for (var i = 0; i < samples.Length; i++)
                {
                    // A 440 Hz sine, about 100 samples to a period. Its peak of 8000 stays well
                    // inside the range of a short.
                    samples[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 44100));
                }

                File.WriteAllBytes(Path.Combine(_folder.Path, name + ".wav"), WavFile.Write(samples, 44100));
            }
        }

        /// <summary>
        /// The event handler is bound to this very list, so it is emptied between steps and not
        /// replaced.
        /// </summary>
        public List<SoundStart> Starts { get; } = [];

        public StringWriter Log { get; } = new();

        /// <summary>The session, composed after the bank is in place (the fixture's reset empties the bank first).</summary>
        public SessionFixture Session() => new(beforeCompose: () =>
        {
            SoundBank.Folder = _folder.Path;
            AudioMixer.SoundStarted += Starts.Add;
            // The clock is passed as a function, so the current world is looked up whenever the
            // log asks for the time, not once when the log is made.
            _log = new AudioLog(Log, () => World.Current.Time.RealNow);
        });

        /// <summary>The names started, the obstacles' own sounds left out (they come as the level's obstacles move).</summary>
        public List<string> Names() => [.. Starts.Select(s => s.Name).Where(n => !Obstacles.Contains(n))];

        public void Clear() => Starts.Clear();

        /// <summary>
        /// The log is null if no session was made. Starts.Add makes a new delegate here, but
        /// delegates with the same target and method are equal, so the handler is found and
        /// removed; left in place, it would go on collecting sounds from later tests.
        /// </summary>
        public void Dispose()
        {
            _log?.Dispose();
            AudioMixer.SoundStarted -= Starts.Add;
            _folder.Dispose();
        }
    }
}
