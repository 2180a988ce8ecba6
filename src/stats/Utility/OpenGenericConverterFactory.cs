using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Plugins.Utility;

/// <summary>Makes the converter <c>TConverter&lt;args&gt;</c> for each closed form of one open generic type.</summary>
internal abstract class OpenGenericConverterFactory(Type openType, Type openConverter) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == openType;

    // The closed converter is made by reflection, which a trimmed or Native AOT program has turned off.
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        RecordJson.IsReflectionEnabled
            ? (JsonConverter)Activator.CreateInstance(openConverter.MakeGenericType(typeToConvert.GetGenericArguments()))!
            : throw new NotSupportedException($"{typeToConvert.Name} is read and written by reflection, which is off in this program.");

    /// <summary>The type information of <typeparamref name="T"/> in <paramref name="options"/>: the items go through the caller's resolver.</summary>
    internal static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
