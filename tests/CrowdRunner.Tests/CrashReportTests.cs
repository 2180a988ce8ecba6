/*
 * Drives CrashReport from installation to a written report and on through two later starts in the
 * same process, and checks how the log file begins. The crash test logs more lines than a report
 * keeps, reads the report back, then puts its own writer in place of standard error and installs
 * twice more to see the path announced once. Console, log sinks and preferences belong to the
 * whole process, so the finally block puts them back even when an assertion fails.
 */
using Engine;
using TestSupport;

namespace CrowdRunner.Tests;

// The console and the process's unhandled-exception hook are the process's own.
[Collection(ProcessState.Name)]
public class CrashReportTests
{
    [Fact]
    public void ACrashLeavesAFileWithTheVersionTheErrorAndTheLastLinesThenTheNextStartSaysWhereOnce()
    {
        using var dir = new TempFolder();
        var stderr = Console.Error;
        var errors = new StringWriter();
        var console = new ConsoleLogSink();
        try
        {
            Preferences.Open(dir.Path);
            Preferences.SetInt("PlayerLevel", 7);
            CrashReport.Install(dir.Path);
            for (var i = 0; i < CrashReport.LogLines + 20; i++)
            {
                Log.Info("line " + i);
            }

            var path = CrashReport.Write(new InvalidOperationException("the renderer fell over"));
            Assert.Null(CrashReport.Write(new InvalidOperationException("a second one on the way down")));
            CrashReport.Uninstall();
            Preferences.UseInMemory();

            Assert.NotNull(path);
            var text = File.ReadAllText(path);
            Assert.Contains(AppVersion.Banner, text, StringComparison.Ordinal);
            Assert.Contains("InvalidOperationException: the renderer fell over", text, StringComparison.Ordinal);
            Assert.Contains("line 119", text, StringComparison.Ordinal);
            // Line endings are made uniform first: with a Windows ending the text could never
            // contain this string, and the check would pass whatever the report held.
            Assert.DoesNotContain("line 19\n", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
            Assert.Contains("Last 100 log lines:", text, StringComparison.Ordinal);
            // The progress was saved before the report.
            Assert.Contains("PlayerLevel", File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName)), StringComparison.Ordinal);

            Console.SetError(errors);
            Log.RemoveConsole();
            Log.AddSink(console);
            CrashReport.Install(dir.Path);
            CrashReport.Uninstall();
            CrashReport.Install(dir.Path);
            CrashReport.Uninstall();
            var said = errors.ToString();
            Assert.Contains(path, said, StringComparison.Ordinal);
            // The first and last positions agree only when the path occurs once, or not at all (-1
            // and -1), which the check above rules out.
            Assert.Equal(said.IndexOf(path, StringComparison.Ordinal), said.LastIndexOf(path, StringComparison.Ordinal));
        }
        finally
        {
            Console.SetError(stderr);
            Log.RemoveSink(console);
            CrashReport.Uninstall();
            Preferences.UseInMemory();
        }
    }

    [Fact]
    public void TheLogFileStartsWithTheVersion()
    {
        using var dir = new TempFolder();
        var fileLog = AppStorage.Open(dir.Path);
        AppStorage.Close(fileLog);
        var first = File.ReadLines(Path.Combine(dir.Path, AppStorage.LogFileName)).First();
        Assert.EndsWith($"INFO {AppVersion.Banner} started.", first, StringComparison.Ordinal);
        Assert.Matches(@"^Crowd Runner \d+\.\d+\.\d+ \(", AppVersion.Banner);
    }
}
