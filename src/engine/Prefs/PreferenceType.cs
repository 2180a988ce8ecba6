namespace Engine;

/// <summary>The type of a preference entry.</summary>
public enum PreferenceType
{
    Int,
    Float,
    String,
    Bool,
    Long,

    /// <summary>An entry written by a newer version of the game: kept as it is, read as absent.</summary>
    Unknown,
}
