using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrix.Foundation;

/// <summary>
/// Writes and reads a stored dictionary as its stored form only, {"m_keys":[…],"m_values":[…]}; without it a
/// JSON serializer would treat the type as a plain dictionary because it is enumerable.
/// </summary>
public sealed class SerializableDictionaryJsonConverter : JsonConverterFactory
{
    private const string KeysName = "m_keys";
    private const string ValuesName = "m_values";

    /// <summary>True for a concrete type derived from a stored dictionary.</summary>
    public override bool CanConvert(Type typeToConvert) => StorageBaseOf(typeToConvert) is not null && !typeToConvert.IsAbstract;

    /// <summary>A converter of <paramref name="typeToConvert"/>'s stored form.</summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = StorageBaseOf(typeToConvert)!.GetGenericArguments();
        var converter = typeof(Converter<,,,>).MakeGenericType(typeToConvert, args[0], args[1], args[2]);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }

    private static Type? StorageBaseOf(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionaryBase<,,>))
            {
                return t;
            }
        }

        return null;
    }

    private sealed class Converter<TDictionary, TKey, TValue, TValueStorage> : JsonConverter<TDictionary>
        where TDictionary : SerializableDictionaryBase<TKey, TValue, TValueStorage>
        where TKey : notnull
    {
        public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"{typeToConvert.Name} is stored as an object with {KeysName} and {ValuesName}.");
            }

            var dictionary = (TDictionary)Activator.CreateInstance(typeToConvert, nonPublic: true)!;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case KeysName:
                        dictionary.StoredKeys = JsonSerializer.Deserialize<TKey[]>(ref reader, options);
                        break;
                    case ValuesName:
                        dictionary.StoredValues = JsonSerializer.Deserialize<TValueStorage[]>(ref reader, options);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            dictionary.OnAfterDeserialize();
            return dictionary;
        }

        public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            writer.WriteStartObject();
            writer.WritePropertyName(KeysName);
            JsonSerializer.Serialize(writer, value.StoredKeys, options);
            writer.WritePropertyName(ValuesName);
            JsonSerializer.Serialize(writer, value.StoredValues, options);
            writer.WriteEndObject();
        }
    }
}
