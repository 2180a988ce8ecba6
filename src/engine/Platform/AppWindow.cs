namespace Engine;

/// <summary>
/// The window the game runs in, as far as the game may steer it: whether it fills the screen. The game asks, and
/// the host applies the request between frames and reports the state back; a host without a window (headless)
/// never applies one, so <see cref="IsFullscreen"/> stays false there. The state is the current engine context's
/// (see <see cref="WindowState"/>).
/// </summary>
public static class AppWindow
{
    private static WindowState State => Hosting.EngineContext.Current.Window;

    /// <summary>Whether the window fills the screen, as the host last reported; false by default.</summary>
    public static bool IsFullscreen => State.IsFullscreen;

    /// <summary>Raised when the host reports a change of <see cref="IsFullscreen"/>.</summary>
    public static event Action<bool>? FullscreenChanged
    {
        add => State.FullscreenChanged += value;
        remove => State.FullscreenChanged -= value;
    }

    /// <summary>Asks the host to fill the screen (true) or go back to a window (false) before the next frame.</summary>
    public static void RequestFullscreen(bool fullscreen) => State.RequestFullscreen(fullscreen);

    /// <summary>Asks for the opposite of the state requested last (or, when none is waiting, of the state now).</summary>
    public static void ToggleFullscreen() => State.ToggleFullscreen();

    /// <summary>The host takes the waiting request, if any; it is then no longer waiting.</summary>
    public static bool? TakeRequest() => State.TakeRequest();

    /// <summary>The host reports the state it has put the window in.</summary>
    public static void ReportFullscreen(bool fullscreen) => State.ReportFullscreen(fullscreen);
}
