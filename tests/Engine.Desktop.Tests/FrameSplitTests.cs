using System.Diagnostics;

namespace Engine.Desktop.Tests;

public class FrameSplitTests
{
    // One frame's stages as the host laps them: the input read before a tick here is nobody's part, and an ahead
    // tick counts as the frame's tick, never as presenting.
    [Theory]
    [InlineData(false, 2.0)]
    [InlineData(true, 8.0)]
    public void AFrameShowsTheTickItDrewOrTheOneTickedAheadWithPresentingAroundIt(bool ahead, double tick)
    {
        var ticks = 0L;
        var timer = new PhaseTimer<FramePhase>(() => ticks);
        void Lap(double ms, FramePhase phase)
        {
            ticks += (long)(ms * Stopwatch.Frequency / 1000.0);
            timer.Lap(phase);
        }

        timer.Begin();
        Lap(1, FramePhase.Input);
        Lap(2, FramePhase.Tick);
        Lap(3, FramePhase.Scene);
        Lap(0.5, FramePhase.ScreenPasses);
        Lap(0.25, FramePhase.Present);
        if (ahead)
        {
            Lap(8, FramePhase.TickAhead);
        }

        Lap(4, FramePhase.Present);

        var split = new FrameSplit(timer, ahead);

        Assert.Equal((tick, 3.0, 0.5, 4.25, ahead), (Math.Round(split.Tick, 9), Math.Round(split.Scene, 9), Math.Round(split.ScreenPasses, 9), Math.Round(split.Present, 9), split.TickedAhead));
    }
}
