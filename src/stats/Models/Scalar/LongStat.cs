namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>A 64-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] by <see cref="Set{T}"/>.</summary>
public class LongStat : BaseStat
{
    /// <summary>A stat at <paramref name="min"/>.</summary>
    public LongStat(long min, long max)
        : this(min, max, min)
    {
    }

    /// <summary>A stat holding <paramref name="current"/> as given: loaded values are not clamped.</summary>
    public LongStat(long min, long max, long current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    /// <summary>The smallest value <see cref="Set{T}"/> stores.</summary>
    public long Min { get; set; }

    /// <summary>The largest value <see cref="Set{T}"/> stores.</summary>
    public long Max { get; set; }

    /// <summary>The value; set directly, it is not clamped.</summary>
    public long Current { get; set; }

    /// <summary>The value; <typeparamref name="T"/> must be long.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not long.</exception>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>Clamps into [<see cref="Min"/>, <see cref="Max"/>]; a change only when the clamped value differs.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not long.</exception>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = Math.Min(Max, Math.Max(Min, (long)(object)value!));
        if (v == Current)
        {
            return false;
        }

        Current = v;
        IsDirty = true;
        return true;
    }

    /// <summary>long, stored as a 64-bit entry.</summary>
    public override Type GetStatType() => typeof(long);
}
