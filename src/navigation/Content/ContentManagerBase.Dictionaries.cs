namespace Kestrix.Navigation;

public abstract partial class ContentManagerBase
{
    /// <summary>UI variation name → that variation's content definitions.</summary>
    public class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>
    {
    }

    /// <summary>Content type → the view shown for it.</summary>
    public class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase?>
    {
    }
}
