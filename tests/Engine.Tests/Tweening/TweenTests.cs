/*
 * Checks how tweens play by stepping a test world frame by frame and comparing values, callbacks
 * and states at known times. Each test creates its Helper before any tween, configures tweens
 * through chained calls, advances with h.Frames or h.Host.RunFor, and then asserts. Expected
 * numbers follow from frame count times step, so changing a step, a duration or a frame count
 * means working them out again.
 */
using System.Numerics;
using Engine.Tweening;
using static System.FormattableString;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// An eighth is exact in binary floating point, so frame times add up without rounding: 4
    /// frames are exactly 0.5 and 8 are exactly 1. With a step such as 0.1, the frame on which a
    /// delay or loop ends could shift by one.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void MovesWithTheDefaultEaseAndTakesItsStartWhenTheDelayEnds()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("mover").Transform;
        t.MoveTo(new Vector3(10, 0, 0), 1f).WithDelay(0.5f);
        // Three frames reach 0.375, still inside the 0.5 delay, so the tween has written nothing
        // yet.
        h.Frames(3);
        Assert.Equal(0f, t.Position.X);

        // Moved during the delay: the tween starts from here.
        t.Position = new Vector3(2, 0, 0);
        // Five more frames reach 1.0, which is 0.5 into the tween. The factor 0.75 is what a
        // quadratic ease-out gives at half time, 1 - (1 - 0.5)^2, applied to the 8 units between 2
        // and 10.
        h.Frames(5);
        Assert.Equal(2f + (8f * 0.75f), t.Position.X, 4);
        h.Frames(4);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.False(Tweens.HasTweens(t));
    }

    [Fact]
    public void CallbacksRunInOrderAndEachOnce()
    {
        using var h = new Helper(Step);
        var journal = new List<string>();
        var value = 0f;
        Tweens.Float(() => value, v => value = v, 1f, 0.25f)
            .WhenStarted(() => journal.Add("start"))
            .WhenUpdated(() => journal.Add(Invariant($"update {value:0.##}")))
            .WhenStepDone(() => journal.Add("step"))
            .WhenCompleted(() => journal.Add("complete"))
            .WithEase(Easing.Linear);
        // The 0.25 duration takes two frames; the two extra ones would expose a callback that
        // fires again after the end. The ease is set last in the chain yet governs the first
        // update, as 0.5 at half time shows.
        h.Frames(4);
        Assert.Equal(["start", "update 0.5", "update 1", "step", "complete"], journal);
    }

    /// <summary>
    /// At 1.25 the second loop is a quarter done: Restart is at 2.5 again, Yoyo has come back from
    /// 10 to 7.5, and Incremental builds on the first loop's end, 10 + 2.5 = 12.5. The last column
    /// is the value after both loops.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 1.25, 2.5, 10.0)]
    [InlineData(LoopMode.Yoyo, 1.25, 7.5, 0.0)]
    [InlineData(LoopMode.Incremental, 1.25, 12.5, 20.0)]
    public void LoopKinds(LoopMode mode, double at, double expectedAt, double expectedEnd)
    {
        using var h = new Helper(Step);
        var value = 0f;
        Tweens.Float(() => value, v => value = v, 10f, 1f).WithEase(Easing.Linear).WithLoops(2, mode);
        // 1.25 / 0.125 is exactly 10, so the cast to int loses no frame.
        h.Frames((int)(at / Step));
        Assert.Equal(expectedAt, value, 4);
        // This runs to frame 30 while the loops end at frame 16, so the end value must also hold
        // afterwards.
        h.Frames(20);
        Assert.Equal(expectedEnd, value, 4);
    }

    [Fact]
    public void YoyoStepCallbacksSeeEachLoopEnd()
    {
        using var h = new Helper(Step);
        var value = 0f;
        var atSteps = new List<float>();
        var completed = 0;
        Tweens.Float(() => value, v => value = v, 10f, 0.5f)
            .WithLoops(3, LoopMode.Yoyo)
            .WhenStepDone(() => atSteps.Add(value))
            .WhenCompleted(() => completed++);
        // Three loops of 0.5 end after 12 frames. The exact values in atSteps need each loop's end
        // value to be written before its step callback runs.
        h.Frames(20);
        Assert.Equal([10f, 0f, 10f], atSteps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingAndCompletingEndsTheCurrentLoop()
    {
        using var h = new Helper(Step);
        var value = 0f;
        var steps = 0;
        var completed = false;
        var tween = Tweens.Float(() => value, v => value = v, 10f, 1f)
            .WithEase(Easing.Linear)
            .WithLoops(-1, LoopMode.Yoyo)
            .WhenStepDone(() => steps++)
            .WhenCompleted(() => completed = true);
        // At 10.5 ten loops are over and the eleventh is half done, hence 10 steps and the value
        // 5.
        h.Host.RunFor(10.5f);
        Assert.Equal(10, steps);
        Assert.Equal(5f, value, 4);
        Assert.True(tween.IsRunning);

        // Loop 10 (counted from 0) plays forwards: completing it ends at the end value.
        tween.Stop(complete: true);
        Assert.Equal(10f, value);
        Assert.True(completed);
        // Completing closes the current loop, so the step callback fires once more.
        Assert.Equal(11, steps);
        Assert.True(tween.HasCompleted);
    }

    [Fact]
    public void SnappingSetsWholeUnitsOnly()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("bar").Transform;
        var seen = new List<float>();
        t.LocalMoveXTo(-300f, 0.75f).WithEase(Easing.OutBack).SnapToWholeUnits()
            .WhenUpdated(() => seen.Add(t.LocalPosition.X));
        // Six frames cover 0.75. OutBack overshoots its target before settling, so some values lie
        // below -300; snapping has to round these without clamping them to the end value.
        h.Frames(6);
        Assert.Equal(6, seen.Count);
        Assert.All(seen, x => Assert.Equal(MathF.Round(x), x));
        Assert.Contains(seen, x => x < -300f);
        Assert.Equal(-300f, seen[^1]);
    }

    [Fact]
    public void RelativeTweenAddsToTheStartValue()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalMoveTo(new Vector3(0, 5, 0), 0.5f).AsRelative();
        // The offset is added per axis, (1, 2, 3) + (0, 5, 0), so its zero components leave X and
        // Z where they started.
        h.Frames(4);
        Assert.Equal(new Vector3(1, 7, 3), t.LocalPosition);
    }

    [Fact]
    public void StoppingWithAndWithoutCompleting()
    {
        using var h = new Helper(Step);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var done = new List<string>();
        var ta = a.MoveTo(new Vector3(8, 0, 0), 1f).WithEase(Easing.Linear).WhenCompleted(() => done.Add("a"));
        var tb = b.MoveTo(new Vector3(8, 0, 0), 1f).WithEase(Easing.Linear).WhenCompleted(() => done.Add("b"));
        h.Frames(4);

        ta.Stop();
        tb.Stop(complete: true);
        // Eight more frames would carry a running tween on to 8, so a resting at 4 shows that the
        // plain Stop froze it at its halfway value.
        h.Frames(8);
        Assert.Equal(4f, a.Position.X, 4);
        Assert.Equal(8f, b.Position.X);
        Assert.Equal(["b"], done);
        Assert.Equal(TweenState.Stopped, ta.State);
        Assert.Equal(TweenState.Completed, tb.State);

        // Stopping an ended tween again changes nothing.
        tb.Stop(complete: true);
        Assert.Equal(["b"], done);
    }

    [Fact]
    public void StoppingWithCompletionBeforeTheDelayEndsStillStartsAndCompletes()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("o").Transform;
        var journal = new List<string>();
        t.ScaleTo(3f, 1f).WithDelay(5f).WhenStarted(() => journal.Add("start")).WhenCompleted(() => journal.Add("complete"));
        // Only 0.25 of the delay of 5 has passed, so the start callback is still outstanding.
        // Completing must raise it before the completion callback, and then jump to the end scale.
        h.Frames(2);
        Assert.Equal(1, Tweens.StopTweensOf(t, complete: true));
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(["start", "complete"], journal);
    }

    [Fact]
    public void StopByTargetTouchesOnlyThatTarget()
    {
        using var h = new Helper(Step);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.MoveTo(Vector3.One, 1f);
        a.ScaleTo(2f, 1f);
        b.MoveTo(Vector3.One, 1f);
        // A tween made from plain values has no object to be found by; BindTo makes b its target,
        // so it is counted and stopped along with the move on b.
        var bound = Tweens.Float(0f, 1f, 1f, _ => { }).BindTo(b);
        Assert.True(Tweens.HasTweens(a));

        Assert.Equal(2, Tweens.StopTweensOf(a));
        Assert.False(Tweens.HasTweens(a));
        Assert.True(Tweens.HasTweens(b));
        Assert.Equal(2, Tweens.StopTweensOf(b));
        Assert.False(bound.IsRunning);
        Assert.Equal(0, Tweens.StopTweensOf(a));
    }

    [Fact]
    public void RealTimeTweensPlayAtTimeScaleZero()
    {
        using var h = new Helper(Step);
        h.World.Time.Scale = 0f;
        var real = 0f;
        var scaled = 0f;
        Tweens.Float(() => real, v => real = v, 1f, 1f).WithEase(Easing.Linear).UseRealTime();
        Tweens.Float(() => scaled, v => scaled = v, 1f, 1f).WithEase(Easing.Linear);
        // Four frames bring the real-time tween to 0.5 and the scaled one nowhere. At scale 2, two
        // further frames add 0.25 to the first and 0.5 to the second.
        h.Frames(4);
        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, scaled);
        h.World.Time.Scale = 2f;
        h.Frames(2);
        Assert.Equal(0.75f, real, 4);
        Assert.Equal(0.5f, scaled, 4);
    }

    [Fact]
    public void IntTweenReportsWholeValuesAndEndsExactly()
    {
        using var h = new Helper(1f / 60f);
        var counter = 150;
        var shown = new List<int>();
        Tweens.Int(() => counter, v => counter = v, 0, 1f).WithEase(Easing.OutCubic).UseRealTime()
            .WhenUpdated(() => shown.Add(counter));
        h.Host.RunFor(1f);
        Assert.Equal(0, counter);
        Assert.Equal(60, shown.Count);
        // OrderByDescending keeps duplicates, so this asks only that the counter never rises.
        // Repeats are fine, since the slow end of the ease can round to the same number twice.
        Assert.Equal(shown.OrderByDescending(v => v), shown);
        Assert.True(shown[0] < 150);
    }

    [Fact]
    public void TweensOfADestroyedObjectStopQuietly()
    {
        using var h = new Helper(Step);
        var o = new SceneObject("doomed");
        var completed = false;
        o.Transform.MoveTo(Vector3.One, 1f).WhenCompleted(() => completed = true);
        h.Frames(2);
        o.Destroy();
        // With the two frames before, this makes 1.5, past the duration of 1, so a surviving tween
        // would have completed by now.
        h.Frames(10);
        Assert.False(completed);
        Assert.False(Tweens.HasTweens(o.Transform));
        Assert.Equal(0, Tweens.Engine.ActiveCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndPlayGoesOn()
    {
        using var h = new Helper(Step);
        // Turned off so that the exception ends up in the log read through Capture while the
        // remaining frames still run.
        h.World.RethrowExceptions = false;
        var value = 0f;
        var completed = false;
        Tweens.Float(() => value, v => value = v, 1f, 0.5f)
            .WhenUpdated(() => throw new InvalidOperationException("boom"))
            .WhenCompleted(() => completed = true);
        h.Frames(4);
        Assert.True(completed);
        Assert.Equal(1f, value);
        Assert.True(h.Capture.Contains("boom"));
    }

    [Fact]
    public void MisuseIsRefused()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("o").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, 1f).WithDelay(float.NaN));
        // -1 stands for endless loops, so -2 is the first count to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, 1f).WithLoops(-2));
        Assert.Throws<ArgumentException>(() => new TweenSequence().WithLoops(2, LoopMode.Incremental));
        var started = t.MoveTo(Vector3.One, 1f);
        // One frame starts the tween, after which its start value can no longer be replaced.
        h.Frames(1);
        Assert.Throws<InvalidOperationException>(() => started.StartFrom(Vector3.Zero));
    }
}
