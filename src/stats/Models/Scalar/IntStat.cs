namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>A 32-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] by <see cref="Set{T}"/>.</summary>
public class IntStat : BaseStat
{
    /// <summary>A stat at <paramref name="min"/>.</summary>
    public IntStat(int min, int max)
        : this(min, max, min)
    {
    }

    /// <summary>A stat holding <paramref name="current"/> as given: loaded values are not clamped.</summary>
    public IntStat(int min, int max, int current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public int Min { get; set; }

    public int Max { get; set; }

    public int Current { get; set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>Clamps into [<see cref="Min"/>, <see cref="Max"/>]; a change only when the clamped value differs.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = (int)(object)value!;
        v = v < Min ? Min : v > Max ? Max : v;
        if (v == Current)
        {
            return false;
        }

        Current = v;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(int);
}
