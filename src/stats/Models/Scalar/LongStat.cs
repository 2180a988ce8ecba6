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

    public long Min { get; set; }

    public long Max { get; set; }

    public long Current { get; set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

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

    public override Type GetStatType() => typeof(long);
}
