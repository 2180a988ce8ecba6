using CrowdRunner.Demos;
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

        switch (options.Demo ?? "core")
        {
            case "core":
                return CoreDemo.Run(options);
            default:
                Console.Error.WriteLine($"error: unknown demo \"{options.Demo}\" (known: core)");
                return 2;
        }
    }
}
