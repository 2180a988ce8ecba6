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

    /// <summary>The smallest value <see cref="Set{T}"/> stores.</summary>
    public int Min { get; set; }

    /// <summary>The largest value <see cref="Set{T}"/> stores.</summary>
    public int Max { get; set; }

    /// <summary>The value; set directly, it is not clamped.</summary>
    public int Current { get; set; }

    /// <summary>The value; <typeparamref name="T"/> must be int.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not int.</exception>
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

    /// <summary>int, stored as an int entry.</summary>
    public override Type GetStatType() => typeof(int);
}
