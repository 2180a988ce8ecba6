namespace Engine.Tweening;

/// <summary>A leaf tween of a value read and written through a getter and a setter.</summary>
/// <typeparam name="T">The value type: float, int, 2- and 3-vectors, colour.</typeparam>
public abstract class ValueTween<T> : PropertyTween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _from;
    private bool _hasFrom;
    private T _start;
    private T _change;

    private protected ValueTween(object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
        Register();
    }

    /// <summary>The value at the start of the first loop, taken when the delay is over.</summary>
    public T StartValue => _start;

    /// <summary>Starts from <paramref name="start"/> instead of the value the property has when the delay is over.</summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public ValueTween<T> From(T start)
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("The start value of a tween that has started cannot change.");
        }

        _from = start;
        _hasFrom = true;
        return this;
    }

    internal sealed override void CaptureStart()
    {
        _start = _hasFrom ? _from : _getter();
        var end = IsRelative ? Add(_start, _end) : _end;
        _change = Subtract(end, _start);
    }

    private protected sealed override void Apply(float eased, int increments)
    {
        var v = Interpolate(_start, _change, eased + increments);
        _setter(SnapsToWholeUnits ? Round(v) : v);
    }

    private protected abstract T Add(T a, T b);

    private protected abstract T Subtract(T a, T b);

    /// <summary>start + change × k.</summary>
    private protected abstract T Interpolate(T start, T change, float k);

    private protected abstract T Round(T value);
}
