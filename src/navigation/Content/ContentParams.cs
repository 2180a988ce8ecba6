namespace Kestrix.Navigation;

/// <summary>
/// The parameters content is opened with. The view and its manager keep the same object while the content is
/// active, so a parameter object can be handed back for a later restore.
/// </summary>
public class ContentParams
{
    private string _contentType = string.Empty;

    /// <summary>Creates parameters with an empty content type and no callbacks.</summary>
    public ContentParams()
    {
    }

    /// <summary>Creates parameters for <paramref name="contentType"/> with no callbacks.</summary>
    public ContentParams(string contentType) => ContentType = contentType;

    /// <summary>The content type to open; empty by default (null is stored as empty).</summary>
    public string ContentType
    {
        get => _contentType;
        set => _contentType = value ?? string.Empty;
    }

    /// <summary>Called with the view's success flag once the view has closed; none by default.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Called once the view has finished opening; none by default.</summary>
    public Action? OpenCallback { get; set; }

    /// <summary>The class name and the content type, for the log.</summary>
    public override string ToString() => GetType().Name + " " + ContentType;
}
