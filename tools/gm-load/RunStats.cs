using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace GmLoad;

/// <summary>
/// What every request adds to: latencies and errors by kind, for the whole run and for the current second.
/// Each request counts once, retries included; a request the run itself cut short at its end is not counted.
/// </summary>
internal sealed class RunStats
{
    private readonly ConcurrentDictionary<string, long> _errors = new(StringComparer.Ordinal);
    private Interval _current = new();

    public LatencyHistogram Total { get; } = new();

    public IReadOnlyDictionary<string, long> Errors => _errors;

    public void Add(string path, Answer answer)
    {
        Total.Add(answer.Elapsed);
        var interval = Volatile.Read(ref _current);
        interval.Latencies.Add(answer.Elapsed);
        if (answer.ErrorKind is { } kind)
        {
            var name = kind + " " + path;
            _errors.AddOrUpdate(name, 1, static (_, n) => n + 1);
            interval.Errors.AddOrUpdate(name, 1, static (_, n) => n + 1);
        }
    }

    /// <summary>Starts a new interval and returns the one that ended.</summary>
    public Interval TakeInterval() => Interlocked.Exchange(ref _current, new Interval());

    /// <summary>"none", or "kind path N, …" with the most frequent first.</summary>
    public static string Describe(IReadOnlyDictionary<string, long> errors) =>
        errors.Count == 0
            ? "none"
            : string.Join(", ", errors.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal)
                .Select(e => e.Key + " " + e.Value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>"p50 1.2 ms  p95 3.4 ms  p99 5.6 ms".</summary>
    public static string Percentiles(LatencyHistogram histogram)
    {
        var text = new StringBuilder();
        foreach (var (name, fraction) in new[] { ("p50", 0.50), ("p95", 0.95), ("p99", 0.99) })
        {
            text.Append(text.Length > 0 ? "  " : string.Empty).Append(name).Append(' ')
                .Append(histogram.Percentile(fraction).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
        }

        return text.ToString();
    }

    public sealed class Interval
    {
        public LatencyHistogram Latencies { get; } = new();

        public ConcurrentDictionary<string, long> Errors { get; } = new(StringComparer.Ordinal);
    }
}
