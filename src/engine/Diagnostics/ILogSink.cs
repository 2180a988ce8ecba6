namespace Engine;

/// <summary>Receives every line written to the engine's log channels.</summary>
public interface ILogSink
{
    void Write(LogChannel channel, string message);
}
