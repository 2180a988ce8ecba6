using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Kestrix.Social;

/// <summary>
/// Writes an event line, generated at build time so that a trimmed or Native AOT game writes it without
/// reflection: text, numbers, booleans and nested dictionaries or lists of them as values.
/// </summary>
internal static class EventJson
{
    // A parameter of another type is written by reflection where it is on; where it is off, it cannot be written.
    private static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = RecordJson.IsReflectionEnabled
            ? JsonTypeInfoResolver.Combine(EventJsonContext.Default, new DefaultJsonTypeInfoResolver())
            : EventJsonContext.Default,
    };

    /// <exception cref="NotSupportedException">A value is of a type reflection-based JSON would be needed for, and it is off.</exception>
    public static string Line(Dictionary<string, object?> entry) =>
        JsonSerializer.Serialize(entry, (JsonTypeInfo<Dictionary<string, object?>>)Options.GetTypeInfo(typeof(Dictionary<string, object?>)));
}

[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, object?>))]
[JsonSerializable(typeof(List<object?>))]
[JsonSerializable(typeof(object[]))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(decimal))]
internal sealed partial class EventJsonContext : JsonSerializerContext
{
}
