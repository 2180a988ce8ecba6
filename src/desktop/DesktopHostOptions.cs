namespace Engine.Desktop;

/// <summary>How <see cref="DesktopHost"/> opens its window and runs.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>Window width in pixels; 540 by default (portrait).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels; 960 by default.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The window's title; "Crowd Runner" by default.</summary>
    public string Title { get; init; } = "Crowd Runner";

    /// <summary>Whether the window can be resized; true by default.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>When set, the PNG file that frame <see cref="ScreenshotFrame"/> is written to, after which the host stops.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (counting from 1) captured for <see cref="ScreenshotPath"/>; 1 by default.</summary>
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>
    /// Seconds of game time per frame instead of the measured frame time, for repeatable runs; null (measured) by
    /// default. Screenshot runs use 1/60 when this is not set, so that frame N always shows the same moment.
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>When true the window's frame rate is not capped and the display is not waited for (benchmarks); false by default.</summary>
    public bool Uncapped { get; init; }

    /// <summary>When the next frame's tick may run while this frame is rasterised; <see cref="Desktop.TickAhead.WhenBehind"/> by default.</summary>
    public TickAhead TickAhead { get; init; } = TickAhead.WhenBehind;

    /// <summary>
    /// Threads besides the main one that gather the scene in parts when it has 2,048 renderers or more; 0 (the main
    /// thread gathers alone) by default. The app gives the figure of its thread policy.
    /// </summary>
    public int GatherHelpers { get; init; }

    /// <summary>
    /// Whether the window opens where (and as large, and as fullscreen as) it was when it last closed, and stores
    /// that when it closes; false by default.
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Whether frame time and draw statistics are printed in the corner; false by default.</summary>
    public bool ShowStats { get; init; }
}

/// <summary>When <see cref="DesktopHost"/> ticks the world for the next frame while the driver rasterises this one.</summary>
public enum TickAhead
{
    /// <summary>When uncapped, or when the last frame took longer than the frame rate allows; otherwise the tick waits for fresh input.</summary>
    WhenBehind,

    /// <summary>Every frame: the most frames a second, input shown one present later.</summary>
    Always,

    /// <summary>Never: the tick comes right before the draw, as fresh as input can be.</summary>
    Never,
}
