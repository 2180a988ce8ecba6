namespace Engine.Input;

/// <summary>The screen the game draws to, as the host reports it (the current engine context's; see <see cref="ScreenState"/>).</summary>
public static class Screen
{
    private static ScreenState State => Hosting.EngineContext.Current.Screen;

    /// <summary>Width in pixels; 540 until the host reports.</summary>
    public static int Width
    {
        get => State.Width;
        set => State.Width = value;
    }

    /// <summary>Height in pixels; 960 until the host reports.</summary>
    public static int Height
    {
        get => State.Height;
        set => State.Height = value;
    }

    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    public static float Dpi
    {
        get => State.Dpi;
        set => State.Dpi = value;
    }

    /// <summary>Whether more than one touch is tracked; the game switches it off.</summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>The fraction of the window's size the 3D scene is rendered at (quality tuning); 1 by default.</summary>
    public static float RenderScale
    {
        get => State.RenderScale;
        set => State.RenderScale = value;
    }

    /// <summary>Vertical blanks to wait per frame: 1 syncs to the display, 0 does not. The host applies it; 1 by default.</summary>
    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    /// <summary>Raised when the host changes the render resolution.</summary>
    public static event Action? Resized
    {
        add => State.Resized += value;
        remove => State.Resized -= value;
    }

    /// <summary>Sets the size in pixels and raises <see cref="Resized"/> when it changed.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public static void SetSize(int width, int height) => State.SetSize(width, height);
}
