using System.Numerics;

namespace Engine.Input;

/// <summary>The mouse cursor of one engine context, behind <see cref="Cursor"/>.</summary>
public sealed class CursorState
{
    /// <inheritdoc cref="Cursor.Position"/>
    public Vector2 Position { get; set; }

    /// <inheritdoc cref="Cursor.Visible"/>
    public bool Visible { get; set; } = true;
}
