namespace Engine;

/// <summary>
/// The window the game runs in, as far as the game may steer it: whether it fills the screen. The game asks, and
/// the host applies the request between frames and reports the state back; a host without a window (headless)
/// never applies one, so <see cref="IsFullscreen"/> stays false there.
/// </summary>
public static class AppWindow
{
    private static bool? _requested;

    /// <summary>Whether the window fills the screen, as the host last reported; false by default.</summary>
    public static bool IsFullscreen { get; private set; }

    /// <summary>Raised when the host reports a change of <see cref="IsFullscreen"/>.</summary>
    public static event Action<bool>? FullscreenChanged;

    /// <summary>Asks the host to fill the screen (true) or go back to a window (false) before the next frame.</summary>
    public static void RequestFullscreen(bool fullscreen) => _requested = fullscreen;

    /// <summary>Asks for the opposite of the state requested last (or, when none is waiting, of the state now).</summary>
    public static void ToggleFullscreen() => RequestFullscreen(!(_requested ?? IsFullscreen));

    /// <summary>The host takes the waiting request, if any; it is then no longer waiting.</summary>
    public static bool? TakeRequest()
    {
        var r = _requested;
        _requested = null;
        return r;
    }

    /// <summary>The host reports the state it has put the window in.</summary>
    public static void ReportFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }

    internal static void Reset()
    {
        _requested = null;
        IsFullscreen = false;
        FullscreenChanged = null;
    }
}
