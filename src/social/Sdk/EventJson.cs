using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Kestrix.Social;

/// <summary>
/// How an event line's values that the line writer does not write itself (lists, other numbers) are written,
/// generated at build time so that a trimmed or Native AOT game writes them without reflection.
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

    /// <summary>How a value of <paramref name="type"/> is written: from the generated context, else by reflection where it is on.</summary>
    /// <exception cref="NotSupportedException">The type needs reflection-based JSON, and it is off.</exception>
    public static JsonTypeInfo TypeInfo(Type type) => Options.GetTypeInfo(type);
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
