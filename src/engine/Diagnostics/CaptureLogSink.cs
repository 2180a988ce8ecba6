namespace Engine;

/// <summary>Keeps every line in memory, for tests that check what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogChannel Channel, string Message)> _entries = [];

    /// <summary>Every line written, in order, with its channel.</summary>
    public IReadOnlyList<(LogChannel Channel, string Message)> Entries => _entries;

    /// <inheritdoc/>
    public void Write(LogChannel channel, string message) => _entries.Add((channel, message));

    /// <summary>Forgets the lines kept so far.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>The lines written to <paramref name="channel"/>, in order.</summary>
    public IEnumerable<string> Messages(LogChannel channel) =>
        _entries.Where(e => e.Channel == channel).Select(e => e.Message);

    /// <summary>Whether any line holds <paramref name="fragment"/> (ordinal, case-sensitive).</summary>
    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
}
