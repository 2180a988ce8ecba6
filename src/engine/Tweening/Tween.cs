namespace Engine.Tweening;

/// <summary>
/// Something that changes over time under the tween engine: a leaf tween of one property or a
/// <see cref="TweenSequence"/>. A tween plays from the frame it is created in (counting time in that frame's tween
/// phase; one created by a tween callback starts counting in the next frame), waits its delay once, then plays its
/// loops, and is dropped by the engine when it completes or is stopped.
/// </summary>
/// <remarks>
/// Callbacks run on the main thread inside the tween phase of the frame, in this order: started (once, when the
/// delay is over and the start values are taken), step done (after each loop, the last included), updated (once per
/// frame, after the value is set), completed (once, at the end). A callback may stop this or any other tween. An
/// exception thrown by a callback is logged to the error channel and the tween goes on (unless
/// <see cref="World.RethrowExceptions"/> is set). A tween whose target object is destroyed stops silently; a
/// sequence does so when its own target or that of any tween it holds is destroyed, so that a looping sequence
/// never keeps a destroyed object playing.
/// </remarks>
public abstract class Tween
{
    // Loop and end boundaries are met within this tolerance, so accumulated frame steps do not cost an extra frame.
    internal const double Epsilon = 1e-5;

    private double _elapsed;
    private int _loops = 1;
    private float _delay;
    private Action? _onStarted;
    private Action? _onUpdated;
    private Action? _onStep;
    private Action? _onCompleted;

    private protected Tween(object? target)
    {
        Engine = TweenEngine.For(World.Current);
        Target = ResolveTarget(target);
        Anchor = AnchorOf(Target);
    }

    /// <summary>The object this tween animates, used by <see cref="Tweens.StopTweensOf"/>; null for a free value tween. A scene object stands for its transform, and an <see cref="ITweenTargetAlias"/> for the object it names.</summary>
    public object? Target { get; private set; }

    /// <summary>Playing, completed or stopped; a tween never plays again once it left <see cref="TweenState.Playing"/>.</summary>
    public TweenState State { get; private set; }

    /// <summary>True while the tween waits for its delay or runs.</summary>
    public bool IsRunning => State == TweenState.Playing;

    /// <summary>True once the tween ran to its end or was stopped with completion.</summary>
    public bool HasCompleted => State == TweenState.Completed;

    /// <summary>True once the delay is over and the start values were taken.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Seconds before the first loop starts; 0 by default. Waited once, not before each loop.</summary>
    public float Delay => _delay;

    /// <summary>Number of loops; 1 by default, −1 for endless.</summary>
    public int Loops => _loops;

    /// <summary>How each loop after the first starts; <see cref="LoopMode.Restart"/> by default.</summary>
    public LoopMode LoopMode { get; private set; }

    /// <summary>The easing curve; <see cref="Easing.OutQuad"/> for leaf tweens, <see cref="Easing.Linear"/> for sequences.</summary>
    public Easing Easing { get; private set; } = Easing.OutQuad;

    /// <summary>True when the tween follows real time, unaffected by the time scale; false (scaled game time) by default.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>The sequence that holds this tween, or null for a tween played by the engine itself.</summary>
    public TweenSequence? Sequence { get; internal set; }

    /// <summary>Loops finished so far.</summary>
    public int LoopsDone { get; private set; }

    /// <summary>Seconds played since the tween was created, its delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Seconds of one loop.</summary>
    public abstract float CycleDuration { get; }

    /// <summary>Delay plus all loops, in seconds; infinity for endless loops.</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : _delay + ((double)CycleDuration * _loops);

    internal TweenEngine Engine { get; }

    internal SceneObject? Anchor { get; private set; }

    /// <summary>True once an object this tween animates has been destroyed: it then plays no further.</summary>
    internal virtual bool IsOrphaned => Anchor is { IsDestroyed: true };

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end state as if the remaining time had
    /// passed at once (the callbacks of the skipped part run, the completion callback included; an endless tween ends
    /// after its current loop). Does nothing for a tween that already ended.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is held by a sequence: stop the sequence instead.</exception>
    public void Stop(bool complete = false)
    {
        if (Sequence is not null)
        {
            throw new InvalidOperationException("This tween is part of a sequence and cannot be stopped on its own: stop the sequence.");
        }

        if (State != TweenState.Playing)
        {
            return;
        }

        if (!complete)
        {
            State = TweenState.Stopped;
            return;
        }

        if (_loops < 0)
        {
            _loops = LoopsDone + 1;
        }

        _elapsed = TotalDuration;
        Render(_elapsed, silent: false);
        if (State == TweenState.Playing)
        {
            State = TweenState.Completed;
        }
    }

    internal void SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        }

        _delay = seconds;
    }

    internal void SetLoops(int count, LoopMode mode)
    {
        if (count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of 1 or more, or -1 for endless.");
        }

        if (mode == LoopMode.Incremental && this is TweenSequence)
        {
            throw new ArgumentException("Incremental loops apply to single tweens, not to sequences.", nameof(mode));
        }

        if (count < 0 && Sequence is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly.");
        }

        _loops = count == 0 ? 1 : count;
        LoopMode = mode;
    }

    internal void SetEasing(Easing easing) => Easing = easing;

    internal void SetRealTime(bool realTime) => UsesRealTime = realTime;

    internal void SetTarget(object? target)
    {
        Target = ResolveTarget(target);
        Anchor = AnchorOf(Target);
    }

    internal void AddStarted(Action callback) => _onStarted += callback;

    internal void AddUpdated(Action callback) => _onUpdated += callback;

    internal void AddStepDone(Action callback) => _onStep += callback;

    internal void AddCompleted(Action callback) => _onCompleted += callback;

    internal void Tick(float delta)
    {
        _elapsed += delta;
        Render(_elapsed, silent: false);
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds since its creation. A silent render only sets values (a
    /// sequence playing backwards or rewinding); otherwise loops passed since the last render run their callbacks.
    /// </summary>
    internal void Render(double time, bool silent)
    {
        if (State == TweenState.Stopped || (State == TweenState.Completed && !silent))
        {
            return;
        }

        // Inside a sequence only the outermost one stops, as it checks every tween it holds before playing them.
        if (IsOrphaned)
        {
            if (Sequence is null)
            {
                State = TweenState.Stopped;
            }

            return;
        }

        if (time + Epsilon < _delay)
        {
            if (silent && IsStarted)
            {
                ApplyCycle(0, 0, silent: true);
            }

            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            CaptureStart();
            if (!silent && !Fire(_onStarted))
            {
                return;
            }
        }

        double cycle = CycleDuration;
        var played = Math.Max(0, time - _delay);
        int loop;
        double position;
        var final = false;
        if (cycle <= 0)
        {
            if (_loops < 0)
            {
                RenderZeroLengthEndless(silent);
                return;
            }

            loop = _loops - 1;
            position = 0;
            final = true;
        }
        else
        {
            var k = Math.Floor((played + Epsilon) / cycle);
            if (_loops >= 0 && k >= _loops)
            {
                loop = _loops - 1;
                position = cycle;
                final = true;
            }
            else
            {
                loop = (int)Math.Min(k, int.MaxValue - 1);
                position = Math.Max(0, played - (k * cycle));
            }
        }

        if (silent)
        {
            ApplyCycle(loop, position, silent: true);
            return;
        }

        while (LoopsDone < loop)
        {
            ApplyCycle(LoopsDone, cycle, silent: false);
            if (State != TweenState.Playing)
            {
                return;
            }

            LoopsDone++;
            if (!Fire(_onStep))
            {
                return;
            }

            BeginCycle(LoopsDone);
        }

        ApplyCycle(loop, position, silent: false);
        if (State != TweenState.Playing || !Fire(_onUpdated) || !final)
        {
            return;
        }

        LoopsDone = _loops;
        State = TweenState.Completed;
        Fire(_onStep);
        Fire(_onCompleted);
    }

    /// <summary>Hands the tween to the engine; called last by the most derived constructor, once the tween is valid.</summary>
    private protected void Register() => Engine.Add(this);

    /// <summary>Makes a tween held by a sequence playable again for the sequence's next loop; start values are kept.</summary>
    internal void ResetPlayback()
    {
        if (State == TweenState.Completed)
        {
            State = TweenState.Playing;
        }

        LoopsDone = 0;
    }

    /// <summary>Takes the start values; called once, when the delay is over.</summary>
    internal abstract void CaptureStart();

    /// <summary>Sets the values of loop <paramref name="loop"/> at <paramref name="position"/> seconds into it.</summary>
    internal abstract void ApplyCycle(int loop, double position, bool silent);

    /// <summary>Called when loop <paramref name="loop"/> (counted from 0) begins after an earlier one ended.</summary>
    internal virtual void BeginCycle(int loop)
    {
    }

    /// <summary>Runs a callback; false when the tween ended during it, so the caller stops.</summary>
    internal bool Fire(Action? callback)
    {
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception e) when (Engine.World.Handled(e, $"a tween callback (target {Target?.ToString() ?? "none"})"))
            {
            }
        }

        return State == TweenState.Playing;
    }

    // An object's tweens and its transform's are the same tweens, so either finds them.
    internal static object? ResolveTarget(object? target) => target switch
    {
        ITweenTargetAlias alias => alias.TweenTarget,
        SceneObject o => o.Transform,
        _ => target,
    };

    private static SceneObject? AnchorOf(object? target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    // A loop of no length that never ends: one loop per frame, so the frame still ends.
    private void RenderZeroLengthEndless(bool silent)
    {
        ApplyCycle(LoopsDone, 0, silent);
        if (silent || State != TweenState.Playing || !Fire(_onUpdated))
        {
            return;
        }

        LoopsDone++;
        if (Fire(_onStep))
        {
            BeginCycle(LoopsDone);
        }
    }
}
