/*
 * Lines logged through an installed instance pile up in one list until it is cleared, and the
 * queries read that same list.
 */
namespace Engine;

/// <summary>Keeps every line in memory, for tests that check what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogChannel Channel, string Message)> _entries = [];

    public IReadOnlyList<(LogChannel Channel, string Message)> Entries => _entries;

    public void Write(LogChannel channel, string message) => _entries.Add((channel, message));

    public void Clear() => _entries.Clear();

    /// <summary>
    /// The filter runs on enumeration, so a kept result also sees later lines; logging while
    /// enumerating it throws.
    /// </summary>
    public IEnumerable<string> Messages(LogChannel channel) =>
        _entries.Where(e => e.Channel == channel).Select(e => e.Message);

    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
}
