namespace Engine.Input;

/// <summary>The screen of one engine context, behind <see cref="Screen"/>.</summary>
public sealed class ScreenState
{
    /// <inheritdoc cref="Screen.Width"/>
    public int Width { get; set; } = 540;

    /// <inheritdoc cref="Screen.Height"/>
    public int Height { get; set; } = 960;

    /// <inheritdoc cref="Screen.Dpi"/>
    public float Dpi { get; set; } = 96f;

    /// <inheritdoc cref="Screen.MultiTouchEnabled"/>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <inheritdoc cref="Screen.RenderScale"/>
    public float RenderScale { get; set; } = 1f;

    /// <inheritdoc cref="Screen.VSyncCount"/>
    public int VSyncCount { get; set; } = 1;

    /// <inheritdoc cref="Screen.Resized"/>
    public event Action? Resized;

    /// <inheritdoc cref="Screen.SetSize"/>
    public void SetSize(int width, int height)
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
