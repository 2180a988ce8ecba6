namespace Kestrix.Navigation;

/// <summary>The parameters an overlay is opened with.</summary>
public class OverlayParams : ContentParams
{
    /// <summary>Carried; nothing in the framework reads it.</summary>
    public bool IgnoreCloseButton;

    /// <summary>Carried; nothing in the framework reads it (the dimming does not look at it).</summary>
    public bool ShowBackgroundImage;

    /// <summary>Whether the overlay scales in and out.</summary>
    public bool AnimationEnabled;

    /// <param name="contentType">The overlay's content type.</param>
    /// <param name="ignoreCloseButton">See <see cref="IgnoreCloseButton"/>; false by default.</param>
    /// <param name="showBackgroundImage">See <see cref="ShowBackgroundImage"/>; true by default.</param>
    /// <param name="animationEnabled">See <see cref="AnimationEnabled"/>; true by default.</param>
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }
}
