/*
 * Drives PreferenceStore on temporary folders through conditions that could cost a player's save:
 * unreadable or unfamiliar files, a second holder, unwritable folders, failed renames and queued
 * background writes. Tests mostly change one store and check the result through OpenReadOnly,
 * which reads the file afresh even while another store holds the folder. Failures and delays come
 * in through the read function given to Open and the BeforeRename and SyncFolder hooks, while a
 * WorldFixture collects error lines. One test runs the PrefsProbe program as separate processes,
 * started by StartProbe.
 */
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Prefs;

/// <summary>A player's save must survive unreadable files, second copies of the game, odd folders, newer versions and power cuts.</summary>
public class PreferenceSafetyTests
{
    /// <summary>
    /// The closing "}}}" ends the level entry, the entries object and the root, and occurs once.
    /// The theory data below replaces it to splice in another entry, so keep level last and the
    /// text compact.
    /// </summary>
    private const string Progress = "{\"format\":1,\"entries\":{\"coins\":{\"type\":\"int\",\"value\":5000},\"level\":{\"type\":\"int\",\"value\":42}}}";

    private static string FileIn(TempFolder dir) => Path.Combine(dir.Path, PreferenceStore.FileName);

    /// <summary>
    /// With 2 failures, reads one and two throw and the third succeeds, so the store works
    /// normally. With 1000 the retries run out and the store opens read-only.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1000, true)]
    public void AFileThatCannotBeReadIsRetriedAndNeverWrittenOver(int failures, bool givesUp)
    {
        using var dir = new TempFolder();
        File.WriteAllText(FileIn(dir), Progress);
        var attempts = 0;
        using var fixture = new WorldFixture();
        using var store = PreferenceStore.Open(dir.Path, path =>
        {
            if (++attempts <= failures)
            {
                throw new IOException("The process cannot access the file because it is being used by another process.");
            }

            return File.ReadAllBytes(path);
        });

        Assert.Equal(givesUp, store.IsReadOnly);
        // After giving up the store holds nothing, so coins reads as the default 0 although the
        // file says 5000.
        Assert.Equal(givesUp ? 0 : 5000, store.GetInt("coins"));
        // These values would wipe out the progress if they reached the file, which is what the
        // checks after a refused save look for.
        store.SetInt("coins", 0);
        store.SetInt("level", 1);
        Assert.Equal(!givesUp, store.Save());
        if (givesUp)
        {
            Assert.Contains(fixture.Errors, e => e.Contains("could not be read", StringComparison.Ordinal) && e.Contains("nothing is written over it", StringComparison.Ordinal));
            Assert.Equal(Progress, File.ReadAllText(FileIn(dir)));
            // A file that cannot be read is not taken for a damaged one, so no copy is moved
            // aside.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        }
    }

    [Fact]
    public void ASecondStoreOnAFolderInUseReadsButNeverWritesUntilTheFolderIsReleased()
    {
        using var dir = new TempFolder();
        // Disposed by hand further down rather than by a using, because releasing the folder
        // halfway is part of the test.
        var first = PreferenceStore.Open(dir.Path);
        first.SetInt("coins", 5000);
        first.Save();

        using var fixture = new WorldFixture();
        using (var second = PreferenceStore.Open(dir.Path))
        {
            Assert.True(second.IsReadOnly);
            Assert.Contains("another running copy of the game holds the folder", second.ReadOnlyReason);
            Assert.Contains(fixture.Errors, e => e.Contains("are not saved", StringComparison.Ordinal));
            Assert.Equal(5000, second.GetInt("coins"));
            // The read-only store accepts the change in memory, but Save returns false and the
            // file keeps the first store's 5000.
            second.SetInt("coins", 1);
            Assert.False(second.Save());
        }

        Assert.Equal(5000, PreferenceStore.OpenReadOnly(dir.Path).GetInt("coins"));
        first.Dispose();
        // A disposed store still takes values without throwing, yet it no longer holds the folder,
        // so Save must fail.
        first.SetInt("coins", 2);
        Assert.False(first.Save());
        // Opening works as holder again, in the same process, once the first store is disposed.
        using var third = PreferenceStore.Open(dir.Path);
        Assert.False(third.IsReadOnly);
        third.SetInt("coins", 6000);
        Assert.True(third.Save());
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedOnlyByTheFoldersHolder()
    {
        using var dir = new TempFolder();
        var leftover = FileIn(dir) + ".4242-abc.tmp";
        File.WriteAllText(leftover, "half a save");
        // Opening as the holder clears temporary files, since no other store can be in the middle
        // of writing one.
        using (var holder = PreferenceStore.Open(dir.Path))
        {
            Assert.False(File.Exists(leftover));
            // The same name now plays a save in progress. A second store that deleted it would
            // break the holder's rename, so the reader has to leave it alone.
            File.WriteAllText(leftover, "a save being written by the holder");
            using var reader = PreferenceStore.Open(dir.Path);
            Assert.True(reader.IsReadOnly);
            Assert.True(File.Exists(leftover));
        }
    }

    /// <summary>
    /// The two kinds fall back differently. Under a file there is no FilePath and Save still
    /// returns true; in a read-only folder the path remains and Save returns false. Both keep
    /// values in memory and log an error.
    /// </summary>
    [Theory]
    [InlineData(UnwritableFolder.UnderAFile)]
    [InlineData(UnwritableFolder.ReadOnly)]
    public void AFolderThatCannotBeCreatedOrWrittenFallsBackWithAnErrorLine(string kind)
    {
        using var dir = new TempFolder();
        // A null from Make ends the test at once, so it then passes without having checked
        // anything.
        if (UnwritableFolder.Make(kind, dir.Path) is not { } folder)
        {
            return;
        }

        using var fixture = new WorldFixture();
        using var store = PreferenceStore.Open(folder);
        store.SetInt("coins", 3);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Equal(kind == "under a file", store.FilePath is null);
        Assert.Equal(kind == "under a file", store.Save());
        Assert.Contains(fixture.Errors, e => e.Contains(kind == "under a file" ? "cannot be created" : "cannot be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a name, the file's bytes and whether the store must open read-only. Format 1
    /// stays writable even with a byte-order mark or an unknown entry type; formats 2 and 3 are
    /// read but not written.
    /// </summary>
    public static TheoryData<string, byte[], bool> NotQuiteThisVersionsFiles => new()
    {
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Progress)], false },
        { "unknown entry type", Encoding.UTF8.GetBytes(Progress.Replace("}}}", "},\"skin\":{\"type\":\"colour\",\"value\":[1,0,0]}}}", StringComparison.Ordinal)), false },
        { "newer format", Encoding.UTF8.GetBytes(Progress.Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal).Replace("}}}", "},\"best\":{\"type\":\"long\",\"value\":7}}}", StringComparison.Ordinal)), true },
        { "newer layout", Encoding.UTF8.GetBytes("{\"format\":3,\"sections\":{\"player\":{}}}"), true },
    };

    [Theory]
    [MemberData(nameof(NotQuiteThisVersionsFiles))]
    public void FilesThisVersionDoesNotFullyKnowAreReadAndNeverTreatedAsDamage(string kind, byte[] content, bool readOnly)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(FileIn(dir), content);
        using var fixture = new WorldFixture();
        using var store = PreferenceStore.Open(dir.Path);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        Assert.DoesNotContain(fixture.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // The newer layout has no entries object, so level falls back to 0; the other rows still
        // yield 42.
        Assert.Equal(kind == "newer layout" ? 0 : 42, store.GetInt("level"));
        Assert.Equal(readOnly, store.IsReadOnly);

        store.SetInt("coins", 1);
        Assert.Equal(!readOnly, store.Save());
        if (readOnly)
        {
            // Compared byte for byte after a refused Save, so even a harmless rewrite of a newer
            // file would fail here.
            Assert.Equal(content, File.ReadAllBytes(FileIn(dir)));
            Assert.Contains(fixture.Errors, e => e.Contains("newer version of the game", StringComparison.Ordinal));
            return;
        }

        var back = PreferenceStore.OpenReadOnly(dir.Path);
        Assert.Equal(1, back.GetInt("coins"));
        if (kind == "unknown entry type")
        {
            // Saving coins rewrote the whole file, so the skin entry survives only if the store
            // carries along entries it cannot interpret.
            Assert.Equal(PreferenceType.Unknown, back.TypeOf("skin"));
            Assert.Contains("\"colour\"", File.ReadAllText(FileIn(dir)), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form and would usually come back as a replacement
    /// character. SetString therefore throws at once instead of letting the text change on its way
    /// through the file.
    /// </summary>
    [Fact]
    public void TextsWithHalfASurrogatePairAreRefusedSinceTheyCouldNotReadBackExactly()
    {
        // Built in code: theory data would itself replace half pairs on the way to the test.
        (string Text, bool Accepted)[] cases =
        [
            ("ends in half a pair " + '\uD83D', false),
            ('\uDE00' + " starts with the other half", false),
            ("reversed " + '\uDE00' + '\uD83D' + " pair", false),
            ("a whole pair \uD83D\uDE00 is fine", true),
        ];
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path);
        foreach (var (text, accepted) in cases)
        {
            if (!accepted)
            {
                Assert.Throws<ArgumentException>(() => store.SetString("name", text));
                // A refused text leaves no entry behind. The accepted case must stay last in the
                // list, because it stores a value under the same key.
                Assert.False(store.HasKey("name"));
                continue;
            }

            store.SetString("name", text);
            store.Save();
            Assert.Equal(text, PreferenceStore.OpenReadOnly(dir.Path).GetString("name"));
        }
    }

    [Fact]
    public void TheFolderIsSyncedAfterTheRename()
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path);
        var synced = new List<(string Folder, int Coins)>();
        // The hook reads the file at the moment of the sync. Seeing 7 shows that the rename had
        // already happened; a sync before it would find no file and record 0.
        store.SyncFolder = folder =>
        {
            synced.Add((folder, PreferenceStore.OpenReadOnly(folder).GetInt("coins")));
            return FolderSync.Sync(folder);
        };
        store.SetInt("coins", 7);
        Assert.True(store.Save());
        Assert.Equal([(dir.Path, 7)], synced);
        // Called directly as well, since the list above records only the order and not whether the
        // sync succeeded.
        Assert.True(FolderSync.Sync(dir.Path), "syncing a folder should work on this platform");
    }

    [Fact]
    public void BackgroundSavesLandInOrderAndTheNewestWins()
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path);
        var renamed = new List<int>();

        // A slow disk: every write waits before its rename.
        store.BeforeRename = () => Thread.Sleep(20);
        // Notes the coins visible after each rename, giving the order in which writes reached the
        // disk. The lock is there because background writes can call the hook off the test's
        // thread.
        store.SyncFolder = folder =>
        {
            lock (renamed)
            {
                renamed.Add(PreferenceStore.OpenReadOnly(folder).GetInt("coins"));
            }

            return true;
        };
        // Queuing takes far less time than the 20 ms each write waits, so newer values overtake
        // those still waiting. Fewer than 20 writes may land, but the last must be 20.
        for (var i = 1; i <= 20; i++)
        {
            store.SetInt("coins", i);
            store.SaveInBackground();
        }

        // Flush waits for the queued writes, so the file and the list can be checked without a
        // race.
        Assert.True(store.Flush());
        Assert.Equal(20, PreferenceStore.OpenReadOnly(dir.Path).GetInt("coins"));
        // Equal to its own sorted copy means that no older value landed after a newer one.
        Assert.Equal(renamed.Order(), renamed);
        Assert.Equal(20, renamed[^1]);
        Assert.True(renamed.Count < 20, $"waiting writes should be replaced by newer ones, {renamed.Count} writes");

        // A save made at once comes after every background write.
        store.SetInt("coins", 21);
        store.SaveInBackground();
        // 21 may still be waiting or being written when Save is called; it must not land after 22.
        store.SetInt("coins", 22);
        Assert.True(store.Save());
        Assert.Equal(22, PreferenceStore.OpenReadOnly(dir.Path).GetInt("coins"));
    }

    [Fact]
    public void ABackgroundFailureIsReportedOnTheNextSaveAndWrittenAgain()
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path);
        store.BeforeRename = () => throw new IOException("the disk is full");
        store.SetInt("coins", 9);
        store.SaveInBackground();
        // Opened after the save was queued: the failure has to show up as an error line by the
        // time Flush returns false.
        using var fixture = new WorldFixture();
        Assert.False(store.Flush());
        Assert.Contains(fixture.Errors, e => e.Contains("the disk is full", StringComparison.Ordinal));
        // The failed write removes its own temporary file.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        store.BeforeRename = null;
        // No value was set since the failure, so this passes only if the store still counts the 9
        // as unsaved.
        Assert.True(store.Save());
        Assert.Equal(9, PreferenceStore.OpenReadOnly(dir.Path).GetInt("coins"));
    }

    [Fact]
    public void ASecondProcessOnTheFolderWritesNothingAndReadersNeverSeeATornFile()
    {
        using var dir = new TempFolder();
        using var writer = StartProbe("save-loop", dir.Path);
        // Blocks until the writer reports its first save, so it surely holds the folder before the
        // second process starts.
        var first = writer.StandardOutput.ReadLine();
        Assert.StartsWith("saved ", first);

        using (var second = StartProbe("save-loop", dir.Path))
        {
            Assert.StartsWith("read-only: another running copy of the game holds the folder", second.StandardOutput.ReadLine());
            second.WaitForExit();
            Assert.Equal(3, second.ExitCode);
        }

        // Read while the writer saves as fast as it can: every read sees a whole file, never an empty one.
        var failed = 0;
        // Drains the writer's output on its own thread, because a full pipe would block the writer
        // and stop its saves. It also counts reported failures and ends when the output closes.
        var pump = new Thread(() =>
        {
            while (writer.StandardOutput.ReadLine() is { } line)
            {
                failed += line.StartsWith("failed", StringComparison.Ordinal) ? 1 : 0;
            }
        });
        pump.Start();
        using var fixture = new WorldFixture();
        var last = 0;
        var stopAt = DateTime.UtcNow.AddSeconds(2);
        var reads = 0;
        while (DateTime.UtcNow < stopAt)
        {
            var store = PreferenceStore.OpenReadOnly(dir.Path);
            var counter = store.GetInt("counter");
            // A missing or empty file would give the default 0, and a stale one a number below the
            // last. Equal numbers are fine, as two reads may fall between saves.
            Assert.True(counter >= last && counter > 0, $"read {reads}: counter {counter} after {last}");
            // The text ends in the counter of the same save, so a file mixed from two saves would
            // not match.
            Assert.EndsWith(counter.ToString(), store.GetString("text"));
            last = counter;
            reads++;
        }

        // The order matters: the kill closes the output, which lets the pump finish, and only
        // after Join is the failed count read. Joining first would wait forever on a writer that
        // keeps saving.
        writer.Kill();
        writer.WaitForExit();
        pump.Join();
        Assert.Equal(0, failed);
        Assert.Empty(fixture.Errors);
        // Guards against a hollow pass in which hardly any reads or saves overlapped.
        Assert.True(reads > 50, $"only {reads} reads");
        Assert.True(last > 50, $"the writer saved only {last} times while read");
    }

    /// <summary>
    /// Runs the probe through the dotnet host with its output redirected, which requires
    /// UseShellExecute to be false. The caller owns the process: it must read the output and end
    /// the process, since disposing it does not kill it.
    /// </summary>
    internal static Process StartProbe(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        Assert.True(File.Exists(probe), "PrefsProbe.dll should be copied next to the tests");
        return Process.Start(new ProcessStartInfo("dotnet", [probe, .. args])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
    }
}
