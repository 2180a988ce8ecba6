/*
 * Exercises the file log sink on real files: rotation by size, several writers on one path, and a
 * disk that accepts nothing. The first three tests work in a temporary folder and dispose the sink
 * before reading the text back through Lines. Rotated files are found through RotatedPath, where a
 * higher number means older content. The last test redirects standard error to catch the sink's
 * own failure report and puts it back afterwards.
 */
namespace Engine.Tests.Diagnostics;

// Swaps the process's standard error.
[Collection(ProcessState.Name)]
public class FileLogSinkTests
{
    /// <summary>
    /// A missing file reads as empty, so an assertion on its lines reports the mismatch instead of
    /// the read throwing.
    /// </summary>
    private static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    private static int Number(string line) => int.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheFileIsRotatedAtItsCapKeepingTheNewestLinesInOrder()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "game.log");
        const long cap = 400;
        using (var sink = new FileLogSink(path, maxBytes: cap, keptFiles: 2))
        {
            for (var i = 0; i < 60; i++)
            {
                sink.Write(LogChannel.Information, $"line {i}");
            }
        }

        var files = new[] { FileLogSink.RotatedPath(path, 2), FileLogSink.RotatedPath(path, 1), path };
        // The lower bound rules out an empty file left by rotation, and the upper one means a line
        // that would pass the cap goes to the next file. A missing file fails too, since Length
        // throws for it.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, cap));
        Assert.False(File.Exists(FileLogSink.RotatedPath(path, 3)));
        // Oldest file first: the lines run on without a gap or a repeat, up to the last one written.
        var numbers = files.SelectMany(Lines).Select(Number).ToArray();
        // The first number depends on how many old lines were dropped, so the run is checked from
        // whatever survived.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.Equal(59, numbers[^1]);
    }

    [Fact]
    public void AFileAlreadyAtItsCapIsRotatedWhenOpened()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "game.log");
        // With its newline the file has 101 bytes, one over the cap below, so it must be moved
        // aside on opening. The existing first rotated file then has to step up to second place
        // rather than be overwritten.
        File.WriteAllText(path, new string('x', 100) + "\n");
        File.WriteAllText(FileLogSink.RotatedPath(path, 1), "older\n");
        using (var sink = new FileLogSink(path, maxBytes: 100, keptFiles: 3))
        {
            sink.Write(LogChannel.Warning, "fresh");
        }

        Assert.EndsWith(" WARN fresh", Assert.Single(Lines(path)), StringComparison.Ordinal);
        Assert.Equal(new string('x', 100), Assert.Single(Lines(FileLogSink.RotatedPath(path, 1))));
        Assert.Equal("older", Assert.Single(Lines(FileLogSink.RotatedPath(path, 2))));
    }

    [Fact]
    public void ASecondWriterGetsAFileOfItsOwnAndTheNumberOfThemIsBounded()
    {
        using var folder = new TempFolder();
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        var path = Path.Combine(folder.Path, "game.log");
        var sinks = new List<FileLogSink>();
        try
        {
            // The second constructor must throw while the first sink is open. Unwinding disposes
            // the first, which frees the path for the loop below.
            Assert.True(FileLogSink.IsInUse(Record.Exception(() =>
            {
                using var first = new FileLogSink(path);
                using var second = new FileLogSink(path);
            })!));

            for (var i = 0; i < FileLogSink.MaxWriters; i++)
            {
                sinks.Add(FileLogSink.TryOpen(path)!);
            }

            // The first writer gets the plain path and the next ones count from 2: game.log,
            // game-2.log, game-3.log and so on up to MaxWriters.
            Assert.Equal(
                [path, .. Enumerable.Range(2, FileLogSink.MaxWriters - 1).Select(n => Path.Combine(folder.Path, $"game-{n}.log"))],
                sinks.Select(s => s.FilePath));
            Assert.Null(FileLogSink.TryOpen(path));
            // Exactly one error: falling back to a numbered file logs none, only running out of
            // them does.
            Assert.Contains("being written by other processes", Assert.Single(capture.Messages(LogChannel.Error)), StringComparison.Ordinal);

            foreach (var (sink, i) in sinks.Select((s, i) => (s, i)))
            {
                sink.Write(LogChannel.Information, $"writer {i}");
            }
        }
        finally
        {
            sinks.ForEach(s => s.Dispose());
            Log.RemoveSink(capture);
        }

        // Each file holds one line, its own writer's, so no two sinks shared a file.
        Assert.All(sinks.Select((s, i) => (s, i)), x => Assert.EndsWith($" INFO writer {x.i}", Assert.Single(Lines(x.s.FilePath)), StringComparison.Ordinal));
        // Once the first writer is gone its file is free again.
        using var again = FileLogSink.TryOpen(path);
        Assert.Equal(path, again?.FilePath);
    }

    // A full disk, as every Linux offers it: each write fails with "no space left".
    [Fact]
    public void AFullDiskStopsTheSinkWithOneReportAndNothingThrown()
    {
        // Where the device does not exist the test ends here and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var errors = new StringWriter();
        var stderr = Console.Error;
        // Redirected before the sink exists, so that no report can slip past the capture.
        Console.SetError(errors);
        try
        {
            var sink = new FileLogSink("/dev/full");
            sink.Write(LogChannel.Information, "first");
            sink.Write(LogChannel.Error, "second");
            Assert.True(sink.HasFailed);
            sink.Dispose();
            // Disposing twice must neither throw nor add a second report.
            sink.Dispose();
        }
        finally
        {
            Console.SetError(stderr);
        }

        var report = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: The log file \"/dev/full\" cannot be written (", report, StringComparison.Ordinal);
    }
}
