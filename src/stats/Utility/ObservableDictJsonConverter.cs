using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Plugins.Utility;

/// <summary>
/// Writes an <see cref="ObservableDict{TKey, TValue}"/> as the object {"_keys": [...], "_values": [...]}: being a
/// dictionary, it would otherwise be written as a JSON object keyed by text, which most key types cannot be.
/// </summary>
internal sealed class ObservableDictJsonConverter() : OpenGenericConverterFactory(typeof(ObservableDict<,>), typeof(ObservableDictJsonConverter<,>))
{
}

/// <summary>
/// The converter of <see cref="ObservableDict{TKey, TValue}"/> for one key and value type, {"_keys": [...],
/// "_values": [...]}: for the converters of a JSON context where reflection-based JSON is off; the context must
/// also know <typeparamref name="TKey"/>[] and <typeparamref name="TValue"/>[].
/// </summary>
public sealed class ObservableDictJsonConverter<TKey, TValue> : JsonConverter<ObservableDict<TKey, TValue>>
    where TKey : notnull
{
    private const string KeysField = "_keys";
    private const string ValuesField = "_values";

    /// <inheritdoc/>
    public override ObservableDict<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"An ObservableDict is an object with the fields \"{KeysField}\" and \"{ValuesField}\", not {reader.TokenType}.");
        }

        var dict = new ObservableDict<TKey, TValue>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case KeysField:
                    dict.SerializedKeys = JsonSerializer.Deserialize(ref reader, OpenGenericConverterFactory.Info<TKey[]>(options));
                    break;
                case ValuesField:
                    dict.SerializedValues = JsonSerializer.Deserialize(ref reader, OpenGenericConverterFactory.Info<TValue[]>(options));
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        ((IRecordCallbacks)dict).OnAfterDeserialize();
        return dict;
    }

    /// <inheritdoc/>
    public override void Write(Utf8JsonWriter writer, ObservableDict<TKey, TValue> value, JsonSerializerOptions options)
    {
        ((IRecordCallbacks)value).OnBeforeSerialize();
        writer.WriteStartObject();
        writer.WritePropertyName(KeysField);
        JsonSerializer.Serialize(writer, value.SerializedKeys, OpenGenericConverterFactory.Info<TKey[]?>(options));
        writer.WritePropertyName(ValuesField);
        JsonSerializer.Serialize(writer, value.SerializedValues, OpenGenericConverterFactory.Info<TValue[]?>(options));
        writer.WriteEndObject();
        value.SerializedKeys = null;
        value.SerializedValues = null;
    }
}
