using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plugins.Utility;

/// <summary>
/// Writes an <see cref="ObservableList{T}"/> as the object {"_list": [...]}: being a list, it would otherwise be
/// written as a bare array. Items go through the caller's options, so model records keep their field form.
/// </summary>
internal sealed class ObservableListJsonConverter() : OpenGenericConverterFactory(typeof(ObservableList<>), typeof(Converter<>))
{
    private sealed class Converter<T> : JsonConverter<ObservableList<T>>
    {
        private const string ListField = "_list";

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
                    items = JsonSerializer.Deserialize(ref reader, Info<List<T>>(options));
                }
                else
                {
                    reader.Skip();
                }
            }

            return items is null ? new ObservableList<T>() : new ObservableList<T>(items);
        }

        public override void Write(Utf8JsonWriter writer, ObservableList<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(ListField);
            JsonSerializer.Serialize(writer, value.Items, Info<List<T>>(options));
            writer.WriteEndObject();
        }
    }
}
