using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The JSON forms the client stores and sends, generated at build time so that a trimmed or Native AOT game
/// writes them without reflection: the records in <see cref="RecordJson"/>'s form, and the plain values the JSON
/// reader yields.
/// </summary>
internal static class GmJson
{
    /// <summary>The stored and sent records (queues, progress, impressions).</summary>
    public static readonly JsonSerializerOptions Records = RecordJson.CreateOptions(GmRecordContext.Default);

    /// <summary>Writes a plain value (dictionaries, lists, strings, numbers, booleans), as the serializer's defaults would.</summary>
    public static string Value(object? value) => JsonSerializer.Serialize(value, PlainValues.GetTypeInfo(typeof(object)));

    // Values of other types than the reader's come only from code of the game's own; where reflection is on, it
    // still writes them.
    private static readonly JsonSerializerOptions PlainValues = new()
    {
        TypeInfoResolver = RecordJson.IsReflectionEnabled
            ? JsonTypeInfoResolver.Combine(GmValueContext.Default, new DefaultJsonTypeInfoResolver())
            : GmValueContext.Default,
    };
}

// Field names are the stored and sent keys; the read-only properties are views of the fields.
[JsonSourceGenerationOptions(
    IncludeFields = true,
    IgnoreReadOnlyProperties = true,
    Converters = [typeof(SerializableDictionaryJsonConverter<SerializableDictionary<string, PlayerProgress>, string, PlayerProgress, PlayerProgress>)])]
[JsonSerializable(typeof(SentSessionDataContainer))]
[JsonSerializable(typeof(ImpressionDataContainer))]
[JsonSerializable(typeof(KesGmPlayerProgress.PlayerProgressCollection))]
[JsonSerializable(typeof(SerializableDictionary<string, PlayerProgress>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(PlayerProgress[]))]
internal sealed partial class GmRecordContext : JsonSerializerContext
{
}

[JsonSerializable(typeof(object))]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(List<object?>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
internal sealed partial class GmValueContext : JsonSerializerContext
{
}
