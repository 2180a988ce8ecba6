namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, waits and callbacks played as one tween. Build it in the frame it is created, before it
/// plays: tweens placed in it leave the engine and play only as part of it (they may loop a finite number of times
/// and may be sequences themselves). Its easing (<see cref="Easing.Linear"/> by default) shapes the whole timeline.
/// A sequence loops by restart (each loop rewinds its tweens to their start values) or yoyo (odd loops play the
/// timeline backwards, setting values only; callbacks run on forward passes).
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _waitEnd;
    private float _lastPlacedAt;

    /// <summary>Creates an empty sequence in the current world; it plays from this frame.</summary>
    public TweenSequence()
        : base(null)
    {
        SetEasing(Easing.Linear);
        Register();
    }

    /// <summary>The end of the last element of the timeline, in seconds: the length of one loop.</summary>
    public override float CycleDuration
    {
        get
        {
            var end = _waitEnd;
            foreach (var e in _entries)
            {
                if (e.Tween is not null)
                {
                    end = MathF.Max(end, e.At + (float)e.Tween.TotalDuration);
                }
            }

            return end;
        }
    }

    internal override bool IsOrphaned
    {
        get
        {
            if (base.IsOrphaned)
            {
                return true;
            }

            foreach (var e in _entries)
            {
                if (e.Tween is { IsOrphaned: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    /// <exception cref="ArgumentException">The tween cannot be placed (see <see cref="At"/>).</exception>
    /// <exception cref="InvalidOperationException">This sequence has already started.</exception>
    public TweenSequence Then(Tween tween) => Place(CycleDuration, tween);

    /// <summary>Places <paramref name="tween"/> at the same time as the element placed last, so that they play together.</summary>
    public TweenSequence Alongside(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    /// <exception cref="ArgumentException">
    /// The tween already started, already belongs to a sequence, ended, loops endlessly, belongs to another world, or
    /// is this sequence or holds it.
    /// </exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="time"/> is negative or not finite.</exception>
    /// <exception cref="InvalidOperationException">This sequence has already started.</exception>
    public TweenSequence At(float time, Tween tween)
    {
        CheckTime(time);
        return Place(time, tween);
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public TweenSequence ThenWait(float seconds)
    {
        CheckTime(seconds);
        CheckBuildable();
        _lastPlacedAt = CycleDuration;
        _waitEnd = _lastPlacedAt + seconds;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline, run when playing forwards reaches it.</summary>
    public TweenSequence ThenCall(Action callback) => PlaceCallback(CycleDuration, callback);

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence CallAt(float time, Action callback)
    {
        CheckTime(time);
        return PlaceCallback(time, callback);
    }

    internal override void CaptureStart()
    {
    }

    internal override void ApplyCycle(int loop, double position, bool silent)
    {
        double cycle = CycleDuration;
        var s = position;
        if (Easing != Easing.Linear && cycle > 0)
        {
            s = cycle * EasingCurves.Evaluate(Easing, (float)(position / cycle));
        }

        if (LoopMode == LoopMode.Yoyo && (loop & 1) == 1)
        {
            // Backwards: later tweens first, so that the earliest one touching a property sets it last.
            s = cycle - s;
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var tween = _entries[i].Tween;
                if (tween is { IsStarted: true })
                {
                    tween.Render(Math.Clamp(s - _entries[i].At, 0, tween.TotalDuration), silent: true);
                }
            }

            return;
        }

        foreach (var e in _entries)
        {
            if (s + Epsilon < e.At)
            {
                continue;
            }

            if (e.Tween is null)
            {
                if (!silent && !e.Fired)
                {
                    e.Fired = true;
                    if (!Fire(e.Callback))
                    {
                        return;
                    }
                }

                continue;
            }

            e.Tween.Render(Math.Min(s - e.At, e.Tween.TotalDuration), silent);
            if (!silent && State != TweenState.Playing)
            {
                return;
            }
        }
    }

    internal override void BeginCycle(int loop)
    {
        foreach (var e in _entries)
        {
            e.Fired = false;
            e.Tween?.ResetPlayback();
        }

        if (LoopMode != LoopMode.Restart)
        {
            return;
        }

        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { IsStarted: true } tween)
            {
                tween.Render(0, silent: true);
            }
        }
    }

    private static void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A time in a sequence must be a finite number of seconds, 0 or more.");
        }
    }

    private TweenSequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuildable();
        string? problem = null;
        if (tween.Sequence is not null)
        {
            problem = "it already belongs to a sequence";
        }
        else if (tween.IsStarted || tween.Elapsed > 0)
        {
            problem = "it has already started playing";
        }
        else if (!tween.IsRunning)
        {
            problem = "it has already ended";
        }
        else if (tween.Loops < 0)
        {
            problem = "it loops endlessly";
        }
        else if (tween.Engine != Engine)
        {
            problem = "it belongs to another world";
        }
        else if (Holds(tween))
        {
            problem = "it is this sequence or holds it";
        }

        if (problem is not null)
        {
            throw new ArgumentException($"The tween cannot be placed in the sequence: {problem}.", nameof(tween));
        }

        tween.Sequence = this;
        Insert(new Entry(at, tween, null));
        return this;
    }

    private TweenSequence PlaceCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckBuildable();
        Insert(new Entry(at, null, callback));
        return this;
    }

    private void CheckBuildable()
    {
        if (IsStarted || Elapsed > 0 || !IsRunning)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing or has ended.");
        }
    }

    private bool Holds(Tween tween)
    {
        for (Tween? s = this; s is not null; s = s.Sequence)
        {
            if (s == tween)
            {
                return true;
            }
        }

        return false;
    }

    // Kept in time order; equal times keep the order of placing.
    private void Insert(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > entry.At)
        {
            i--;
        }

        _entries.Insert(i, entry);
        _lastPlacedAt = entry.At;
    }

    private sealed class Entry(float at, Tween? tween, Action? callback)
    {
        public float At { get; } = at;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public bool Fired { get; set; }
    }
}
