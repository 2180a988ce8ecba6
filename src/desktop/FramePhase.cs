namespace Engine.Desktop;

/// <summary>The parts of a window frame that <see cref="FrameSplit"/> reports, and the window's own work before a tick.</summary>
internal enum FramePhase
{
    /// <summary>The window's state and input read before a tick here; not reported.</summary>
    Input,
    Tick,
    Scene,
    ScreenPasses,

    /// <summary>Stats, screenshot, submitting, swapping, pacing and polling; the input read for an ahead tick too.</summary>
    Present,
    TickAhead,
}
