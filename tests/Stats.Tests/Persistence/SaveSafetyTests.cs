/*
 * Exercises the stats' save and load path against real files in a temporary folder, one way of
 * failing per test. Each test prepares or damages the file, starts a Helper on the folder, and
 * calls PlayerStats.Initialize so that PlayerData.Instance reflects what was loaded. It then
 * checks the values, the captured log lines and the file left on disk. Preferences.Store,
 * PlayerStats and PlayerData are static and shared, so a test that restarts disposes one Helper
 * before it creates the next.
 */
using Engine;

using Game;
using Plugins.QelStats;
using Qelvaro.Plugins.QelStats.Models;

namespace Stats.Tests.Persistence;

/// <summary>The player's progress survives files the store cannot read, cannot understand, or cannot keep.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// Tests compare this text with the file character for character, and the newer-version test
    /// edits it by string replacement, so its spacing and its single closing "}}}" matter.
    /// </summary>
    private const string Progress =
        "{\"format\":1,\"entries\":{\"CurrencyAmount\":{\"type\":\"int\",\"value\":5000},\"PlayerLevel\":{\"type\":\"int\",\"value\":42}}}";

    private static string FileIn(TempFolder dir) => Path.Combine(dir.Path, PreferenceStore.FileName);

    [Fact]
    public void AFileLockedByAnotherProgramIsNeverReplacedByTheFirstRunDefaults()
    {
        using var dir = new TempFolder();
        File.WriteAllText(FileIn(dir), Progress);
        Helper t;
        // The exclusive handle is held only while the Helper starts. Once it is released the disk
        // would accept a write again, so the later save attempts show that the store stays
        // read-only after a failed read, not merely that the lock blocks them.
        using (new FileStream(FileIn(dir), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            t = new Helper(dir.Path);
        }

        using (t)
        {
            Assert.True(Preferences.Store.IsReadOnly);
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.Instance.CurrencyAmount = 10;
            t.Frames(3);
            PlayerStats.SaveDirtyStats();
            Assert.Contains(t.Capture.Messages(LogChannel.Error), e => e.Contains("could not be read", StringComparison.Ordinal));
        }

        Assert.Equal(Progress, File.ReadAllText(FileIn(dir)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        // With the lock gone, a fresh start must load 5000 and 42, so the failed start left
        // nothing behind that hides the progress.
        using var next = new Helper(dir.Path);
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal((5000, 42), (PlayerData.Instance.CurrencyAmount, PlayerData.Instance.PlayerLevel));
    }

    [Theory]
    [InlineData("string")]
    [InlineData("long")]
    [InlineData("float")]
    [InlineData("unknown")]
    public void AnEntryOfTheWrongKindKeepsTheStatsDefaultWithAnErrorLine(string kind)
    {
        using var dir = new TempFolder();
        // The string, long and float entries all carry 42 (the float as its IEEE 754 bits), so an
        // entry is refused for its declared type and not for its value. The last arm uses a type
        // name that stands for no known kind.
        var level = kind switch
        {
            "string" => "{\"type\":\"string\",\"value\":\"42\"}",
            "long" => "{\"type\":\"long\",\"value\":\"42\"}",
            "float" => "{\"type\":\"float\",\"bits\":1109917696}",
            _ => "{\"type\":\"level\",\"value\":42}",
        };
        File.WriteAllText(FileIn(dir), "{\"format\":1,\"entries\":{\"PlayerLevel\":" + level + "}}");
        using var t = new Helper(dir.Path);
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.Contains(t.Capture.Messages(LogChannel.Error), e => e.Contains("\"PlayerLevel\"", StringComparison.Ordinal) && e.Contains("its default is used", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> Damage()
    {
        var data = new TheoryData<string, bool>();
        // Each name selects a case in the test, and the four that name neither a key nor a file
        // are also the literal text written in place of the level. Seven damages, each with and
        // without the last good copy, give 14 cases.
        foreach (var damage in new[] { "renamed key", "2147483648", "5.5", "\"5\"", "null", "truncated file", "garbage file" })
        {
            data.Add(damage, true);
            data.Add(damage, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamageToTheFileCostsNoProgressTheLastGoodCopyStillHolds(string damage, bool withLastGood)
    {
        using var dir = new TempFolder();
        using (var t = new Helper(dir.Path))
        {
            PlayerStats.Initialize(PlayerData.Stats);
            (PlayerData.Instance.CurrencyAmount, PlayerData.Instance.PlayerLevel) = (390, 5);
            PlayerStats.SaveDirtyStats();
        }

        // The next start reads the file whole and keeps its last good copy.
        using (new Helper(dir.Path))
        {
            PlayerStats.Initialize(PlayerData.Stats);
        }

        if (!withLastGood)
        {
            File.Delete(Path.Combine(dir.Path, PreferenceStore.LastGoodFileName));
        }

        var file = File.ReadAllText(FileIn(dir));
        var level = "\"PlayerLevel\": {\n      \"type\": \"int\",\n      \"value\": 5";
        // Replace returns its input unchanged when nothing matches, so without this check a change
        // in the file's layout would leave the file undamaged and the case would test nothing.
        Assert.Contains(level, file, StringComparison.Ordinal);
        // The default arm drops the final 5 from the matched text and appends the damage: "value":
        // 5 becomes "value": 2147483648, one more than an int can hold.
        File.WriteAllText(FileIn(dir), damage switch
        {
            "renamed key" => file.Replace("\"CurrencyAmount\"", "\"CurrencyAmounu\"", StringComparison.Ordinal),
            "truncated file" => file[..(file.Length / 2)],
            "garbage file" => "\u0007\u0000 not a save",
            _ => file.Replace(level, level[..^1] + damage, StringComparison.Ordinal),
        });

        var wholeFile = damage.EndsWith("file", StringComparison.Ordinal);
        // Without the last good copy only the damaged part falls back to defaults: a whole file
        // gives (0, 1), a renamed coins key gives (0, 5), and a bad level gives (390, 1).
        var expected = withLastGood ? (390, 5)
            : wholeFile ? (0, 1)
            : damage == "renamed key" ? (0, 5)
            : (390, 1);
        using (var t = new Helper(dir.Path))
        {
            PlayerStats.Initialize(PlayerData.Stats);
            Assert.Equal(expected, (PlayerData.Instance.CurrencyAmount, PlayerData.Instance.PlayerLevel));
            // A renamed key leaves valid entries and a missing one, which is expected as a
            // warning; a bad value or an unreadable file is expected as an error.
            var lost = damage == "renamed key" ? StatKeys.CurrencyAmount : StatKeys.PlayerLevel;
            var said = damage == "renamed key" ? t.Capture.Messages(LogChannel.Warning) : t.Capture.Messages(LogChannel.Error);
            Assert.Contains(said, line => (wholeFile ? line.Contains("is damaged", StringComparison.Ordinal) : line.Contains($"\"{lost}\"", StringComparison.Ordinal))
                && line.Contains(withLastGood ? "last good copy" : wholeFile ? "start empty" : "", StringComparison.Ordinal));
            PlayerStats.SaveDirtyStats();
        }

        // What was recovered is saved, never the defaults over it.
        var back = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Equal(expected, (back.GetInt(StatKeys.CurrencyAmount), back.GetInt(StatKeys.PlayerLevel)));
    }

    [Fact]
    public void ProgressWrittenByANewerVersionIsReadAndNeverOverwritten()
    {
        using var dir = new TempFolder();
        // "}}}" occurs once, at the end, so the second replacement closes PlayerLevel and adds a
        // "Pets" entry of type "list" after it. The file thus has both a higher format number and
        // an entry of a kind the other tests never use.
        var newer = Progress.Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal)
            .Replace("}}}", "},\"Pets\":{\"type\":\"list\",\"value\":[\"cat\"]}}}", StringComparison.Ordinal);
        File.WriteAllText(FileIn(dir), newer);
        using (var t = new Helper(dir.Path))
        {
            PlayerStats.Initialize(PlayerData.Stats);
            Assert.Equal((5000, 42), (PlayerData.Instance.CurrencyAmount, PlayerData.Instance.PlayerLevel));
            // Changing a value makes a save due, so the unchanged file below shows a refused write
            // and not the lack of anything to write.
            PlayerData.Instance.CurrencyAmount = 5100;
            t.Frames(2);
            PlayerStats.SaveDirtyStats();
        }

        Assert.Equal(newer, File.ReadAllText(FileIn(dir)));
    }

    [Fact]
    public void AStatTheFileCannotKeepIsReportedAndTheOthersStillSave()
    {
        using var dir = new TempFolder();
        using var t = new Helper(dir.Path);
        var stats = new Dictionary<string, BaseStat>
        {
            ["name"] = new StringStat("Ann"),
            ["coins"] = new IntStat(0, 100, 0),
        };
        PlayerStats.Initialize(stats);
        // A high surrogate without its low half is not valid Unicode text and has no UTF-8 form.
        // The file is expected to keep the earlier "Ann", while coins, set after it, is still
        // saved.
        PlayerStats.Set("name", "Ann" + '\uD83D');
        PlayerStats.Set("coins", 7);
        PlayerStats.SaveDirtyStats();

        var file = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Equal(("Ann", 7), (file.GetString("name"), file.GetInt("coins")));
        Assert.Contains(t.Capture.Messages(LogChannel.Error), e => e.Contains("\"name\" was not saved", StringComparison.Ordinal));

        // The periodic save goes on too.
        PlayerStats.Set("coins", 8);
        // SaveDirtyStats is not called again, so the 8 has to be written by the periodic save
        // within these 16 seconds of host time, although "name" still holds the text that cannot
        // be kept.
        t.Host.RunFor(16f);
        // The periodic save may still be writing in the background; flushing first keeps the read
        // below from seeing the older file.
        Preferences.Store.Flush();
        Assert.Equal(8, PreferenceStore.OpenReadOnly(dir.Path).GetInt("coins"));
    }
}
