using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The serializer of plain records: an object's public instance fields and its fields marked
/// <see cref="RecordFieldAttribute"/>, by field name; properties are not part of the form. Null strings are
/// written as empty strings. Records implementing <see cref="IRecordCallbacks"/> are told before writing and
/// after reading.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Writes <paramref name="value"/>'s fields as JSON (see the class for the form); "null" for null.</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <exception cref="FormatException">The text is not valid JSON or does not fit the type.</exception>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T))!;

    /// <exception cref="FormatException">The text is not valid JSON or does not fit the type.</exception>
    public static object? Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return JsonSerializer.Deserialize(json, type, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new FormatException($"Cannot read {type.Name} from JSON: {e.Message}", e);
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseFieldsOnly);
        return new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
    }

    private static void UseFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsPrimitive || info.Type == typeof(string))
        {
            return;
        }

        info.Properties.Clear();
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var included = field.IsPublic || field.IsDefined(typeof(RecordFieldAttribute), inherit: true);
                if (!included || field.IsDefined(typeof(NonSerializedAttribute)) || field.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                info.Properties.Add(FieldProperty(info, field));
            }
        }

        if (typeof(IRecordCallbacks).IsAssignableFrom(info.Type))
        {
            info.OnSerializing = o => ((IRecordCallbacks)o).OnBeforeSerialize();
            info.OnDeserialized = o => ((IRecordCallbacks)o).OnAfterDeserialize();
        }
    }

    private static JsonPropertyInfo FieldProperty(JsonTypeInfo info, FieldInfo field)
    {
        var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
        if (field.FieldType == typeof(string))
        {
            p.Get = o => field.GetValue(o) ?? string.Empty;
        }
        else
        {
            p.Get = field.GetValue;
        }

        if (!field.IsInitOnly)
        {
            p.Set = field.SetValue;
        }

        return p;
    }
}
