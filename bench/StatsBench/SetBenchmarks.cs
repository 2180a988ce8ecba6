using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Plugins.QelStats;
using Qelvaro.Plugins.QelStats.Models;

namespace StatsBench;

/// <summary>Writes of an int stat that change it every time: directly on the stat and through the store by key.</summary>
[MemoryDiagnoser]
public class SetBenchmarks
{
    private const int Calls = 10_000;
    private const string Key = "Coins";
    private IntStat _stat = null!;
    private int _changeCount;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        _ = new HeadlessHost();
        Preferences.UseInMemory();
        _stat = new IntStat(0, int.MaxValue, 0);
        var stats = new Dictionary<string, BaseStat> { [Key] = _stat };
        PlayerStats.Initialize(stats);
        _stat = (IntStat)stats[Key];

        // A subscriber, as the currency display has one.
        _stat.Changed += () => _changeCount++;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool IntStatSet()
    {
        var stat = _stat;
        var changed = false;
        for (var i = 0; i < Calls; i++)
        {
            changed |= stat.Set(i);
        }

        return changed;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PlayerStatsSet()
    {
        for (var i = 0; i < Calls; i++)
        {
            PlayerStats.Set(Key, i);
        }
    }
}
