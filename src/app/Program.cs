/*
 * Takes the process from its command line to a single run and turns the outcome into the exit
 * code. Main parses the options, prepares threads, the random seed, the data folder with its log
 * and crash reports, and audio, then hands over to RunDemo, which chooses a level command, the
 * game or a demo. Whatever is opened before the run is released in the finally block, so a new
 * resource needs a place in both.
 */
using CrowdRunner.Demos;
using CrowdRunner.Levels;
using Engine;

namespace CrowdRunner;

public static class Program
{
    /// <summary>The exit code after an exception escaped the game (a crash report was written).</summary>
    public const int CrashExitCode = 70;

    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        var options = new AppCommandLine().Run(args, Console.Out, Console.Error, out var exitCode);
        if (options is null)
        {
            return exitCode;
        }

        // The libraries' loggers stay silent unless the host asks; service faults and navigation traces then reach the log file.
        Kestrix.Foundation.KesLog.IsDebugModeOn = options.DebugLog;

        StartupTrace.Mark("command line");
        // With 8 cores, a windowed run without a seed gets 8 / 4 = 2 gather helpers and 8 / 2 = 4
        // physics threads; a seed or headless run keeps the helpers but takes the default physics
        // options.
        var threads = ThreadPolicy.For(options);

        // Only a missing seed skips this, so 0 counts as a seed.
        if (options.Seed is { } seed)
        {
            Rand.Seed(seed);
        }

        var dataFolder = DataFolder.Resolve(options.DataDir);
        var fileLog = AppStorage.Open(dataFolder);
        CrashReport.Install(dataFolder);
        StartupTrace.Mark("log open");
        // Stays null until the log has opened, which lets the first catch tell a bad log path
        // (exit code 2) from the same exception thrown later by the game (a crash).
        Engine.Audio.AudioLog? audioLog = null;
        try
        {
            if (options.SoundsDir is { } sounds)
            {
                Engine.Audio.SoundBank.Folder = sounds;
            }

            Engine.Audio.AudioMixer.Muted = options.Mute;
            if (options.AudioLog is { } audioLogPath)
            {
                audioLog = Engine.Audio.AudioLog.Open(audioLogPath);
            }

            return RunDemo(options, threads);
        }
        catch (Exception e) when (options.AudioLog is not null && audioLog is null && e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --audio-log: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            // A null path means there is no report to point to, so the whole exception goes to the
            // console instead.
            var path = CrashReport.Write(e);
            Console.Error.WriteLine(path is null
                ? "error: the game stopped on an unexpected error: " + e
                : $"error: the game stopped on an unexpected error; the crash report is \"{path}\".");
            return CrashExitCode;
        }
        finally
        {
            CrashReport.Uninstall();
            audioLog?.Dispose();
            AppStorage.Close(fileLog);
        }
    }

    private static int RunDemo(AppOptions options, ThreadPolicy threads)
    {
        // The first option set wins: with both a level and a demo given, the level plays and the
        // demo name is not even checked.
        if (options.ValidateLevels is not null)
        {
            return LevelCommands.Validate(options, Console.Out);
        }

        if (options.LevelMap is { } map)
        {
            return LevelCommands.Map(map.Name, map.File, options, Console.Out);
        }

        if (options.LevelReport is not null)
        {
            return LevelCommands.Report(options, Console.Out);
        }

        if (options.Level is not null)
        {
            return LevelCommands.Play(options, threads);
        }

        if (options.Demo is null)
        {
            return Play.GameApp.Run(options, threads);
        }

        switch (options.Demo)
        {
            case "core":
                return CoreDemo.Run(options);
            case "scene":
                return DesktopShowcase.Run(options, threads);
            case "characters":
                return CharactersDemo.Run(options, threads);
            case "navigation":
                return NavigationDemo.Run(options, threads);
            case "level":
                return LevelDemo.Run(options, threads);
            case "service":
                return ServiceDemo.Run(options, DataFolder.Resolve(options.DataDir));
            default:
                Console.Error.WriteLine($"error: unknown demo \"{options.Demo}\" (known: core, scene, characters, navigation, level, service)");
                return 2;
        }
    }
}
