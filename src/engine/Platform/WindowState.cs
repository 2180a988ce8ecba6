namespace Engine;

/// <summary>The window of one engine context, behind <see cref="AppWindow"/>.</summary>
public sealed class WindowState
{
    private bool? _requested;

    /// <inheritdoc cref="AppWindow.IsFullscreen"/>
    public bool IsFullscreen { get; private set; }

    /// <inheritdoc cref="AppWindow.FullscreenChanged"/>
    public event Action<bool>? FullscreenChanged;

    /// <inheritdoc cref="AppWindow.RequestFullscreen"/>
    public void RequestFullscreen(bool fullscreen) => _requested = fullscreen;

    /// <inheritdoc cref="AppWindow.ToggleFullscreen"/>
    public void ToggleFullscreen() => RequestFullscreen(!(_requested ?? IsFullscreen));

    /// <inheritdoc cref="AppWindow.TakeRequest"/>
    public bool? TakeRequest()
    {
        var r = _requested;
        _requested = null;
        return r;
    }

    /// <inheritdoc cref="AppWindow.ReportFullscreen"/>
    public void ReportFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }
}
