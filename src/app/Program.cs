using CrowdRunner.Demos;
using CrowdRunner.Levels;
using Engine;

namespace CrowdRunner;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        // The libraries' loggers stay silent unless the host asks; service faults and navigation traces then reach the log file.
        Kestrix.Foundation.KesLog.IsDebugModeOn = options.DebugLog;

        AppPhysics.Configure(repeatable: options.Headless || options.Seed is not null);

        if (options.Seed is { } seed)
        {
            Rand.Seed(seed);
        }

        var fileLog = AppStorage.Open(DataFolder.Resolve(options.DataDir));
        try
        {
            return RunDemo(options);
        }
        finally
        {
            AppStorage.Close(fileLog);
        }
    }

    private static int RunDemo(AppOptions options)
    {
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
            return LevelCommands.Play(options);
        }

        if (options.Demo is null)
        {
            return Play.GameApp.Run(options);
        }

        switch (options.Demo)
        {
            case "core":
                return CoreDemo.Run(options);
            case "scene":
                return DesktopShowcase.Run(options);
            case "characters":
                return CharactersDemo.Run(options);
            case "navigation":
                return NavigationDemo.Run(options);
            case "level":
                return LevelDemo.Run(options);
            case "service":
                return ServiceDemo.Run(options, DataFolder.Resolve(options.DataDir));
            default:
                Console.Error.WriteLine($"error: unknown demo \"{options.Demo}\" (known: core, scene, characters, navigation, level, service)");
                return 2;
        }
    }
}
