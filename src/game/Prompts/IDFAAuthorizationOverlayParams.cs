using Kestrix.Navigation;

namespace Game;

/// <summary>The tracking pre-prompt's parameters: whether the request came at start, and whether it is the first one.</summary>
public class IDFAAuthorizationOverlayParams : OverlayParams
{
    public bool OpenedAtStart;

    public bool IsInitial;

    public IDFAAuthorizationOverlayParams(bool openedAtStart = false, bool isInitial = false, string contentType = CommonContentTypes.IDFAAuthorizationOverlay, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }
}
