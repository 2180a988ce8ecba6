/*
 * Runs a preference store against real temporary folders and checks what it reports, rescues or
 * refuses. The tests stage a state on disk, open the store, change or save it, then open the
 * folder again read-only to see what was really written. Order matters throughout: one open store
 * holds a folder at a time, so a holder is disposed before the next open that must read and write
 * as holder. The errors and warnings asserted on are the ones the world fixture captures while it
 * is alive.
 */
namespace Engine.Tests.Prefs;

/// <summary>What the store says about its saves, and what it gets back from damage, oversized entries and links.</summary>
public class PreferenceRecoveryTests
{
    /// <summary>
    /// A healthy file with one text and one number, so a test can damage the number and see whether
    /// the text survives.
    /// </summary>
    private const string Progress = "{\"format\":1,\"entries\":{\"name\":{\"type\":\"string\",\"value\":\"Ann\"},\"level\":{\"type\":\"int\",\"value\":42}}}";

    private static string FileIn(string dir) => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>Situations, the reason the store gives, and what its save returns (none: not asked to save).</summary>
    public static TheoryData<string, string?, bool?> Situations => new()
    {
        { "saved", null, true },
        { "in memory only", "in memory only", true },
        { "second copy", "another running copy of the game holds the folder", false },
        { "folder named preferences.json", "is a folder, where the preference file should be", false },
        { "unreadable file", "could not be read", false },
        { "full disk", "the last save failed (No space left on device)", false },
        { "full disk, in the background", "the last save failed (No space left on device)", null },
        { "not saved yet", "there are changes since the last save", null },
    };

    /// <summary>
    /// Each row stages one obstacle, changes a value and then compares the save's result and the
    /// store's stated reason. A null reason means memory and file agree; a null save result means
    /// the synchronous save is skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Situations))]
    public async Task TheStoreSaysWhyTheFileDoesNotHoldWhatIsInMemory(string situation, string? reason, bool? saves)
    {
        using var dir = new TempFolder();
        using var fixture = new WorldFixture();
        // The first store must already hold the folder when the second opens. It is declared
        // earlier, so it is also disposed later and holds the folder for the whole test. In the
        // other situations it is null, which a using declaration accepts.
        using var first = situation == "second copy" ? PreferenceStore.Open(dir.Path) : null;
        if (situation == "folder named preferences.json")
        {
            Directory.CreateDirectory(FileIn(dir.Path));
        }

        if (situation == "unreadable file")
        {
            File.WriteAllText(FileIn(dir.Path), Progress);
        }

        // The second argument replaces the way the file is read, so a permission failure can be
        // staged without changing real file permissions.
        using var store = situation switch
        {
            "in memory only" => PreferenceStore.InMemory(),
            "unreadable file" => PreferenceStore.Open(dir.Path, _ => throw new IOException("Permission denied")),
            _ => PreferenceStore.Open(dir.Path),
        };
        // The prefix matches both full-disk rows, the direct save and the background one. Throwing
        // just before the rename makes the save fail at its last step.
        if (situation.StartsWith("full disk", StringComparison.Ordinal))
        {
            store.BeforeRename = () => throw new IOException("No space left on device");
        }

        // Without a change there would be nothing unsaved to give a reason for.
        store.SetInt("level", 43);
        if (saves is { } expected)
        {
            Assert.Equal(expected, store.Save());
        }
        else if (situation == "full disk, in the background")
        {
            // Said before the failure is reported on the main thread.
            store.SaveInBackground();
            // Awaiting the write lets it fail first. No frame is run in between, so the reason has
            // to come from the store itself and not from a later report.
            await store.BackgroundWrites;
        }

        if (reason is null)
        {
            Assert.Null(store.UnsavedReason);
        }
        else
        {
            Assert.Contains(reason, store.UnsavedReason, StringComparison.Ordinal);
        }

        if (situation == "folder named preferences.json")
        {
            // A failed save must leave the folder in place, not delete or replace it to make room
            // for the file.
            Assert.True(Directory.Exists(FileIn(dir.Path)));
            Assert.Contains(fixture.Errors, e => e.Contains("are not saved", StringComparison.Ordinal));
        }
    }

    public static TheoryData<string, bool> Damage => new()
    {
        { "one entry", true },
        { "one entry", false },
        { "whole file", true },
        { "whole file", false },
    };

    /// <summary>
    /// Crosses two kinds of damage with the last good copy present or deleted. With the copy both
    /// values return. Without it, one bad entry costs only that entry, while an unreadable file
    /// costs both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void DamageCostsOnlyWhatTheLastGoodCopyCannotGiveBack(string damage, bool withLastGood)
    {
        using var dir = new TempFolder();
        File.WriteAllText(FileIn(dir.Path), Progress);

        // A load that reads the file whole keeps a copy of it.
        PreferenceStore.Open(dir.Path).Dispose();
        var lastGood = Path.Combine(dir.Path, PreferenceStore.LastGoodFileName);
        // Proves the healthy file loads before it is damaged, so later losses can only come from
        // the damage.
        Assert.Equal(42, PreferenceStore.OpenReadOnly(dir.Path).GetInt("level"));
        Assert.True(File.Exists(lastGood));
        if (!withLastGood)
        {
            File.Delete(lastGood);
        }

        // Putting 5.5 in an entry typed int leaves the JSON well formed, so only "level" is bad.
        // Cutting after 40 characters ends inside the first "type" value, so nothing can be
        // parsed.
        var damaged = damage == "one entry" ? Progress.Replace("\"value\":42", "\"value\":5.5", StringComparison.Ordinal) : Progress[..40];
        File.WriteAllText(FileIn(dir.Path), damaged);
        using var fixture = new WorldFixture();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.Equal(withLastGood || damage == "one entry" ? "Ann" : "", store.GetString("name"));
            Assert.Equal(withLastGood ? 42 : 0, store.GetInt("level"));
            // GetInt gives 0 for a missing entry, so HasKey is needed to tell a dropped entry from
            // a stored zero.
            Assert.Equal(withLastGood, store.HasKey("level"));
            // One damaged load gives one such error, even when the copy is used as well.
            var error = Assert.Single(fixture.Errors, e => e.Contains("damaged (", StringComparison.Ordinal));
            Assert.StartsWith(damage == "one entry" ? "The preference entry \"level\"" : "The preference file", error, StringComparison.Ordinal);
            Assert.Contains(withLastGood ? "last good copy" : damage == "one entry" ? "it is dropped" : "start empty", error, StringComparison.Ordinal);

            // The file as it was stays beside the store's, whatever the next save writes.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            Assert.True(store.Save());
        }

        // Clears the errors of the damaged load, so the next check shows that the saved file now
        // reads without complaint.
        fixture.Capture.Clear();
        var back = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Empty(fixture.Errors);
        Assert.Equal(withLastGood ? 42 : 0, back.GetInt("level"));
    }

    /// <summary>
    /// The copy is made from a file that was read, not from a save. An empty folder, a save, a
    /// second store and a read-only open therefore all leave none behind.
    /// </summary>
    [Fact]
    public void OnlyALoadByTheFoldersHolderKeepsALastGoodCopyAndADamagedCopyIsNotUsed()
    {
        using var dir = new TempFolder();
        var lastGood = Path.Combine(dir.Path, PreferenceStore.LastGoodFileName);
        using var fixture = new WorldFixture();
        using (var holder = PreferenceStore.Open(dir.Path))
        {
            // Nothing read yet: nothing to keep.
            Assert.False(File.Exists(lastGood));
            holder.SetInt("level", 7);
            Assert.True(holder.Save());
            using var second = PreferenceStore.Open(dir.Path);
            PreferenceStore.OpenReadOnly(dir.Path);
            Assert.False(File.Exists(lastGood));
        }

        // The first holder is disposed by now, so this open takes the folder, reads the saved file
        // whole and copies it word for word.
        using (PreferenceStore.Open(dir.Path))
        {
            Assert.Equal(File.ReadAllText(FileIn(dir.Path)), File.ReadAllText(lastGood));
        }

        // With both files damaged there is nothing to fall back on: the store starts empty and a
        // warning says the copy was unusable.
        File.WriteAllText(lastGood, "{ damaged too");
        File.WriteAllText(FileIn(dir.Path), "garbage");
        using var store = PreferenceStore.Open(dir.Path);
        Assert.Equal(0, store.Count);
        Assert.Contains(fixture.Capture.Messages(LogChannel.Warning), w => w.Contains("cannot be used", StringComparison.Ordinal));
    }

    [Fact]
    public void ATextOverTheEntryCapIsRefusedAndAFileHoldingOneLoadsTheOtherEntries()
    {
        using var dir = new TempFolder();
        using var fixture = new WorldFixture();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.SetString("name", "Ann");

            // The cap counts UTF-8 bytes: two for each of these letters.
            var atTheCap = new string('ü', PreferenceStore.MaxEntryBytes / 2);
            // Exactly at the cap is accepted. One more "x" adds a single byte, which gives the cap
            // plus 1 named in the error, and the refused call leaves "Ann" in place.
            Assert.True(store.SetString("full", atTheCap));
            Assert.False(store.SetString("name", atTheCap + "x"));
            Assert.Equal("Ann", store.GetString("name"));
            var error = Assert.Single(fixture.Errors);
            Assert.Contains("\"name\"", error, StringComparison.Ordinal);
            Assert.Contains($"{PreferenceStore.MaxEntryBytes + 1} bytes", error, StringComparison.Ordinal);
            Assert.True(store.Save());
            Assert.Equal(atTheCap, PreferenceStore.OpenReadOnly(dir.Path).GetString("full"));
        }

        fixture.Capture.Clear();
        // Written straight to disk, since SetString would refuse it. One byte per letter makes it
        // twice the cap.
        var huge = new string('x', PreferenceStore.MaxEntryBytes * 2);
        File.WriteAllText(FileIn(dir.Path), "{\"format\":1,\"entries\":{\"huge\":{\"type\":\"string\",\"value\":\"" + huge + "\"},\"level\":{\"type\":\"int\",\"value\":42}}}");
        using var reopened = PreferenceStore.Open(dir.Path);
        Assert.False(reopened.HasKey("huge"));
        Assert.Equal(42, reopened.GetInt("level"));
        Assert.Contains(fixture.Errors, e => e.Contains("entry \"huge\"", StringComparison.Ordinal) && e.Contains($"{PreferenceStore.MaxEntryBytes * 2} bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Saving by renaming a new file over the link would turn it into a plain file and leave the
    /// target stale, so both the link and the target's text are checked.
    /// </summary>
    [Fact]
    public void ALinkedFileIsWrittenThroughToItsTargetAndStaysALink()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = Path.Combine(elsewhere.Path, "progress.json");
        File.WriteAllText(target, Progress);
        File.CreateSymbolicLink(FileIn(dir.Path), target);

        using var store = PreferenceStore.Open(dir.Path);
        Assert.Equal(42, store.GetInt("level"));
        store.SetInt("level", 43);
        Assert.True(store.Save());

        Assert.Equal(target, new FileInfo(FileIn(dir.Path)).LinkTarget);
        Assert.Equal(43, PreferenceStore.OpenReadOnly(dir.Path).GetInt("level"));
        Assert.Contains("43", File.ReadAllText(target), StringComparison.Ordinal);
        // Nothing but the target may remain in its folder, so a temporary file left there by the
        // save would fail here.
        Assert.Equal([target], Directory.GetFiles(elsewhere.Path));
    }
}
