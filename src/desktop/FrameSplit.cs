namespace Engine.Desktop;

/// <summary>One window frame's time in milliseconds, part by part.</summary>
/// <param name="Tick">The world's tick: input, physics, game code, animation. Ticking ahead, the tick run for the next frame while this one was rasterised.</param>
/// <param name="Scene">Gathering and drawing the 3D scene.</param>
/// <param name="ScreenPasses">The passes drawn over the scene (the UI).</param>
/// <param name="Present">Ending the frame: the driver finishes drawing and the frame goes to the window (an ahead tick not counted; capped, with the wait for the frame rate).</param>
public readonly record struct FrameSplit(double Tick, double Scene, double ScreenPasses, double Present)
{
    internal FrameSplit(PhaseTimer<FramePhase> t, bool tickedAhead)
        : this(t[tickedAhead ? FramePhase.TickAhead : FramePhase.Tick], t[FramePhase.Scene], t[FramePhase.ScreenPasses], t[FramePhase.Present])
    {
        TickedAhead = tickedAhead;
    }

    /// <summary>Whether the next frame's tick ran while this frame was rasterised (see <see cref="DesktopHost"/>).</summary>
    public bool TickedAhead { get; init; }
}
