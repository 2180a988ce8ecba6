namespace Kestrix.Foundation;

/// <summary>Log levels; a logger writes calls at or above its minimum. The gaps between values are deliberate.</summary>
public enum DebugLevels
{
    /// <summary>The lowest minimum: a logger at it writes every kind of line.</summary>
    None = 0,

    /// <summary>Detail for following a flow; written to the warning channel, marked "[DEBUG] ".</summary>
    Debug = 5,

    /// <summary>Noteworthy events; written to the information channel.</summary>
    Info = 10,

    /// <summary>Something unexpected that the code recovers from; written to the warning channel.</summary>
    Warning = 20,

    /// <summary>A minimum between warnings and errors: a logger at it writes errors only. No call writes at this level.</summary>
    Exception = 30,

    /// <summary>A failure; written to the error channel.</summary>
    Error = 40,

    /// <summary>A minimum above every call: a logger at it writes nothing.</summary>
    Special = 50,
}
