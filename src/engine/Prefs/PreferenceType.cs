namespace Engine;

/// <summary>The type of a preference entry.</summary>
public enum PreferenceType
{
    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A 32-bit float, kept bit for bit.</summary>
    Float,

    /// <summary>A UTF-8 text of at most <see cref="PreferenceStore.MaxEntryBytes"/> bytes.</summary>
    String,

    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A 64-bit integer (time stamps, totals).</summary>
    Long,

    /// <summary>An entry written by a newer version of the game: kept as it is, read as absent.</summary>
    Unknown,
}
