namespace Engine.Input;

/// <summary>The screen the game draws to, as the host reports it.</summary>
public static class Screen
{
    /// <summary>Width in pixels; 540 until the host reports.</summary>
    public static int Width { get; set; } = 540;

    /// <summary>Height in pixels; 960 until the host reports.</summary>
    public static int Height { get; set; } = 960;

    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Whether more than one touch is tracked; the game switches it off.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The fraction of the window's size the 3D scene is rendered at (quality tuning); 1 by default.</summary>
    public static float RenderScale { get; set; } = 1f;

    /// <summary>Vertical blanks to wait per frame: 1 syncs to the display, 0 does not. The host applies it; 1 by default.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Raised when the host changes the render resolution.</summary>
    public static event Action? Resized;

    /// <summary>Back to the defaults above, with no <see cref="Resized"/> handlers (part of <see cref="Hosting.EngineState.Reset"/>).</summary>
    internal static void Reset()
    {
        Width = 540;
        Height = 960;
        Dpi = 96f;
        MultiTouchEnabled = true;
        RenderScale = 1f;
        VSyncCount = 1;
        Resized = null;
    }

    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
