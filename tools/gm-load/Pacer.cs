using System.Diagnostics;
using System.Threading.Tasks.Sources;

namespace GmLoad;

/// <summary>
/// Wakes the players at their next request slot: one thread and one queue of due times, each player waiting on its
/// own reusable waiter. A timer and a task per wait (Task.Delay) would leave thousands of fresh objects pending
/// at every collection, all promoted, which made the load generator's own pauses tens of milliseconds long and
/// counted them in the service's latencies.
/// </summary>
internal sealed class Pacer : IDisposable
{
    private readonly PriorityQueue<Waiter, long> _due = new();
    private readonly Lock _lock = new();
    private readonly AutoResetEvent _earlier = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;

    public Pacer()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "gm-load pacer" };
        _thread.Start();
    }

    /// <summary>A waiter for one player's slots, reused for every wait.</summary>
    public Waiter NewWaiter() => new(this);

    public void Dispose()
    {
        _stopping = true;
        _earlier.Set();
        _thread.Join();
        _earlier.Dispose();
    }

    private void Enqueue(Waiter waiter, long timestamp)
    {
        bool first;
        lock (_lock)
        {
            _due.Enqueue(waiter, timestamp);
            first = _due.TryPeek(out _, out var head) && head == timestamp;
        }

        if (first)
        {
            _earlier.Set();
        }
    }

    private void Loop()
    {
        var ready = new List<Waiter>();
        while (!_stopping)
        {
            var now = Stopwatch.GetTimestamp();
            long next;
            lock (_lock)
            {
                while (_due.TryPeek(out var waiter, out var at) && at <= now)
                {
                    ready.Add(_due.Dequeue());
                }

                next = _due.TryPeek(out _, out var head) ? head : now + Stopwatch.Frequency;
            }

            foreach (var waiter in ready)
            {
                waiter.Release();
            }

            ready.Clear();
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                _earlier.WaitOne(wait < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : wait);
            }
        }
    }

    /// <summary>One player's wait: at most one at a time, awaited as a ValueTask without allocating.</summary>
    internal sealed class Waiter(Pacer pacer) : IValueTaskSource
    {
        private ManualResetValueTaskSourceCore<bool> _core = new() { RunContinuationsAsynchronously = true };
        private CancellationTokenRegistration _cancel;
        private int _pending;

        /// <summary>Completes at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp), or throws once <paramref name="stop"/> is cancelled.</summary>
        public ValueTask WaitUntil(long timestamp, CancellationToken stop)
        {
            stop.ThrowIfCancellationRequested();
            if (timestamp <= Stopwatch.GetTimestamp())
            {
                return ValueTask.CompletedTask;
            }

            _core.Reset();
            Volatile.Write(ref _pending, 1);
            _cancel = stop.UnsafeRegister(static (state, token) => ((Waiter)state!).Finish(token), this);
            pacer.Enqueue(this, timestamp);
            return new ValueTask(this, _core.Version);
        }

        public void GetResult(short token) => _core.GetResult(token);

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);

        internal void Release() => Finish(CancellationToken.None);

        // The pacer's release and a cancellation may race: whichever comes first completes the wait.
        private void Finish(CancellationToken cancelled)
        {
            if (Interlocked.Exchange(ref _pending, 0) == 0)
            {
                return;
            }

            _cancel.Dispose();
            if (cancelled.IsCancellationRequested)
            {
                _core.SetException(new OperationCanceledException(cancelled));
            }
            else
            {
                _core.SetResult(true);
            }
        }
    }
}
