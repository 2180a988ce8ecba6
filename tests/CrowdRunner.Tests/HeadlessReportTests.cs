using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace CrowdRunner.Tests;

/// <summary>The headless report says "Stored:" only for values that reached the file, and a run whose values did not fails.</summary>
public class HeadlessReportTests(ITestOutputHelper output)
{
    public static TheoryData<string> Folders => ["healthy", "second copy", "folder named preferences.json", "unreadable file", "full disk"];

    [Theory]
    [MemberData(nameof(Folders))]
    public void AHeadlessRunSaysWhetherItsValuesWereStoredAndFailsWhenNot(string folder)
    {
        using var dir = new TempFolder();
        using var setUp = SetUp(folder, dir.Path);
        if (setUp is null)
        {
            output.WriteLine($"Not run: \"{folder}\" needs a small tmpfs, which only root may mount here.");
            return;
        }

        var (exitCode, stdout, stderr) = RunGame(dir.Path);

        var report = $"exit {exitCode}\n--- stdout\n{stdout}--- stderr\n{stderr}";
        if (folder == "healthy")
        {
            Assert.True(exitCode == 0, report);
            Assert.Contains("Stored: PlayerLevel ", stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("error:", stderr, StringComparison.Ordinal);
            return;
        }

        Assert.True(exitCode == 3, report);
        Assert.DoesNotContain("Stored:", stdout.Replace("Not stored", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Matches(@"(?m)^Not stored \(.+\): PlayerLevel \d+, CurrencyAmount \d+, FirstLevelCompleted (True|False)$", stdout.ReplaceLineEndings("\n"));
        Assert.Contains("error: The progress of this run was not saved: ", stderr, StringComparison.Ordinal);

        // Standard output is the report alone: error lines go to standard error, those of saves during play too.
        Assert.DoesNotContain("error:", stdout, StringComparison.Ordinal);
        if (folder == "full disk")
        {
            Assert.Contains("error: Could not save preferences to ", stderr, StringComparison.Ordinal);
        }
    }

    private static IDisposable? SetUp(string folder, string dir)
    {
        var file = Path.Combine(dir, PreferenceStore.FileName);
        switch (folder)
        {
            case "second copy":
                // The lock a running copy holds; the game under test is the second one.
                return PreferenceStore.Open(dir);
            case "folder named preferences.json":
                Directory.CreateDirectory(file);
                return new Nothing();
            case "unreadable file":
                // Root reads any file whatever its mode; another program holding it exclusively stops the read all the same.
                File.WriteAllText(file, "{\"format\":1,\"entries\":{\"PlayerLevel\":{\"type\":\"int\",\"value\":42}}}");
                return new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "full disk":
                return FullDisk.Mount(dir);
            default:
                return new Nothing();
        }
    }

    private static (int ExitCode, string Stdout, string Stderr) RunGame(string dataDir)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "CrowdRunner.dll");
        using var p = Process.Start(new ProcessStartInfo("dotnet", [app, "--headless", "--autoplay", "--levels", "1", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        return (p.ExitCode, stdout, stderr.Result);
    }

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }

    /// <summary>A tmpfs of a few pages mounted on a folder and filled up, unmounted on disposal.</summary>
    private sealed class FullDisk : IDisposable
    {
        private readonly string _dir;

        private FullDisk(string dir) => _dir = dir;

        public static FullDisk? Mount(string dir)
        {
            if (!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
            {
                return null;
            }

            // The log file's own handling of a full disk is not what this shows: a folder in its place keeps the
            // log on the console.
            Directory.CreateDirectory(Path.Combine(dir, AppStorage.LogFileName));
            using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            try
            {
                while (true)
                {
                    filler.Write(new byte[4096]);
                    filler.Flush(flushToDisk: true);
                }
            }
            catch (IOException)
            {
                // Full.
            }

            return new FullDisk(dir);
        }

        public void Dispose() => Run("umount", _dir);

        private static int Run(string command, params string[] args)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true })!;
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return -1;
            }
        }
    }
}
