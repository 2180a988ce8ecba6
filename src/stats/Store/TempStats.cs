using Engine.Hosting;
using Kestrix.Foundation;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats;

/// <summary>
/// Typed access, as in <see cref="PlayerStats"/>, over stats that live only for the process: nothing is loaded
/// or saved. Every access before <see cref="Initialize"/> throws <see cref="InvalidOperationException"/>.
/// </summary>
public static class TempStats
{
    // The registry goes back with the engine's one reset.
    static TempStats() => EngineState.AddReset(() => _stats = null);

    private static Dictionary<string, BaseStat>? _stats;

    /// <summary>The store's logger ("PlayerStats", level Info).</summary>
    public static KesLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    /// <summary>Uses <paramref name="stats"/> (the caller keeps owning it) as the registry.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="stats"/> is null.</exception>
    public static void Initialize(Dictionary<string, BaseStat> stats) =>
        _stats = stats ?? throw new ArgumentNullException(nameof(stats));

    /// <summary>The stat's value; a failure is logged as " does NOT exist in DefaultPlayerStats." and passed on.</summary>
    /// <exception cref="KeyNotFoundException">No stat has the key.</exception>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's value type.</exception>
    public static T Get<T>(string statKey) => StatAccess.Get<T>(_stats, nameof(TempStats), Log, statKey);

    /// <summary>Sets the stat's value; a failure is logged as in <see cref="Get{T}"/> and passed on.</summary>
    public static void Set<T>(string statKey, T value) => StatAccess.Set(_stats, nameof(TempStats), Log, statKey, value);

    /// <exception cref="CustomStatException"><typeparamref name="T"/> is not int, float or long.</exception>
    /// <exception cref="InvalidCastException">The stat is not of the numeric class that <typeparamref name="T"/> names.</exception>
    public static T GetMin<T>(string statKey) => StatAccess.GetBound<T>(_stats, nameof(TempStats), statKey, max: false);

    /// <exception cref="CustomStatException"><typeparamref name="T"/> is not int, float or long.</exception>
    /// <exception cref="InvalidCastException">The stat is not of the numeric class that <typeparamref name="T"/> names.</exception>
    public static T GetMax<T>(string statKey) => StatAccess.GetBound<T>(_stats, nameof(TempStats), statKey, max: true);
}
