using System.Text.Json;
using Plugins.Utility;

namespace Plugins.QelStats.Models;

/// <summary>
/// A stat whose value is an <see cref="ObservableList{T}"/>, persisted as its JSON text in
/// <see cref="Qelvaro.Plugins.QelStats.Models.StringStat.Current"/>. Changes made to the live list mark the stat
/// dirty. Read it with <c>Get&lt;ObservableList&lt;T&gt;&gt;()</c>; write it whole with <c>Set&lt;string&gt;(json)</c>.
/// </summary>
public class ListStat<T> : CollectionStat<ObservableList<T>, T>
{
    private ObservableList<T> _observableList;

    /// <summary>
    /// A stat holding the list in <paramref name="current"/>: the list's JSON form, or a bare JSON array; empty or
    /// null for an empty list.
    /// </summary>
    /// <exception cref="FormatException">The text is not a list of <typeparamref name="T"/>.</exception>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off in the program: pass record options.</exception>
    public ListStat(string? current = null)
        : this(current, null)
    {
    }

    /// <summary>
    /// A stat as <see cref="ListStat{T}(string?)"/> that reads and writes the list with <paramref name="recordOptions"/>
    /// (see <see cref="Engine.RecordJson.CreateOptions"/>), for programs without reflection-based JSON: their context
    /// names <see cref="ObservableListJsonConverter{T}"/> among its converters and knows <c>List&lt;T&gt;</c>.
    /// </summary>
    /// <exception cref="FormatException">The text is not a list of <typeparamref name="T"/>.</exception>
    public ListStat(string? current, JsonSerializerOptions? recordOptions)
        : base(current, recordOptions)
    {
        var text = Current;
        if (text.Length > 0 && !text.Contains("_list", StringComparison.Ordinal))
        {
            text = "{\"_list\" : " + text + "}";
        }

        _observableList = Parse(text);
        Current = Write(_observableList);
        _observableList.Changed += ObservableListOnChanged;
    }

    private protected override ObservableList<T> Live => _observableList;

    private protected override void Follow(ObservableList<T>? next)
    {
        _observableList.Changed -= ObservableListOnChanged;
        if (next is not null)
        {
            _observableList = next;
            _observableList.Changed += ObservableListOnChanged;
        }
    }

    private void ObservableListOnChanged() => LiveChanged();
}
