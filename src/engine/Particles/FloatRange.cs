namespace Engine.Particles;

/// <summary>A value drawn uniformly from [<see cref="Min"/>, <see cref="Max"/>] for each new particle; a plain number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value in the range for a random fraction <paramref name="t"/> in [0, 1).</summary>
    public float Lerp(float t) => Min + ((Max - Min) * t);
}
