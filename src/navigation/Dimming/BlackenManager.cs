using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>
/// Keeps the one shared dimming layer in the right place: first child of the popup root while only popups are
/// shown, first child of the overlay root while an overlay is shown, off when neither is. Elements listed for the
/// content being shown are lifted above the layer by re-parenting them under it, and put back afterwards.
/// Nobody calls it: it only listens to the popup and overlay managers, and to the panel manager's closes.
/// </summary>
/// <remarks>
/// The managers raise <c>Opening</c> before the new view is active and <c>Closed</c> after the closed view stopped
/// being active, which is why the opening handlers pass the new content type explicitly.
/// </remarks>
internal sealed partial class BlackenManager : Component
{
    /// <summary>The parent under which the popup views lie.</summary>
    internal Transform? _popupRoot;

    /// <summary>The parent under which the overlay views lie.</summary>
    internal Transform? _overlayRoot;

    /// <summary>The dimming layer.</summary>
    internal Transform? _backgroundObject;

    /// <summary>The elements that may be lifted above the dimming, in priority order.</summary>
    internal List<NonBlockedObjectInfo> _nonBlockedObjects = [];

    private PopupManager? _popups;
    private OverlayManager? _overlays;
    private PanelManager? _panels;

    protected override void OnCreate()
    {
        foreach (var info in _nonBlockedObjects)
        {
            info.OriginalParent = info.Object?.Parent;
        }

        _overlays = Nav.Overlay;
        _popups = Nav.Popup;
        _panels = Nav.Panel;
        _panels?.Closed += PanelOnClosed;
        if (_overlays is not null)
        {
            _overlays.Opening += OverlayOnOpening;
            _overlays.Closed += OverlayOnClosed;
        }

        if (_popups is not null)
        {
            _popups.Opening += PopupOnOpening;
            _popups.Closed += PopupOnClosed;
            _popups.AllPopupsClosed += PopupOnAllPopupsClosed;
        }
    }

    protected override void OnDestroyed()
    {
        _panels?.Closed -= PanelOnClosed;
        if (_overlays is not null)
        {
            _overlays.Opening -= OverlayOnOpening;
            _overlays.Closed -= OverlayOnClosed;
        }

        if (_popups is not null)
        {
            _popups.Opening -= PopupOnOpening;
            _popups.Closed -= PopupOnClosed;
            _popups.AllPopupsClosed -= PopupOnAllPopupsClosed;
        }
    }

    private static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);

    private static void MoveToFront(Transform element, Transform? parent)
    {
        Reparent(element, parent);
        element.MoveToFirst();
    }

    // A UI element's pose is brought up to date lazily; settle it first, or the pose kept would be a stale one.
    private static void Reparent(Transform element, Transform? parent)
    {
        if (element.Parent == parent)
        {
            return;
        }

        _ = element.SceneObject.GetComponent<RectTransform>()?.ScreenRect;
        element.SetParent(parent, worldPositionStays: true);
    }

    private bool OverlayActive => _overlays?.ActiveView is not null;

    private bool PopupActive => _popups?.ActiveView is not null;

    private void OverlayOnOpening(string contentType)
    {
        ShowLayer();
        HandleElementElevation(new ViewState(null, contentType));
        MoveLayerUnder(_overlayRoot);
    }

    private void PopupOnOpening(string contentType)
    {
        HandleElementElevation(new ViewState(contentType, null));
        if (OverlayActive)
        {
            return;
        }

        ShowLayer();
        MoveLayerUnder(_popupRoot);
    }

    private void OverlayOnClosed(string contentType)
    {
        HandleElementElevation(new ViewState(null, null));
        if (!PopupActive)
        {
            HideLayer();
            return;
        }

        MoveLayerUnder(_popupRoot);
    }

    // A lifted element of a panel that closed would stay drawn over the next panel: the walk returns it.
    private void PanelOnClosed(string contentType) => HandleElementElevation(new ViewState(null, null));

    // A next popup may follow; the end of the sequence is signalled by AllPopupsClosed.
    private void PopupOnClosed(string contentType) => HandleElementElevation(new ViewState(null, null));

    private void PopupOnAllPopupsClosed()
    {
        if (!OverlayActive)
        {
            HideLayer();
        }
    }

    private void ShowLayer()
    {
        if (_backgroundObject is { SceneObject.IsActiveSelf: false })
        {
            _backgroundObject.SceneObject.SetActive(true);
        }
    }

    private void HideLayer() => _backgroundObject?.SceneObject.SetActive(false);

    private void MoveLayerUnder(Transform? root)
    {
        if (_backgroundObject is not null)
        {
            MoveToFront(_backgroundObject, root);
        }
    }

    // The walk ends at the first element lifted. While an overlay is involved only its content type decides.
    private void HandleElementElevation(ViewState activatingViews)
    {
        if (_backgroundObject is null)
        {
            return;
        }

        foreach (var info in _nonBlockedObjects)
        {
            if (info.Object is null)
            {
                continue;
            }

            var overlay = IsBlank(activatingViews.Overlay) ? _overlays?.ActiveView?.ContentType ?? string.Empty : activatingViews.Overlay!;
            var popup = IsBlank(activatingViews.Popup) ? _popups?.ActiveView?.ContentType ?? string.Empty : activatingViews.Popup!;
            var wanted = (IsBlank(overlay) && info.ContentTypes.Contains(popup)) || info.ContentTypes.Contains(overlay);

            // An element whose own screen is switched off (its panel closed) is not shown, so it is not lifted either.
            if (wanted && info.OriginalParent is not { SceneObject.IsActiveInTree: false })
            {
                Reparent(info.Object, _backgroundObject);
                return;
            }

            MoveToFront(info.Object, info.OriginalParent);
        }
    }
}
