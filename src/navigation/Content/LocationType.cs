namespace Kestrix.Navigation;

/// <summary>A side of the screen.</summary>
public enum LocationType : byte
{
    /// <summary>The bottom edge.</summary>
    Bottom = 0,

    /// <summary>The left edge.</summary>
    Left = 1,

    /// <summary>The top edge.</summary>
    Top = 2,

    /// <summary>The right edge.</summary>
    Right = 3,
}
