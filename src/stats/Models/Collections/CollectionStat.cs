using System.Text.Json;
using Engine;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats.Models;

/// <summary>
/// What the list and dictionary stats share: a live observable collection persisted as its JSON text in
/// <see cref="StringStat.Current"/>. The collection itself is the derived stat's field, which it follows through
/// the collection's change event.
/// </summary>
/// <typeparam name="TCollection">The live collection's type.</typeparam>
/// <typeparam name="TItem">What the collection holds.</typeparam>
public abstract class CollectionStat<TCollection, TItem> : StringStat, IDisposable
    where TCollection : class, ICollection<TItem>, new()
{
    private readonly JsonSerializerOptions? _recordOptions;

    private protected CollectionStat(string? current, JsonSerializerOptions? recordOptions)
        : base(current) => _recordOptions = recordOptions;

    /// <summary>The live collection.</summary>
    private protected abstract TCollection Live { get; }

    /// <summary>The live collection's type.</summary>
    public override Type GetStatType() => typeof(TCollection);

    /// <summary>The live collection; <typeparamref name="T2"/> must be <typeparamref name="TCollection"/>.</summary>
    public override T2 Get<T2>()
    {
        ValidateType(typeof(T2));
        return (T2)(object)Live;
    }

    /// <summary>Replaces the items with those of the JSON text <paramref name="value"/>.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T2"/> is not string.</exception>
    /// <exception cref="FormatException">The text is not such a collection; the stat is left as it was.</exception>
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
        var live = Live;
        live.Clear();
        foreach (var item in parsed)
        {
            live.Add(item);
        }

        (parsed as IDisposable)?.Dispose();
        IsDirty = true;
        return true;
    }

    /// <exception cref="FormatException">The text is not such a collection.</exception>
    public override void Reconstruct(string value)
    {
        Current = value ?? string.Empty;
        Follow(Parse(Current));
    }

    /// <summary>Stops following the live collection.</summary>
    public void Dispose() => Follow(null);

    /// <summary>Accepts any type whose name contains the collection's (generic arguments are not compared).</summary>
    /// <exception cref="InvalidCastException"><paramref name="type"/> is not such a collection type.</exception>
    protected override void ValidateType(Type type)
    {
        var name = typeof(TCollection).Name;
        if (!type.Name.Contains(name[..name.IndexOf('`', StringComparison.Ordinal)], StringComparison.Ordinal))
        {
            throw new InvalidCastException();
        }
    }

    /// <summary>Stops following the live collection and, unless <paramref name="next"/> is null, follows it instead.</summary>
    private protected abstract void Follow(TCollection? next);

    private protected TCollection Parse(string text) =>
        (text.Length == 0 ? null
            : _recordOptions is null ? RecordJson.Deserialize<TCollection?>(text)
            : RecordJson.Deserialize<TCollection?>(text, _recordOptions)) ?? new TCollection();

    /// <summary>The collection's JSON text, by the stat's record options where it was given some.</summary>
    private protected string Write(TCollection collection) =>
        _recordOptions is null ? RecordJson.Serialize(collection) : RecordJson.Serialize(collection, _recordOptions);

    /// <summary>What the derived stat's change handler does.</summary>
    private protected void LiveChanged()
    {
        // The text is brought up to date before Changed is raised, so that a save made by a handler writes it.
        Current = Write(Live);
        IsDirty = true;
    }
}
