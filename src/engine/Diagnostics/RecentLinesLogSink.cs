namespace Engine;

/// <summary>
/// Keeps the last <see cref="Capacity"/> lines written to the log, for a crash report. Any thread may write and
/// read: a crash can come from another thread than the one logging.
/// </summary>
public sealed class RecentLinesLogSink : ILogSink
{
    private readonly string[] _lines;
    private readonly Lock _lock = new();
    private int _next;
    private int _count;

    /// <param name="capacity">How many lines to keep; the oldest go first.</param>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="capacity"/> is not positive.</exception>
    public RecentLinesLogSink(int capacity = 100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _lines = new string[capacity];
    }

    /// <summary>How many lines are kept.</summary>
    public int Capacity => _lines.Length;

    /// <summary>Keeps the line as a log file would write it (time stamp and channel), dropping the oldest when full.</summary>
    public void Write(LogChannel channel, string message)
    {
        var line = FileLogSink.FormatLine(channel, message);
        lock (_lock)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            _count = Math.Min(_count + 1, _lines.Length);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_lock)
        {
            var result = new string[_count];
            var start = (_next - _count + _lines.Length) % _lines.Length;
            for (var i = 0; i < _count; i++)
            {
                result[i] = _lines[(start + i) % _lines.Length];
            }

            return result;
        }
    }
}
