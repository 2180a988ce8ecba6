namespace Engine;

/// <summary>The engine's three log channels.</summary>
public enum LogChannel
{
    /// <summary>Progress and facts: what was loaded, chosen, measured.</summary>
    Information,

    /// <summary>Something went wrong and play goes on (a missing sound, a fallback taken).</summary>
    Warning,

    /// <summary>A failure a developer must look at (a callback threw, a file could not be written).</summary>
    Error,
}
