/*
 * Checks that one call to EngineState.Reset returns the engine's global state to its defaults, and
 * that the shared test fixture relies on it. A table pairs each piece of state with a change and a
 * check, and one theory runs every row through reset, change and reset. Event handlers cannot be
 * inspected from outside, so rows subscribe the throwing Fail and RaisesNothing raises the event
 * to see whether it is still attached. Further tests cover unloading a world, resets added by
 * libraries, and two flows running at once.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

// Among the state a reset puts back are the physics statics, which steer every world installed meanwhile.
[Collection(ProcessState.Name)]
public class EngineStateTests
{
    // Each row changes one piece of process-wide state the way a test or the app would, and says how to see that it is back.
    private static readonly Dictionary<string, (Action Change, Func<bool> IsAtDefault)> Globals = new()
    {
        ["screen size"] = (() => Screen.SetSize(800, 600), () => Screen.Width == 540 && Screen.Height == 960),
        ["screen density and switches"] = (
            () => (Screen.Dpi, Screen.MultiTouchEnabled, Screen.RenderScale, Screen.VSyncCount) = (300f, false, 0.5f, 0),
            () => Screen.Dpi == 96f && Screen.MultiTouchEnabled && Screen.RenderScale == 1f && Screen.VSyncCount == 1),
        ["resize handlers"] = (() => Screen.Resized += Fail, () => RaisesNothing(() => Screen.SetSize(Screen.Width + 1, Screen.Height))),
        ["pointer queue"] = (
            () => PointerInput.Enqueue(PointerPhase.Down, new Vector2(5f, 5f)),
            () => PointerInput.PendingCount == 0 && !PointerInput.IsDown && PointerInput.Position == Vector2.Zero),
        ["key handlers"] = (() => KeyInput.Pressed += _ => Fail(), () => RaisesNothing(() => KeyInput.Raise(Key.Escape))),
        ["held keys"] = (() => KeyInput.SetDown(Key.Escape, true), () => !KeyInput.IsDown(Key.Escape)),
        ["request clock"] = (() => Engine.Web.WebClient.Clock = new StoppedClock(), () => Engine.Web.WebClient.Clock == TimeProvider.System),
        ["cursor"] = (() => (Cursor.Position, Cursor.Visible) = (new Vector2(3f, 4f), false), () => Cursor.Position == Vector2.Zero && Cursor.Visible),
        ["random source"] = (() => Rand.Seed(99), () => Rand.Value == (float)new Random(EngineState.DefaultSeed).NextDouble()),
        ["preferences"] = (() => Preferences.SetInt("coins", 5), () => !Preferences.HasKey("coins")),
        ["templates"] = (
            () =>
            {
                Templates.Register("Things/Box", () => new SceneObject("box"));
                // This provider answers any name, so the check also asks for a name nobody
                // registered; it loads for as long as the provider is installed.
                Templates.AddProvider(_ => new Template("Any", () => new SceneObject("any")));
            },
            () => !Templates.TryLoad("Things/Box", out _) && !Templates.TryLoad("Levels/Level_1", out _)),
        ["layers"] = (() => Layers.Define(8, "Character"), () => Layers.NameToLayer("Character") == -1 && Layers.NameToLayer("UI") == 5),
        ["log sinks"] = (() => Log.AddSink(new CaptureLogSink()), () => Log.InstalledSinks.Count == 1 && Log.InstalledSinks[0] is ConsoleLogSink),
        ["platform facts"] = (
            () => (PlatformInfo.Kind, PlatformInfo.ApplicationVersion, PlatformInfo.SystemLanguage, PlatformInfo.DeviceUniqueId) = (PlatformKind.Android, "9.9", "Klingon", "x"),
            () => PlatformInfo.Kind == PlatformKind.Desktop && PlatformInfo.ApplicationVersion != "9.9"
                && PlatformInfo.SystemLanguage != "Klingon" && PlatformInfo.DeviceUniqueId.Length == 32),
        ["window"] = (
            () =>
            {
                // Three separate things are disturbed here: the reported state, a request not yet
                // taken, and a subscriber. The check looks at each of them.
                AppWindow.ReportFullscreen(true);
                AppWindow.RequestFullscreen(false);
                AppWindow.FullscreenChanged += _ => Fail();
            },
            () => !AppWindow.IsFullscreen && AppWindow.TakeRequest() is null && RaisesNothing(() => AppWindow.ReportFullscreen(false))),
        ["audio mixer"] = (
            () =>
            {
                (AudioMixer.MasterVolume, AudioMixer.Muted, AudioMixer.Suspended) = (0.5f, true, true);
                AudioMixer.SetGroupVolume(AudioGroup.Music, 0.2f);
                AudioMixer.SetGroupOn(AudioGroup.UI, false);
                AudioMixer.Backend = new NullAudioBackend();
                // The check plays a short clip to raise this event, since a leftover subscriber
                // shows itself only by throwing.
                AudioMixer.SoundStarted += _ => Fail();
            },
            () => AudioMixer.GroupGain(AudioGroup.Music) == 1f && AudioMixer.GroupGain(AudioGroup.UI) == 1f && AudioMixer.Backend is NullAudioBackend
                && RaisesNothing(() => AudioMixer.Play(new SoundClip("Sounds/pop", new short[441], 44100), AudioGroup.Effects))),
        ["sound bank"] = (() => SoundBank.Folder = "/nowhere", () => SoundBank.Folder == SoundBank.ShippedFolder),
        ["platform overrides"] = (
            () =>
            {
                PlatformInfo.ReachabilityOverride = () => NetworkReachability.NotReachable;
                PlatformInfo.UrlOpenerOverride = _ => Fail();
                // Unlike the two overrides above, this one defaults to a working delegate rather
                // than null, so the check calls it and compares the id.
                PlatformInfo.AdvertisingIdSource = () => ("1", true, "");
            },
            () => PlatformInfo.ReachabilityOverride is null && PlatformInfo.UrlOpenerOverride is null
                && PlatformInfo.AdvertisingIdSource().Id == PlatformInfo.ZeroAdvertisingId),
    };

    /// <summary>
    /// Only the names become theory data; the delegates are looked up inside the test.
    /// </summary>
    public static TheoryData<string> Names => [.. Globals.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void OneResetPutsEveryGlobalBack(string name)
    {
        var (change, isAtDefault) = Globals[name];
        try
        {
            EngineState.Reset();
            Assert.True(isAtDefault(), $"{name} is not at its default after a reset");
            change();
            // Guards the table itself: a check that cannot see its own change would pass after any
            // reset and prove nothing.
            Assert.False(isAtDefault(), $"changing {name} did not show");
            EngineState.Reset();
            Assert.True(isAtDefault(), $"{name} survived the reset");
        }
        finally
        {
            // Needed even when all went well, because some checks alter state themselves, such as
            // the resize row, which widens the screen. After a failure it also takes off handlers
            // that would throw in later tests.
            EngineState.Reset();
        }
    }

    [Fact]
    public void TheSharedFixtureStartsFromTheResetAndLeavesItBehind()
    {
        // Deliberately left dirty, so the defaults seen inside the block can only come from the
        // fixture's start.
        Screen.SetSize(800, 600);
        Layers.Define(9, "Leftover");
        using (var h = new Helper())
        {
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            Assert.Equal(-1, Layers.NameToLayer("Leftover"));
            Assert.True(h.World.RethrowExceptions);
            // A reset installs a console sink, as the log sinks row shows; the fixture must have
            // taken it out again.
            Assert.DoesNotContain(Log.InstalledSinks, s => s is ConsoleLogSink);
            // Dirtied once more, so the last assertion proves that disposal resets as well.
            Screen.SetSize(100, 100);
        }

        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    // A world that is let go keeps its components subscribed to class-wide events (and so keeps itself alive) unless
    // it is unloaded: the fixture unloads it, persistent objects included.
    [Fact]
    public void UnloadingAWorldTakesItsComponentsOffClassWideEvents()
    {
        // Not a using declaration, because the test has to look at the subscriptions and the world
        // after disposal.
        var h = new Helper();
        var kept = new SceneObject("kept").AddComponent<Listener>();
        kept.SceneObject.MarkPersistent();
        // Not marked persistent itself, but it hangs under an object that is, so it stays through
        // the scene load with its parent and the count remains 2.
        new SceneObject("dropped", kept.Transform).AddComponent<Listener>();
        Assert.Equal(2, Listener.Subscribed);
        h.World.LoadScene(null);
        Assert.Equal(2, Listener.Subscribed);
        // Disposal must disable persistent components too, since OnDisabled is where they
        // unsubscribe.
        h.Dispose();
        Assert.Equal(0, Listener.Subscribed);
        Assert.Empty(h.World.Objects);
    }

    [Fact]
    public void ALibrarysRegisteredResetRunsWithTheOneReset()
    {
        var runs = 0;
        EngineState.AddReset(() => runs++);
        EngineState.Reset();
        EngineState.Reset();
        // Exactly two: registering does not run the callback, and the first reset does not drop
        // it.
        Assert.Equal(2, runs);
    }

    // Two flows that each start from the reset share nothing, though they run at once: what lets test classes run side by side.
    [Fact]
    public async Task EachFlowThatResetsKeepsItsOwnWorldAndStateWhileAnotherRuns()
    {
        // Holds both flows until each has set all its values. If they shared any state, the later
        // writer's value would then show up in the other's results.
        using var bothSet = new Barrier(2);
        (bool SameWorld, int Width, string Layer, int Coins, float Draw, string Lines, float Master) Run(int n)
        {
            EngineState.Reset(seed: n);
            var world = new HeadlessHost().World;
            var capture = new CaptureLogSink();
            Log.AddSink(capture);
            Screen.SetSize(100 * n, 100 * n);
            Layers.Define(8, "Layer" + n);
            Preferences.SetInt("coins", n);
            AudioMixer.MasterVolume = n / 4f;
            Log.Info("flow " + n);
            // The timeout keeps one flow from waiting forever if the other failed before arriving.
            bothSet.SignalAndWait(TimeSpan.FromSeconds(30));
            return (World.Current == world, Screen.Width, Layers.LayerToName(8), Preferences.GetInt("coins"), Rand.Value, string.Join("|", capture.Messages(LogChannel.Information)), AudioMixer.MasterVolume);
        }

        var runs = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2))).WaitAsync(TimeSpan.FromSeconds(60));
        // Flow 1 expects 100 for the width, the first draw of a generator seeded with 1, and a
        // volume of 1 / 4. Flow 2 differs in each of these, so a leak in either direction is seen.
        Assert.Equal((true, 100, "Layer1", 1, (float)new Random(1).NextDouble(), "flow 1", 0.25f), runs[0]);
        Assert.Equal((true, 200, "Layer2", 2, (float)new Random(2).NextDouble(), "flow 2", 0.5f), runs[1]);
    }

    /// <summary>
    /// The exception type must match the one RaisesNothing catches; any other would escape the
    /// check instead of making it false.
    /// </summary>
    private static void Fail() => throw new InvalidOperationException("a handler of an earlier test ran");

    private sealed class StoppedClock : TimeProvider
    {
        public override long GetTimestamp() => 0;
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// Being static, the event holds references to its subscribers, which is what would keep an
        /// abandoned world alive.
        /// </summary>
        private static event Action? Ping;

        /// <summary>
        /// An event without subscribers is null, which counts as 0.
        /// </summary>
        public static int Subscribed => Ping?.GetInvocationList().Length ?? 0;

        protected override void OnEnabled() => Ping += OnPing;

        protected override void OnDisabled() => Ping -= OnPing;

        private void OnPing()
        {
        }
    }

    /// <summary>
    /// True means that no Fail handler ran. Other exception types pass through and fail the test
    /// with their own message.
    /// </summary>
    private static bool RaisesNothing(Action raise)
    {
        try
        {
            raise();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
