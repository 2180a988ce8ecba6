namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>A true-or-false value, unbounded.</summary>
public class BoolStat : BaseStat
{
    /// <summary>A stat holding <paramref name="current"/>.</summary>
    public BoolStat(bool current) => Current = current;

    /// <summary>The value.</summary>
    public bool Current { get; set; }

    /// <summary>The value; <typeparamref name="T"/> must be bool.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not bool.</exception>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>A change when <paramref name="value"/> differs from <see cref="Current"/>.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not bool.</exception>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = (bool)(object)value!;
        if (v == Current)
        {
            return false;
        }

        Current = v;
        // This raises Changed at once, so Current must already hold the new value.
        IsDirty = true;
        return true;
    }

    /// <summary>bool, stored as a bool entry.</summary>
    public override Type GetStatType() => typeof(bool);
}
