using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The desktop's mouse cursor: where it is (reported by the host every frame, pressed or not) and whether the system
/// draws it. The current engine context's (see <see cref="CursorState"/>).
/// </summary>
public static class Cursor
{
    /// <summary>The mouse position in host space (pixels, origin top-left, y down), as of the last frame drawn.</summary>
    public static Vector2 Position
    {
        get => Hosting.EngineContext.Current.Cursor.Position;
        set => Hosting.EngineContext.Current.Cursor.Position = value;
    }

    /// <summary>Whether the system cursor is shown; true by default. The host applies it.</summary>
    public static bool Visible
    {
        get => Hosting.EngineContext.Current.Cursor.Visible;
        set => Hosting.EngineContext.Current.Cursor.Visible = value;
    }
}
