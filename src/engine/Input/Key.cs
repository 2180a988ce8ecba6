namespace Engine.Input;

/// <summary>The keys the host reports (Escape is the platform's back button).</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    C,
    F,
    V,
    D1,
    D2,
    D3,
    K,
    L,
    Left,
    Right,
    A,
    D,

    /// <summary>Mutes and unmutes all sound.</summary>
    M,
    P,
    Tab,
    F11,
    LeftAlt,
    RightAlt,
    LeftShift,
    RightShift,
}
