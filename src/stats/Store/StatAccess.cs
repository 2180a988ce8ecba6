/*
 * Reads, writes and bounds stats in a registry the caller passes in on each call, so no state is
 * kept here. Get and Set look the stat up by key and, on any exception, log the key before passing
 * the exception on. GetBound picks a numeric stat class from T and returns one of its limits,
 * without that logging. All three go through Registry, which turns a null registry into an error
 * naming the owner to initialize.
 */
using Kestrix.Foundation;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats;

/// <summary>The typed access shared by <see cref="PlayerStats"/> and <see cref="TempStats"/>, over either's registry.</summary>
internal static class StatAccess
{
    public static Dictionary<string, BaseStat> Registry(Dictionary<string, BaseStat>? stats, string owner) =>
        stats ?? throw new InvalidOperationException($"{owner} is not initialized: call {owner}.Initialize first.");

    public static T Get<T>(Dictionary<string, BaseStat>? stats, string owner, KesLog log, string statKey)
    {
        try
        {
            return Registry(stats, owner)[statKey].Get<T>();
        }
        catch (Exception)
        {
            // Reached for a null registry or a wrong T as well as for an absent key; the rethrown
            // exception tells them apart.
            LogMissing(log, statKey);
            throw;
        }
    }

    public static void Set<T>(Dictionary<string, BaseStat>? stats, string owner, KesLog log, string statKey, T value)
    {
        try
        {
            Registry(stats, owner)[statKey].Set(value);
        }
        catch (Exception)
        {
            LogMissing(log, statKey);
            throw;
        }
    }

    /// <summary>The minimum (<paramref name="max"/> false) or maximum of an int, float or 64-bit stat.</summary>
    public static T GetBound<T>(Dictionary<string, BaseStat>? stats, string owner, string statKey, bool max)
    {
        if (typeof(T) == typeof(int))
        {
            var stat = (IntStat)Registry(stats, owner)[statKey];
            // C# allows no direct cast from a number to an open T, so the bound is boxed and then
            // unboxed as T.
            return (T)(object)(max ? stat.Max : stat.Min);
        }

        if (typeof(T) == typeof(float))
        {
            var stat = (FloatStat)Registry(stats, owner)[statKey];
            return (T)(object)(max ? stat.Max : stat.Min);
        }

        if (typeof(T) == typeof(long))
        {
            var stat = (LongStat)Registry(stats, owner)[statKey];
            return (T)(object)(max ? stat.Max : stat.Min);
        }

        throw new CustomStatException(typeof(T));
    }

    private static void LogMissing(KesLog log, string statKey) => log.Error(statKey + " does NOT exist in DefaultPlayerStats.");
}
