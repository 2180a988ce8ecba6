using System.Globalization;
using Engine;
using Plugins.Utility;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats;

// Moving stats between the registry and the preference store: one entry per stat, under the stat's key.
public static partial class PlayerStats
{
    private const string LoadPrefix = "PopulateFromPrefStore";
    private const string SavePrefix = "SaveToPrefStore";

    /// <summary>Replaces the registered stat by one holding the stored value, unclamped, clean and without subscribers.</summary>
    /// <exception cref="InvalidCastException">The stat's value type cannot be stored.</exception>
    internal static void PopulateFromPrefStore(string statKey)
    {
        var stats = Registry;
        Log.Debug("Populating " + statKey);
        var stat = stats[statKey];
        var type = stat.GetStatType();
        if (StoredAs(type) is { } expected && Preferences.TypeOf(statKey) is { } stored && stored != expected)
        {
            // Read as the stat's type, the entry would come back as 0 or empty, below bounds the game relies on.
            Engine.Log.Error($"The stored entry \"{statKey}\" holds a {Describe(stored)} where the stat keeps a {Describe(expected)}; its default is used.");
            return;
        }

        if (type == typeof(int))
        {
            var value = LoadValueFromPrefStore<int>(statKey);
            var old = (IntStat)stat;
            stats[statKey] = new IntStat(old.Min, old.Max, value);
            LogLoaded(value, statKey);
        }
        else if (type == typeof(float))
        {
            var value = LoadValueFromPrefStore<float>(statKey);
            var old = (FloatStat)stat;
            stats[statKey] = new FloatStat(old.Min, old.Max, value);
            LogLoaded(value, statKey);
        }
        else if (type == typeof(string))
        {
            var value = LoadValueFromPrefStore<string>(statKey);
            stats[statKey] = new StringStat(value);
            LogLoaded(value, statKey);
        }
        else if (IsJsonType(type))
        {
            var value = LoadValueFromPrefStore<string>(statKey);
            var textStat = (StringStat)stat;
            var fallback = textStat.Current;
            try
            {
                textStat.Reconstruct(value);
                LogLoaded(value, statKey);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A damaged stored collection must not stop the game from starting: keep the default, say so, and
                // leave the stored text as it is until the stat is written again.
                textStat.Reconstruct(fallback);
                Engine.Log.Error($"The stored value of the stat \"{statKey}\" could not be read ({e.Message}); its default is used.");
            }
        }
        else if (type == typeof(bool))
        {
            var value = LoadValueFromPrefStore<bool>(statKey);
            stats[statKey] = new BoolStat(value);
            LogLoaded(value, statKey);
        }
        else if (type == typeof(long))
        {
            var value = LoadValueFromPrefStore<long>(statKey);
            var old = (LongStat)stat;
            stats[statKey] = new LongStat(old.Min, old.Max, value);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", value, statKey), LoadPrefix);
        }
        else if (type == typeof(DateTime))
        {
            PopulateDate(stats, statKey, stat);
        }
        else
        {
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", type.Name));
        }
    }

    /// <summary>The stored value of type <typeparamref name="T"/>, or its zero (empty text) when absent.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not int, float, string, bool or long.</exception>
    internal static T LoadValueFromPrefStore<T>(string statKey)
    {
        if (typeof(T) == typeof(int))
        {
            return (T)(object)Preferences.GetInt(statKey);
        }

        if (typeof(T) == typeof(float))
        {
            return (T)(object)Preferences.GetFloat(statKey);
        }

        if (typeof(T) == typeof(string))
        {
            return (T)(object)Preferences.GetString(statKey);
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)Preferences.GetBool(statKey);
        }

        if (typeof(T) == typeof(long))
        {
            return (T)(object)Preferences.GetLong(statKey);
        }

        throw new InvalidCastException();
    }

    /// <summary>Writes the registered stat's value to the preference store's memory (the file is saved separately).</summary>
    /// <exception cref="InvalidCastException"><paramref name="type"/> cannot be stored.</exception>
    internal static void SaveToPrefStore(string statKey, Type type)
    {
        if (type == typeof(int))
        {
            var value = Get<int>(statKey);
            Preferences.SetInt(statKey, value);
            LogSaved(value, statKey);
        }
        else if (type == typeof(float))
        {
            var value = Get<float>(statKey);
            Preferences.SetFloat(statKey, value);
            LogSaved(value, statKey);
        }
        else if (type == typeof(string))
        {
            var value = Get<string>(statKey);
            Preferences.SetString(statKey, value);
            LogSaved(value, statKey);
        }
        else if (IsJsonType(type))
        {
            if (Registry[statKey] is StringStat json)
            {
                Preferences.SetString(statKey, json.Current);
            }
        }
        else if (type == typeof(bool))
        {
            var value = Get<bool>(statKey);
            Preferences.SetBool(statKey, value);
            LogSaved(value, statKey);
        }
        else if (type == typeof(long))
        {
            var value = Get<long>(statKey);
            Preferences.SetLong(statKey, value);
            LogSaved(value, statKey);
        }
        else if (Registry[statKey].GetStatType() == typeof(DateTime))
        {
            var date = Get<DateTime>(statKey);
            Preferences.SetLong(statKey, date.Ticks);
            try
            {
                LogSaved(date.ToString("G", CultureInfo.InvariantCulture), statKey);
            }
            catch (FormatException)
            {
                LogUnrepresentableDate(statKey);
            }
        }
        else
        {
            throw new InvalidCastException();
        }
    }

    /// <summary>The preference entry type a stat of value type <paramref name="type"/> is stored as; null for a type the store cannot keep.</summary>
    private static PreferenceType? StoredAs(Type type) =>
        type == typeof(int) ? PreferenceType.Int
        : type == typeof(float) ? PreferenceType.Float
        : type == typeof(string) || IsJsonType(type) ? PreferenceType.String
        : type == typeof(bool) ? PreferenceType.Bool
        : type == typeof(long) || type == typeof(DateTime) ? PreferenceType.Long
        : null;

    private static string Describe(PreferenceType type) => type switch
    {
        PreferenceType.Int => "whole number",
        PreferenceType.Float => "decimal number",
        PreferenceType.String => "text",
        PreferenceType.Bool => "yes/no value",
        PreferenceType.Long => "64-bit number",
        _ => "value of a type this version does not know",
    };

    private static bool IsJsonType(Type type) =>
        type.Name.Contains("ObservableList", StringComparison.Ordinal)
        || type.Name.Contains("ObservableDict", StringComparison.Ordinal)
        || type == typeof(IObservableModel);

    private static void PopulateDate(Dictionary<string, BaseStat> stats, string statKey, BaseStat defaultStat)
    {
        var stored = LoadValueFromPrefStore<long>(statKey);
        var stat = new DateStat(stored);
        stats[statKey] = stat;
        try
        {
            DateTime date;
            if (IsTickCount(stored))
            {
                date = new DateTime(stored);
            }
            else
            {
                Log.Debug("Incoming value was saved as Binary", LoadPrefix);
                date = DateTime.FromBinary(stored);

                // A packed number is no tick count: kept as one, every read of the stat would fail.
                stat.Current = date.Ticks;
            }

            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", date.ToString("G", CultureInfo.InvariantCulture), statKey), LoadPrefix);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            if (!IsTickCount(stat.Current))
            {
                // Neither a tick count nor a packed date: the default is the only date this stat can serve.
                stat.Current = defaultStat is DateStat d ? d.Current : DateTime.MinValue.Ticks;
            }

            LogUnrepresentableDate(statKey);
        }
    }

    private static bool IsTickCount(long value) => value >= DateTime.MinValue.Ticks && value <= DateTime.MaxValue.Ticks;

    private static void LogLoaded(object value, string statKey) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, statKey), LoadPrefix);

    private static void LogSaved(object value, string statKey) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", value, statKey), SavePrefix);

    private static void LogUnrepresentableDate(string statKey) =>
        Log.Warning(statKey + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
}
