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

        if (options.Seed is { } seed)
        {
            Rand.Seed(seed);
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        Preferences.Open(dataDir);
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "crowdrunner.log"));
        Log.AddSink(fileLog);

        if (options.ValidateLevels is not null)
        {
            return LevelCommands.Validate(options, Console.Out);
        }

        // Until the game itself lands, the scene showcase is what the app opens by default.
        switch (options.Demo ?? "scene")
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
            default:
                Console.Error.WriteLine($"error: unknown demo \"{options.Demo}\" (known: core, scene, characters, navigation, level)");
                return 2;
        }
    }
}
