namespace Engine;

/// <summary>The kind of platform the game runs on.</summary>
public enum PlatformKind
{
    /// <summary>Windows, Linux or macOS: what every host of this engine reports.</summary>
    Desktop,

    /// <summary>An Android phone or tablet; set by a host there, or by tests of the paths that differ on it.</summary>
    Android,

    /// <summary>An iPhone or iPad; set by a host there, or by tests of the paths that differ on it (the advertising id's consent).</summary>
    IOS,
}
