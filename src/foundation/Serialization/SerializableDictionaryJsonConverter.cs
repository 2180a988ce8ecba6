using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Kestrix.Foundation;

/// <summary>
/// Writes and reads a stored dictionary as its stored form only, {"m_keys":[…],"m_values":[…]}; without it a
/// JSON serializer would treat the type as a plain dictionary because it is enumerable.
/// </summary>
/// <remarks>
/// It makes the converter of each dictionary type by reflection. Where reflection-based JSON is off (trimmed and
/// Native AOT programs), name the closed <see cref="SerializableDictionaryJsonConverter{TDictionary, TKey, TValue, TValueStorage}"/>
/// among the converters of the program's <see cref="JsonSerializerContext"/> instead.
/// </remarks>
public sealed class SerializableDictionaryJsonConverter : JsonConverterFactory
{
    internal const string KeysName = "m_keys";
    internal const string ValuesName = "m_values";

    /// <summary>True for a concrete type derived from a stored dictionary.</summary>
    public override bool CanConvert(Type typeToConvert) => StorageBaseOf(typeToConvert) is not null && !typeToConvert.IsAbstract;

    /// <summary>A converter of <paramref name="typeToConvert"/>'s stored form.</summary>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off (see <see cref="RecordJson.IsReflectionEnabled"/>).</exception>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = StorageBaseOf(typeToConvert)!.GetGenericArguments();
        if (!RecordJson.IsReflectionEnabled)
        {
            throw new NotSupportedException(
                $"{typeToConvert.Name} needs SerializableDictionaryJsonConverter<{typeToConvert.Name}, {args[0].Name}, {args[1].Name}, {args[2].Name}> among the converters of the JSON context when reflection-based JSON is off.");
        }

        var converter = typeof(SerializableDictionaryJsonConverter<,,,>).MakeGenericType(typeToConvert, args[0], args[1], args[2]);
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
}

/// <summary>
/// The converter of one stored dictionary type, <typeparamref name="TDictionary"/>, in the form of
/// <see cref="SerializableDictionaryJsonConverter"/>: for a JSON context's converters where reflection-based JSON is
/// off. The context must also know <typeparamref name="TKey"/>[] and <typeparamref name="TValueStorage"/>[].
/// </summary>
public sealed class SerializableDictionaryJsonConverter<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] TDictionary, TKey, TValue, TValueStorage> : JsonConverter<TDictionary>
    where TDictionary : SerializableDictionaryBase<TKey, TValue, TValueStorage>
    where TKey : notnull
{
    /// <inheritdoc/>
    public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"{typeToConvert.Name} is stored as an object with {SerializableDictionaryJsonConverter.KeysName} and {SerializableDictionaryJsonConverter.ValuesName}.");
        }

        var dictionary = (TDictionary)Activator.CreateInstance(typeof(TDictionary), nonPublic: true)!;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case SerializableDictionaryJsonConverter.KeysName:
                    dictionary.StoredKeys = JsonSerializer.Deserialize(ref reader, Info<TKey[]>(options));
                    break;
                case SerializableDictionaryJsonConverter.ValuesName:
                    dictionary.StoredValues = JsonSerializer.Deserialize(ref reader, Info<TValueStorage[]>(options));
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        dictionary.OnAfterDeserialize();
        return dictionary;
    }

    /// <inheritdoc/>
    public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
    {
        value.OnBeforeSerialize();
        writer.WriteStartObject();
        writer.WritePropertyName(SerializableDictionaryJsonConverter.KeysName);
        JsonSerializer.Serialize(writer, value.StoredKeys, Info<TKey[]?>(options));
        writer.WritePropertyName(SerializableDictionaryJsonConverter.ValuesName);
        JsonSerializer.Serialize(writer, value.StoredValues, Info<TValueStorage[]?>(options));
        writer.WriteEndObject();
    }

    private static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
