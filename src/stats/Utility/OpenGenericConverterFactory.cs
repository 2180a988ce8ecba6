using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plugins.Utility;

/// <summary>Makes the converter <c>TConverter&lt;args&gt;</c> for each closed form of one open generic type.</summary>
internal abstract class OpenGenericConverterFactory(Type openType, Type openConverter) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == openType;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(openConverter.MakeGenericType(typeToConvert.GetGenericArguments()))!;
}
