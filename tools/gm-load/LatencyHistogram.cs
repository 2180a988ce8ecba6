namespace GmLoad;

/// <summary>
/// Request latencies in buckets 2% apart (from 10 µs to well past any time-out), counted from any thread
/// without locks; percentiles are read to the bucket's upper edge, so they err at most 2% high.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double Growth = 1.02;
    private const double Smallest = 10e-6;
    private static readonly double LogGrowth = Math.Log(Growth);
    private readonly long[] _counts = new long[1024];
    private long _total;

    public long Count => Interlocked.Read(ref _total);

    public void Add(TimeSpan latency)
    {
        var seconds = Math.Max(latency.TotalSeconds, Smallest);
        var bucket = (int)Math.Ceiling(Math.Log(seconds / Smallest) / LogGrowth);
        Interlocked.Increment(ref _counts[Math.Clamp(bucket, 0, _counts.Length - 1)]);
        Interlocked.Increment(ref _total);
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the requests fall; zero when none was counted.</summary>
    public TimeSpan Percentile(double fraction)
    {
        var total = Count;
        if (total == 0)
        {
            return TimeSpan.Zero;
        }

        var rank = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += Interlocked.Read(ref _counts[i]);
            if (seen >= rank)
            {
                return TimeSpan.FromSeconds(Smallest * Math.Pow(Growth, i));
            }
        }

        return TimeSpan.FromSeconds(Smallest * Math.Pow(Growth, _counts.Length - 1));
    }
}
