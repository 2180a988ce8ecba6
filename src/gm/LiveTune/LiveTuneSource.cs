namespace KestrixGM;

/// <summary>Where the final quality setting came from.</summary>
public enum LiveTuneSource
{
    None = 0,
    Remote = 1,
    Runtime = 2,
}
