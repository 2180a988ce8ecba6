using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.One, Key.D1),
        (KeyboardKey.Two, Key.D2),
        (KeyboardKey.Three, Key.D3),
        (KeyboardKey.K, Key.K),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
    ];

    private bool _reportedFocused = true;
    private bool _reportedMinimized;
    private int _monitor = -1;

    // A window without physical size facts (a virtual display) is taken at the usual desktop density.
    private static float MeasureDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0)
        {
            return 96f;
        }

        var dpi = pixels / (millimetres / 25.4f);
        return dpi is > 20f and < 2000f ? dpi : 96f;
    }

    private static void PumpPointer()
    {
        // The mouse is the one touch: it exists only while the button is held, like a finger.
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            PointerInput.Enqueue(PointerPhase.Down, position);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetMouseDelta() != Vector2.Zero)
        {
            PointerInput.Enqueue(PointerPhase.Move, position);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            PointerInput.Enqueue(PointerPhase.Up, position);
        }
    }

    private static void PumpKeys()
    {
        foreach (var (raylibKey, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                KeyInput.Raise(key);
            }

            KeyInput.SetDown(key, Raylib.IsKeyDown(raylibKey));
        }
    }

    private void ReportScreen()
    {
        Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

        // Finding the window's monitor asks the display server (a round trip on X11), so only now and then.
        if (_frame % 60 != 0)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        if (monitor != _monitor)
        {
            _monitor = monitor;
            Screen.Dpi = MeasureDpi();
        }
    }

    private void ReportWindowState(World world)
    {
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _reportedMinimized)
        {
            _reportedMinimized = minimized;
            world.SetPaused(minimized);
        }

        var focused = Raylib.IsWindowFocused();
        if (focused != _reportedFocused)
        {
            _reportedFocused = focused;
            world.SetFocused(focused);
        }
    }
}
