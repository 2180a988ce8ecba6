using System.Diagnostics;

namespace CrowdRunner.Tests;

/// <summary>A seeded headless run repeats exactly, in another process too.</summary>
public class SeededRunTests
{
    /// <summary>
    /// The level report's bot wanders its aim from the random source every half second, so any change in what came
    /// before (who joined the crowd first, where a block flew) shifts the rest of the run. Separate processes, as
    /// each process seeds its hash tables anew: within one, two runs agree even when their order hangs on those.
    /// </summary>
    [Fact]
    public async Task ALevelReportGivesTheSameRunsInSeparateProcesses()
    {
        using var folder = new TempFolder();
        var levels = Directory.CreateDirectory(Path.Combine(folder.Path, "levels")).FullName;
        foreach (var level in new[] { "20", "21" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", level + ".json"), Path.Combine(levels, level + ".json"));
        }

        var reports = Enumerable.Range(1, 3).Select(i => Path.Combine(folder.Path, $"report{i}.csv")).ToArray();
        var games = reports.Select((report, i) => StartReport(levels, report, Path.Combine(folder.Path, $"data{i}"))).ToArray();
        try
        {
            // Generous: three reports at once on a busy machine.
            using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(10));
            foreach (var game in games)
            {
                await game.Process.WaitForExitAsync(patience.Token);
                var stderr = await game.Stderr;

                // 1: a level was flagged, which these two may be; the runs are written all the same.
                Assert.True(game.Process.ExitCode is 0 or 1, $"exit {game.Process.ExitCode}\n{stderr}");
            }
        }
        finally
        {
            foreach (var game in games)
            {
                if (!game.Process.HasExited)
                {
                    game.Process.Kill(entireProcessTree: true);
                }

                game.Process.Dispose();
            }
        }

        var first = File.ReadAllText(reports[0]);
        Assert.Equal(9, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        foreach (var report in reports.Skip(1))
        {
            Assert.Equal(first, File.ReadAllText(report));
        }
    }

    private static (Process Process, Task<string> Stderr) StartReport(string levels, string report, string dataDir)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "CrowdRunner.dll");
        var p = Process.Start(new ProcessStartInfo("dotnet", [app, "--levels-dir", levels, "--level-report", report, "--report-seeds", "3", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

        // Both streams drained, so a full pipe never holds the game up.
        _ = p.StandardOutput.ReadToEndAsync();
        return (p, p.StandardError.ReadToEndAsync());
    }
}
