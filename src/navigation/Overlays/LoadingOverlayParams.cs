namespace Kestrix.Navigation;

/// <summary>Parameters for opening the "LoadingOverlay".</summary>
public class LoadingOverlayParams : OverlayParams
{
    /// <summary>Parameters for the loading overlay: the close button not ignored, the background image shown.</summary>
    /// <param name="animationEnabled">Whether the overlay scales in and out.</param>
    public LoadingOverlayParams(bool animationEnabled)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled)
    {
    }
}
