/*
 * Keeps a boolean for the stats store, where Set reports and marks dirty only a differing value.
 */
namespace Qelvaro.Plugins.QelStats.Models;

public class BoolStat : BaseStat
{
    public BoolStat(bool current) => Current = current;

    public bool Current { get; set; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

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

    public override Type GetStatType() => typeof(bool);
}
