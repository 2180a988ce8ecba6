using System.Text.Json;
using Plugins.Utility;

namespace Plugins.QelStats.Models;

/// <summary>
/// A stat whose value is an <see cref="ObservableDict{TKey, TValue}"/>, persisted as its JSON text in
/// <see cref="Qelvaro.Plugins.QelStats.Models.StringStat.Current"/>. Changes made to the live dictionary mark the
/// stat dirty. Read it with <c>Get&lt;ObservableDict&lt;TKey, TValue&gt;&gt;()</c>; write it whole with
/// <c>Set&lt;string&gt;(json)</c>.
/// </summary>
public class DictStat<TKey, TValue> : CollectionStat<ObservableDict<TKey, TValue>, KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private ObservableDict<TKey, TValue> _observableDict;

    /// <summary>A stat holding the dictionary in the JSON text <paramref name="current"/>; empty or null for an empty one.</summary>
    /// <exception cref="FormatException">The text is not such a dictionary.</exception>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off in the program: pass record options.</exception>
    public DictStat(string? current = null)
        : this(current, null)
    {
    }

    /// <summary>
    /// A stat as <see cref="DictStat{TKey, TValue}(string?)"/> that reads and writes the dictionary with
    /// <paramref name="recordOptions"/> (see <see cref="Engine.RecordJson.CreateOptions"/>), for programs without
    /// reflection-based JSON: their context names <see cref="ObservableDictJsonConverter{TKey, TValue}"/> among its
    /// converters and knows <typeparamref name="TKey"/>[] and <typeparamref name="TValue"/>[].
    /// </summary>
    /// <exception cref="FormatException">The text is not such a dictionary.</exception>
    public DictStat(string? current, JsonSerializerOptions? recordOptions)
        : base(current, recordOptions)
    {
        _observableDict = Parse(Current);
        Current = Write(_observableDict);
        _observableDict.Changed += ObservableDictOnChanged;
    }

    private protected override ObservableDict<TKey, TValue> Live => _observableDict;

    private protected override void Follow(ObservableDict<TKey, TValue>? next)
    {
        _observableDict.Changed -= ObservableDictOnChanged;
        if (next is not null)
        {
            // The replaced dictionary lets go of its values' change events.
            _observableDict.Dispose();
            _observableDict = next;
            _observableDict.Changed += ObservableDictOnChanged;
        }
    }

    private void ObservableDictOnChanged() => LiveChanged();
}
