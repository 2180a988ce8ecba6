namespace Engine.Input;

/// <summary>What happened to the pointer (the single touch; the mouse on the desktop).</summary>
public enum PointerPhase
{
    Down,
    Move,
    Up,
}
