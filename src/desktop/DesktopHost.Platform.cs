/*
 * Carries raylib's input and window state to the engine. Before each tick, PrepareTick reports the
 * screen and window state, then pumps the pointer and the keys unless the window is minimised.
 * Pointer events come from the X11 button watch while one is open, and from raylib's per-frame
 * button state otherwise. The watch, the touch state and the last reported values persist between
 * frames, so the methods can send changes rather than repeat states.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>
    /// Serves two ways: looked up to translate queued presses, and walked in full to refresh held
    /// states. A key missing here is ignored by both.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.C] = Key.C,
        [KeyboardKey.F] = Key.F,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.One] = Key.D1,
        [KeyboardKey.Two] = Key.D2,
        [KeyboardKey.Three] = Key.D3,
        [KeyboardKey.K] = Key.K,
        [KeyboardKey.L] = Key.L,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.D] = Key.D,
        [KeyboardKey.M] = Key.M,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.LeftAlt] = Key.LeftAlt,
        [KeyboardKey.RightAlt] = Key.RightAlt,
        [KeyboardKey.LeftShift] = Key.LeftShift,
        [KeyboardKey.RightShift] = Key.RightShift,
    };

    private readonly List<bool> _buttonChanges = [];
    /// <summary>
    /// Null selects the polling path in PumpPointer.
    /// </summary>
    private X11ButtonWatch? _buttons;
    /// <summary>
    /// True from an enqueued Down until its Up; kept only on the button watch path.
    /// </summary>
    private bool _pointerDown;

    /// <summary>
    /// The world is assumed to start focused and not minimised, so a window that opens otherwise is
    /// reported at the first check.
    /// </summary>
    private bool _reportedFocused = true;
    private bool _reportedMinimized;
    /// <summary>
    /// Matches no monitor index, so the first check always measures the density.
    /// </summary>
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

        // 25.4 mm make an inch: 1920 pixels over 527 mm give about 92.5. An implausible size, such
        // as 1920 pixels over 16 mm (3048), falls back to 96.
        var dpi = pixels / (millimetres / 25.4f);
        return dpi is > 20f and < 2000f ? dpi : 96f;
    }

    // The mouse is the one touch: it exists only while the button is held, like a finger. Presses come from the
    // display's own button events where they can be had, so that a press and release inside one frame still counts.
    private void PumpPointer()
    {
        var position = Raylib.GetMousePosition();
        if (_buttons is null)
        {
            PollPointer(position);
            return;
        }

        _buttonChanges.Clear();
        _buttons.Drain(_buttonChanges);
        var moved = Raylib.GetMouseDelta() != Vector2.Zero;
        foreach (var pressed in _buttonChanges)
        {
            // A press outside the window starts no touch, and its release is then skipped too. A
            // release needs no such test, so a drag that ends outside still gets its Up.
            if (pressed && !_pointerDown && PointerInsideWindow(_buttons))
            {
                PointerInput.Enqueue(PointerPhase.Down, position);
                _pointerDown = true;
                // Down already carries this frame's position, so a Move would only repeat it.
                moved = false;
            }
            else if (!pressed && _pointerDown)
            {
                PointerInput.Enqueue(PointerPhase.Up, position);
                _pointerDown = false;
            }
        }

        if (_pointerDown && moved)
        {
            PointerInput.Enqueue(PointerPhase.Move, position);
        }
    }

    private static bool PointerInsideWindow(X11ButtonWatch watch)
    {
        var at = Raylib.GetWindowPosition();
        return watch.PointerInside((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void PollPointer(Vector2 position)
    {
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

    // raylib queues every key press as it arrives, so taps shorter than a frame are not lost; held keys (steering)
    // are a state, read once a frame.
    private static void PumpKeys()
    {
        int code;
        // Zero means the queue is empty, so this drains every press since the last call.
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (KeyMap.TryGetValue((KeyboardKey)code, out var key))
            {
                KeyInput.Raise(key);
            }
        }

        foreach (var (raylibKey, key) in KeyMap)
        {
            // Written for released keys too, which is how a key stops being held.
            KeyInput.SetDown(key, Raylib.IsKeyDown(raylibKey));
        }
    }

    private void OpenButtonWatch()
    {
        _buttons = X11ButtonWatch.TryOpen();

        // A touch left over from an earlier window would block the next Down.
        _pointerDown = false;
        if (_buttons is null)
        {
            Log.Warning("Mouse buttons are read once a frame here: a click shorter than a frame may be missed.");
        }
    }

    private void CloseButtonWatch()
    {
        _buttons?.Dispose();
        _buttons = null;
    }

    private void ReportScreen()
    {
        // A minimised window may report zero; the engine is given at least 1 by 1.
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
        // PrepareTick calls this before it gives up on a minimised window, so the pause reaches
        // the world although no tick follows.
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
