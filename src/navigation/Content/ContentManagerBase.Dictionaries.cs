using System.Text.Json.Serialization;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

public abstract partial class ContentManagerBase
{
    /// <summary>UI variation name → that variation's content definitions.</summary>
    [JsonConverter(typeof(SerializableDictionaryJsonConverter))]
    public class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>
    {
    }

    /// <summary>Content type → the view shown for it.</summary>
    [JsonConverter(typeof(SerializableDictionaryJsonConverter))]
    public class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase?>
    {
    }
}
