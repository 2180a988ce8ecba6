/*
 * Starts the StatsProbe program as separate dotnet processes on one temporary folder and judges
 * them by their output lines and the stored values. Run waits for a process to end and returns its
 * lines; Start hands back a live process, for tests that must talk to it or kill it. The tests
 * cover a save read by a later process, two processes at once, and a process killed while saving.
 */
using System.Diagnostics;
using Engine;
using Game;

namespace Stats.Tests.Persistence;

/// <summary>The player data of one data folder, shared by separate processes of the probe tool.</summary>
public class ProcessTests
{
    [Fact]
    public void ValuesSavedOnPauseAreReadBackByTheNextProcess()
    {
        using var dir = new TempFolder();
        Assert.Equal(["paused"], Run("pause-save", dir.Path, "1234", "7"));
        Assert.Equal(["1234 7 False True"], Run("read", dir.Path));
    }

    [Fact]
    public void ASecondGameOnTheSameFolderCannotOverwriteTheFirstsProgress()
    {
        using var dir = new TempFolder();
        Assert.Equal(["paused"], Run("pause-save", dir.Path, "5000", "42"));
        using var first = Start("hold", dir.Path);
        // Without AutoFlush the later "quit" could stay in the writer's buffer, and WaitForExit
        // would hang.
        first.StandardInput.AutoFlush = true;
        // ReadLine blocks until the first process reports, so the second one cannot start before
        // it.
        Assert.Equal("holding", first.StandardOutput.ReadLine());

        // The second copy runs from memory: its pause save never reaches the file.
        Assert.Equal(["paused"], Run("pause-save", dir.Path, "10", "1"));
        // Checked twice: here while the first process still runs, and again after it has quit, in
        // case its exit changes the file.
        Assert.Equal(["5000 42 False True"], Run("read", dir.Path));

        first.StandardInput.WriteLine("quit");
        first.WaitForExit();
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(["5000 42 False True"], Run("read", dir.Path));
    }

    [Fact]
    public void AProcessKilledBetweenPeriodicSavesKeepsTheLastSaveIntact()
    {
        using var dir = new TempFolder();
        var lastSaved = 0;
        for (var round = 0; round < 4; round++)
        {
            using var p = Start("play", dir.Path);
            var saves = 0;
            // The rounds read 15, 21, 27 and 33 lines before the kill, so it lands at different
            // points. All rounds share the folder, so each continues from the file the last kill
            // left. A closed output ends the loop early.
            while (saves < 15 + (round * 6) && p.StandardOutput.ReadLine() is { } line)
            {
                lastSaved = int.Parse(line.Split(' ')[1]);
                saves++;
            }

            p.Kill();
            p.WaitForExit();

            // The sink is attached just while the store opens, so an error entry means that
            // loading the file after the kill went wrong.
            var capture = new CaptureLogSink();
            Log.AddSink(capture);
            using var store = PreferenceStore.Open(dir.Path);
            Log.RemoveSink(capture);
            Assert.DoesNotContain(capture.Entries, e => e.Channel == LogChannel.Error);

            // The probe may have saved again before the kill landed (its output runs ahead of our reads), never less.
            var coins = store.GetInt(StatKeys.CurrencyAmount);
            Assert.True(coins >= lastSaved, $"coins {coins} are behind the last save reported, {lastSaved}");
            // The level is expected to be one above the coins in any complete save. A file mixing
            // values of two saves would break that relation.
            Assert.Equal(coins + 1, store.GetInt(StatKeys.PlayerLevel));
            Assert.True(store.HasKey(StatKeys.Vibration));
        }
    }

    private static List<string> Run(params string[] args)
    {
        using var p = Start(args);
        var lines = new List<string>();
        // Output is read to its end before WaitForExit: a child whose output pipe is full would
        // block, and waiting first could then deadlock.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        p.WaitForExit();
        // A non-zero exit fails the calling test with the arguments and the error output in the
        // message.
        Assert.True(p.ExitCode == 0, $"StatsProbe {string.Join(' ', args)} exited with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
        return lines;
    }

    private static Process Start(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "StatsProbe.dll");
        Assert.True(File.Exists(probe), "StatsProbe.dll should be copied next to the tests");
        // All three streams are redirected so tests can read lines and send "quit"; redirection
        // needs UseShellExecute off.
        return Process.Start(new ProcessStartInfo("dotnet", [probe, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        })!;
    }
}
