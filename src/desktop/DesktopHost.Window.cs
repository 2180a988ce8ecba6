using Raylib_cs;
using Rectangle = System.Drawing.Rectangle;

namespace Engine.Desktop;

// The window's own state: filling the screen when the game asks, and its placement remembered between runs.
public sealed partial class DesktopHost
{
    private WindowPlacement _lastWindowed;

    private static bool IsFullscreenNow => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static List<Rectangle> Screens()
    {
        var screens = new List<Rectangle>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            screens.Add(new Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }

        return screens;
    }

    private static WindowPlacement Measure()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // Fullscreen is borderless, at the screen's own resolution: a portrait game should not switch the monitor's mode.
    private static void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreenNow)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        AppWindow.ReportFullscreen(IsFullscreenNow);
    }

    private void RestorePlacement()
    {
        _lastWindowed = Measure();
        if (WindowPlacement.Load() is not { } saved)
        {
            return;
        }

        Raylib.SetWindowSize(saved.Width, saved.Height);
        if (saved.IsReachable(Screens()))
        {
            Raylib.SetWindowPosition(saved.X, saved.Y);
        }
        else
        {
            Log.Info($"The saved window position {saved} is on no screen now; the window opens where the system puts it.");
        }

        _lastWindowed = Measure();
        if (saved.Fullscreen)
        {
            SetFullscreen(true);
        }
    }

    // Between frames: the game's request, and the windowed placement noted now and then (each read asks the display).
    private void ApplyWindowRequest()
    {
        if (AppWindow.TakeRequest() is { } fullscreen)
        {
            if (fullscreen && !IsFullscreenNow)
            {
                _lastWindowed = Measure();
            }

            SetFullscreen(fullscreen);
        }

        if (Options.RememberPlacement && _frame % 120 == 0 && !IsFullscreenNow)
        {
            _lastWindowed = Measure();
        }
    }

    private void SavePlacement()
    {
        var fullscreen = IsFullscreenNow;
        var windowed = fullscreen ? _lastWindowed : Measure();
        if (windowed.Width > 0 && windowed.Height > 0)
        {
            (windowed with { Fullscreen = fullscreen }).Save();
        }
    }
}
