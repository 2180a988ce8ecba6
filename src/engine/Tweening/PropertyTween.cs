namespace Engine.Tweening;

/// <summary>A leaf tween: one property of one target from a start value to an end value over a duration.</summary>
public abstract class PropertyTween : Tween
{
    private protected PropertyTween(object? target, float duration)
        : base(target)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }

        CycleDuration = duration;
    }

    /// <inheritdoc/>
    public override float CycleDuration { get; }

    /// <summary>True when the end value is an offset added to the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>True when every value set is rounded to whole units.</summary>
    public bool SnapsToWholeUnits { get; private set; }

    internal void SetRelative(bool relative) => IsRelative = relative;

    internal void SetSnapping(bool snap) => SnapsToWholeUnits = snap;

    internal sealed override void ApplyCycle(int loop, double position, bool silent)
    {
        var u = CycleDuration > 0f ? (float)(position / CycleDuration) : 1f;
        var forward = LoopMode != LoopMode.Yoyo || (loop & 1) == 0;
        var eased = EasingCurves.Evaluate(Easing, forward ? u : 1f - u);
        Apply(eased, LoopMode == LoopMode.Incremental ? loop : 0);
    }

    /// <summary>Sets the property to start + change × (<paramref name="eased"/> + <paramref name="increments"/>).</summary>
    private protected abstract void Apply(float eased, int increments);

    private protected static float Snap(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
}
