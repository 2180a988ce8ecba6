namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>A text; also the base of the stats whose value is persisted as JSON text.</summary>
public class StringStat : BaseStat
{
    /// <summary>A null text is kept as the empty text, which the preference store can hold.</summary>
    public StringStat(string? current) => Current = current ?? string.Empty;

    /// <summary>The text, never null; for the collection and model stats, the JSON text that is persisted.</summary>
    public string Current { get; protected set; }

    /// <summary>The text; <typeparamref name="T"/> must be string.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not string.</exception>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>A change when the text differs (ordinal) from <see cref="Current"/>; null is stored as the empty text.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var v = value?.ToString() ?? string.Empty;
        if (string.Equals(v, Current, StringComparison.Ordinal))
        {
            return false;
        }

        Current = v;
        IsDirty = true;
        return true;
    }

    /// <summary>string, stored as a string entry.</summary>
    public override Type GetStatType() => typeof(string);

    /// <summary>Takes <paramref name="value"/> loaded from the preference store, without marking dirty.</summary>
    public virtual void Reconstruct(string value)
    {
    }
}
