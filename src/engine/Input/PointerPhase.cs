namespace Engine.Input;

/// <summary>What happened to the pointer (the single touch; the mouse on the desktop).</summary>
public enum PointerPhase
{
    /// <summary>Pressed: the touch began, or the mouse button went down.</summary>
    Down,

    /// <summary>Moved, pressed or not.</summary>
    Move,

    /// <summary>Released: the touch ended, or the mouse button went up.</summary>
    Up,
}
