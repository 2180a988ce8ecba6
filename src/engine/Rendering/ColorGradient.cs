namespace Engine.Rendering;

/// <summary>
/// Colours at times in [0, 1], blended linearly between neighbouring keys and held beyond the first and last.
/// Immutable; keys are sorted by time on construction.
/// </summary>
public sealed class ColorGradient
{
    private readonly ColorKey[] _keys;

    /// <exception cref="ArgumentException">No keys are given, or a time lies outside [0, 1].</exception>
    public ColorGradient(params ColorKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        }

        foreach (var k in keys)
        {
            if (!(k.Time >= 0f && k.Time <= 1f))
            {
                throw new ArgumentException($"A colour key's time must lie in [0, 1]; {k.Time} does not.", nameof(keys));
            }
        }

        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>The keys in time order (a read-only view).</summary>
    public IReadOnlyList<ColorKey> Keys => _keys;

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static ColorGradient Between(Color from, Color to) => new(new ColorKey(0f, from), new ColorKey(1f, to));

    /// <summary>The colour at <paramref name="time"/>, blended between the keys either side; held beyond the first and last key.</summary>
    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
            }
        }

        return _keys[^1].Color;
    }
}
