using System.Collections;
using Engine;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>
/// Base of popups that prepare their content before they are shown. When the popup manager opens one, the
/// popup stays off while <see cref="InitializeContent"/> runs, optionally behind a loading overlay; once the
/// content is ready and that overlay has closed, it is shown with the normal popup animation. When the time limit
/// runs out first, the popup gives up and closes without having been shown. Its close button works only once it
/// has fully opened.
/// </summary>
public abstract class AsyncPopupView : PopupView
{
    /// <summary>How often the time limit is checked, in seconds of real time.</summary>
    public const float WaitTimerInterval = 0.1f;

    private readonly KesLog _log = new(nameof(AsyncPopupView), DebugLevels.Info);
    private IEnumerator? _contentInitializationCoroutine;
    private IEnumerator? _waitTimerCoroutine;
    private OverlayView? _loadingOverlay;
    private bool _contentInitialized;
    private bool _popupOpened;
    private DateTime _toBeClosedAt = DateTime.MaxValue;

    /// <summary>The parameters of the current opening.</summary>
    protected AsyncPopupParams? PopupParams { get; private set; }

    /// <summary>Starts the preparation (and the loading overlay); the popup itself is still off when this returns.</summary>
    /// <returns>False when <see cref="CheckRequiredConditions"/> refused, in which case the popup closes at once.</returns>
    public override bool OpenPopup(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        _contentInitialized = false;
        _popupOpened = false;
        var asyncParams = popupParams as AsyncPopupParams;
        PopupParams = asyncParams ?? new AsyncPopupParams(popupParams, -1);
        Initialize(PopupParams);
        if (!CheckRequiredConditions(asyncParams))
        {
            Close();
            return false;
        }

        // An overlay already shown stands in for the loading card; replacing it would leave it on for good.
        _loadingOverlay = null;
        if (PopupParams.ShowLoadingOverlay && Nav.Overlay is { ActiveView: null } overlays)
        {
            _loadingOverlay = overlays.Open(new OverlayParams(PopupParams.LoadingOverlayContentType, false, false, false)) as OverlayView;
        }

        _toBeClosedAt = PopupParams.WaitTimeInSeconds == -1 ? DateTime.MaxValue : UtcClock.UtcNow.AddSeconds(PopupParams.WaitTimeInSeconds);
        InitiateAsyncOperations();
        return true;
    }

    /// <summary>Closes the popup; while it is still preparing, the preparation, the time limit and the loading overlay end too.</summary>
    public override void ClosePopup()
    {
        EndPreparation();
        Close();
        _contentInitialized = false;
    }

    /// <summary>Closes the popup without animation; while it is still preparing, the preparation, the time limit and the loading overlay end too.</summary>
    /// <remarks>Without this, a preparation still running would later switch on a popup that was already closed.</remarks>
    public override void ClosePopupNow()
    {
        EndPreparation();
        base.ClosePopupNow();
        _contentInitialized = false;
    }

    /// <summary>The close button works only once the popup has fully opened.</summary>
    public override void CloseButtonClicked()
    {
        if (_popupOpened)
        {
            base.CloseButtonClicked();
        }
    }

    /// <summary>Reports the opening; from then on the close button works.</summary>
    protected internal override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    /// <summary>Whether the popup can be shown at all; true unless overridden.</summary>
    /// <param name="asyncPopupParams">The request when it was asynchronous; none for a plain request.</param>
    protected virtual bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => true;

    /// <summary>The content preparation; waits one frame unless overridden.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    private bool IsPreparing => _contentInitializationCoroutine is not null && CoroutineController.IsCoroutineRunning(_contentInitializationCoroutine);

    private static void StopIfRunning(IEnumerator? routine)
    {
        if (routine is not null && CoroutineController.IsCoroutineRunning(routine))
        {
            CoroutineController.StopCoroutine(routine);
        }
    }

    private bool LoadingOverlayActive => _loadingOverlay is not null && ReferenceEquals(Nav.Overlay?.ActiveView, _loadingOverlay);

    private void EndPreparation()
    {
        if (!_contentInitialized && IsPreparing)
        {
            StopIfRunning(_contentInitializationCoroutine);
            StopIfRunning(_waitTimerCoroutine);
            CloseLoadingOverlay();
        }
    }

    // Only the card this popup opened is closed: an overlay opened over it since belongs to someone else.
    private void CloseLoadingOverlay()
    {
        if (LoadingOverlayActive)
        {
            Nav.Overlay!.Close();
        }
        else
        {
            HideDisplacedLoadingOverlay();
        }
    }

    // An overlay opened with parameters takes the manager's place without closing the card under it.
    private void HideDisplacedLoadingOverlay()
    {
        if (_loadingOverlay is { SceneObject.IsActiveSelf: true } card && !ReferenceEquals(Nav.Overlay?.ActiveView, card))
        {
            card.SceneObject.SetActive(false);
        }

        _loadingOverlay = null;
    }

    private void InitiateAsyncOperations()
    {
        _waitTimerCoroutine = WaitTimer();
        CoroutineController.StartCoroutine(_waitTimerCoroutine, false, null);
        _contentInitializationCoroutine = InitializeContent();
        CoroutineController.StartCoroutine(_contentInitializationCoroutine, false, OnContentInitialized);
    }

    private void OnContentInitialized(bool isStopped)
    {
        if (isStopped)
        {
            return;
        }

        StopIfRunning(_waitTimerCoroutine);
        _contentInitialized = true;
        if (!LoadingOverlayActive)
        {
            HideDisplacedLoadingOverlay();
            OnLoadingPopupClosed(PopupParams!.LoadingOverlayContentType);
            return;
        }

        var overlays = Nav.Overlay!;
        overlays.Closed += OnLoadingPopupClosed;
        overlays.Close();
    }

    private void OnLoadingPopupClosed(string contentType)
    {
        if (!string.Equals(contentType, PopupParams!.LoadingOverlayContentType, StringComparison.Ordinal))
        {
            return;
        }

        Nav.Overlay?.Closed -= OnLoadingPopupClosed;
        if (_contentInitialized)
        {
            Open(PopupParams);
            SetCloseButtonVisibility(false);
            OpeningAnimation();
        }
    }

    private IEnumerator WaitTimer()
    {
        while (true)
        {
            if (UtcClock.UtcNow > _toBeClosedAt)
            {
                _log.Info("Waiting timer has finished. Closing popup!");
                ClosePopup();
                yield break;
            }

            yield return Wait.RealSeconds(WaitTimerInterval);
        }
    }
}
