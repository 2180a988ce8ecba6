using System.Diagnostics;
using System.Globalization;
using System.Text;
using CrowdRunner;
using CrowdRunner.Play;

namespace LevelLoadBench;

/// <summary>
/// The whole game played headless by the bot for a number of levels, timed level by level from the line each
/// level prints: a session that slows down as it goes (something kept from level to level) shows as a rising
/// time per level from one hundred levels to the next.
/// </summary>
internal static class SessionTiming
{
    private const int Block = 100;

    public static int Run(int levels)
    {
        var data = Directory.CreateTempSubdirectory("level-session-");
        var clock = new LevelClock();
        int code;
        try
        {
            var options = new AppOptions { Headless = true, Autoplay = true, Levels = levels, DataDir = data.FullName };
            code = GameApp.Run(options, ThreadPolicy.For(options), clock);
        }
        finally
        {
            data.Delete(recursive: true);
        }

        var times = clock.Times;
        Console.WriteLine(Invariant($"Session of {times.Count} levels, headless with the bot (ms per level, each {Block} levels):"));
        for (var i = 0; i < times.Count; i += Block)
        {
            var block = times.Skip(i).Take(Block).ToArray();
            Console.WriteLine(Invariant($"{i + 1,5}-{i + block.Length,-5}  mean {block.Average(),6:0.0}  median {block.Order().ElementAt(block.Length / 2),6:0.0}"));
        }

        if (times.Count >= 2 * Block)
        {
            var first = times.Take(Block).Average();
            var last = times.TakeLast(Block).Average();
            Console.WriteLine(Invariant($"first {Block}: {first:0.0} ms, last {Block}: {last:0.0} ms ({last / first:0.00}x)"));
        }

        return code;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    // The run's report, read as it is written: each "Level …" line closes the time of one level.
    private sealed class LevelClock : TextWriter
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _last;

        public List<double> Times { get; } = [];

        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (value?.StartsWith("Level ", StringComparison.Ordinal) != true)
            {
                Console.WriteLine(value);
                return;
            }

            var now = _clock.Elapsed;
            Times.Add((now - _last).TotalMilliseconds);
            _last = now;
        }
    }
}
