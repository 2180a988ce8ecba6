using Engine.Hosting;
using Kestrix.Navigation;
using KestrixGM;

namespace Game;

/// <summary>
/// Connects the service client's events that need a screen to the navigation framework: the update-required
/// popup and the tracking pre-prompt (which waits for an overlay already shown to close). Started once, when the
/// first scene with its navigation root exists and before the service client can raise its events.
/// </summary>
public static class CommonUiController
{
    // The subscriptions go back with the engine's one reset.
    static CommonUiController() => EngineState.AddReset(Reset);

    private static bool _openedAtStart;
    private static bool _isInitial;
    private static bool _initialized;

    /// <summary>Subscribes to the service client's events; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        KesGmControllerBase.UpdateRequired += OnUpdateRequired;
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated += OnIDFACustomUiAuthorizationInitiated;
    }

    /// <summary>Drops the subscriptions (tests).</summary>
    internal static void Reset()
    {
        KesGmControllerBase.UpdateRequired -= OnUpdateRequired;
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated -= OnIDFACustomUiAuthorizationInitiated;
        _initialized = false;
    }

    internal static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    internal static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        _openedAtStart = openedAtStart;
        _isInitial = isInitial;
        if (Nav.Overlay is not { } overlays)
        {
            return;
        }

        if (overlays.ActiveView is null)
        {
            overlays.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial, CommonContentTypes.IDFAAuthorizationOverlay, false, true, true));
            return;
        }

        overlays.Closed -= OverlayOnClosed;
        overlays.Closed += OverlayOnClosed;
    }

    private static void OverlayOnClosed(string contentType)
    {
        if (Nav.Overlay is not { } overlays)
        {
            return;
        }

        overlays.Closed -= OverlayOnClosed;
        overlays.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial, CommonContentTypes.IDFAAuthorizationOverlay, false, true, true));
    }
}
