namespace Engine.UI;

/// <summary>Where a text's lines sit in its rectangle: vertical position, then horizontal.</summary>
public enum TextAlignment
{
    /// <summary>Lines from the top, each against the left edge.</summary>
    TopLeft,

    /// <summary>Lines from the top, each centred.</summary>
    TopCenter,

    /// <summary>Lines from the top, each against the right edge.</summary>
    TopRight,

    /// <summary>Lines centred vertically, each against the left edge.</summary>
    MiddleLeft,

    /// <summary>Lines centred vertically and each centred: the default of a text.</summary>
    Center,

    /// <summary>Lines centred vertically, each against the right edge.</summary>
    MiddleRight,

    /// <summary>Lines up to the bottom, each against the left edge.</summary>
    BottomLeft,

    /// <summary>Lines up to the bottom, each centred.</summary>
    BottomCenter,

    /// <summary>Lines up to the bottom, each against the right edge.</summary>
    BottomRight,
}
