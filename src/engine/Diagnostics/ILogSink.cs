namespace Engine;

/// <summary>Receives every line written to the engine's log channels.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; called on the main thread. An I/O failure thrown here is swallowed by the log, anything else reaches the caller.</summary>
    void Write(LogChannel channel, string message);
}
