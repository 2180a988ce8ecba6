/*
 * Presets an overlay request so that callers choose only the animation.
 */
namespace Kestrix.Navigation;

/// <summary>Parameters for opening the "LoadingOverlay".</summary>
public class LoadingOverlayParams : OverlayParams
{
    /// <summary>
    /// With false, opening and closing finish within the call.
    /// </summary>
    public LoadingOverlayParams(bool animationEnabled)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled)
    {
    }
}
