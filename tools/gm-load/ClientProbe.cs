using System.Diagnostics;
using System.Globalization;

namespace GmLoad;

/// <summary>
/// What the load generator itself does to the latencies it reports, per second: how late the players' timers
/// woke (a busy or starved thread pool in this process shows here first), the garbage collector's pauses, the
/// connections opened (each a TLS handshake inside some request's time) and the thread pool's queue. A latency
/// spike with none of these is the service's or the network's; one that comes with them is partly this process's.
/// </summary>
internal sealed class ClientProbe
{
    private long _maxLagTicks;
    private long _connections;
    private long _lastConnections;
    private TimeSpan _lastPause = GC.GetTotalPauseDuration();
    private int _lastGen2 = GC.CollectionCount(2);
    private long _lastAllocated = GC.GetTotalAllocatedBytes();

    /// <summary>A timer meant for <paramref name="dueTimestamp"/> ran now.</summary>
    public void Woke(long dueTimestamp)
    {
        var lag = Stopwatch.GetTimestamp() - dueTimestamp;
        var seen = Interlocked.Read(ref _maxLagTicks);
        while (lag > seen)
        {
            var was = Interlocked.CompareExchange(ref _maxLagTicks, lag, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    public void Connected() => Interlocked.Increment(ref _connections);

    public long Connections => Interlocked.Read(ref _connections);

    /// <summary>"client: lag 1.2 ms  gc 0.0 ms (gen2)  connect +3  queue 0  alloc 25 MB" for the time since the last call.</summary>
    public string TakeInterval()
    {
        var lag = Stopwatch.GetElapsedTime(0, Interlocked.Exchange(ref _maxLagTicks, 0));
        var pause = GC.GetTotalPauseDuration();
        var gen2 = GC.CollectionCount(2);
        var connections = Connections;
        var text = string.Format(
            CultureInfo.InvariantCulture,
            "client: lag {0:0.0} ms  gc {1:0.0} ms{2}  connect +{3}  queue {4}  alloc {5} MB",
            lag.TotalMilliseconds,
            (pause - _lastPause).TotalMilliseconds,
            gen2 > _lastGen2 ? " (gen2)" : string.Empty,
            connections - _lastConnections,
            ThreadPool.PendingWorkItemCount,
            (GC.GetTotalAllocatedBytes() - _lastAllocated) >> 20);
        _lastAllocated = GC.GetTotalAllocatedBytes();
        _lastPause = pause;
        _lastGen2 = gen2;
        _lastConnections = connections;
        return text;
    }
}
