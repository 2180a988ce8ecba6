/*
 * Checks PlayerData, whose properties read and write the stats that PlayerStats manages under the
 * StatKeys names. Initialize must run first: it loads stored values into PlayerData.Stats and
 * writes defaults for missing ones. Later writes change the stat at once and reach the preference
 * store when dirty stats are saved. The tests use the in-memory store, as Helper gets no folder.
 */
using Engine;
using Game;
using Plugins.QelStats;

namespace Stats.Tests.Player;

public class PlayerDataTests
{
    [Fact]
    public void FirstRunHasTheDefaultsInTheStoreRightAfterInitialize()
    {
        using var t = new Helper();
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(
            [StatKeys.CurrencyAmount, StatKeys.PlayerLevel, StatKeys.FirstLevelCompleted, StatKeys.Vibration],
            Preferences.Store.Keys);
        // FirstLevelCompleted is read with true as the fallback, so getting false proves that the
        // entry is really stored.
        Assert.Equal((0, 1, false, true), (Preferences.GetInt("CurrencyAmount"), Preferences.GetInt("PlayerLevel"), Preferences.GetBool("FirstLevelCompleted", true), Preferences.GetBool("Vibration")));
        var player = PlayerData.Instance;
        Assert.Equal((0, 1, false, true), (player.CurrencyAmount, player.PlayerLevel, player.FirstLevelCompleted, player.Vibration));
    }

    /// <summary>
    /// Rows hold the key, the value written and the value expected. Coins stop at 0 and go up to
    /// int.MaxValue; the level stops at 1.
    /// </summary>
    public static TheoryData<string, int, int> Bounded => new()
    {
        { StatKeys.CurrencyAmount, -5, 0 },
        { StatKeys.CurrencyAmount, int.MaxValue, int.MaxValue },
        { StatKeys.PlayerLevel, 0, 1 },
        { StatKeys.PlayerLevel, int.MinValue, 1 },
        { StatKeys.PlayerLevel, 12, 12 },
    };

    [Theory]
    [MemberData(nameof(Bounded))]
    public void WritesAreBoundedAndReachTheStoreAtTheNextSave(string key, int value, int stored)
    {
        using var t = new Helper();
        PlayerStats.Initialize(PlayerData.Stats);
        var player = PlayerData.Instance;
        if (key == StatKeys.CurrencyAmount)
        {
            player.CurrencyAmount = value;
        }
        else
        {
            player.PlayerLevel = value;
        }

        PlayerStats.SaveDirtyStats();
        // The store and the live stat must both hold the bounded value: -5 coins end as 0 in each.
        Assert.Equal(stored, Preferences.GetInt(key));
        Assert.Equal(stored, PlayerStats.Get<int>(key));
    }

    [Fact]
    public void PropertiesFailBeforeTheStoreIsInitialized()
    {
        // Initialize is left out on purpose. Reading and writing both throw, and each logs one
        // error line naming its key.
        using var t = new Helper();
        Assert.Throws<InvalidOperationException>(() => PlayerData.Instance.PlayerLevel);
        Assert.Throws<InvalidOperationException>(() => PlayerData.Instance.Vibration = false);
        Assert.Equal(
            ["[PlayerStats] : PlayerLevel does NOT exist in DefaultPlayerStats.", "[PlayerStats] : Vibration does NOT exist in DefaultPlayerStats."],
            t.Lines(LogChannel.Error));
    }

    [Fact]
    public void TheCoinStatFoundAfterInitializeReportsWrites()
    {
        using var t = new Helper();
        // Stored before Initialize, so the coin stat starts from 30 and not from its default;
        // adding 20 gives 50.
        Preferences.SetInt(StatKeys.CurrencyAmount, 30);
        PlayerStats.Initialize(PlayerData.Stats);
        var raised = 0;
        // Subscribed after Initialize, on the object held in PlayerData.Stats. The property must
        // write to that same object, or the handler would miss the change.
        PlayerData.Stats[StatKeys.CurrencyAmount].Changed += () => raised++;

        PlayerData.Instance.CurrencyAmount += 20;
        PlayerData.Instance.FirstLevelCompleted = true;

        // One raise for the coins; completing the first level belongs to another stat and must not
        // reach this handler.
        Assert.Equal(1, raised);
        Assert.Equal(50, PlayerData.Instance.CurrencyAmount);
        // No frame has run and nothing has been saved since the write, so the flag is still set.
        Assert.True(PlayerData.Stats[StatKeys.FirstLevelCompleted].IsDirty);
    }
}
