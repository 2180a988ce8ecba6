using System.Numerics;

namespace Engine.Input;

/// <summary>The desktop's mouse cursor: where it is (reported by the host every frame, pressed or not) and whether the system draws it.</summary>
public static class Cursor
{
    /// <summary>The mouse position in host space (pixels, origin top-left, y down), as of the last frame drawn.</summary>
    public static Vector2 Position { get; set; }

    /// <summary>Whether the system cursor is shown; true by default. The host applies it.</summary>
    public static bool Visible { get; set; } = true;

    internal static void Reset()
    {
        Position = Vector2.Zero;
        Visible = true;
    }
}
