namespace Kestrix.Foundation;

/// <summary>Log levels; a logger writes calls at or above its minimum. The gaps between values are deliberate.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
