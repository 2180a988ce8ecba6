/*
 * Benchmarks saving 100 changed stats to disk: Setup opens a store in a fresh folder and registers
 * the stats, each benchmark call changes and saves them, and Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Plugins.QelStats;
using Qelvaro.Plugins.QelStats.Models;

namespace StatsBench;

/// <summary>A save of 100 dirty int stats to a file-backed preference store in a temporary folder.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int StatCount = 100;
    private readonly List<string> _keys = [];
    private string _folder = null!;
    /// <summary>
    /// Raised on each call and written to every stat, so each Set brings a new value and the save
    /// has all 100 to write.
    /// </summary>
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        _ = new HeadlessHost();
        _folder = Path.Combine(Path.GetTempPath(), "statsbench-" + Guid.NewGuid().ToString("N"));
        Preferences.Open(_folder);
        var stats = new Dictionary<string, BaseStat>();
        for (var i = 0; i < StatCount; i++)
        {
            var key = "Stat" + i;
            _keys.Add(key);
            stats[key] = new IntStat(0, int.MaxValue, 0);
        }

        // Runs after Preferences.Open, so the stats start out on the file-backed store.
        PlayerStats.Initialize(stats);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Makes all 100 stats dirty (a few microseconds), then saves them.</summary>
    [Benchmark]
    public void SaveDirtyStats()
    {
        var value = ++_round;
        foreach (var key in _keys)
        {
            PlayerStats.Set(key, value);
        }

        PlayerStats.SaveDirtyStats();
    }
}
