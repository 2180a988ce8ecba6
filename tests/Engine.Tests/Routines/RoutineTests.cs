/*
 * Tests routines, which are enumerators that the world's runner advances and that pause on what
 * they yield: null, a wait, another enumerator, a routine or an operation. The tests start them
 * through the world or an owning component, then move time on by frames or seconds and read flags
 * or a journal. A routine runs up to its first yield when started, so tick counts and journal
 * order include that first stretch. Time scale, physics steps, stopped owners and thrown
 * exceptions are covered too.
 */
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
        // Real time reaches 0.95 s and then 1.05 s, either side of the 1 s wait, while game time
        // stands still at scale 0.
        h.Host.RunFor(0.95f);
        Assert.False(real);
        h.Host.RunFor(0.1f);
        Assert.True(real);
        Assert.False(scaled);

        h.World.Time.Scale = 2f;
        // At scale 2, 0.45 s of real time is 0.9 s of game time; the further 0.1 s brings it to
        // 1.1 s.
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
        // The inner enumerator must finish before the outer goes on; then the false flag holds the
        // outer at its condition.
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
        // The condition is never true, so only the 1 s limit can have ended the wait.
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
        // One tick at the start and one in each of the first two frames; the two frames after
        // deactivation add none.
        Assert.Equal(3, ticks);

        var free = h.World.Routines.Start(Forever());
        h.World.Routines.Stop(free);
        // Read after the stop, so the tick made at the start is already included.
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

    public static TheoryData<string> OwnerEndings => ["disable", "deactivate", "destroy component", "destroy object"];

    // The waiter runs user code when it resumes; inside the owner's disable or destroy that code would start routines
    // while the runner walks its list of routines.
    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void AWaiterOnAStoppedRoutineResumesInTheNextWaitPass(string ending)
    {
        using var h = new Helper();
        var owner = new SceneObject("owner").AddComponent<Core.Probe>();
        var journal = new List<string>();
        var waited = owner.StartRoutine(Forever());
        h.World.Routines.Start(Waiter());
        h.Frames(1);

        Action end = ending switch
        {
            "disable" => () => owner.Enabled = false,
            "deactivate" => () => owner.SceneObject.SetActive(false),
            "destroy component" => () => owner.Destroy(),
            _ => () => owner.SceneObject.Destroy(),
        };
        end();
        // Ending the owner must not resume the waiter within the same call; it goes on only once
        // frames run.
        Assert.DoesNotContain("resumed", journal);
        h.Frames(3);
        Assert.True(waited.WasStopped);
        // "started" comes before "nested" because Start runs the new routine to its first yield
        // before Waiter reaches its own next yield.
        Assert.Equal(["resumed", "started", "nested", "after nested"], journal);

        IEnumerator Waiter()
        {
            yield return waited;
            journal.Add("resumed");
            h.World.Routines.Start(Started());
            yield return Nested();
            journal.Add("after nested");
        }

        IEnumerator Started()
        {
            journal.Add("started");
            yield return null;
        }

        IEnumerator Nested()
        {
            journal.Add("nested");
            yield return null;
        }

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    // Long frames run a capped number of physics steps and drop the rest of the accumulator; the physics clock must
    // not fall behind the frame clock, and a wait started inside a step must still last its time.
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f / 60f)]
    public void AScaledWaitStartedInAPhysicsStepLastsItsTime(float scale, float frameSeconds)
    {
        using var h = new Helper();
        h.World.Time.Scale = scale;
        h.Host.Step = frameSeconds;
        h.Frames(4);
        // The physics clock may trail the frame clock by at most one interval and must not run
        // ahead of it.
        Assert.InRange(h.World.Time.Now - h.World.Time.PhysicsNow, 0.0, h.World.Time.PhysicsInterval + 1e-6);

        var starter = new SceneObject("starter").AddComponent<PhysicsStarter>();
        h.Frames(1);
        Assert.True(starter.StartedAt > 0.0);
        // With scale 2 and 1 s frames, one frame covers 2 s of game time, longer than the wait,
        // yet the wait must not end in the frame that started it.
        Assert.Equal(0, starter.EndedInFrame);
        h.Host.Step = 1f / 60f;
        h.Host.RunFor(3f / scale);
        Assert.NotEqual(0, starter.EndedInFrame);
        Assert.True(starter.EndedInFrame > starter.StartedInFrame);
        // The wait may overrun by one frame of game time at most: at scale 2 that is 1/30 s, plus
        // a small allowance for rounding.
        Assert.InRange(starter.EndedAt - starter.StartedAt, 1.0, 1.0 + (1.0 / 60.0 * scale) + 1e-6);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnded()
    {
        using var h = new Helper();
        // With rethrowing off, the exception ends up in the log, where the test looks for its
        // message.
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

    private sealed class PhysicsStarter : Component
    {
        public double StartedAt { get; private set; }

        public int StartedInFrame { get; private set; }

        public double EndedAt { get; private set; }

        public int EndedInFrame { get; private set; }

        protected override void OnPhysicsStep()
        {
            // Zero means not started yet, so later physics steps do not start a second routine.
            if (StartedInFrame == 0)
            {
                StartedInFrame = World.Time.FrameCount;
                StartRoutine(OneSecond());
            }
        }

        // The frame's own time, which a scaled wait is measured on.
        protected override void OnUpdate()
        {
            // True only in the frame whose physics step started the routine, and only if that step
            // ran before this update.
            if (StartedInFrame == World.Time.FrameCount)
            {
                StartedAt = World.Time.Now;
            }
        }

        private IEnumerator OneSecond()
        {
            yield return Wait.Seconds(1f);
            EndedInFrame = World.Time.FrameCount;
            EndedAt = World.Time.Now;
        }
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}
