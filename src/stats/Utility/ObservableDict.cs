using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Plugins.Utility;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> on every change, including changes inside the model values it
/// holds. Its JSON form is an object with the parallel arrays "_keys" and "_values" (entry i of one belongs to
/// entry i of the other); both are null for an empty dictionary.
/// </summary>
[JsonConverter(typeof(ObservableDictJsonConverter))]
public class ObservableDict<TKey, TValue> : IDictionary<TKey, TValue>, IRecordCallbacks, IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict;

    // Only filled around serialization.
    private TKey[]? _keys;
    private TValue[]? _values;

    /// <summary>An empty dictionary.</summary>
    public ObservableDict() => _dict = [];

    /// <summary>Copies every entry of <paramref name="other"/> without raising <see cref="Changed"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> is null.</exception>
    public ObservableDict(ObservableDict<TKey, TValue> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _dict = new Dictionary<TKey, TValue>(other._dict);
        foreach (var value in _dict.Values)
        {
            Subscribe(value);
        }
    }

    /// <summary>Raised after every change of the dictionary or of a model value in it.</summary>
    public event Action? Changed;

    /// <inheritdoc/>
    public ICollection<TKey> Keys => _dict.Keys;

    /// <inheritdoc/>
    public ICollection<TValue> Values => _dict.Values;

    /// <inheritdoc/>
    public int Count => _dict.Count;

    /// <summary>Always false.</summary>
    public bool IsReadOnly => false;

    internal TKey[]? SerializedKeys
    {
        get => _keys;
        set => _keys = value;
    }

    internal TValue[]? SerializedValues
    {
        get => _values;
        set => _values = value;
    }

    /// <summary>Setting stores the value and raises <see cref="Changed"/>; the dictionary follows the new value instead of the old one.</summary>
    /// <exception cref="KeyNotFoundException">Getting a key that is absent.</exception>
    public TValue this[TKey key]
    {
        get => _dict[key];
        set
        {
            if (_dict.TryGetValue(key, out var old))
            {
                Unsubscribe(old);
            }

            _dict[key] = value;
            Subscribe(value);
            RaiseChangedEvent();
        }
    }

    /// <exception cref="ArgumentException">The key is already present.</exception>
    public void Add(TKey key, TValue value)
    {
        _dict.Add(key, value);
        RaiseChangedEvent();
        Subscribe(value);
    }

    /// <summary>Adds the pair as <see cref="Add(TKey, TValue)"/> does.</summary>
    /// <exception cref="ArgumentException">The key is already present.</exception>
    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    /// <summary>Removes the entry; false (and no event) when the key is absent.</summary>
    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key, out var old))
        {
            return false;
        }

        Unsubscribe(old);
        RaiseChangedEvent();
        return true;
    }

    /// <summary>Removes the entry when the key is present with an equal value; false (and no event) otherwise.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    /// <summary>Removes every entry, stops following their model values and raises <see cref="Changed"/>.</summary>
    public void Clear()
    {
        ReleaseValues();
        _dict.Clear();
        RaiseChangedEvent();
    }

    /// <inheritdoc/>
    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    /// <inheritdoc/>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);

    /// <summary>True when the key is present with a value equal to the pair's.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        _dict.TryGetValue(item.Key, out var value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    /// <exception cref="NotImplementedException">Always.</exception>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => throw new NotImplementedException();

    /// <summary>The entries, in the dictionary's order.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    /// <summary>Stops following the model values; the entries stay.</summary>
    public void Dispose() => ReleaseValues();

    void IRecordCallbacks.OnBeforeSerialize()
    {
        if (_dict.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }

        _keys = new TKey[_dict.Count];
        _values = new TValue[_dict.Count];
        var i = 0;
        foreach (var (key, value) in _dict)
        {
            _keys[i] = key;
            _values[i] = value;
            i++;
        }
    }

    void IRecordCallbacks.OnAfterDeserialize()
    {
        if (_keys is not null && _values is not null)
        {
            ReleaseValues();
            _dict.Clear();
            _dict.EnsureCapacity(_keys.Length);
            for (var i = 0; i < _keys.Length; i++)
            {
                // A stored null key is a damaged text, to be reported as such rather than as a misuse of the dictionary.
                if (_keys[i] is null)
                {
                    throw new JsonException($"Entry {i} of \"_keys\" is null; a dictionary key cannot be null.");
                }

                var value = i < _values.Length ? _values[i] : default!;
                _dict[_keys[i]] = value;
                Subscribe(value);
            }
        }

        _keys = null;
        _values = null;
    }

    private void ReleaseValues()
    {
        foreach (var value in _dict.Values)
        {
            Unsubscribe(value);
        }
    }

    private void RaiseChangedEvent() => Changed?.Invoke();

    private void Subscribe(TValue value)
    {
        if (value is IObservableModel model)
        {
            model.PropertyChanged += RaiseChangedEvent;
        }
    }

    private void Unsubscribe(TValue value)
    {
        if (value is IObservableModel model)
        {
            model.PropertyChanged -= RaiseChangedEvent;
        }
    }
}
