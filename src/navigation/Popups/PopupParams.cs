namespace Kestrix.Navigation;

/// <summary>
/// A request to show a popup. Two requests are equal when they name the same content type, whatever their other
/// fields.
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    /// <summary>Carried with the request; nothing in the framework reads it.</summary>
    public bool ShowBackgroundImage;

    /// <summary>When the first waiting request has it, the panel's admission and the shown popup's admission are ignored for it.</summary>
    public bool ForceShow;

    /// <param name="contentType">The popup's content type.</param>
    /// <param name="navigationType">Where the request enters the waiting list; the back (<see cref="NavigationType.Queue"/>) by default.</param>
    /// <param name="forceShow">See <see cref="ForceShow"/>; false by default.</param>
    /// <param name="showBackgroundImage">See <see cref="ShowBackgroundImage"/>; true by default.</param>
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false, bool showBackgroundImage = true)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
        ShowBackgroundImage = showBackgroundImage;
    }

    /// <summary>Where the request enters the waiting list; the manager turns a request that cannot open now into <see cref="NavigationType.Stack"/>.</summary>
    public NavigationType NavigationType { get; set; }

    /// <summary>Set when the popup opens: the popup manager's canvas sorting order + 5.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when <paramref name="other"/> names the same content type.</summary>
    public bool Equals(PopupParams? other)
    {
        if (other is null)
        {
            return false;
        }

        return ReferenceEquals(this, other) || string.Equals(ContentType, other.ContentType, StringComparison.Ordinal);
    }

    /// <summary>True when <paramref name="obj"/> is of the same class and names the same content type.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        return obj.GetType() == GetType() && Equals((PopupParams)obj);
    }

    /// <summary>The content type's hash, so that equal requests hash alike.</summary>
    public override int GetHashCode() => ContentType.GetHashCode(StringComparison.Ordinal);
}
