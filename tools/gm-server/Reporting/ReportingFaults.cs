namespace GmServer;

/// <summary>
/// The failure of a service that stores part of a batch and then breaks: the next batch requests (session
/// data, progress) store their first half and fail with HTTP 500, as a crash half-way through would.
/// </summary>
public sealed class ReportingFaults
{
    private int _remaining;

    /// <summary>Batch requests still to be half-stored.</summary>
    public int Remaining => Volatile.Read(ref _remaining);

    public void Set(int count) => Volatile.Write(ref _remaining, Math.Max(0, count));

    /// <summary>True (and one fewer left) when this request is to be half-stored.</summary>
    public bool TakeOne()
    {
        while (true)
        {
            var current = Volatile.Read(ref _remaining);
            if (current <= 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _remaining, current - 1, current) == current)
            {
                return true;
            }
        }
    }
}
