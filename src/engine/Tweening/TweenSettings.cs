namespace Engine.Tweening;

/// <summary>Chained settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve (default <see cref="Easing.OutQuad"/>; <see cref="Easing.Linear"/> for sequences).</summary>
    public static T WithEase<T>(this T tween, Easing easing)
        where T : Tween
    {
        tween.SetEasing(easing);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (−1 for endless; 0 counts as 1) of the given kind.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is below −1.</exception>
    /// <exception cref="ArgumentException">Incremental loops on a sequence.</exception>
    /// <exception cref="InvalidOperationException">Endless loops on a tween held by a sequence.</exception>
    public static T WithLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart)
        where T : Tween
    {
        tween.SetLoops(count, mode);
        return tween;
    }

    /// <summary>Follows real time (true) or scaled game time (false, the default).</summary>
    public static T UseRealTime<T>(this T tween, bool realTime = true)
        where T : Tween
    {
        tween.SetRealTime(realTime);
        return tween;
    }

    /// <summary>Makes <paramref name="target"/> the object this tween is found and stopped by; a destroyed target object stops it.</summary>
    public static T BindTo<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T AsRelative<T>(this T tween, bool relative = true)
        where T : PropertyTween
    {
        tween.SetRelative(relative);
        return tween;
    }

    /// <summary>Rounds every value set to whole units.</summary>
    public static T SnapToWholeUnits<T>(this T tween, bool snap = true)
        where T : PropertyTween
    {
        tween.SetSnapping(snap);
        return tween;
    }

    /// <summary>Adds a callback run once, when the delay is over and the start values are taken.</summary>
    public static T WhenStarted<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddStarted(callback);
        return tween;
    }

    /// <summary>Adds a callback run every frame the tween plays, after the value is set.</summary>
    public static T WhenUpdated<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddUpdated(callback);
        return tween;
    }

    /// <summary>Adds a callback run at the end of every loop, the last one included.</summary>
    public static T WhenStepDone<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddStepDone(callback);
        return tween;
    }

    /// <summary>Adds a callback run once when the tween completes, also when it is stopped with completion.</summary>
    public static T WhenCompleted<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddCompleted(callback);
        return tween;
    }
}
