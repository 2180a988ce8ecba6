namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>A single-precision number kept within [<see cref="Min"/>, <see cref="Max"/>] by <see cref="Set{T}"/>.</summary>
public class FloatStat : BaseStat
{
    // The smallest positive normal float: differences below it do not count as a change.
    private const float ChangeThreshold = 1.17549435E-38f;

    /// <summary>A stat at <paramref name="min"/>.</summary>
    public FloatStat(float min, float max)
        : this(min, max, min)
    {
    }

    /// <summary>A stat holding <paramref name="current"/> as given: loaded values are not clamped.</summary>
    public FloatStat(float min, float max, float current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    /// <summary>The smallest value <see cref="Set{T}"/> stores.</summary>
    public float Min { get; set; }

    /// <summary>The largest value <see cref="Set{T}"/> stores.</summary>
    public float Max { get; set; }

    /// <summary>The value; set directly, it is not clamped.</summary>
    public float Current { get; set; }

    /// <summary>The value; <typeparamref name="T"/> must be float.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not float.</exception>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>Clamps into [<see cref="Min"/>, <see cref="Max"/>]; a change only when the clamped value differs from <see cref="Current"/> by at least the smallest positive normal float.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not float.</exception>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = (float)(object)value!;
        v = v < Min ? Min : v > Max ? Max : v;
        if (!(MathF.Abs(v - Current) >= ChangeThreshold))
        {
            return false;
        }

        Current = v;
        IsDirty = true;
        return true;
    }

    /// <summary>float, stored as a float entry.</summary>
    public override Type GetStatType() => typeof(float);
}
