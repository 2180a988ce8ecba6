namespace Engine;

/// <summary>The engine's three log channels.</summary>
public enum LogChannel
{
    Information,
    Warning,
    Error,
}
