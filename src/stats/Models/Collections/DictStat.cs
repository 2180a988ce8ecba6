using Engine;
using Plugins.Utility;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats.Models;

/// <summary>
/// A stat whose value is an <see cref="ObservableDict{TKey, TValue}"/>, persisted as its JSON text in
/// <see cref="StringStat.Current"/>. Changes made to the live dictionary mark the stat dirty. Read it with
/// <c>Get&lt;ObservableDict&lt;TKey, TValue&gt;&gt;()</c>; write it whole with <c>Set&lt;string&gt;(json)</c>.
/// </summary>
public class DictStat<TKey, TValue> : StringStat, IDisposable
    where TKey : notnull
{
    private ObservableDict<TKey, TValue> _observableDict;

    /// <summary>A stat holding the dictionary in the JSON text <paramref name="current"/>; empty or null for an empty one.</summary>
    /// <exception cref="FormatException">The text is not such a dictionary.</exception>
    public DictStat(string? current = null)
        : base(current)
    {
        _observableDict = Parse(Current);
        Current = RecordJson.Serialize(_observableDict);
        _observableDict.Changed += ObservableDictOnChanged;
    }

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    /// <summary>The live dictionary; <typeparamref name="T2"/> must be <c>ObservableDict&lt;TKey, TValue&gt;</c>.</summary>
    public override T2 Get<T2>()
    {
        ValidateType(typeof(T2));
        return (T2)(object)_observableDict;
    }

    /// <summary>Replaces the entries with those of the JSON text <paramref name="value"/>.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T2"/> is not string.</exception>
    /// <exception cref="FormatException">The text is not such a dictionary; the stat is left as it was.</exception>
    public override bool Set<T2>(T2 value)
    {
        if (typeof(T2) != typeof(string))
        {
            throw new InvalidCastException();
        }

        var text = (string?)(object?)value ?? string.Empty;
        if (string.Equals(text, Current, StringComparison.Ordinal))
        {
            return false;
        }

        using var parsed = Parse(text);
        Current = text;
        _observableDict.Clear();
        foreach (var entry in parsed)
        {
            _observableDict.Add(entry);
        }

        IsDirty = true;
        return true;
    }

    /// <exception cref="FormatException">The text is not such a dictionary.</exception>
    public override void Reconstruct(string value)
    {
        Current = value ?? string.Empty;
        _observableDict.Changed -= ObservableDictOnChanged;
        _observableDict.Dispose();
        _observableDict = Parse(Current);
        _observableDict.Changed += ObservableDictOnChanged;
    }

    /// <summary>Stops following the live dictionary.</summary>
    public void Dispose() => _observableDict.Changed -= ObservableDictOnChanged;

    protected override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableDict", StringComparison.Ordinal))
        {
            throw new InvalidCastException();
        }
    }

    private static ObservableDict<TKey, TValue> Parse(string text) =>
        (text.Length == 0 ? null : RecordJson.Deserialize<ObservableDict<TKey, TValue>?>(text)) ?? new ObservableDict<TKey, TValue>();

    private void ObservableDictOnChanged()
    {
        // The text is brought up to date before Changed is raised, so that a save made by a handler writes it.
        Current = RecordJson.Serialize(_observableDict);
        IsDirty = true;
    }
}
