/*
 * Plays tween sequences on a world stepped by hand and compares values, callbacks and states with
 * times worked out from the timeline. A sequence is built by placing tweens, waits and calls, and
 * starts playing by itself once frames run, so building has to be finished before the first frame.
 * The tests cover placement, loops, backward play, early completion, destroyed objects and refused
 * placements.
 */
using System.Numerics;
using Engine.Tweening;
using static System.FormattableString;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames land exactly on the timeline's
    /// quarter and half seconds.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void AppendJoinInsertWaitAndCallbacksKeepTheirPlaces()
    {
        using var h = new Helper(Step);
        var journal = new List<string>();
        float a = 0, b = 0, c = 0;
        var s = new TweenSequence()
            .Then(Tweens.Float(() => a, v => a = v, 1f, 0.5f).WhenCompleted(() => Mark("a")))
            .Alongside(Tweens.Float(() => b, v => b = v, 1f, 0.25f).WhenCompleted(() => Mark("b")))
            .ThenWait(0.25f)
            .ThenCall(() => Mark("call"))
            .Then(Tweens.Float(() => c, v => c = v, 1f, 0.25f).WithDelay(0.25f).WhenCompleted(() => Mark("c")))
            .CallAt(0.125f, () => Mark("early"))
            .WhenCompleted(() => Mark("sequence"));
        // The float takes 0.5 s, the wait 0.25 s, and the last tween 0.25 s of delay plus 0.25 s
        // of play: 1.25 s. The joined tween and the call at 0.125 s lie inside that and add
        // nothing.
        Assert.Equal(1.25f, s.CycleDuration);
        // Twelve frames make 1.5 s, a little past the end, so the sequence has finished and left
        // the engine.
        h.Frames(12);
        Assert.Equal(["early@0.125", "b@0.25", "a@0.5", "call@0.75", "c@1.25", "sequence@1.25"], journal);
        Assert.Equal(0, Tweens.Engine.ActiveCount);

        void Mark(string what) => journal.Add(Invariant($"{what}@{h.World.Time.Now:0.###}"));
    }

    [Fact]
    public void EndlessRestartSequenceWithDelaysInsideRepeatsItsLegs()
    {
        // Rise to 3 and return, each leg waiting 1 s first, forever.
        using var h = new Helper(Step);
        var t = new SceneObject("cylinder").Transform;
        new TweenSequence()
            .Then(t.LocalMoveYTo(3f, 2f).WithDelay(1f).WithEase(Easing.InOutSine))
            .Then(t.LocalMoveYTo(0f, 2f).WithDelay(1f).WithEase(Easing.InOutSine))
            .WithLoops(-1);
        // One cycle is 6 s: wait to 1, rise to 3, wait to 4, fall to 6. Sampling at whole seconds
        // catches 1.5 halfway through each eased move, and the last two samples belong to the
        // second cycle.
        var samples = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            h.Host.RunFor(1f);
            samples.Add(MathF.Round(t.LocalPosition.Y, 3));
        }

        Assert.Equal([0f, 1.5f, 3f, 3f, 1.5f, 0f, 0f, 1.5f], samples);
    }

    [Fact]
    public void NestedLoopsPlayInsideALoopingSequence()
    {
        using var h = new Helper(Step);
        var value = 0f;
        var steps = 0;
        var seqSteps = 0;
        // Up in 0.25 s and back in 0.25 s is 0.5 s; with the wait of 0.5 s one outer cycle lasts 1
        // s.
        var inner = Tweens.Float(() => value, v => value = v, 4f, 0.25f).WithEase(Easing.Linear)
            .WithLoops(2, LoopMode.Yoyo).WhenStepDone(() => steps++);
        var s = new TweenSequence().Then(inner).ThenWait(0.5f).WithLoops(2).WhenStepDone(() => seqSteps++);
        Assert.Equal(1f, s.CycleDuration);
        h.Frames(1);
        Assert.Equal(2f, value, 4);
        h.Frames(1);
        Assert.Equal(4f, value, 4);
        h.Frames(2);
        Assert.Equal(0f, value, 4);
        // Frame 9 is at 1.125 s, one frame into the second cycle, so the inner tween is halfway up
        // again.
        h.Frames(5);
        Assert.Equal(2f, value, 4);
        h.Frames(10);
        // Two inner legs in each of two outer cycles give four steps, while the outer sequence
        // counts its own two.
        Assert.Equal(4, steps);
        Assert.Equal(2, seqSteps);
        Assert.True(s.HasCompleted);
    }

    [Fact]
    public void YoyoSequencePlaysItsTimelineBackwards()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("o").Transform;
        new TweenSequence()
            .Then(t.LocalMoveXTo(1f, 0.5f).WithEase(Easing.Linear))
            .Then(t.LocalMoveYTo(1f, 0.5f).WithEase(Easing.Linear))
            .WithLoops(2, LoopMode.Yoyo);
        // Eight frames play the 1 s timeline forwards. Going back, Y is undone before X: at 1.25 s
        // Y is at half, at 1.75 s Y is 0 and X is at half.
        h.Frames(8);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        h.Frames(2);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.LocalPosition);
        h.Frames(4);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.LocalPosition);
        h.Frames(4);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void StoppingASequenceWithCompletionRunsWhatItSkips()
    {
        using var h = new Helper(Step);
        var text = new SceneObject("text");
        var journal = new List<string>();
        float a = 0, b = 0;
        var s = new TweenSequence()
            .Then(Tweens.Float(() => a, v => a = v, 1f, 1f).WhenCompleted(() => journal.Add("a")))
            .ThenCall(() => journal.Add("call"))
            .Then(Tweens.Float(() => b, v => b = v, 1f, 1f).WhenCompleted(() => journal.Add("b")))
            .BindTo(text)
            .WhenCompleted(() => journal.Add("sequence"));
        h.Frames(2);
        Assert.True(Tweens.HasTweens(text));
        // Only 0.25 s have played, so the second tween has not begun. Completing must still bring
        // both values to their ends and run the skipped callbacks in timeline order.
        Tweens.StopTweensOf(text, complete: true);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(["a", "call", "b", "sequence"], journal);
        Assert.True(s.HasCompleted);
    }

    [Theory]
    [InlineData("its own object")]
    [InlineData("the parent of its object")]
    [InlineData("inside a nested sequence")]
    [InlineData("beside a free value tween")]
    public void AnEndlessSequenceStopsOnceAnObjectItAnimatesIsDestroyed(string where)
    {
        using var h = new Helper(Step);
        var level = new SceneObject("level");
        var cylinder = new SceneObject("cylinder", level.Transform);
        var free = 0f;
        var calls = 0;
        var legs = new TweenSequence()
            .Then(cylinder.Transform.LocalMoveYTo(3f, 1f).WithDelay(0.5f))
            .Then(cylinder.Transform.LocalMoveYTo(0f, 1f).WithDelay(0.5f))
            .ThenCall(() => calls++);
        // This tween animates a plain variable and has no object of its own, so it must not keep
        // the sequence alive.
        if (where == "beside a free value tween")
        {
            legs.Alongside(Tweens.Float(() => free, v => free = v, 1f, 3f));
        }

        var played = where == "inside a nested sequence" ? new TweenSequence().Then(legs).ThenWait(1f) : legs;
        played.WithLoops(-1);
        h.Host.RunFor(5f);
        Assert.True(calls > 0);
        Assert.Equal(1, Tweens.Engine.ActiveCount);

        (where == "the parent of its object" ? level : cylinder).Destroy();
        // The count is taken right after the destroy, so a callback from a sequence that played on
        // would show as a difference.
        var callsAtDestroy = calls;
        h.Host.RunFor(5f);

        Assert.Equal(TweenState.Stopped, played.State);
        Assert.Equal(0, Tweens.Engine.ActiveCount);
        Assert.Equal(callsAtDestroy, calls);
    }

    [Fact]
    public void PlacingIsRefusedForTweensThatCannotBelong()
    {
        using var h = new Helper(Step);
        var value = 0f;
        var s = new TweenSequence();
        var held = Tweens.Float(() => value, v => value = v, 1f, 1f);
        // From here the tween belongs to this sequence: another sequence cannot take it and it
        // cannot be stopped by itself.
        s.Then(held);
        Assert.Throws<ArgumentException>(() => new TweenSequence().Then(held));
        Assert.Throws<InvalidOperationException>(() => held.Stop());
        // An endless tween has no end at which a following step could be placed.
        Assert.Throws<ArgumentException>(() => s.Then(Tweens.Float(() => value, v => value = v, 1f, 1f).WithLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Then(s));
        var playing = Tweens.Float(() => value, v => value = v, 1f, 1f);
        // One frame starts both the loose tween and the sequence, so the tween can no longer be
        // placed, nor the sequence extended.
        h.Frames(1);
        Assert.Throws<ArgumentException>(() => new TweenSequence().Then(playing));
        Assert.Throws<InvalidOperationException>(() => s.ThenWait(1f));
    }
}
