/*
 * Turns each finished database operation into one duration sample, plus one failure count if it
 * threw; GmDatabase.RunAsync reports once, after its last attempt.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace GmServer;

/// <summary>How long database operations take, by operation and engine: exported on "/metrics".</summary>
public static class StorageMetrics
{
    public const string MeterName = "GmServer.Storage";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>
    /// Bounds are in seconds, so 0.0005 is half a millisecond; anything over 5 shares the last,
    /// open bucket.
    /// </summary>
    private static readonly Histogram<double> Duration = Meter.CreateHistogram(
        "gm.db.duration",
        unit: "s",
        description: "Time of one database operation, retries included.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5] });

    private static readonly Counter<long> Failures = Meter.CreateCounter<long>("gm.db.failures", description: "Database operations that failed after their retries.");

    /// <summary>
    /// The start is a Stopwatch timestamp taken before the first attempt, so waiting for a turn and
    /// retry delays count too.
    /// </summary>
    internal static void Record(string operation, StorageEngine engine, long startedAt, bool failed)
    {
        var tags = new TagList { { "operation", operation }, { "engine", engine == StorageEngine.Postgres ? "postgres" : "sqlite" } };
        Duration.Record(Stopwatch.GetElapsedTime(startedAt).TotalSeconds, tags);
        if (failed)
        {
            Failures.Add(1, tags);
        }
    }
}
