using Engine;
using Plugins.Utility;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats.Models;

/// <summary>
/// A stat whose value is an <see cref="ObservableList{T}"/>, persisted as its JSON text in <see cref="StringStat.Current"/>.
/// Changes made to the live list mark the stat dirty. Read it with <c>Get&lt;ObservableList&lt;T&gt;&gt;()</c>; write it
/// whole with <c>Set&lt;string&gt;(json)</c>.
/// </summary>
public class ListStat<T> : StringStat, IDisposable
{
    private ObservableList<T> _observableList;

    /// <summary>
    /// A stat holding the list in <paramref name="current"/>: the list's JSON form, or a bare JSON array; empty or
    /// null for an empty list.
    /// </summary>
    /// <exception cref="FormatException">The text is not a list of <typeparamref name="T"/>.</exception>
    public ListStat(string? current = null)
        : base(current)
    {
        var text = Current;
        if (text.Length > 0 && !text.Contains("_list", StringComparison.Ordinal))
        {
            text = "{\"_list\" : " + text + "}";
        }

        _observableList = Parse(text);
        Current = RecordJson.Serialize(_observableList);
        _observableList.Changed += ObservableListOnChanged;
    }

    public override Type GetStatType() => typeof(ObservableList<T>);

    /// <summary>The live list; <typeparamref name="T2"/> must be <c>ObservableList&lt;T&gt;</c>.</summary>
    public override T2 Get<T2>()
    {
        ValidateType(typeof(T2));
        return (T2)(object)_observableList;
    }

    /// <summary>Replaces the items with those of the JSON text <paramref name="value"/>.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T2"/> is not string.</exception>
    /// <exception cref="FormatException">The text is not a list of <typeparamref name="T"/>; the stat is left as it was.</exception>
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

        var parsed = Parse(text);
        Current = text;
        _observableList.Clear();
        foreach (var item in parsed)
        {
            _observableList.Add(item);
        }

        IsDirty = true;
        return true;
    }

    /// <exception cref="FormatException">The text is not a list of <typeparamref name="T"/>.</exception>
    public override void Reconstruct(string value)
    {
        Current = value ?? string.Empty;
        _observableList.Changed -= ObservableListOnChanged;
        _observableList = Parse(Current);
        _observableList.Changed += ObservableListOnChanged;
    }

    /// <summary>Stops following the live list.</summary>
    public void Dispose() => _observableList.Changed -= ObservableListOnChanged;

    protected override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableList", StringComparison.Ordinal))
        {
            throw new InvalidCastException();
        }
    }

    private static ObservableList<T> Parse(string text) =>
        (text.Length == 0 ? null : RecordJson.Deserialize<ObservableList<T>?>(text)) ?? new ObservableList<T>();

    private void ObservableListOnChanged()
    {
        // The text is brought up to date before Changed is raised, so that a save made by a handler writes it.
        Current = RecordJson.Serialize(_observableList);
        IsDirty = true;
    }
}
