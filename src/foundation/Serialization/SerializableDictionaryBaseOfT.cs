using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Kestrix.Foundation;

/// <summary>
/// A dictionary whose stored form is two parallel arrays, <c>m_keys</c> and <c>m_values</c>, element i of one
/// belonging to element i of the other. The live dictionary is what every operation uses; the arrays exist only
/// around writing and reading (<see cref="OnBeforeSerialize"/>, <see cref="OnAfterDeserialize"/>).
/// </summary>
/// <typeparam name="TKey">The key type.</typeparam>
/// <typeparam name="TValue">The live value type.</typeparam>
/// <typeparam name="TValueStorage">The stored form of a value.</typeparam>
/// <remarks>
/// A JSON serializer would treat an enumerable type as a plain dictionary, and converter attributes are not
/// inherited: every concrete subclass carries <c>[JsonConverter(typeof(SerializableDictionaryJsonConverter))]</c>
/// so that it is written in the stored form.
/// </remarks>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase, IDictionary<TKey, TValue>, IRecordCallbacks
    where TKey : notnull
{
    [NonSerialized]
    private readonly Dictionary<TKey, TValue> m_dict = [];

    [RecordField]
    private TKey[]? m_keys;

    [RecordField]
    private TValueStorage[]? m_values;

    /// <inheritdoc/>
    public int Count => m_dict.Count;

    /// <summary>Always false.</summary>
    public bool IsReadOnly => false;

    /// <inheritdoc/>
    public ICollection<TKey> Keys => m_dict.Keys;

    /// <inheritdoc/>
    public ICollection<TValue> Values => m_dict.Values;

    /// <summary>The stored keys; none outside writing and reading.</summary>
    internal TKey[]? StoredKeys
    {
        get => m_keys;
        set => m_keys = value;
    }

    /// <summary>The stored values; none outside writing and reading.</summary>
    internal TValueStorage[]? StoredValues
    {
        get => m_values;
        set => m_values = value;
    }

    /// <exception cref="KeyNotFoundException">Read of a key that is not present.</exception>
    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    /// <exception cref="ArgumentException">The key is already present.</exception>
    public void Add(TKey key, TValue value) => m_dict.Add(key, value);

    /// <inheritdoc/>
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Add(item);

    /// <inheritdoc/>
    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);

    /// <inheritdoc/>
    public bool Remove(TKey key) => m_dict.Remove(key);

    /// <inheritdoc/>
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Remove(item);

    /// <inheritdoc/>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dict.TryGetValue(key, out value);

    /// <inheritdoc/>
    public void Clear() => m_dict.Clear();

    /// <inheritdoc/>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Contains(item);

    /// <inheritdoc/>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).CopyTo(array, arrayIndex);

    /// <summary>The live dictionary's pairs, in its enumeration order.</summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Fills the stored arrays from the live dictionary, in its enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        m_keys = new TKey[m_dict.Count];
        m_values = new TValueStorage[m_dict.Count];
        var i = 0;
        foreach (var pair in m_dict)
        {
            m_keys[i] = pair.Key;
            SetValue(m_values, i, pair.Value);
            i++;
        }
    }

    /// <summary>
    /// Rebuilds the live dictionary from the stored arrays (a later duplicate key wins), then drops the arrays.
    /// Missing arrays or arrays of different lengths leave the live dictionary as it was.
    /// </summary>
    public void OnAfterDeserialize()
    {
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length)
        {
            return;
        }

        m_dict.Clear();
        for (var i = 0; i < m_keys.Length; i++)
        {
            m_dict[m_keys[i]] = GetValue(m_values, i);
        }

        m_keys = null;
        m_values = null;
    }

    /// <summary>Stores <paramref name="value"/> at element <paramref name="i"/> of <paramref name="storage"/>.</summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    /// <summary>The live value for element <paramref name="i"/> of <paramref name="storage"/>.</summary>
    protected abstract TValue GetValue(TValueStorage[] storage, int i);
}
