using System.Text.Json.Serialization;

namespace Kestrix.Foundation;

/// <summary>A stored dictionary whose values are stored as they are.</summary>
[JsonConverter(typeof(SerializableDictionaryJsonConverter))]
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    /// <inheritdoc/>
    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;

    /// <inheritdoc/>
    protected override TValue GetValue(TValue[] storage, int i) => storage[i];
}
