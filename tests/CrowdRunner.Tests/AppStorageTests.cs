/*
 * Runs the app's storage against a damaged preference file and against folders that cannot be
 * written. Both tests work in a temporary directory and look for the resulting messages, one in
 * the log file and the other on standard error. Neither condition may stop the app.
 */
using Engine;


namespace CrowdRunner.Tests;

public class AppStorageTests
{
    [Fact]
    public void WhatThePreferencesSayOnOpeningReachesTheLogFile()
    {
        var dir = Directory.CreateTempSubdirectory("crowdrunner-app-");
        try
        {
            // The damaged text must be in place before Open, because the messages under test come
            // from opening the preferences.
            File.WriteAllText(Path.Combine(dir.FullName, PreferenceStore.FileName), "{ damaged");
            var fileLog = AppStorage.Open(dir.FullName);
            Assert.NotNull(fileLog);
            // Closed before reading, so the check does not depend on lines still being buffered.
            AppStorage.Close(fileLog);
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
            if (UnwritableFolder.Make(kind, dir.FullName) is not { } folder)
            {
                // Make can yield no folder for a kind; the case then ends without checking
                // anything, though the cleanup below still runs.
                return;
            }

            Console.SetError(errors);
            Assert.Equal(0, Program.Main(["--demo", "core", "--headless", "--frames", "3", "--data-dir", folder]));
            Assert.Contains("error: The log file", errors.ToString(), StringComparison.Ordinal);
            Assert.Contains(kind == "under a file" ? "live in memory only" : "are not saved", errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // The error writer and the log sinks are shared by the whole process, so they are put
            // back even when an assertion fails.
            Console.SetError(stderr);
            Log.RemoveSink(console);
            dir.Delete(recursive: true);
        }
    }
}
