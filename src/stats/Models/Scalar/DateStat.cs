namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>
/// A date-time, read and written as <see cref="DateTime"/> and kept as a tick count (100 ns since 0001-01-01).
/// Dates read back have no time-zone kind.
/// </summary>
public class DateStat : BaseStat
{
    /// <summary>A stat at the smallest date.</summary>
    public DateStat()
        : this(DateTime.MinValue.Ticks)
    {
    }

    /// <summary>A stat holding the tick count <paramref name="current"/> as given.</summary>
    public DateStat(long current)
    {
        Min = DateTime.MinValue.Ticks;
        Max = DateTime.MaxValue.Ticks;
        Current = current;
    }

    /// <summary>The smallest tick count <see cref="Set{T}"/> stores; the smallest date's by default.</summary>
    public long Min { get; set; }

    /// <summary>The largest tick count <see cref="Set{T}"/> stores; the largest date's by default.</summary>
    public long Max { get; set; }

    /// <summary>The date as its tick count.</summary>
    public long Current { get; set; }

    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not <see cref="DateTime"/>.</exception>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)new DateTime(Current);
    }

    /// <summary>Bounds the date's tick count into [<see cref="Min"/>, <see cref="Max"/>].</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = Math.Min(Max, Math.Max(Min, ((DateTime)(object)value!).Ticks));
        if (v == Current)
        {
            return false;
        }

        Current = v;
        IsDirty = true;
        return true;
    }

    /// <summary><see cref="DateTime"/>, the type the value is read and written as; stored as a 64-bit entry of the tick count.</summary>
    public override Type GetStatType() => typeof(DateTime);
}
