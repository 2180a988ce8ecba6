using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Game;
using Plugins.QelStats;

namespace StatsBench;

/// <summary>
/// How long a frame takes when the player data is saved, on a given folder (for instance a slow folder made with
/// tools/SlowFolder): the frames in which the periodic save runs, and frames that save at once as a pause does.
/// </summary>
internal static class DiskSaves
{
    public static int Run(string folder, int saves)
    {
        Log.RemoveConsole();
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost();
        Preferences.Open(folder);

        // The game's stats and about as many service entries as a player collects.
        PlayerStats.Initialize(PlayerData.Stats);
        for (var i = 0; i < 30; i++)
        {
            Preferences.SetString("gmEntry" + i, new string('x', 40) + i);
        }

        var periodic = new List<double>();
        var other = new List<double>();
        var framesPerSave = (int)Math.Round(15.0 / host.Step);
        var clock = new Stopwatch();
        for (var frame = 0; frame < (saves * framesPerSave) + 2; frame++)
        {
            PlayerData.Instance.CurrencyAmount = frame;
            clock.Restart();
            host.Frames(1);
            var ms = clock.Elapsed.TotalMilliseconds;
            (frame % framesPerSave == 0 ? periodic : other).Add(ms);
        }

        var onPause = new List<double>();
        for (var i = 0; i < saves; i++)
        {
            PlayerData.Instance.CurrencyAmount = -i - 1;
            PlayerData.Instance.PlayerLevel = i + 2;
            clock.Restart();
            PlayerStats.SaveDirtyStats();
            onPause.Add(clock.Elapsed.TotalMilliseconds);
        }

        clock.Restart();
        Preferences.Store.Flush();
        var flush = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"folder {folder}: {saves} periodic saves, {saves} saves at once");
        Print("frame with the periodic save (file written on the worker)", periodic);
        Print("frame without a save", other);
        Print("save at once, as on pause or quit", onPause);
        Console.WriteLine($"  waiting for the last background write at the end: {flush:F2} ms");
        Preferences.UseInMemory();
        return 0;
    }

    private static void Print(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"  {what}: median {ms[ms.Count / 2]:F2} ms, p95 {ms[(int)(ms.Count * 0.95)]:F2} ms, max {ms[^1]:F2} ms ({ms.Count} frames)");
    }
}
