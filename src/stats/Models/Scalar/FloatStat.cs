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

    public float Min { get; set; }

    public float Max { get; set; }

    public float Current { get; set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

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

    public override Type GetStatType() => typeof(float);
}
