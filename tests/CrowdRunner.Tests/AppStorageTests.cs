/*
 * Exercises the opening and closing of the app's data folder when its preference file is damaged,
 * the folder cannot be written, another copy holds it, or the disk is full. Two tests call
 * AppStorage.Open and Close directly and read the log file; the other two go through Program.Main
 * and read its exit code and what reached standard error. Console.Error and the sinks of Log
 * belong to the whole process, so a test that replaces or adds one puts it back in a finally
 * block.
 */
using Engine;


namespace CrowdRunner.Tests;

// Runs the whole app in this process and swaps the process's standard error.
[Collection(ProcessState.Name)]
public class AppStorageTests
{
    [Fact]
    public void WhatThePreferencesSayOnOpeningReachesTheLogFile()
    {
        var dir = Directory.CreateTempSubdirectory("crowdrunner-app-");
        try
        {
            // The text is not valid JSON, so opening the preferences has something to report. That
            // report arises while storage is still being opened, and the test holds that it
            // reaches the log file all the same.
            File.WriteAllText(Path.Combine(dir.FullName, PreferenceStore.FileName), "{ damaged");
            var fileLog = AppStorage.Open(dir.FullName);
            Assert.NotNull(fileLog);
            AppStorage.Close(fileLog);
            // Read only after Close, so the result does not depend on lines still waiting to be
            // written.
            var lines = File.ReadAllText(Path.Combine(dir.FullName, AppStorage.LogFileName));
            Assert.Contains("ERROR The preference file", lines, StringComparison.Ordinal);
            Assert.Contains("it was moved to", lines, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(UnwritableFolder.UnderAFile)]
    [InlineData(UnwritableFolder.ReadOnly)]
    public void TheAppRunsWithADataFolderItCannotWrite(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("crowdrunner-app-");
        var errors = new StringWriter();
        var stderr = Console.Error;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            // Make gives null when it has no such folder to offer; the test then passes without
            // checking anything, and the finally block still cleans up.
            if (UnwritableFolder.Make(kind, dir.FullName) is not { } folder)
            {
                return;
            }

            Console.SetError(errors);
            Assert.Equal(0, Program.Main(["--demo", "core", "--headless", "--frames", "3", "--data-dir", folder]));
            Assert.Contains("error: The log file", errors.ToString(), StringComparison.Ordinal);
            // Each kind has its own message: a folder below a file gives "live in memory only",
            // the other kind "are not saved". The literal has to stay equal to
            // UnwritableFolder.UnderAFile, or that row looks for the wrong text.
            Assert.Contains(kind == "under a file" ? "live in memory only" : "are not saved", errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(stderr);
            Log.RemoveSink(console);
            dir.Delete(recursive: true);
        }
    }

    // Two copies on one folder: the second must neither tear the first one's lines nor go unheard.
    [Fact]
    public void ASecondCopyLogsToAFileOfItsOwnAndSaysSo()
    {
        using var folder = new TempFolder();
        // The first copy is played by a log sink and a preference store in this same process. Both
        // must be open before AppStorage.Open runs and stay open through it, since finding them in
        // use is what sends the second copy to another file.
        using var firstLog = new FileLogSink(Path.Combine(folder.Path, AppStorage.LogFileName));
        using var firstPreferences = PreferenceStore.Open(folder.Path);
        firstLog.Write(LogChannel.Information, "the first copy");

        var fileLog = AppStorage.Open(folder.Path);
        Assert.NotNull(fileLog);
        Log.Info("the second copy");
        AppStorage.Close(fileLog);

        Assert.Equal(Path.Combine(folder.Path, "crowdrunner-2.log"), fileLog.FilePath);
        var second = File.ReadAllText(fileLog.FilePath);
        Assert.Contains("WARN Another running copy of the game writes \"crowdrunner.log\"", second, StringComparison.Ordinal);
        Assert.Contains("this copy logs to \"crowdrunner-2.log\"", second, StringComparison.Ordinal);
        Assert.Contains("another running copy of the game holds the folder", second, StringComparison.Ordinal);
        Assert.Contains("INFO the second copy", second, StringComparison.Ordinal);
        // Disposed early so that the first log can be read back complete; the using declaration
        // disposes it again at the end. Exactly one line in it shows that the second copy wrote
        // nothing there.
        firstLog.Dispose();
        Assert.EndsWith(" INFO the first copy", Assert.Single(File.ReadAllLines(firstLog.FilePath)), StringComparison.Ordinal);
    }

    // The log file on a full disk (Linux's /dev/full fails every write with "no space left"): the app runs and quits
    // as usual and says once that its log stopped. A damaged preference file makes sure a line is logged.
    [Fact]
    public void AFullDiskUnderTheLogFileNeverCrashesTheExit()
    {
        // Where the device does not exist the test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var folder = new TempFolder();
        // The link carries the log's usual name, so the app opens the device through its normal
        // path without any special option.
        File.CreateSymbolicLink(Path.Combine(folder.Path, AppStorage.LogFileName), "/dev/full");
        File.WriteAllText(Path.Combine(folder.Path, PreferenceStore.FileName), "{ damaged");
        var errors = new StringWriter();
        var stderr = Console.Error;
        try
        {
            Console.SetError(errors);
            Assert.Equal(0, Program.Main(["--demo", "core", "--headless", "--frames", "3", "--data-dir", folder.Path]));
        }
        finally
        {
            Console.SetError(stderr);
        }

        // Single fails on no match as well as on two, which checks "says once" in both directions.
        Assert.Single(errors.ToString().Split('\n'), line => line.StartsWith("error: The log file", StringComparison.Ordinal));
        Assert.Contains("cannot be written (", errors.ToString(), StringComparison.Ordinal);
    }
}
