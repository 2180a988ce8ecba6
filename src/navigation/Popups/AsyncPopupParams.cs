using Engine;

namespace Kestrix.Navigation;

/// <summary>A request for a popup that prepares its content before it is shown.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>Time limit for the preparation in seconds; −1 for none.</summary>
    public int WaitTimeInSeconds;

    /// <summary>Whether a loading overlay is shown while the content is prepared.</summary>
    public bool ShowLoadingOverlay;

    /// <summary>The content type of that overlay; "LoadingOverlay" unless set.</summary>
    public string LoadingOverlayContentType;

    /// <param name="contentType">The popup's content type.</param>
    /// <param name="waitTimeInSeconds">Time limit in seconds; −1 (none) by default.</param>
    /// <param name="showLoadingOverlay">Show a loading overlay while preparing; true by default.</param>
    /// <param name="loadingOverlayContentType">The overlay's content type; "LoadingOverlay" when null or empty.</param>
    /// <param name="navigationType">Where the request enters the waiting list; the back by default.</param>
    /// <param name="customOpeningAnimation">Accepted for callers that pass one; not used.</param>
    /// <param name="forceShow">See <see cref="PopupParams.ForceShow"/>; false by default.</param>
    public AsyncPopupParams(
        string contentType,
        int waitTimeInSeconds = -1,
        bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null,
        NavigationType navigationType = NavigationType.Queue,
        Action<SceneObject, Action>? customOpeningAnimation = null,
        bool forceShow = false)
        : base(contentType, navigationType, forceShow, true)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        LoadingOverlayContentType = string.IsNullOrEmpty(loadingOverlayContentType) ? CommonContentTypes.LoadingOverlay : loadingOverlayContentType;
    }

    /// <summary>
    /// An asynchronous request made from a plain one: its content type, force-show flag and navigation type, with the
    /// "LoadingOverlay" shown. Callbacks and the sorting order are not taken over.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="popupParams"/> is null.</exception>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base((popupParams ?? throw new ArgumentNullException(nameof(popupParams))).ContentType, popupParams.NavigationType, popupParams.ForceShow, true)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
        LoadingOverlayContentType = CommonContentTypes.LoadingOverlay;
    }
}
