using System.Collections;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats;

/// <summary>
/// The persistent stats store. <see cref="Initialize"/> takes the game's stats with their defaults, loads those
/// the preference store already holds and writes the defaults of the others. From then on reads and writes touch
/// only memory; changed stats are marked dirty and written by <see cref="SaveDirtyStats()"/>, which a keyed routine
/// runs every 15 seconds of real time and the game calls on pause and quit. Main thread only. Every access before
/// <see cref="Initialize"/> throws <see cref="InvalidOperationException"/>.
/// </summary>
public static partial class PlayerStats
{
    // The registry goes back with the engine's one reset.
    static PlayerStats() => EngineState.AddReset(Reset);

    private const int SaveIntervalSeconds = 15;

    private static Dictionary<string, BaseStat>? _stats;

    /// <summary>The store's logger ("PlayerStats", level Info).</summary>
    public static KesLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    private static Dictionary<string, BaseStat> Registry => StatAccess.Registry(_stats, nameof(PlayerStats));

    /// <summary>
    /// Makes <paramref name="stats"/> the registry and brings it in line with the preference store: a stored stat
    /// replaces its default object in the dictionary (so subscribe to <see cref="BaseStat.Changed"/> only after this
    /// call), and a stat not stored yet has its default written and saved at once. A stat missing from a file that
    /// holds other entries is logged as a warning and comes back from the store's last good copy where that has
    /// it (saved at once too). Then starts the periodic save.
    /// Call once, at start-up, with a world present.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="stats"/> is null.</exception>
    /// <exception cref="InvalidCastException">A stat has a value type the store cannot keep.</exception>
    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _stats = stats;

        // Loading only replaces values under existing keys, so the key order taken here stays the dictionary's.
        var wrote = false;
        foreach (var key in stats.Keys.ToArray())
        {
            if (Preferences.HasKey(key))
            {
                PopulateFromPrefStore(key);
                continue;
            }

            if (RestoreMissing(key))
            {
                PopulateFromPrefStore(key);
            }
            else
            {
                SaveToPrefStore(key, stats[key].GetStatType());
            }

            wrote = true;
        }

        if (wrote)
        {
            Preferences.Save();
        }

        CoroutineController.StartCoroutine(SaveTimerCoroutine(SaveIntervalSeconds));
    }

    // A file that holds entries but not this stat's lost it (a flipped bit in the key, an edit): that is no
    // first run, so the last good copy's value is taken where it has one, and the default only where not.
    private static bool RestoreMissing(string key)
    {
        var store = Preferences.Store;
        if (!store.FileHadEntries)
        {
            return false;
        }

        var restored = store.RestoreLastGood(key);
        Engine.Log.Warning(restored
            ? $"The preference file \"{store.FilePath}\" has no entry for the stat \"{key}\"; its value from the last good copy is used."
            : $"The preference file \"{store.FilePath}\" has no entry for the stat \"{key}\" and the last good copy neither; its default is used.");
        return restored;
    }

    /// <summary>Whether the registry holds <paramref name="statKey"/>.</summary>
    public static bool HasStat(string statKey) => Registry.ContainsKey(statKey);

    /// <summary>The stat's value; a failure is logged as " does NOT exist in DefaultPlayerStats." and passed on.</summary>
    /// <exception cref="KeyNotFoundException">No stat has the key.</exception>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's value type.</exception>
    public static T Get<T>(string statKey) => StatAccess.Get<T>(_stats, nameof(PlayerStats), Log, statKey);

    /// <summary>
    /// Sets the stat's value in memory (bounded by the stat); a change marks it dirty and raises its
    /// <see cref="BaseStat.Changed"/>. A failure is logged as in <see cref="Get{T}"/> and passed on.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No stat has the key.</exception>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's value type.</exception>
    public static void Set<T>(string statKey, T value) => StatAccess.Set(_stats, nameof(PlayerStats), Log, statKey, value);

    /// <summary>The minimum of an <see cref="IntStat"/> (int), <see cref="FloatStat"/> (float) or <see cref="LongStat"/> (long).</summary>
    /// <exception cref="CustomStatException"><typeparamref name="T"/> is not int, float or long.</exception>
    /// <exception cref="InvalidCastException">The stat is not of the class that <typeparamref name="T"/> names.</exception>
    /// <exception cref="KeyNotFoundException">No stat has the key.</exception>
    public static T GetMin<T>(string statKey) => StatAccess.GetBound<T>(_stats, nameof(PlayerStats), statKey, max: false);

    /// <summary>The maximum; as <see cref="GetMin{T}"/>.</summary>
    /// <exception cref="CustomStatException"><typeparamref name="T"/> is not int, float or long.</exception>
    /// <exception cref="InvalidCastException">The stat is not of the class that <typeparamref name="T"/> names.</exception>
    /// <exception cref="KeyNotFoundException">No stat has the key.</exception>
    public static T GetMax<T>(string statKey) => StatAccess.GetBound<T>(_stats, nameof(PlayerStats), statKey, max: true);

    /// <summary>
    /// Writes every dirty stat to the preference store, in registry order, marks it clean and saves the store's
    /// file. With nothing dirty nothing is written.
    /// </summary>
    public static void SaveDirtyStats() => SaveDirtyStats(inBackground: false);

    /// <summary>A ready-made quit handler: saves the dirty stats.</summary>
    public static void OnAppQuit() => SaveDirtyStats();

    /// <summary>A ready-made pause handler: saves the dirty stats when <paramref name="isPaused"/> is true.</summary>
    public static void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused)
        {
            SaveDirtyStats();
        }
    }

    /// <summary>Forgets the registry, as before <see cref="Initialize"/> (tests that initialize more than once).</summary>
    internal static void Reset() => _stats = null;

    // The periodic save writes the file on a worker, so a slow disk never costs a frame; pause and quit write at once,
    // since the process may end right after them.
    private static void SaveDirtyStats(bool inBackground)
    {
        foreach (var (key, stat) in Registry)
        {
            if (!stat.IsDirty)
            {
                continue;
            }

            var type = stat.GetStatType();
            try
            {
                SaveToPrefStore(key, type);
            }
            catch (ArgumentException e)
            {
                // A value the file cannot keep exactly is not written; the one stored before stays.
                Engine.Log.Error($"The stat \"{key}\" was not saved: {e.Message}");
                stat.IsDirty = false;
                continue;
            }

            stat.IsDirty = false;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, type), "SaveTimerCoroutine");
        }

        // Also retries a file save that failed before: the entries wait in memory until one succeeds.
        if (inBackground)
        {
            Preferences.SaveInBackground();
        }
        else
        {
            Preferences.Save();
        }
    }

    private static IEnumerator SaveTimerCoroutine(int waitTime)
    {
        while (true)
        {
            SaveDirtyStats(inBackground: true);
            yield return Wait.RealSeconds(waitTime);
        }
    }
}
