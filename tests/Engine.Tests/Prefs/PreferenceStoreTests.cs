/*
 * Covers the basic contract of PreferenceStore: exact round trips for each type, defaults,
 * replacing the file as a whole and moving damaged files aside. Tests write through a store and
 * read back through OpenReadOnly, so they check the file and not the values in memory. The last
 * test kills the PrefsProbe program in the middle of its saves and opens what it left behind.
 */
using System.Diagnostics;

namespace Engine.Tests.Prefs;

public class PreferenceStoreTests
{
    [Fact]
    public void EveryTypeReadsBackExactlyAfterReopening()
    {
        using var dir = new TempFolder();
        // Values that a careless text form would lose: the sign of zero, the smallest and largest
        // magnitudes, infinity and a NaN with extra bits set.
        var floats = new[] { 0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC00123) };
        using var store = PreferenceStore.Open(dir.Path);
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("f" + i, floats[i]);
        }

        store.SetInt("int", int.MinValue);
        store.SetLong("long", long.MaxValue);
        store.SetBool("yes", true);
        store.SetBool("no", false);
        store.SetString("text", "ünïcode \"quoted\"\n");
        Assert.True(store.Save());

        var back = PreferenceStore.OpenReadOnly(dir.Path);
        for (var i = 0; i < floats.Length; i++)
        {
            // Compared as bits, because -0 equals 0 and differing NaNs can count as equal, which
            // would hide a loss.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
        }

        Assert.Equal(int.MinValue, back.GetInt("int"));
        Assert.Equal(long.MaxValue, back.GetLong("long"));
        Assert.True(back.GetBool("yes"));
        Assert.True(back.HasKey("no"));
        // The default is true here, so a false result must come from the stored entry and not from
        // a missing one.
        Assert.False(back.GetBool("no", true));
        Assert.Equal("ünïcode \"quoted\"\n", back.GetString("text"));
    }

    [Fact]
    public void AbsentOrOtherTypedEntriesGiveTheDefaultAndDeleteRemoves()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", "text");
        // The key exists but holds a text, so GetInt returns the given 7 rather than converting or
        // throwing.
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(3, store.GetInt("missing", 3));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void FailureBetweenTemporaryWriteAndRenameKeepsTheOldContent()
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path);
        store.SetInt("level", 1);
        store.Save();

        store.SetInt("level", 2);
        // The hook runs once the temporary file is written but before it replaces the real one, so
        // throwing here stands for a crash between the two steps.
        store.BeforeRename = () => throw new IOException("simulated crash before rename");
        using (var fixture = new WorldFixture())
        {
            Assert.False(store.Save());
            Assert.True(fixture.Capture.Contains("simulated crash"));
        }

        Assert.Equal(1, PreferenceStore.OpenReadOnly(dir.Path).GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        store.BeforeRename = null;
        // Nothing was set again: the failed save must have left level 2 pending for this one to
        // write.
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.OpenReadOnly(dir.Path).GetInt("level"));
    }

    /// <summary>
    /// The rows cover broken JSON, a root that is no object, values that are missing or do not fit
    /// their type, an entry without a type, a format that is no number and an empty file. One bad
    /// entry is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"long\",\"value\":null}}}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"long\"}}}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"long\",\"value\":\"12x\"}}}")]
    [InlineData("{\"entries\":{\"a\":5}}")]
    [InlineData("{\"entries\":{\"a\":{\"value\":1}}}")]
    [InlineData("{\"format\":\"one\",\"entries\":{}}")]
    [InlineData("")]
    public void DamagedFileIsMovedAsideWithAnErrorLine(string content)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, PreferenceStore.FileName);
        File.WriteAllText(file, content);
        using var fixture = new WorldFixture();
        using var store = PreferenceStore.Open(dir.Path);
        Assert.Equal(0, store.Count);
        Assert.Contains(fixture.Capture.Entries, e => e.Channel == LogChannel.Error && e.Message.Contains("damaged"));
        // Exactly one copy, with its content unchanged, so the player's data can still be
        // recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Moving the file aside leaves the store writable, unlike the read-only fallback for files
        // that cannot be read.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.OpenReadOnly(dir.Path).GetInt("fresh"));
    }

    [Fact]
    public void KillingAProcessThatSavesInALoopNeverLeavesADamagedFile()
    {
        using var dir = new TempFolder();
        var probe = Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        Assert.True(File.Exists(probe), "PrefsProbe.dll should be copied next to the tests");
        var lastKilledAt = 0;
        for (var round = 0; round < 4; round++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", [probe, "save-loop", dir.Path])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var saves = 0;
            // The rounds kill after 20, 27, 34 and 41 reported saves, so the kill meets different
            // moments. The count is tested before ReadLine, so no further line is waited for once
            // it is reached.
            while (saves < 20 + (round * 7) && p.StandardOutput.ReadLine() is { } line)
            {
                // Takes the second word of the line, so "saved 12" gives 12.
                lastKilledAt = int.Parse(line.Split(' ')[1]);
                saves++;
            }

            p.Kill();
            // The process must be gone before the folder is opened, or its hold would make this
            // store read-only and log an error.
            p.WaitForExit();

            using var fixture = new WorldFixture();
            using var store = PreferenceStore.Open(dir.Path);
            Assert.DoesNotContain(fixture.Capture.Entries, e => e.Channel == LogChannel.Error);
            var counter = store.GetInt("counter");
            // The probe may have saved more than we read before the kill landed, never less.
            Assert.True(counter >= lastKilledAt, $"counter {counter} is behind the last save reported, {lastKilledAt}");
            Assert.EndsWith(counter.ToString(), store.GetString("text"));
            // Text and big both follow from the counter. With counter 30 the text must end in 30
            // and big be long.MaxValue - 30, so values mixed from two saves would show.
            Assert.Equal(long.MaxValue - counter, store.GetLong("big"));
        }
    }

}
