/*
 * Drives CoroutineController through worlds that Helper creates and steps by hand. The tests start
 * the small iterators at the bottom, advance frames or seconds, and then check finish callbacks,
 * the CoroutineFinished event, logged errors and the registered keys. The registry and the event
 * are class-wide, so a Helper comes first in each test, and tests that listen to the event remove
 * their handler in a finally block.
 */
using System.Collections;
using Engine;

namespace Kestrix.Foundation.Tests;

public class CoroutineControllerTests
{
    [Fact]
    public void SecondUnkeyedStartIsRefusedOrOverrides()
    {
        using var h = new Helper();
        var log = new List<string>();
        CoroutineController.StartCoroutine(Ticker(log, "a"), false, stopped => log.Add("a.finished:" + stopped));
        CoroutineController.StartCoroutine(Ticker(log, "b"), false, stopped => log.Add("b.finished:" + stopped));
        // The unkeyed start gets a key built from the class and iterator method names. The
        // arguments "a" and "b" play no part in it, so the second Ticker collides with the first.
        Assert.Contains(h.Capture.Messages(LogChannel.Error), m => m.StartsWith("[CoroutineController] : Coroutine ALREADY exists! Key: CoroutineControllerTests<Ticker>", StringComparison.Ordinal)
            && m.EndsWith("\nHint: You can override it or if you want multiple instances then give this coroutine a key!", StringComparison.Ordinal));
        h.Frames(2);
        // Two frames give two entries, so starting a routine does not log by itself, and the
        // refused "b" neither runs nor reports a finish.
        Assert.Equal(["a", "a"], log);

        CoroutineController.StartCoroutine(Ticker(log, "c"), true, stopped => log.Add("c.finished:" + stopped));
        h.Frames(2);
        // Overriding ends "a" with stopped = True before "c" logs anything. The callback of "b" is
        // absent because that start was refused.
        Assert.Equal(["a", "a", "a.finished:True", "c", "c"], log);
        var key = Assert.Single(CoroutineController.Coroutines.Keys);
        Assert.StartsWith("CoroutineControllerTests<Ticker>", key);
    }

    [Fact]
    public void StopWithAFreshInstanceOfTheSameProcedure()
    {
        using var h = new Helper();
        var log = new List<string>();
        // This iterator is never started. It matches the running one because the lookup uses the
        // derived key, not the identity of the object.
        var fresh = Ticker(log, "x");
        CoroutineController.StartCoroutine(Ticker(log, "a"));
        h.Frames(1);
        Assert.True(CoroutineController.IsCoroutineRunning(fresh));
        CoroutineController.StopCoroutine(fresh);
        Assert.False(CoroutineController.IsCoroutineRunning(fresh));
    }

    [Fact]
    public void RunningStateAcrossStartStopAndNaturalEnd()
    {
        using var h = new Helper();
        var finished = new List<(string, bool)>();
        CoroutineController.CoroutineFinished += Record;
        try
        {
            CoroutineController.StartCoroutine(Empty(), "k");
            // Even a routine with nothing to do holds its key until the next frame, and the event
            // waits for that frame too. A natural end reports stopped as false.
            Assert.True(CoroutineController.IsCoroutineRunning("k"));
            Assert.Empty(finished);
            h.Frames(1);
            Assert.False(CoroutineController.IsCoroutineRunning("k"));
            Assert.Equal([("k", false)], finished);

            CoroutineController.StartCoroutine(Ticker([], "t"), "t");
            // No frame runs between start and stop, so the event must be raised inside
            // StopCoroutine itself, even for a routine that has not taken its first step.
            CoroutineController.StopCoroutine("t");
            Assert.False(CoroutineController.IsCoroutineRunning("t"));
            Assert.Equal(("t", true), finished[^1]);

            // Stopping an unknown key logs an error and does not throw.
            CoroutineController.StopCoroutine("missing");
            Assert.Contains("[CoroutineController] : Coroutine does NOT exist! Key: missing", h.Capture.Messages(LogChannel.Error));
        }
        finally
        {
            CoroutineController.CoroutineFinished -= Record;
        }

        void Record(KesCoroutine c, bool stopped) => finished.Add((c.Key, stopped));
    }

    [Fact]
    public void RoutineThatEndsWithoutYieldingFinishesOneFrameLater()
    {
        using var h = new Helper();
        // Nullable, so that "not called yet" (null) can be told apart from "called with false".
        bool? callback = null;
        CoroutineController.StartCoroutine(Empty(), "e", false, s => callback = s);
        Assert.Null(callback);
        h.Frames(1);
        Assert.False(callback);
    }

    [Fact]
    public void StoppingALongWaitRunsLateCallbackOnlyWhenTheWaitEnds()
    {
        using var h = new Helper();
        var acted = false;
        bool? finished = null;
        var raised = new List<bool>();
        CoroutineController.CoroutineFinished += Record;
        try
        {
            // Stopping has two effects at different times. The event fires at the stop, 2 seconds
            // in, but the finish callback waits for the 10 second wait to run out: at 2 + 7.5 =
            // 9.5 seconds it is still null, at 10.5 it is true. The action after the wait never
            // runs.
            CoroutineController.StartCoroutine(WaitThen(10f, () => acted = true), "long", false, s => finished = s);
            h.Host.RunFor(2f);
            CoroutineController.StopCoroutine("long");
            Assert.Equal([true], raised);
            h.Host.RunFor(7.5f);
            Assert.Null(finished);
            h.Host.RunFor(1f);
            Assert.True(finished);
            Assert.False(acted);
            Assert.Equal([true], raised);
        }
        finally
        {
            CoroutineController.CoroutineFinished -= Record;
        }

        void Record(KesCoroutine c, bool stopped) => raised.Add(stopped);
    }

    [Fact]
    public void KeyedDelayStartsAFrameLateAndUnkeyedAtTheCall()
    {
        using var h = new Helper();
        double keyedAt = -1, unkeyedAt = -1;
        var start = h.World.Time.RealNow;
        CoroutineController.DoAfterGivenTime(2f, () => keyedAt = h.World.Time.RealNow - start, "delay");
        CoroutineController.DoAfterGivenTime(2f, () => unkeyedAt = h.World.Time.RealNow - start, null);
        h.Host.RunFor(3f);
        var step = h.Host.Step;
        Assert.InRange(unkeyedAt, 2.0 - 1e-4, 2.0 + step + 1e-4);
        // Both delays are requested at the same moment, yet the keyed one must land one step
        // later. The 1e-4 margin only absorbs floating point error, so a change that removes or
        // adds a frame fails here.
        Assert.InRange(keyedAt - unkeyedAt, step - 1e-4, step + 1e-4);
    }

    [Fact]
    public void DelaysFollowTheirTimeBase()
    {
        using var h = new Helper();
        // A scale of 0 freezes scaled time while real time goes on. After 1.1 seconds only the
        // delay that ignores the scale has elapsed, which is also what a call without the argument
        // gets.
        h.World.Time.Scale = 0f;
        var real = false;
        var scaled = false;
        CoroutineController.DoAfterGivenTime(1f, () => real = true, null);
        CoroutineController.DoAfterGivenTime(1f, () => scaled = true, null, ignoreTimeScale: false);
        h.Host.RunFor(1.1f);
        Assert.True(real);
        Assert.False(scaled);
    }

    [Fact]
    public void ConditionAndPhysicsIntervalActions()
    {
        using var h = new Helper();
        var flag = false;
        var afterCondition = false;
        var afterStep = false;
        CoroutineController.DoAfterCondition(() => flag, () => afterCondition = true, "cond");
        CoroutineController.DoAfterFixedUpdate(() => afterStep = true, "step");
        // The run has to be long enough to contain a physics step, as the second action waits for
        // one. The condition is still false, so its action must stay pending.
        h.Host.RunFor(0.1f);
        Assert.True(afterStep);
        Assert.False(afterCondition);
        flag = true;
        // Gives the waiting routine time to see the flag, run its action and leave the registry,
        // which must then be empty.
        h.Frames(2);
        Assert.True(afterCondition);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void ActiveCoroutinesMirrorsTheRegistryInStartOrder()
    {
        using var h = new Helper();
        CoroutineController.StartCoroutine(Ticker([], "1"), "one");
        CoroutineController.StartCoroutine(Ticker([], "2"), "two");
        CoroutineController.StartCoroutine(Empty(), "three");
        var worker = CoroutineWorker.Instance;
        Assert.Equal(["one", "two", "three"], worker.ActiveCoroutines);
        // "three" is listed from its start although its iterator is empty. One frame ends it, and
        // the others keep their order.
        h.Frames(1);
        Assert.Equal(["one", "two"], worker.ActiveCoroutines);
        CoroutineController.StopCoroutine("one");
        Assert.Equal(["two"], worker.ActiveCoroutines);
        Assert.True(worker.SceneObject.IsPersistent);
        Assert.Equal("_CoroutineWorker", worker.SceneObject.Name);
    }

    // Whichever way a run fails, its key is free again; in tests (rethrow on) the failure also surfaces.
    [Theory]
    [InlineData("the routine", false)]
    [InlineData("the routine", true)]
    [InlineData("the finish callback", false)]
    [InlineData("the finish callback", true)]
    public void AFailingRunLeavesTheRegistry(string thrower, bool rethrow)
    {
        using var h = new Helper();
        h.World.RethrowExceptions = rethrow;
        bool? finished = null;
        // Only one side fails in each case: either the routine throws and the callback records its
        // argument, or the routine is empty and the callback throws.
        Action<bool> callback = thrower == "the routine" ? s => finished = s : _ => throw new InvalidOperationException("broken callback");
        CoroutineController.StartCoroutine(thrower == "the routine" ? Throws() : Empty(), "bad", false, callback);
        if (rethrow)
        {
            // With rethrow on, the exception comes out of the frame loop, so it has to be caught
            // here before the registry can be checked.
            Assert.Throws<InvalidOperationException>(() => h.Frames(3));
        }
        else
        {
            h.Frames(3);
            Assert.Contains(h.Errors, m => m.Contains("broken", StringComparison.Ordinal));
        }

        Assert.False(CoroutineController.IsCoroutineRunning("bad"));
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
        // A routine that throws still reports its finish, with stopped = false. In the callback
        // case nothing assigns the variable, so it stays null.
        Assert.Equal(thrower == "the routine" ? false : null, finished);

        // Starting under the same key shows that the failed run does not block it.
        CoroutineController.StartCoroutine(Ticker([], "again"), "bad");
        Assert.True(CoroutineController.IsCoroutineRunning("bad"));
    }

    [Fact]
    public void AReplacedWorkerLetsGoOfTheClassWideEvents()
    {
        // The first world is let go without being unloaded, as a host replacing its world does.
        using var first = new Helper();
        var old = CoroutineWorker.Instance;

        using var h = new Helper();
        CoroutineController.StartCoroutine(Ticker([], "new"), "fresh");
        // Both worlds are alive here. If the old worker still listened to the class-wide events,
        // "fresh" would show up in its list as well.
        Assert.NotSame(old, CoroutineWorker.Instance);
        Assert.Equal(["fresh"], CoroutineWorker.Instance.ActiveCoroutines);
        Assert.Empty(old.ActiveCoroutines);
    }

    [Fact]
    public void ExtensionsForwardToTheController()
    {
        using var h = new Helper();
        var ran = false;
        Ticker([], "x").StartCoroutine("ext");
        Assert.True(CoroutineController.IsCoroutineRunning("ext"));
        // The key alone decides what stops: a Ticker runs under "ext", yet an Empty iterator is
        // enough to stop it.
        Empty().StopCoroutine("ext");
        Assert.False(CoroutineController.IsCoroutineRunning("ext"));
        ((Action)(() => ran = true)).DoAfterGivenTime(0.5f, null);
        h.Host.RunFor(0.6f);
        Assert.True(ran);
    }

    [Fact]
    public void KeysOfAReplacedWorldAreFreeInTheNextWorld()
    {
        // Ticker never ends on its own, so after this block only the change of world can have
        // freed the key.
        using (var first = new Helper())
        {
            CoroutineController.StartCoroutine(Ticker([], "old"), "shared");
            Assert.True(CoroutineController.IsCoroutineRunning("shared"));
        }

        using var second = new Helper();
        Assert.False(CoroutineController.IsCoroutineRunning("shared"));
        CoroutineController.StartCoroutine(Ticker([], "new"), "shared");
        Assert.DoesNotContain(second.Capture.Messages(LogChannel.Error), m => m.Contains("ALREADY", StringComparison.Ordinal));
        Assert.True(CoroutineController.IsCoroutineRunning("shared"));
    }

    /// <summary>
    /// Adds one entry per step and never ends, so the length of the log counts the steps taken.
    /// </summary>
    private static IEnumerator Ticker(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// The yield break makes this an iterator that ends at its first step.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    /// <summary>
    /// Calling this throws nothing, because an iterator body runs only when stepped. The first step
    /// yields and the second throws, so the failure comes from the frame loop and not from the
    /// start call.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("broken routine");
    }
}
