using Plugins.QelStats;
using Qelvaro.Plugins.QelStats.Models;

namespace Game;

/// <summary>
/// The game's persistent stats and one typed property for each, so that game code never handles stat keys or
/// value types. Hand <see cref="Stats"/> to <see cref="PlayerStats.Initialize"/> before using a property: until
/// then every property throws (after an error line " does NOT exist in DefaultPlayerStats."). A write is bounded
/// by the stat, marks it dirty and reaches the preference store at the next dirty-stat save.
/// </summary>
public class PlayerData
{
    private static readonly PlayerData _instance = new();

    private PlayerData()
    {
    }

    /// <summary>The one instance, through which the properties are reached.</summary>
    public static PlayerData Instance => _instance;

    /// <summary>
    /// The persistent stats with their defaults, in the order in which they are loaded, first written and saved.
    /// <see cref="PlayerStats.Initialize"/> replaces loaded entries, so look a stat up here (for its
    /// <see cref="BaseStat.Changed"/>) only after that call.
    /// </summary>
    public static Dictionary<string, BaseStat> Stats { get; } = CreateStats();

    /// <summary>Stats that are not persisted; this game keeps none.</summary>
    public static Dictionary<string, BaseStat> TmpStats { get; } = [];

    /// <summary>Coins, 0 or more (a negative amount stores 0); 0 on a first run.</summary>
    public int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set => PlayerStats.Set(StatKeys.CurrencyAmount, value);
    }

    /// <summary>The level to play, 1 or more (0 stores 1); 1 on a first run.</summary>
    public int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    /// <summary>Whether the first level was finished; false on a first run.</summary>
    public bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    /// <summary>Whether vibration is on; true on a first run.</summary>
    public bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    /// <summary>Puts the default stats back into <see cref="Stats"/> (the same dictionary), for tests that initialize more than once.</summary>
    internal static void RestoreDefaultStats()
    {
        Stats.Clear();
        foreach (var (key, stat) in CreateStats())
        {
            Stats.Add(key, stat);
        }
    }

    private static Dictionary<string, BaseStat> CreateStats() => new()
    {
        [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue, 0),
        [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue, 1),
        [StatKeys.FirstLevelCompleted] = new BoolStat(false),
        [StatKeys.Vibration] = new BoolStat(true),
    };
}
