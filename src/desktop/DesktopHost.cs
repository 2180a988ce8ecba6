using System.Diagnostics;
using System.Globalization;
using Engine.Desktop.Rendering;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a raylib window: each frame it reports the window (size, dots per inch, focus, minimised),
/// turns the mouse into the single touch pointer and keys into <see cref="KeyInput"/>, ticks the world with
/// the real frame time, draws the 3D scene and then every <see cref="IScreenPass"/> in the order added.
/// Closing the window quits the world; a world that quits closes the window. Main thread only.
/// </summary>
/// <remarks>
/// A frame that would not make its frame rate (or any frame, uncapped) ticks ahead: once its draws are handed to
/// the driver, the input of the next frame is read and the world ticked for it while the frame is still being
/// rasterised, and the next frame then only draws. The frames are the same; the tick's time is hidden behind the
/// driver's. The price is that input reaches the screen one present later, so a frame with time to spare ticks
/// where it draws. See <see cref="DesktopHostOptions.TickAhead"/>.
/// </remarks>
public sealed partial class DesktopHost : IDisposable
{
    private readonly List<IScreenPass> _passes = [];
    private readonly Stopwatch _frameClock = new();
    private readonly PhaseTimer<FramePhase> _phases = new();
    private SceneRenderer? _renderer;
    private int _frame;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = -1;
    private double _lastFrameMs;
    private double _lastWorkMs;
    private long _lastTickAt;
    private long _paceFrom;
    private bool _tickedAhead;
    private GlFlush? _flush;

    /// <param name="options">How to open and run; the defaults of <see cref="DesktopHostOptions"/> when null.</param>
    /// <exception cref="ArgumentOutOfRangeException">The window size or the screenshot frame is not positive, or the gather helpers are negative.</exception>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ?? new DesktopHostOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(Options.Width, 1, nameof(options));
        ArgumentOutOfRangeException.ThrowIfLessThan(Options.Height, 1, nameof(options));
        ArgumentOutOfRangeException.ThrowIfLessThan(Options.ScreenshotFrame, 1, nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegative(Options.GatherHelpers, nameof(options));
    }

    /// <summary>How the window is opened and run, fixed at construction.</summary>
    public DesktopHostOptions Options { get; }

    /// <summary>The screen-space passes, drawn in this order after the 3D scene (a read-only view).</summary>
    public IReadOnlyList<IScreenPass> ScreenPasses => _passes;

    /// <summary>The scene renderer of the open window.</summary>
    /// <exception cref="InvalidOperationException">The window is not open.</exception>
    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The desktop window is not open.");

    /// <summary>Whether the window is open (between <see cref="Open"/> and <see cref="Close"/>).</summary>
    public bool IsOpen => _renderer is not null;

    /// <summary>Where the last frame's time went: the world's tick, the 3D scene, the screen passes, presenting.</summary>
    public FrameSplit LastFrameSplit { get; private set; }

    /// <summary>Frames run since the window opened.</summary>
    public int FrameCount => _frame;

    /// <summary>The world's frame count when the last frame was drawn: the frame whose state is on the screen once presented.</summary>
    public int DrawnFrame { get; private set; }

    /// <summary>0 after a normal run; 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Adds a pass drawn after the 3D scene each frame, after those already added; adding one twice does nothing.</summary>
    public void AddScreenPass(IScreenPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass))
        {
            _passes.Add(pass);
        }
    }

    /// <summary>Removes a pass added by <see cref="AddScreenPass"/>; false when it was not there.</summary>
    public bool RemoveScreenPass(IScreenPass pass) => _passes.Remove(pass);

    /// <summary>Opens the window (if not open yet) and loads the renderer.</summary>
    /// <exception cref="InvalidOperationException">There is no display to open a window on.</exception>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        // raylib's X11 window layer crashes the process when it finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("No display to open the window on (DISPLAY is not set): run with --headless, or under xvfb-run.");
        }

        NativeAllocatorTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (!Options.Uncapped && Screen.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened; see raylib's log above.");
        }

        // Escape is the game's back button, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        AppWindow.ReportFullscreen(false);
        if (Options.RememberPlacement)
        {
            RestorePlacement();
        }

        _appliedVSync = Options.Uncapped ? 0 : Screen.VSyncCount;
        _renderer = new SceneRenderer(Options.GatherHelpers);
        _flush = GlFlush.TryLoad();
        OpenButtonWatch();
        _frame = 0;
        _tickedAhead = false;
        _lastTickAt = 0;
        ReportScreen();
        Screen.Dpi = MeasureDpi();
        _frameClock.Restart();
        _paceFrom = Stopwatch.GetTimestamp();
    }

    /// <summary>Opens the window, runs frames until the world quits, the window closes or the screenshot is written, then closes it.</summary>
    /// <returns><see cref="ExitCode"/>.</returns>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Open();
        try
        {
            while (RunFrame(world))
            {
            }
        }
        finally
        {
            Close();
        }

        return ExitCode;
    }

    /// <summary>Runs one frame; false once the host should stop.</summary>
    public bool RunFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var renderer = Renderer;
        if (Raylib.WindowShouldClose())
        {
            world.Quit();
            return false;
        }

        var tickedAhead = _tickedAhead;
        _tickedAhead = false;
        _phases.Begin();
        var shown = tickedAhead || TickHere(world);
        if (world.QuitRequested && !tickedAhead)
        {
            return false;
        }

        Raylib.BeginDrawing();
        var done = shown && Draw(world, renderer);
        Rlgl.DrawRenderBatchActive();
        var ahead = shown && !done && ShouldTickAhead();
        if (ahead)
        {
            TickNextFrame(world);
        }

        Swap();
        Pace();
        if (!ahead)
        {
            Poll();
        }

        if (!shown)
        {
            // Like a backgrounded phone app: no game time passes; presenting just keeps the events coming.
            return true;
        }

        EndFrame(ahead);
        if (done)
        {
            // The app ends after its screenshot, the way it ends when the window is closed.
            world.Quit();
        }

        return !done && !(ahead && world.QuitRequested);
    }

    /// <summary>Releases the renderer and closes the window.</summary>
    public void Close()
    {
        if (_renderer is null)
        {
            return;
        }

        if (Options.RememberPlacement)
        {
            SavePlacement();
        }

        _renderer.Dispose();
        _renderer = null;
        CloseButtonWatch();
        Raylib.CloseWindow();
    }

    /// <summary>Closes the window, as <see cref="Close"/> does.</summary>
    public void Dispose() => Close();

    // What comes before each tick: the window's state, the frame rate asked for, input. False while minimised.
    private bool PrepareTick(World world)
    {
        ApplyWindowRequest();
        ReportScreen();
        ReportWindowState(world);
        ApplyTiming(world);
        if (Raylib.IsWindowMinimized())
        {
            return false;
        }

        PumpPointer();
        PumpKeys();
        return true;
    }

    // The tick of a frame that was not ticked ahead; false while minimised.
    private bool TickHere(World world)
    {
        var ready = PrepareTick(world);
        _phases.Lap(FramePhase.Input);
        if (ready)
        {
            Tick(world);
            _phases.Lap(FramePhase.Tick);
        }

        return ready;
    }

    private void Tick(World world)
    {
        var now = Stopwatch.GetTimestamp();
        var measured = _lastTickAt == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_lastTickAt, now).TotalSeconds;
        _lastTickAt = now;
        var step = Options.FixedStep ?? (Options.ScreenshotPath is not null ? 1f / 60f : measured);
        world.Tick(step);
        _frame++;
    }

    // The scene, the screen passes over it, the stats; true once the screenshot is written.
    private bool Draw(World world, SceneRenderer renderer)
    {
        DrawnFrame = world.Time.FrameCount;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        renderer.Render(world, width, height);
        _phases.Lap(FramePhase.Scene);
        DrawScreenPasses(world, width, height);
        _phases.Lap(FramePhase.ScreenPasses);
        if (Options.ShowStats)
        {
            DrawStats();
        }

        if (Options.ScreenshotPath is { } path && _frame >= Options.ScreenshotFrame)
        {
            ExitCode = WriteScreenshot(path) ? 0 : 1;
            return true;
        }

        return false;
    }

    private bool ShouldTickAhead()
    {
        if (_flush is null || Options.ScreenshotPath is not null || Options.TickAhead == TickAhead.Never)
        {
            return false;
        }

        if (Options.TickAhead == TickAhead.Always || (_appliedFrameRate <= 0 && _appliedVSync <= 0))
        {
            return true;
        }

        // Behind: the last frame's work (pacing aside) took longer than the frame rate allows.
        var budget = 1000.0 / (_appliedFrameRate > 0 ? _appliedFrameRate : 60);
        return _lastWorkMs > budget;
    }

    // While the driver rasterises the frame submitted, the next frame's input is read (this frame's one poll) and
    // the world ticked for it; that frame then only draws.
    private void TickNextFrame(World world)
    {
        _flush!.Flush();
        Raylib.PollInputEvents();
        if (!Raylib.WindowShouldClose() && PrepareTick(world))
        {
            _phases.Lap(FramePhase.Present);
            Tick(world);
            _phases.Lap(FramePhase.TickAhead);
            _tickedAhead = true;
        }
    }

    private void Swap()
    {
        Raylib.SwapScreenBuffer();
        _phases.Lap(FramePhase.Present);
        _lastWorkMs = _phases.Total;
    }

    // Waits out the rest of the frame at the frame rate asked for, before the input is read (raylib's own wait
    // is off, since it would come after its input poll).
    private void Pace()
    {
        var now = Stopwatch.GetTimestamp();
        if (_appliedFrameRate > 0)
        {
            var left = (1.0 / _appliedFrameRate) - Stopwatch.GetElapsedTime(_paceFrom, now).TotalSeconds;
            if (left > 0)
            {
                Raylib.WaitTime(left);
            }
        }

        _paceFrom = Stopwatch.GetTimestamp();
    }

    private static void Poll() => Raylib.PollInputEvents();

    private void EndFrame(bool tickedAhead)
    {
        _phases.Lap(FramePhase.Present);
        LastFrameSplit = new FrameSplit(_phases, tickedAhead);
        _lastFrameMs = _frameClock.Elapsed.TotalMilliseconds;
        _frameClock.Restart();
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }

            // 2D drawing waits in raylib's batch until the frame ends; the picture must include it.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot written to {full}");
            }
            else
            {
                Log.Error($"The screenshot could not be written to {full}.");
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to \"{path}\": {e.Message}");
            return false;
        }
    }

    private void DrawScreenPasses(World world, int width, int height)
    {
        foreach (var pass in _passes.ToArray())
        {
            // A broken overlay must not take the scene down with it.
            try
            {
                pass.Draw(world, width, height);
            }
            catch (Exception e) when (world.Handled(e, $"the screen pass {pass.GetType().Name}"))
            {
            }
        }
    }

    private void DrawStats()
    {
        var s = Renderer.LastFrame;
        var text = string.Create(CultureInfo.InvariantCulture, $"{_lastFrameMs:F1} ms  {s.DrawCalls} draws  {s.Instances} inst  {s.Triangles / 1000}k tris  gather {s.CollectMilliseconds:F1} ms");
        Raylib.DrawRectangle(4, 4, 10 + Raylib.MeasureText(text, 16), 22, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(text, 9, 7, 16, Raylib_cs.Color.RayWhite);
    }

    private void ApplyTiming(World world)
    {
        var fps = Options.Uncapped || world.Time.TargetFrameRate <= 0 ? 0 : world.Time.TargetFrameRate;
        if (Options.ScreenshotPath is not null)
        {
            // A screenshot run steps fixed time, so there is no reason to wait for the clock.
            fps = 0;
        }

        // The host paces frames itself (see Pace): raylib is never given a target, since its wait would come after
        // its input poll.
        _appliedFrameRate = fps;

        var vsync = Options.Uncapped ? 0 : Screen.VSyncCount;
        if (vsync != _appliedVSync)
        {
            if (vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _appliedVSync = vsync;
        }
    }
}
