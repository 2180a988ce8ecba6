/*
 * Runs the static stat store from defaults to disk and back. A test creates a Helper, over a
 * TempFolder when the file matters, may plant stored values, and then hands a dictionary of
 * default stats to Initialize. From there it checks typed access, dirty flags, change events, log
 * lines and the saved text. Planting has to come before Initialize, because that call decides for
 * a key whether to load the stored value or write the default. PlayerStats, TempStats and
 * Preferences are reached through static members, so a test keeps no store object of its own
 * except when it reopens the folder to look at the file.
 */
using System.Globalization;
using Engine;
using Plugins.QelStats;
using Plugins.QelStats.Models;
using Plugins.Utility;
using Qelvaro.Plugins.QelStats.Models;

namespace Stats.Tests.Store;

public class PlayerStatsTests
{
    /// <summary>
    /// Tail of the error line logged for a failed Get or Set. It starts with a space because the
    /// tests put the key directly in front of it.
    /// </summary>
    private const string Missing = " does NOT exist in DefaultPlayerStats.";
    private static readonly DateTime DefaultDate = new(2020, 1, 2, 3, 4, 5);

    /// <summary>One stat of every kind the store keeps, with its default.</summary>
    private static Dictionary<string, BaseStat> Defaults() => new()
    {
        ["int"] = new IntStat(0, 100, 10),
        ["float"] = new FloatStat(0f, 1f, 0.25f),
        ["string"] = new StringStat("hello"),
        ["bool"] = new BoolStat(true),
        ["long"] = new LongStat(0, long.MaxValue, 1L << 40),
        ["date"] = new DateStat(DefaultDate.Ticks),
        ["list"] = new ListStat<int>("[1, 2]"),
        ["dict"] = new DictStat<string, int>(),
        ["object"] = new ObjectStat<Wallet>("{\"Gems\":3,\"Owner\":\"\"}"),
    };

    /// <summary>
    /// Initialize must save the defaults by itself. The values are read through a second, read-only
    /// store opened on the same folder, so they come from the file and not from the stats in
    /// memory.
    /// </summary>
    [Fact]
    public void FirstRunWritesEveryDefaultToTheFileAtOnce()
    {
        using var dir = new TempFolder();
        using var t = new Helper(dir.Path);
        PlayerStats.Initialize(Defaults());

        // Before any frame, that is before the periodic save could run.
        var file = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Equal(10, file.GetInt("int"));
        Assert.Equal(0.25f, file.GetFloat("float"));
        Assert.Equal("hello", file.GetString("string"));
        Assert.True(file.GetBool("bool"));
        // 1L << 40 is 1,099,511,627,776, beyond the range of an int, so a save that cut the value
        // to 32 bits would store 0 and fail here.
        Assert.Equal(1L << 40, file.GetLong("long"));
        Assert.Equal(DefaultDate.Ticks, file.GetLong("date"));
        // The default was given as the bare array "[1, 2]", but the file holds it wrapped in an
        // object and without the space. Stored text is therefore a serialised form, not a copy of
        // the default's text.
        Assert.Equal("{\"_list\":[1,2]}", file.GetString("list"));
        // A dictionary stat built without a default stores null for both arrays, not empty ones.
        // Reading such a stat still yields an empty dictionary.
        Assert.Equal("{\"_keys\":null,\"_values\":null}", file.GetString("dict"));
        Assert.Equal("{\"Gems\":3,\"Owner\":\"\"}", file.GetString("object"));
        Assert.Equal(10, PlayerStats.Get<int>("int"));
        Assert.Equal(DefaultDate, PlayerStats.Get<DateTime>("date"));
        Assert.Contains("[DEBUG] [PlayerStats] [SaveToPrefStore]: Value hello with Key string Saved", t.Lines(LogChannel.Warning));
    }

    /// <summary>
    /// The rows cover text cut off in the middle, a value of the wrong type, text that is not JSON,
    /// a null key, and a list whose first element is good and whose second is not. The last must
    /// give [1, 2] and not [1]: nothing read before the bad element may remain.
    /// </summary>
    [Theory]
    [InlineData("list", "[1, 2")]
    [InlineData("dict", "{\"_keys\":[\"a\"],\"_values\":[\"x\"]}")]
    [InlineData("object", "not json")]
    [InlineData("dict", "{\"_keys\":[null],\"_values\":[1]}")]
    [InlineData("list", "{\"_list\":[1,\"two\"]}")]
    public void ADamagedStoredCollectionFallsBackToItsDefaultWithAnError(string key, string damaged)
    {
        using var dir = new TempFolder();
        // The damaged text is saved and this store disposed before the Helper opens the folder, so
        // Initialize meets the file as an earlier run would have left it.
        using (var file = PreferenceStore.Open(dir.Path))
        {
            file.SetString(key, damaged);
            file.Save();
        }

        using var t = new Helper(dir.Path);
        PlayerStats.Initialize(Defaults());
        // All three collections are checked for every row. One has damaged text and the other two
        // have nothing stored, so each of them has to show its default.
        Assert.Equal([1, 2], PlayerStats.Get<ObservableList<int>>("list"));
        Assert.Empty(PlayerStats.Get<ObservableDict<string, int>>("dict"));
        Assert.Equal(3, PlayerStats.Get<Wallet>("object").Gems);
        Assert.Contains(t.Capture.Messages(LogChannel.Error), l => l.Contains($"\"{key}\" could not be read", StringComparison.Ordinal));
        // Falling back must not write the default over the damaged text, which stays in the file
        // as it was.
        Assert.Equal(damaged, PreferenceStore.OpenReadOnly(dir.Path).GetString(key));
    }

    /// <summary>
    /// Two Helpers on one folder stand for two runs. The second run starts from a new Defaults
    /// dictionary, so the changed values can come only from the file.
    /// </summary>
    [Fact]
    public void EveryKindOfStatSurvivesARestart()
    {
        using var dir = new TempFolder();
        using (new Helper(dir.Path))
        {
            PlayerStats.Initialize(Defaults());
            PlayerStats.Set("int", 77);
            PlayerStats.Set("float", 0.75f);
            PlayerStats.Set("string", "bye");
            PlayerStats.Set("bool", false);
            PlayerStats.Set("long", long.MaxValue);
            PlayerStats.Set("date", new DateTime(1999, 12, 31, 23, 59, 59));
            // The list, the dictionary and the wallet are changed in place, without a call to Set.
            // They reach the file only if their own change notifications mark the stat dirty,
            // which is why the wallet is changed through SetGems, the method that raises
            // PropertyChanged, and not by assigning Gems.
            PlayerStats.Get<ObservableList<int>>("list").Add(3);
            PlayerStats.Get<ObservableDict<string, int>>("dict")["k"] = 4;
            PlayerStats.Get<Wallet>("object").SetGems(5);
            PlayerStats.SaveDirtyStats();
        }

        using var t = new Helper(dir.Path);
        var stats = Defaults();
        PlayerStats.Initialize(stats);
        Assert.Equal(77, PlayerStats.Get<int>("int"));
        Assert.Equal(0.75f, PlayerStats.Get<float>("float"));
        Assert.Equal("bye", PlayerStats.Get<string>("string"));
        Assert.False(PlayerStats.Get<bool>("bool"));
        Assert.Equal(long.MaxValue, PlayerStats.Get<long>("long"));
        Assert.Equal(new DateTime(1999, 12, 31, 23, 59, 59), PlayerStats.Get<DateTime>("date"));
        Assert.Equal([1, 2, 3], PlayerStats.Get<ObservableList<int>>("list"));
        Assert.Equal(4, PlayerStats.Get<ObservableDict<string, int>>("dict")["k"]);
        Assert.Equal(5, PlayerStats.Get<Wallet>("object").Gems);
        // Loading must leave the stats clean, or the next save would write them all again.
        Assert.All(stats.Values, s => Assert.False(s.IsDirty));
        Assert.Contains("[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Value 77 with Key int Loaded", t.Lines(LogChannel.Warning));
        Assert.Contains("[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Value 9223372036854775807 with key long Loaded", t.Lines(LogChannel.Warning));
    }

    /// <summary>
    /// Bounds apply on Set, not on load. With the range 0 to 100, a stored 500 is returned as 500
    /// and stays clean; setting 600 then gives 100, which differs from 500 and so marks the stat
    /// dirty.
    /// </summary>
    [Fact]
    public void LoadedValuesAreTakenUnclampedAndTheNextSetClamps()
    {
        using var t = new Helper();
        Preferences.SetInt("int", 500);
        Preferences.SetFloat("float", -2f);
        var stats = Defaults();
        PlayerStats.Initialize(stats);

        Assert.Equal(500, PlayerStats.Get<int>("int"));
        Assert.Equal(-2f, PlayerStats.Get<float>("float"));
        Assert.Equal((0, 100), (PlayerStats.GetMin<int>("int"), PlayerStats.GetMax<int>("int")));
        Assert.False(stats["int"].IsDirty);

        PlayerStats.Set("int", 600);
        PlayerStats.Set("float", -1f);
        Assert.Equal(100, PlayerStats.Get<int>("int"));
        Assert.Equal(0f, PlayerStats.Get<float>("float"));
        Assert.True(stats["int"].IsDirty);
    }

    [Fact]
    public void OnlyASubscriberOfTheLoadedStatIsNotified()
    {
        using var t = new Helper();
        // A stored value is needed here so that Initialize loads this stat instead of saving its
        // default.
        Preferences.SetInt("int", 20);
        var stats = Defaults();
        var before = 0;
        var after = 0;
        // A handler attached before the load hears nothing afterwards, so callers have to
        // subscribe after Initialize, looking the stat up in the dictionary again. The second Set
        // repeats 21 and raises nothing, which is why the later handler counts 1 and not 2.
        stats["int"].Changed += () => before++;
        PlayerStats.Initialize(stats);
        stats["int"].Changed += () => after++;

        PlayerStats.Set("int", 21);
        PlayerStats.Set("int", 21);

        Assert.Equal((0, 1), (before, after));
    }

    [Fact]
    public void SettingTheCurrentValueLeavesTheStatCleanAndSilent()
    {
        using var t = new Helper();
        var stats = Defaults();
        PlayerStats.Initialize(stats);
        var raised = 0;
        foreach (var stat in stats.Values)
        {
            stat.Changed += () => raised++;
        }

        PlayerStats.Set("int", 10);
        PlayerStats.Set("float", 0.25f);
        PlayerStats.Set("string", "hello");
        PlayerStats.Set("bool", true);
        PlayerStats.Set("date", DefaultDate);
        // A list stat is also a StringStat, and Set accepts its serialised text. Passing the
        // current text back counts as no change.
        PlayerStats.Set("list", ((StringStat)stats["list"]).Current);

        Assert.Equal(0, raised);
        Assert.All(stats.Values, s => Assert.False(s.IsDirty));
    }

    [Fact]
    public void SaveDirtyStatsWithNothingDirtyWritesAndLogsNothing()
    {
        using var dir = new TempFolder();
        using var t = new Helper(dir.Path);
        PlayerStats.Initialize(Defaults());
        // These frames take the periodic save past its first run, so it cannot add log lines or
        // writes to what is checked below.
        t.Frames(3);
        var file = Path.Combine(dir.Path, PreferenceStore.FileName);
        var written = File.GetLastWriteTimeUtc(file);
        var content = File.ReadAllText(file);
        t.Capture.Clear();

        PlayerStats.SaveDirtyStats();
        PlayerStats.OnPauseStateChanged(true);
        PlayerStats.OnAppQuit();

        Assert.Empty(t.Capture.Entries);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(content, File.ReadAllText(file));

        PlayerStats.Set("int", 11);
        PlayerStats.Set("long", 5L);
        // Only a change to paused saves. After this resume the file still holds 10 although 11 is
        // set in memory.
        PlayerStats.OnPauseStateChanged(false);
        Assert.Equal(10, PreferenceStore.OpenReadOnly(dir.Path).GetInt("int"));

        PlayerStats.OnPauseStateChanged(true);
        var reopened = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Equal((11, 5L), (reopened.GetInt("int"), reopened.GetLong("long")));
        // The log was cleared before the idle calls, so this is everything logged since: two lines
        // for each dirty stat, and none from the resume.
        Assert.Equal(
            [
                "[DEBUG] [PlayerStats] [SaveToPrefStore]: Value 11 with Key int Saved",
                "[DEBUG] [PlayerStats] [SaveTimerCoroutine]:  int stat saved as System.Int32",
                "[DEBUG] [PlayerStats] [SaveToPrefStore]: Value 5 with Key long Saved",
                "[DEBUG] [PlayerStats] [SaveTimerCoroutine]:  long stat saved as System.Int64",
            ],
            t.Lines(LogChannel.Warning));
    }

    [Fact]
    public void ThePeriodicSaveRunsAtStartAndThenEvery15RealSeconds()
    {
        using var t = new Helper();
        var stats = Defaults();
        PlayerStats.Initialize(stats);
        PlayerStats.Set("int", 42);
        t.Frames(2);
        Assert.Equal(42, Preferences.GetInt("int"));

        // World time is stopped, so the timer can advance only on real time. After 14.8 seconds
        // the save is still due; another 0.4 makes 15.2 and passes the 15 second mark.
        t.Host.World.Time.Scale = 0f;
        PlayerStats.Set("int", 43);
        t.Host.RunFor(14.8f);
        Assert.Equal(42, Preferences.GetInt("int"));
        Assert.True(stats["int"].IsDirty);

        t.Host.RunFor(0.4f);
        Assert.Equal(43, Preferences.GetInt("int"));
        Assert.False(stats["int"].IsDirty);
    }

    /// <summary>
    /// The accesses are lambdas so that they run inside the test, after Initialize, and not while
    /// the rows are built. A type has to match exactly: a long is not narrowed to an int stat, and
    /// a List is not an ObservableList.
    /// </summary>
    public static TheoryData<string, Action, Type> FailingAccesses => new()
    {
        { "int", () => PlayerStats.Get<float>("int"), typeof(InvalidCastException) },
        { "int", () => PlayerStats.Set("int", 1L), typeof(InvalidCastException) },
        { "list", () => PlayerStats.Get<List<int>>("list"), typeof(InvalidCastException) },
        { "object", () => PlayerStats.Set("object", 1), typeof(InvalidCastException) },
        { "absent", () => PlayerStats.Get<int>("absent"), typeof(KeyNotFoundException) },
        { "absent", () => PlayerStats.Set("absent", 1), typeof(KeyNotFoundException) },
    };

    [Theory]
    [MemberData(nameof(FailingAccesses))]
    public void AFailedGetOrSetIsLoggedThenPassedOn(string key, Action access, Type expected)
    {
        using var t = new Helper();
        PlayerStats.Initialize(Defaults());

        Assert.IsType(expected, Record.Exception(access));
        // A wrong type and an absent key give the same single error line, so only the exception
        // tells them apart.
        Assert.Equal(["[PlayerStats] : " + key + Missing], t.Lines(LogChannel.Error));
    }

    [Fact]
    public void BoundsExistForIntFloatAndLongStatsOnly()
    {
        using var t = new Helper();
        PlayerStats.Initialize(Defaults());

        Assert.Equal(1f, PlayerStats.GetMax<float>("float"));
        Assert.Equal(long.MaxValue, PlayerStats.GetMax<long>("long"));
        Assert.Equal(0L, PlayerStats.GetMin<long>("long"));
        Assert.Equal("Given Type: String is NOT numerical", Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<string>("string")).Message);
        // A double is refused as a type, even on a float stat, while int on a long stat passes
        // that check and fails only at the cast.
        Assert.Throws<CustomStatException>(() => PlayerStats.GetMax<double>("float"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.GetMin<int>("long"));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.GetMax<int>("absent"));
        // The bound getters throw without logging, unlike Get and Set.
        Assert.Empty(t.Lines(LogChannel.Error));
    }

    [Fact]
    public void AStoredStatOfATypeTheStoreCannotKeepFailsTheLoad()
    {
        using var t = new Helper();
        // The stored text sends Initialize down the loading path, where the type named by
        // GetStatType is rejected.
        Preferences.SetString("guid", "x");
        var error = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(new() { ["guid"] = new GuidStat() }));
        Assert.Equal("Wrong Type Guid in default player data dictionary ", error.Message);
    }

    /// <summary>
    /// Each row holds the stored number, the date expected after loading and the exact log lines.
    /// The packed UTC row can expect a date without a kind because DateTime equality compares ticks
    /// and ignores the kind.
    /// </summary>
    public static TheoryData<long, DateTime, string[]> StoredDates => new()
    {
        {
            new DateTime(2021, 3, 4, 5, 6, 7).Ticks,
            new DateTime(2021, 3, 4, 5, 6, 7),
            ["[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Value 03/04/2021 05:06:07 with key date Loaded"]
        },
        {
            // A date packed with its kind, as older stores hold some.
            new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc).ToBinary(),
            new DateTime(2021, 3, 4, 5, 6, 7),
            [
                "[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Incoming value was saved as Binary",
                "[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Value 03/04/2021 05:06:07 with key date Loaded",
            ]
        },
        {
            // Neither a tick count nor a packed date: the default stays.
            long.MaxValue,
            DefaultDate,
            [
                "[DEBUG] [PlayerStats] [PopulateFromPrefStore]: Incoming value was saved as Binary",
                "[PlayerStats] : date can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name,
            ]
        },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void StoredDatesLoadAsTickCountsOrPackedDates(long stored, DateTime expected, string[] lines)
    {
        using var t = new Helper();
        Preferences.SetLong("date", stored);
        PlayerStats.Initialize(new() { ["date"] = new DateStat(DefaultDate.Ticks) });

        Assert.Equal(expected, PlayerStats.Get<DateTime>("date"));
        // Lines containing "Populating" are dropped; the rest must match in number and order.
        var logged = t.Lines(LogChannel.Warning).Where(l => !l.Contains("Populating", StringComparison.Ordinal));
        Assert.Equal(lines, logged);
    }

    /// <summary>
    /// TempStats clamps as PlayerStats does, so 1000 becomes 100, and its failed Get logs the same
    /// error line. The empty store at the end shows that its Initialize writes no defaults.
    /// </summary>
    [Fact]
    public void TempStatsServeTypedAccessWithoutTouchingTheStore()
    {
        using var t = new Helper();
        var stats = Defaults();
        TempStats.Initialize(stats);
        TempStats.Set("int", 1000);

        Assert.Equal(100, TempStats.Get<int>("int"));
        Assert.Equal(100, TempStats.GetMax<int>("int"));
        Assert.Throws<CustomStatException>(() => TempStats.GetMin<bool>("bool"));
        Assert.Throws<InvalidCastException>(() => TempStats.Get<string>("int"));
        Assert.Equal(["[PlayerStats] : int" + Missing], t.Lines(LogChannel.Error));
        Assert.Equal(0, Preferences.Store.Count);
    }
}
