using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with the origin at the bottom-left and y up (the UI's
/// space). The event system keeps one instance per press and updates it with every event of that press.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer's position now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The movement since the previous event of the press.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object of the drawable the press landed on; null for an event made by hand.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>True between the begin-drag and end-drag events of the press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The positions, for diagnostics.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"pointer at {Position} (delta {Delta}, pressed at {PressPosition})");
}
