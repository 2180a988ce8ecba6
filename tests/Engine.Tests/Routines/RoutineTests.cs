using System.Collections;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    [Fact]
    public void RealTimeWaitIgnoresTimeScaleAndScaledWaitFreezes()
    {
        using var h = new Helper();
        h.World.Time.Scale = 0f;
        var real = false;
        var scaled = false;
        h.World.Routines.Start(After(Wait.RealSeconds(1f), () => real = true));
        h.World.Routines.Start(After(Wait.Seconds(1f), () => scaled = true));
        h.Host.RunFor(0.95f);
        Assert.False(real);
        h.Host.RunFor(0.1f);
        Assert.True(real);
        Assert.False(scaled);

        h.World.Time.Scale = 2f;
        h.Host.RunFor(0.45f);
        Assert.False(scaled);
        h.Host.RunFor(0.1f);
        Assert.True(scaled);
    }

    [Fact]
    public void ConditionNestedRoutineAndOperationWaits()
    {
        using var h = new Helper();
        var flag = false;
        var op = new FakeOperation();
        var journal = new List<string>();
        h.World.Routines.Start(Outer());
        h.Frames(3);
        Assert.Equal(["outer", "inner", "inner.after"], journal);
        flag = true;
        h.Frames(1);
        Assert.Equal("condition", journal[^1]);
        h.Frames(5);
        Assert.Equal("condition", journal[^1]);
        op.IsDone = true;
        h.Frames(1);
        Assert.Equal("operation", journal[^1]);

        IEnumerator Outer()
        {
            journal.Add("outer");
            yield return Inner();
            yield return Wait.Until(() => flag);
            journal.Add("condition");
            yield return op;
            journal.Add("operation");
        }

        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner.after");
        }
    }

    [Fact]
    public void TimeoutWaitReportsWhichEndedIt()
    {
        using var h = new Helper();
        WaitUntilOrTimeout? wait = null;
        var resumed = false;
        h.World.Routines.Start(Body());
        h.Host.RunFor(0.9f);
        Assert.False(resumed);
        h.Host.RunFor(0.2f);
        Assert.True(resumed);
        Assert.True(wait!.TimedOut);

        IEnumerator Body()
        {
            wait = Wait.UntilOrTimeout(() => false, 1f);
            yield return wait;
            resumed = true;
        }
    }

    [Fact]
    public void RoutinesStopWithTheirOwnerAndOnStop()
    {
        using var h = new Helper();
        var owner = new SceneObject("owner").AddComponent<Core.Probe>();
        var ticks = 0;
        var r = owner.StartRoutine(Forever());
        h.Frames(2);
        owner.SceneObject.SetActive(false);
        h.Frames(2);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        Assert.Equal(3, ticks);

        var free = h.World.Routines.Start(Forever());
        h.World.Routines.Stop(free);
        var before = ticks;
        h.Frames(2);
        Assert.Equal(before, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnded()
    {
        using var h = new Helper();
        h.World.RethrowExceptions = false;
        var r = h.World.Routines.Start(Throws());
        h.Frames(2);
        Assert.True(r.IsDone);
        Assert.True(h.Capture.Contains("boom"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private static IEnumerator After(object wait, Action action)
    {
        yield return wait;
        action();
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}
