/*
 * Drives the phase timer with a clock set by hand, so elapsed times are exact and nothing waits. A
 * lap charges the time since the previous Begin, Mark or Lap to its phase, and Read turns the
 * totals into an array in enum order.
 */
using System.Diagnostics;

namespace Engine.Tests.Diagnostics;

public class PhaseTimerTests
{
    private enum Phase
    {
        First,
        Second,
        Third,
    }

    private enum WidePhase : long
    {
        Only,
    }

    [Fact]
    public void EachLapLandsInItsPhaseAndAPhaseNotReachedSinceBeginReadsZero()
    {
        var clock = new ScriptedClock();
        var timer = new PhaseTimer<Phase>(clock.Now);

        clock.At(100);
        timer.Begin();
        clock.At(101);
        timer.Lap(Phase.First);
        clock.At(104);
        timer.Lap(Phase.Third);
        clock.At(107);
        timer.Lap(Phase.First);
        // First collects 1 ms up to 101 and 3 ms up to 107, which makes 4; Third gets the 3 ms
        // between them.
        Assert.Equal([4.0, 0.0, 3.0], Read(timer));
        Assert.Equal(7.0, timer.Total, 9);

        // A mark drops what went before it: the wait is nobody's.
        clock.At(120);
        // Without the mark the lap would charge 15 ms to Second, counted from 107, instead of 2.
        timer.Mark();
        clock.At(122);
        timer.Lap(Phase.Second);
        Assert.Equal([4.0, 2.0, 3.0], Read(timer));

        // The next run starts from nothing: last run's phases do not linger in those it does not reach.
        clock.At(200);
        timer.Begin();
        clock.At(205);
        timer.Lap(Phase.Second);
        Assert.Equal([0.0, 5.0, 0.0], Read(timer));
    }

    [Fact]
    public void PhasesNotNumberedByIntAreRefused() =>
        Assert.Throws<NotSupportedException>(() => new PhaseTimer<WidePhase>());

    /// <summary>
    /// Rounding removes the floating-point residue of turning ticks into milliseconds, so exact
    /// equality can be used.
    /// </summary>
    private static double[] Read(PhaseTimer<Phase> timer) =>
        [.. Enum.GetValues<Phase>().Select(p => System.Math.Round(timer[p], 9))];

    private sealed class ScriptedClock
    {
        private long _ticks;

        public void At(double ms) => _ticks = (long)(ms * Stopwatch.Frequency / 1000.0);

        public long Now() => _ticks;
    }
}
