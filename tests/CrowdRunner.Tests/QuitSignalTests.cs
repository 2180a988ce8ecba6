using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CrowdRunner.Tests;

public partial class QuitSignalTests
{
    [Fact]
    public void ATerminationRequestQuitsTheGameThroughItsOwnQuitSoTheProgressItPrintedIsStored()
    {
        // Termination signals are a POSIX matter.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var app = Path.Combine(AppContext.BaseDirectory, "CrowdRunner.dll");
        using var p = Process.Start(new ProcessStartInfo("dotnet", [app, "--headless", "--autoplay", "--levels", "1000", "--data-dir", folder.Path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();

        // A level or two into the run, whatever the periodic save has or has not written yet.
        var lines = new List<string>();
        while (lines.Count(l => l.StartsWith("Level ", StringComparison.Ordinal)) < 2 && p.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        lines.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(p.WaitForExit(30_000), "the game did not end on the termination request");

        // Stopped early (1), not killed by the signal (143); the file holds what the last level line said.
        Assert.Equal(1, p.ExitCode);
        var last = LevelLine().Matches(string.Join('\n', lines)).Last();
        var saved = File.ReadAllText(Path.Combine(folder.Path, "preferences.json"));
        Assert.Matches($"\"CurrencyAmount\": \\{{\\s*\"type\": \"int\",\\s*\"value\": {last.Groups["coins"].Value}\\s*}}", saved);
        Assert.Matches($"\"PlayerLevel\": \\{{\\s*\"type\": \"int\",\\s*\"value\": {last.Groups["level"].Value}\\s*}}", saved);

        // The service client's quit went to the disk too: the foreground time (the run is offline, so it was never
        // sent) and the moment the player was last active.
        Assert.Matches("\"gmSessionDuration\": \\{\\s*\"type\": \"int\",\\s*\"value\": [1-9]\\d*\\s*}", saved);
        Assert.Contains("\"gmLastActiveAt\"", saved);
    }

    [GeneratedRegex(@"^Level \S+: (won|lost), score \d+, coins (?<coins>\d+), player level (?<level>\d+)", RegexOptions.Multiline)]
    private static partial Regex LevelLine();
}
