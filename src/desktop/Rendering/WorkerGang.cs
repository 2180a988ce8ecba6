using System.Runtime.ExceptionServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A few threads of its own that share out the parts of one job with the calling thread, which takes parts too
/// and returns once every part is done. Threads that wake take parts until none is left; a run ends only after each
/// thread woken for it has checked back in, so none is left over to take a part of the next run. The first failure
/// of a part is thrown to the caller once the run has ended. One run at a time, from one thread.
/// </summary>
internal sealed class WorkerGang : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _checkedIn = new(false, 200);
    private Action<int>? _work;
    private int _parts;
    private int _next;
    private int _awake;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;

    /// <param name="helpers">Threads besides the caller's; 0 runs every part on the caller's thread.</param>
    /// <param name="name">The threads' name, seen in profilers and debuggers.</param>
    public WorkerGang(int helpers, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(helpers);
        _threads = new Thread[helpers];
        for (var i = 0; i < helpers; i++)
        {
            _threads[i] = new Thread(Serve) { IsBackground = true, Name = name };
            _threads[i].Start();
        }
    }

    /// <summary>Threads besides the caller's.</summary>
    public int Helpers => _threads.Length;

    /// <summary>Runs <paramref name="work"/> once for each part number from 0 to <paramref name="parts"/> − 1.</summary>
    /// <exception cref="ObjectDisposedException">The gang was disposed.</exception>
    public void Run(int parts, Action<int> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_stopping, this);
        var woken = Math.Min(parts - 1, _threads.Length);
        if (woken <= 0)
        {
            for (var i = 0; i < parts; i++)
            {
                work(i);
            }

            return;
        }

        _work = work;
        _parts = parts;
        _failure = null;
        _awake = woken;
        _checkedIn.Reset();
        Volatile.Write(ref _next, 0);
        _wake.Release(woken);
        TakeParts();
        _checkedIn.Wait();
        _work = null;
        _failure?.Throw();
    }

    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }

        _stopping = true;
        if (_threads.Length > 0)
        {
            _wake.Release(_threads.Length);
        }

        foreach (var t in _threads)
        {
            t.Join();
        }

        _wake.Dispose();
        _checkedIn.Dispose();
    }

    private void Serve()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping)
            {
                return;
            }

            TakeParts();
            if (Interlocked.Decrement(ref _awake) == 0)
            {
                _checkedIn.Set();
            }
        }
    }

    private void TakeParts()
    {
        var work = _work!;
        int part;
        while ((part = Interlocked.Increment(ref _next) - 1) < _parts)
        {
            try
            {
                work(part);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }
}
