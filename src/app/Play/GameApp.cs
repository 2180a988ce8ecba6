using System.Diagnostics;
using System.Numerics;
using CrowdRunner.Demos;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Game;
using Game.Levels;
using KestrixGM;

namespace CrowdRunner.Play;

/// <summary>
/// The game itself: the first scene with the shipped levels (or those of --levels-dir), in the window or headless.
/// With --levels N it stops after N levels; headless it needs --autoplay (nobody else would drag) and prints a line
/// per level and the stored values at the end, or that they were not stored (then exiting with
/// <see cref="NotStoredExitCode"/>).
/// </summary>
internal static class GameApp
{
    /// <summary>Seconds of real time a headless level may take before the run gives up.</summary>
    private const float HeadlessSecondsPerLevel = 240f;

    // Real seconds a headless start waits for the service's readiness gate: beyond the client's request time-out and
    // its retries, which open the gate offline.
    private const float HeadlessGateSeconds = 90f;

    /// <summary>The exit code of a headless run whose progress did not reach the file.</summary>
    internal const int NotStoredExitCode = 3;

    public static int Run(AppOptions options, ThreadPolicy threads) => Run(options, threads, Console.Out);

    /// <summary>Runs the game; a headless run writes its report to <paramref name="output"/>.</summary>
    internal static int Run(AppOptions options, ThreadPolicy threads, TextWriter output)
    {
        // A machine tuned in an earlier run starts at its stored quality, before (or without) the service.
        Screen.RenderScale = options.RenderScale ?? (KesGmLiveTune.StoredQualitySetting is { } quality ? KesGmLiveTune.ResolutionMultiplier(quality) : 1f);
        var folder = options.LevelsDir ?? LevelLibrary.ShippedFolder;
        var names = LevelLibrary.LevelNames(folder);
        if (names.Count == 0)
        {
            Log.Error($"No level files (*.json) in \"{folder}\": the game has nothing to play.");
        }

        GameLevels.Install(folder);
        if (names.Count > 0)
        {
            // The first level's file is parsed on a worker while the scene is composed and the window opens.
            var level = Math.Max(1, Engine.Preferences.GetInt(StatKeys.PlayerLevel, 1));
            LevelLibrary.Prefetch(folder, names[(level - 1) % names.Count]);
        }

        StartupTrace.Mark("level names");
        return options.Headless ? RunHeadless(options, names, output) : RunWindow(options, names, threads);
    }

    /// <summary>Composes the game's first scene in <paramref name="world"/>.</summary>
    public static GameScene Compose(World world, AppOptions options, IReadOnlyList<string> levelNames)
    {
        world.MakeCurrent();

        // Decoded beside the scene's composition and the window's opening; the game audio takes them at its start.
        Engine.Audio.SoundBank.Preload(GameSounds.All);
        RenderSettings.LightDirection = new Vector3(-0.4f, -1f, 0.5f);
        RenderSettings.LightColor = new Color(1f, 0.96f, 0.88f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        var scene = GameScene.Compose(world, levelNames, GameServices.Create(), GameServices.AddScreens);
        StartupTrace.Mark("game scene composed");
        GameServices.Start(options, DataFolder.Resolve(options.DataDir));
        StartupTrace.Mark("services started");
        new SceneObject("Keyboard Steering").AddComponent<KeyboardSteering>();
        if (options.Autoplay)
        {
            new SceneObject("Session Autoplay").AddComponent<SessionAutoplay>();
        }

        return scene;
    }

    private static int RunHeadless(AppOptions options, IReadOnlyList<string> names, TextWriter output)
    {
        if (!options.Autoplay)
        {
            Console.Error.WriteLine("error: a headless game needs --autoplay: nobody is there to drag.");
            return 2;
        }

        // The report is the output; the session's own lines still reach the log file in the data folder, and its
        // errors standard error too, so that a run that went wrong says so where it is run.
        Log.RemoveConsole();
        Log.AddSink(new ConsoleLogSink(LogChannel.Error));
        var levels = options.Levels ?? 1;
        var host = new HeadlessHost();
        using var printer = new LevelResultPrinter(output);
        var scene = Compose(host.World, options, names);
        var limit = options.Frames is { } frames ? frames * host.Step : levels * HeadlessSecondsPerLevel;
        using var signals = QuitSignals.Listen();
        var gateOpen = options.Frames is not null || WaitForReadinessGate(host, scene.Game, signals);
        var done = gateOpen && host.RunUntil(() => printer.Ended >= levels || signals.Requested || scene.Game.HasNoLevelToPlay, limit) && !signals.Requested;
        var stuck = scene.Game.HasNoLevelToPlay;
        host.Quit();
        var stored = printer.PrintStored();

        // Class-wide events outlive the scene's objects: taking them down unsubscribes the controllers.
        host.World.LoadScene(null);
        if (stuck)
        {
            output.WriteLine($"Stopped after {printer.Ended} of {levels} levels: no level file could be loaded (the log says why).");
            return 1;
        }

        if (!gateOpen && !signals.Requested)
        {
            output.WriteLine($"Stopped after 0 of {levels} levels: the service's readiness gate did not open within {HeadlessGateSeconds:F0} s (the log says why).");
        }
        else if (!done)
        {
            output.WriteLine($"Stopped after {printer.Ended} of {levels} levels ({host.World.Time.RealNow:F0} s).");
        }

        return !stored ? NotStoredExitCode : done ? 0 : 1;
    }

    // The readiness gate waits for the service's answer, which takes real time, while a headless frame takes far
    // less than its step: a level budget in game time ran out before a fresh service had answered. So the wait is
    // paced in real time (after the first frames, which is all an offline start needs) and bounded on its own.
    private static bool WaitForReadinessGate(HeadlessHost host, GameController game, QuitSignals signals)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 0; !game.IsInitialized && !game.HasNoLevelToPlay && !signals.Requested && !host.World.QuitRequested; frame++)
        {
            if (clock.Elapsed.TotalSeconds >= HeadlessGateSeconds)
            {
                return false;
            }

            host.Frames(1);
            if (frame >= 3)
            {
                Thread.Sleep(TimeSpan.FromSeconds(host.Step));
            }
        }

        return !signals.Requested;
    }

    private static int RunWindow(AppOptions options, IReadOnlyList<string> names, ThreadPolicy threads)
    {
        StartupWarmup.Start();
        var world = threads.NewWorld();
        using var printer = new LevelResultPrinter(Console.Out);
        Compose(world, options, names);
        StartupTrace.Mark("scene composed");
        StartupTiming.Watch(world);
        if (options.Levels is { } levels)
        {
            new SceneObject("Level Limit").AddComponent<QuitAfterLevels>().Setup(printer, levels);
        }

        return WindowRun.Run(world, options, threads, StartupTiming.FramePresented);
    }
}
