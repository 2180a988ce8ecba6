using System.Diagnostics.CodeAnalysis;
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
/// <remarks>
/// The overloads without options find a record's fields by reflection, which a trimmed or Native AOT program
/// turns off (<see cref="IsReflectionEnabled"/>). Such a program declares its records in a source-generated
/// <see cref="JsonSerializerContext"/> that has the same members in the form (<c>IncludeFields</c>, the marked
/// fields internal and <c>[JsonInclude]</c>, the properties ignored: <c>IgnoreReadOnlyProperties</c> or
/// <c>[JsonIgnore]</c>) and passes <see cref="CreateOptions(JsonSerializerContext)"/> of it to the overloads that
/// take options.
/// </remarks>
public static class RecordJson
{
    private static JsonSerializerOptions? _reflectionOptions;

    /// <summary>
    /// Whether records can be read and written without options, by reflection: true unless the program turned
    /// reflection-based JSON off (as trimmed and Native AOT publishing do).
    /// </summary>
    // The same switch as the serializer's own: a program that turns reflection off for it turns it off here too,
    // and the trimmer then drops the reflective code.
    [FeatureSwitchDefinition("System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault")]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    public static bool IsReflectionEnabled { get; } = JsonSerializer.IsReflectionEnabledByDefault;

    /// <summary>Writes <paramref name="value"/>'s fields as JSON (see the class for the form); "null" for null.</summary>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off (see <see cref="IsReflectionEnabled"/>).</exception>
    public static string Serialize(object? value) =>
        value is null ? "null"
        : IsReflectionEnabled ? JsonSerializer.Serialize(value, value.GetType(), ReflectionOptions())
        : throw ReflectionOff();

    /// <summary>Writes <paramref name="value"/>'s fields as JSON, with the record types of <paramref name="options"/> (see <see cref="CreateOptions(JsonSerializerContext)"/>).</summary>
    /// <exception cref="NotSupportedException"><paramref name="options"/> do not know <typeparamref name="T"/>.</exception>
    public static string Serialize<T>(T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return value is null ? "null" : JsonSerializer.Serialize(value, TypeInfo<T>(options));
    }

    /// <exception cref="FormatException">The text is not valid JSON or does not fit the type.</exception>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off (see <see cref="IsReflectionEnabled"/>).</exception>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T))!;

    /// <summary>Reads a <typeparamref name="T"/> with the record types of <paramref name="options"/> (see <see cref="CreateOptions(JsonSerializerContext)"/>).</summary>
    /// <exception cref="FormatException">The text is not valid JSON or does not fit the type.</exception>
    /// <exception cref="NotSupportedException"><paramref name="options"/> do not know <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string json, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(options);
        var info = TypeInfo<T>(options);
        try
        {
            return JsonSerializer.Deserialize(json, info)!;
        }
        catch (Exception e) when (IsUnfit(e))
        {
            throw Unfit(typeof(T), e);
        }
    }

    /// <exception cref="FormatException">The text is not valid JSON or does not fit the type.</exception>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off (see <see cref="IsReflectionEnabled"/>).</exception>
    public static object? Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        if (!IsReflectionEnabled)
        {
            throw ReflectionOff();
        }

        try
        {
            return JsonSerializer.Deserialize(json, type, ReflectionOptions());
        }
        catch (Exception e) when (IsUnfit(e))
        {
            throw Unfit(type, e);
        }
    }

    /// <summary>
    /// Options that read and write records in this class's form from the type information of
    /// <paramref name="context"/>, a source-generated context, and with its options (converters, ignored members):
    /// null strings are written as empty strings and <see cref="IRecordCallbacks"/> are called; which members are
    /// written is the context's.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return new JsonSerializerOptions(context.Options)
        {
            TypeInfoResolver = context.WithAddedModifier(UseRecordForm),
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
    }

    // Throws NotSupportedException for a type the options' context does not declare.
    private static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    private static bool IsUnfit(Exception e) => e is JsonException or NotSupportedException or InvalidOperationException;

    private static FormatException Unfit(Type type, Exception e) => new($"Cannot read {type.Name} from JSON: {e.Message}", e);

    private static NotSupportedException ReflectionOff() =>
        new("Reflection-based JSON is off in this program: pass RecordJson.CreateOptions of a JsonSerializerContext that declares the record types.");

    [RequiresUnreferencedCode("A record's fields are found by reflection.")]
    [RequiresDynamicCode("A record's fields are found by reflection.")]
    private static JsonSerializerOptions ReflectionOptions()
    {
        if (_reflectionOptions is null)
        {
            var resolver = new DefaultJsonTypeInfoResolver();
            resolver.Modifiers.Add(UseFieldsOnly);
            _reflectionOptions = new JsonSerializerOptions
            {
                TypeInfoResolver = resolver,
                IncludeFields = true,
                NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            };
        }

        return _reflectionOptions;
    }

    // The resolver chose the members; what the reflective form adds to them is the same here.
    private static void UseRecordForm(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var p in info.Properties)
        {
            if (p.PropertyType == typeof(string) && p.Get is { } get)
            {
                p.Get = o => get(o) ?? string.Empty;
            }
        }

        AddCallbacks(info);
    }

    private static void AddCallbacks(JsonTypeInfo info)
    {
        if (typeof(IRecordCallbacks).IsAssignableFrom(info.Type))
        {
            info.OnSerializing = o => ((IRecordCallbacks)o).OnBeforeSerialize();
            info.OnDeserialized = o => ((IRecordCallbacks)o).OnAfterDeserialize();
        }
    }

    [RequiresUnreferencedCode("A record's fields are found by reflection.")]
    [RequiresDynamicCode("A record's fields are found by reflection.")]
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

        AddCallbacks(info);
    }

    [RequiresUnreferencedCode("A record's fields are found by reflection.")]
    [RequiresDynamicCode("A record's fields are found by reflection.")]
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
