namespace Engine.Input;

/// <summary>The keys the host reports (Escape is the platform's back button).</summary>
public enum Key
{
    /// <summary>The back button: closes the popup on top, or begins a quit.</summary>
    Escape,

    /// <summary>The space bar; presses the focused button, as Enter does.</summary>
    Space,

    /// <summary>Return: presses the focused button; with Alt held, switches full screen.</summary>
    Enter,

    /// <summary>A letter key; the showcases launch confetti with it.</summary>
    C,

    /// <summary>A letter key; the showcases cross-fade the music with it.</summary>
    F,

    /// <summary>A letter key; the showcases switch their side camera with it.</summary>
    V,

    /// <summary>The 1 of the main row, not the keypad's.</summary>
    D1,

    /// <summary>The 2 of the main row, not the keypad's.</summary>
    D2,

    /// <summary>The 3 of the main row, not the keypad's.</summary>
    D3,

    /// <summary>A letter key; the game's substitute cursor steps back through its images with it.</summary>
    K,

    /// <summary>A letter key; the game's substitute cursor steps on through its images with it.</summary>
    L,

    /// <summary>The left arrow; steers left, as A does.</summary>
    Left,

    /// <summary>The right arrow; steers right, as D does.</summary>
    Right,

    /// <summary>Steers left, as the left arrow does.</summary>
    A,

    /// <summary>Steers right, as the right arrow does.</summary>
    D,

    /// <summary>Mutes and unmutes all sound.</summary>
    M,

    /// <summary>Pauses and resumes the game.</summary>
    P,

    /// <summary>Moves the keyboard focus to the next button; with Shift held, to the one before.</summary>
    Tab,

    /// <summary>Switches full screen.</summary>
    F11,

    /// <summary>Read held, with Enter (full screen).</summary>
    LeftAlt,

    /// <summary>Read held, with Enter (full screen).</summary>
    RightAlt,

    /// <summary>Read held, with Tab (focus backwards).</summary>
    LeftShift,

    /// <summary>Read held, with Tab (focus backwards).</summary>
    RightShift,
}
