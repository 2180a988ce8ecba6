using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plugins.Utility;

/// <summary>
/// Writes an <see cref="ObservableList{T}"/> as the object {"_list": [...]}: being a list, it would otherwise be
/// written as a bare array. Items go through the caller's options, so model records keep their field form.
/// </summary>
internal sealed class ObservableListJsonConverter() : OpenGenericConverterFactory(typeof(ObservableList<>), typeof(ObservableListJsonConverter<>))
{
}

/// <summary>
/// The converter of <see cref="ObservableList{T}"/> for one <typeparamref name="T"/>, {"_list": [...]}: for the
/// converters of a JSON context where reflection-based JSON is off; the context must also know
/// <c>List&lt;T&gt;</c>.
/// </summary>
public sealed class ObservableListJsonConverter<T> : JsonConverter<ObservableList<T>>
{
    private const string ListField = "_list";

    /// <inheritdoc/>
    public override ObservableList<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"An ObservableList is an object with the field \"{ListField}\", not {reader.TokenType}.");
        }

        List<T>? items = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (name == ListField)
            {
                items = JsonSerializer.Deserialize(ref reader, OpenGenericConverterFactory.Info<List<T>>(options));
            }
            else
            {
                reader.Skip();
            }
        }

        return items is null ? new ObservableList<T>() : new ObservableList<T>(items);
    }

    /// <inheritdoc/>
    public override void Write(Utf8JsonWriter writer, ObservableList<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(ListField);
        JsonSerializer.Serialize(writer, value.Items, OpenGenericConverterFactory.Info<List<T>>(options));
        writer.WriteEndObject();
    }
}
