using System.Collections;

namespace Engine;

/// <summary>
/// Steps the routines of one world. A routine's first step runs inside <see cref="Start"/>; later steps run
/// in the frame phase that matches what it yielded: after a physics step, after the every-frame callbacks
/// (next frame, seconds, conditions, operations, custom waits), or at the end of the frame. A routine that
/// throws is logged and ended. A routine waiting for another goes on at once when that one ends by itself; when
/// that one is stopped (its owner disabled or destroyed, or <see cref="Stop"/>), the waiter goes on in the next
/// frame-wait pass, so no routine code runs inside a disable or destroy. Scaled-second waits are measured on the
/// frame's clock, also when started inside a physics step.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _active = [];
    private readonly Dictionary<Component, int> _ownedCounts = [];
    private long _physicsSteps;
    private bool _inEndOfFrame;
    private bool _needsCompaction;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount => _active.Count(r => !r.IsDone);

    /// <summary>Starts <paramref name="routine"/> and runs its first step now.</summary>
    /// <param name="routine">The routine body.</param>
    /// <param name="owner">The component whose disabling or destruction stops it; null for none.</param>
    public Routine Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(routine, owner);
        _active.Add(r);
        if (owner is not null)
        {
            _ownedCounts[owner] = _ownedCounts.GetValueOrDefault(owner) + 1;
        }

        Step(r);
        return r;
    }

    /// <summary>Ends a routine now; it is never stepped again. Nested routines it was running end with it.</summary>
    public void Stop(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.IsDone)
        {
            return;
        }

        routine.WasStopped = true;
        End(routine);
    }

    internal void StopAllOwnedBy(Component owner)
    {
        if (!_ownedCounts.ContainsKey(owner))
        {
            return;
        }

        // By index: nothing a stop does may add routines, but the list must not be walked by an enumerator anyway.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Owner == owner && !r.IsDone)
            {
                Stop(r);
            }
        }
    }

    internal void ResumePhysicsWaits()
    {
        _physicsSteps++;
        ResumeWhere(static (runner, r) => r.Kind == Routine.WaitKind.PhysicsStep && runner._physicsSteps >= r.ResumeTick);
    }

    internal void ResumeFrameWaits() => ResumeWhere(static (runner, r) => runner.IsReady(r));

    internal void ResumeEndOfFrameWaits()
    {
        _inEndOfFrame = true;
        try
        {
            ResumeWhere(static (runner, r) => r.Kind == Routine.WaitKind.EndOfFrame && runner._world.Time.FrameCount >= r.ResumeTick);
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    internal void Compact()
    {
        if (_needsCompaction)
        {
            _active.RemoveAll(static r => r.IsDone);
            _needsCompaction = false;
        }
    }

    private void ResumeWhere(Func<RoutineRunner, Routine, bool> ready)
    {
        // Routines started during the pass are appended and wait for the next pass.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsDone && ready(this, r))
            {
                Step(r);
            }
        }
    }

    private bool IsReady(Routine r)
    {
        var clock = _world.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.Frame:
                return clock.FrameCount >= r.ResumeTick;
            case Routine.WaitKind.ScaledTime:
                return clock.Now >= r.ResumeAt;
            case Routine.WaitKind.RealTime:
                return clock.RealNow >= r.ResumeAt;
            case Routine.WaitKind.Operation:
                return ((IAsyncOperation)r.Awaited!).IsDone;
            case Routine.WaitKind.Condition:
            case Routine.WaitKind.Custom:
                return EvaluateWait(r);
            default:
                return false;
        }
    }

    // Conditions and custom waits run user code; one that throws ends its routine like a throwing step.
    private bool EvaluateWait(Routine r)
    {
        try
        {
            return r.Awaited is WaitCondition wait ? wait.Condition() == wait.Expected : !((CustomWait)r.Awaited!).KeepWaiting;
        }
        catch (Exception e) when (_world.Handled(e, r.Owner))
        {
            End(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            bool more;
            try
            {
                more = r.Enumerator.MoveNext();
            }
            catch (Exception e) when (_world.Handled(e, r.Owner))
            {
                End(r);
                return;
            }

            if (r.IsDone)
            {
                // The routine stopped itself (or its owner) during the step.
                return;
            }

            if (!more)
            {
                End(r);
                return;
            }

            if (!Await(r, r.Enumerator.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; true when it can go on at once (a nested routine that already ended).</summary>
    private bool Await(Routine r, object? yielded)
    {
        var clock = _world.Time;
        r.Awaited = yielded;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeTick = clock.FrameCount + 1;
                return false;
            case WaitSeconds s:
                r.Kind = s.RealTime ? Routine.WaitKind.RealTime : Routine.WaitKind.ScaledTime;
                r.ResumeAt = (s.RealTime ? clock.RealNow : clock.FrameNow) + s.Duration;
                return false;
            case WaitCondition:
                r.Kind = Routine.WaitKind.Condition;
                return false;
            case CustomWait:
                r.Kind = Routine.WaitKind.Custom;
                return false;
            case Routine child:
                if (child.IsDone)
                {
                    return true;
                }

                r.Kind = Routine.WaitKind.Nested;
                child.Waiter = r;
                return false;
            case IAsyncOperation:
                r.Kind = Routine.WaitKind.Operation;
                return false;
            case IEnumerator nested:
                var inner = new Routine(nested, r.Owner);
                _active.Add(inner);
                if (r.Owner is not null)
                {
                    _ownedCounts[r.Owner] = _ownedCounts.GetValueOrDefault(r.Owner) + 1;
                }

                Step(inner);
                if (r.IsDone)
                {
                    Stop(inner);
                    return false;
                }

                if (inner.IsDone)
                {
                    return true;
                }

                r.NestedChild = inner;
                r.Kind = Routine.WaitKind.Nested;
                inner.Waiter = r;
                return false;
            default:
                if (ReferenceEquals(yielded, Wait.PhysicsStep))
                {
                    r.Kind = Routine.WaitKind.PhysicsStep;
                    r.ResumeTick = _physicsSteps + 1;
                }
                else if (ReferenceEquals(yielded, Wait.EndOfFrame))
                {
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    r.ResumeTick = _inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                }
                else
                {
                    // Anything else is taken as "next frame".
                    r.Kind = Routine.WaitKind.Frame;
                    r.ResumeTick = clock.FrameCount + 1;
                }

                return false;
        }
    }

    private void End(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }

        r.IsDone = true;
        _needsCompaction = true;
        if (r.Owner is not null && _ownedCounts.TryGetValue(r.Owner, out var n))
        {
            if (n <= 1)
            {
                _ownedCounts.Remove(r.Owner);
            }
            else
            {
                _ownedCounts[r.Owner] = n - 1;
            }
        }

        if (r.NestedChild is { IsDone: false } nestedChild)
        {
            nestedChild.Waiter = null;
            nestedChild.WasStopped = true;
            End(nestedChild);
        }

        var waiter = r.Waiter;
        r.Waiter = null;
        if (waiter is { IsDone: false, Kind: Routine.WaitKind.Nested })
        {
            waiter.NestedChild = null;
            if (r.WasStopped)
            {
                // Stops come from disable and destroy callbacks and from user code mid-walk: resume later, not inside them.
                waiter.Kind = Routine.WaitKind.Frame;
                waiter.ResumeTick = _world.Time.FrameCount;
            }
            else
            {
                Step(waiter);
            }
        }
    }
}
