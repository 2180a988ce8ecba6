namespace Engine;

public sealed partial class World
{
    private readonly PhaseTimer<TickPhase> _phases = new();

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time. This is the frame order, in both physics
    /// modes: first-frame callbacks of components enabled since the last frame → physics steps at the fixed interval
    /// → pointer events → every-frame callbacks → routines waiting for a frame, seconds, a condition or an operation →
    /// tweens → animation → after-animation callbacks → end of frame (routines waiting for it, then destruction).
    /// </summary>
    /// <remarks>
    /// A physics step finished where it is called (tests, headless and seeded runs, so a run repeats exactly):
    /// physics-step callbacks → simulation → trigger callbacks → routines waiting for a physics step.
    /// <para>
    /// Stepping ahead (<see cref="Physics.PhysicsOptions.StepAhead"/>, a player's window run): physics-step callbacks →
    /// the previous step is finished (its poses written back, its trigger callbacks delivered) → this step's
    /// simulation starts beside the rest of the frame → routines waiting for a physics step. A step's trigger
    /// callbacks therefore arrive one physics interval after its contacts, and the poses game code reads show the
    /// step before.
    /// </para>
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="realDelta"/> is negative or not finite.</exception>
    public void Tick(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame's duration must be a finite, non-negative number of seconds.");
        }

        MakeCurrent();
        _phases.Begin();
        Time.BeginFrame(realDelta);
        RunStarts();
        RunPhysicsSteps();
        _phases.Lap(TickPhase.StartsAndPhysics);
        PointerSystem?.DeliverPointerEvents();
        RunEach(_updaters, static c => c.InvokeUpdate());
        Routines.ResumeFrameWaits();
        _phases.Lap(TickPhase.Updates);
        TweenSystem?.Advance(Time.Delta, Time.RealDelta);
        _phases.Lap(TickPhase.Tweens);
        AnimationSystem?.Advance(Time.Delta, Time.RealDelta);
        _phases.Lap(TickPhase.Animation);
        RunEach(_afterAnimationCallers, static c => c.InvokeAfterAnimation());
        EndFrame();
        _phases.Lap(TickPhase.AfterAnimation);
        LastTickTimings = new TickTimings(_phases);
    }

    /// <summary>Where the time of the last <see cref="Tick"/> went.</summary>
    public TickTimings LastTickTimings { get; private set; }

    private void RunPhysicsSteps()
    {
        var steps = Time.TakePhysicsSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.EnterPhysicsStep();
            RunEach(_physicsSteppers, static c => c.InvokePhysicsStep());
            PhysicsSystem?.Step(Time.PhysicsInterval);
            Routines.ResumePhysicsWaits();
            Time.ExitPhysicsStep();
        }
    }

    private void RunStarts()
    {
        // A first-frame callback may enable further components; they start in this same phase.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.IsStarted && c.IsLive)
            {
                c.InvokeStart();
            }
        }

        _startQueue.Clear();
    }

    // Components added during the loop are appended and skipped until started; removals wait for the end of the frame.
    private void RunEach(List<Component> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsStarted && c.IsLive)
            {
                Guard(c, call);
            }
        }
    }

    private void EndFrame()
    {
        Routines.ResumeEndOfFrameWaits();

        // Destroying may run callbacks that destroy more; loop until nothing is left.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    DestroyComponentNow(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objects)
                {
                    o.DestroyNow();
                }
            }

            _listsNeedCompaction = true;
        }

        CompactObjects();
        if (_listsNeedCompaction)
        {
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _afterAnimationCallers.RemoveAll(static c => c.IsDestroyed);
            _physicsSteppers.RemoveAll(static c => c.IsDestroyed);
            _listsNeedCompaction = false;
        }

        AssertListsClean();
        Routines.Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        var owner = c.SceneObject;
        if (c.IsCreated && c.Enabled && owner.IsActiveInTree)
        {
            c.InvokeDisabled();
        }

        Routines.StopAllOwnedBy(c);
        if (c.IsCreated)
        {
            c.InvokeDestroyed();
        }

        c.MarkDestroyed();
        owner.RemoveComponent(c);
    }
}
