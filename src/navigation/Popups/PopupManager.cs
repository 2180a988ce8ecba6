using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>
/// Shows popups one at a time. Requests wait in a list — at the back (queue) or at the front (stack) — and a
/// short routine decides at the end of a frame whether the first one may open: not while another popup is
/// shown, while the active panel does not admit it, while the panel's animations run, or while
/// <see cref="ShouldOpenPopup"/> is false. A popup shown before can be shown again as it was left (restore);
/// duplicate requests for the types on the no-duplicate list are discarded.
/// </summary>
/// <remarks>
/// The opening routine restarts after every accepted request, one physics interval of real time after every
/// close, when the panel manager reports a panel opened after the panel held the first request back, and when
/// the panel's animations end. All opening routines share one key, so at most one runs.
/// </remarks>
public partial class PopupManager : ContentManagerBase
{
    /// <summary>Popups open this far above the manager's canvas.</summary>
    public const int SortingOrderOffset = 5;

    /// <summary>Per panel content type, the popup types the panel admits; a panel without an entry admits all.</summary>
    internal PanelBlackListDictionary _panelBlackListDictionary = new();

    /// <summary>Popup types of which only one request may be shown or waiting at a time.</summary>
    internal ListContainer _noDuplicateList = new();

    /// <summary>Designer reference to a material for blurring behind popups; the framework does not use it.</summary>
    public Material? BlurMaterial;

    /// <summary>Designer reference to the scene's camera; the framework does not use it.</summary>
    protected Camera? MainCamera;

    /// <summary>Designer reference to the UI camera; the framework does not use it.</summary>
    protected Camera? UiCamera;

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private IEnumerator? _openFromQueueCoroutine;
    private int _parentOrder;
    private IPanelAnimationsHandler? _animationsHandler;
    private PanelManager? _heldBackBy;

    /// <summary>Raised for every request accepted into the waiting list (open or restore), before it is placed.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>Raised when the opening routine finds nothing left to open.</summary>
    public event Action? AllPopupsClosed;

    /// <summary>Global permission to open popups; true by default. While false, waiting popups stay waiting.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    /// <summary>The active view as a popup; none when nothing is active or the active view is not a popup.</summary>
    public PopupView? ActivePopupView => ActiveView as PopupView;

    /// <summary>The sorting order popups receive: the manager's canvas order + 5.</summary>
    public int CurrentOrder => _parentOrder + SortingOrderOffset;

    /// <summary>True when nothing waits.</summary>
    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    /// <summary>The manager's own logger; the base keeps its own for its messages.</summary>
    protected new KesLog Log { get; } = new(nameof(PopupManager), DebugLevels.Info);

    /// <summary>Requests a popup by content type; note that the request goes to the front (<see cref="NavigationType.Stack"/>) unless told otherwise.</summary>
    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType, false, true));

    /// <summary>Puts a request into the waiting list and starts the opening routine.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="popupToBeOpened"/> is null.</exception>
    public void Register(PopupParams popupToBeOpened)
    {
        ArgumentNullException.ThrowIfNull(popupToBeOpened);
        Log.Debug("REGISTER POPUP: " + popupToBeOpened);
        var info = ViewInfo.CreateOpenInfo(popupToBeOpened);
        var contentType = popupToBeOpened.ContentType;
        if (_noDuplicateList.List.Contains(contentType) && (CompareActiveContentType(contentType) || ExistsInQueue(contentType)))
        {
            Log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }

        IncomingPopupScreen?.Invoke();

        // A request that cannot open right now goes to the front, ahead of older queued requests.
        if (IsBlacklisted(popupToBeOpened) || !ShouldOpen(false))
        {
            popupToBeOpened.NavigationType = NavigationType.Stack;
        }

        if (popupToBeOpened.NavigationType == NavigationType.Stack)
        {
            _waitStackQueue.Push(info);
        }
        else
        {
            _waitStackQueue.Enqueue(info);
        }

        RestartOpening(false);
    }

    /// <summary>Puts a request to show a popup again, as it was left, at the front of the waiting list.</summary>
    /// <param name="contentType">The popup's content type.</param>
    /// <param name="restoreArgs">Handed to the view's restore; none by default.</param>
    /// <returns>False (with an error line) when the popup was never opened.</returns>
    /// <exception cref="ArgumentException">The content type is not defined.</exception>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var info = ViewInfo.CreateRestoreInfo(this, contentType, restoreArgs);
        if (info.Params is null)
        {
            Log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }

        Log.Debug("REGISTER POPUP FOR RESTORE: " + info.Params);
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(info);
        RestartOpening(false);
        return true;
    }

    /// <summary>
    /// Whether the first waiting request may open now. When the active panel holds it back and
    /// <paramref name="shouldRegisterForPanelOpen"/> is set, the manager waits for the panel manager's next
    /// <c>Opened</c> event and stops the running opening routine.
    /// </summary>
    public bool ShouldOpen(bool shouldRegisterForPanelOpen = false)
    {
        var head = _waitStackQueue.PeekStack();
        if (ShouldOpenPopup && head?.Params is { ForceShow: true })
        {
            return true;
        }

        var shown = ActivePopupView;
        var heldBack = shown is not null && IsBlacklisted(new PopupParams(shown.ContentType, NavigationType.Queue, false));
        if (!heldBack)
        {
            if (head is null)
            {
                return ShouldOpenPopup;
            }

            if (!IsBlacklisted(head.Params))
            {
                return ShouldOpenPopup;
            }
        }

        if (!shouldRegisterForPanelOpen)
        {
            return false;
        }

        WaitForPanelOpened();
        CoroutineController.StopCoroutine(_openFromQueueCoroutine);
        return false;
    }

    /// <summary>Opens a popup at once, bypassing the waiting list and all of its rules.</summary>
    /// <returns>The popup view, or none when it could not open.</returns>
    public ContentBase? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Open(new PopupParams(contentType, navigationType, false, true));

    /// <summary>Closes the popup shown, when it is <paramref name="contentType"/> or nothing is shown; otherwise a warning.</summary>
    public void Close(string contentType)
    {
        if (ActiveView is null || ActiveView.ContentType == contentType)
        {
            Close();
            return;
        }

        Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Closes the popup shown with its closing animation.</summary>
    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is { } view)
        {
            Log.Warning("Closing active view...", "Close");
            view.ClosePopup();
        }
    }

    /// <summary>Like <see cref="Close(string)"/>, without the closing animation.</summary>
    public void CloseNow(string contentType)
    {
        if (ActiveView is null || ActiveView.ContentType == contentType)
        {
            CloseNow();
            return;
        }

        Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Closes the popup shown at once: switched off and reported closed within the call.</summary>
    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is { } view)
        {
            Log.Warning("Closing active view Now!", "Close");
            view.ClosePopupNow();
        }
    }

    /// <summary>For binding to a button: the shown popup's close-button handler.</summary>
    public void CloseButtonClicked()
    {
        if (ActivePopupView is not { } view)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }

        view.CloseButtonClicked();
    }

    /// <summary>The view defined for <paramref name="contentType"/> as a popup; none when the definition holds no view.</summary>
    /// <exception cref="ArgumentException">The content type is not defined.</exception>
    /// <exception cref="InvalidCastException">The definition's view is not a popup.</exception>
    public PopupView? GetPopupView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Content type {0} is not defined as a popup!", contentType), nameof(contentType));
        }

        return view is null ? null : (PopupView)view;
    }

    /// <summary>Removes every waiting request; the popup shown is not affected.</summary>
    public void EmptyQueue() => _waitStackQueue.Clear();

    /// <summary>True when a waiting request is for <paramref name="contentType"/>.</summary>
    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitStackQueue)
        {
            if (info.Params is not null && info.Params.ContentType == contentType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Indexes the definitions, then reads the sorting order of the manager's canvas.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        _parentOrder = CanvasOrder.Of(SceneObject);
    }

    /// <summary>After the base's bookkeeping, tries the next waiting popup one physics interval of real time later.</summary>
    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(() => RestartOpening(false), null, true);
    }

    private ContentBase? Open(PopupParams popupParams)
    {
        if (Initialize(popupParams) is not PopupView view)
        {
            return null;
        }

        popupParams.SortingOrder = CurrentOrder;
        return view.OpenPopup(popupParams) ? ActivePopupView : null;
    }

    private ContentBase? Restore(ViewInfo info)
    {
        if (Initialize(info.Params) is not PopupView view)
        {
            return null;
        }

        info.Params!.SortingOrder = CurrentOrder;
        return view.RestorePopup(info.RestoreArgs) ? ActivePopupView : null;
    }

    // Whether the active panel (or the one a change is on its way to) holds this request back: a panel with an
    // entry admits only the types it lists.
    private bool IsBlacklisted(PopupParams? popupParams)
    {
        var panels = Nav.Panel;
        var panel = panels?.ChangingTo ?? panels?.ActiveView?.ContentType;
        if (popupParams is null || panel is null)
        {
            return false;
        }

        return _panelBlackListDictionary.TryGetValue(panel, out var admitted) && !admitted.List.Contains(popupParams.ContentType);
    }

    private void RestartOpening(bool skipAnimations)
    {
        _openFromQueueCoroutine = OpenFromQueue(skipAnimations);
        CoroutineController.StartCoroutine(_openFromQueueCoroutine, true, null);
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        while (true)
        {
            while (true)
            {
                var open = ShouldOpen(true);
                yield return Wait.EndOfFrame;
                if (open)
                {
                    break;
                }
            }

            // The popup shown reopens the routine when it closes.
            if (ActiveView is not null)
            {
                yield break;
            }

            if (!skipAnimations && Nav.Panel?.ActiveView is IPanelAnimationsHandler handler && !handler.IsAnimationsFinished())
            {
                WaitForPanelAnimations(handler);
                yield break;
            }

            if (_waitStackQueue.Pop() is not { } info)
            {
                AllPopupsClosed?.Invoke();
                yield break;
            }

            var shown = info.Restore ? Restore(info) : Open(info.Params!);

            // A popup that refused after it became active reports its close, which restarts the routine; an entry
            // that never became active (an undefined type) would otherwise leave the rest of the list waiting.
            if (shown is not null || ActiveView is not null)
            {
                yield break;
            }
        }
    }

    private void WaitForPanelOpened()
    {
        var panels = Nav.Panel;
        if (panels is null)
        {
            return;
        }

        // One subscription however often the head is found held back.
        _heldBackBy?.Opened -= PanelOnOpened;
        _heldBackBy = panels;
        panels.Opened += PanelOnOpened;
    }

    private void PanelOnOpened(string contentType)
    {
        _heldBackBy?.Opened -= PanelOnOpened;
        _heldBackBy = null;
        RestartOpening(false);
    }

    private void WaitForPanelAnimations(IPanelAnimationsHandler handler)
    {
        _animationsHandler?.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
        _animationsHandler = handler;
        handler.AllAnimationsFinished += OnAllPanelAnimationsFinished;
    }

    // Unsubscribes from the panel it subscribed to, which need not be the active panel by now.
    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        _animationsHandler?.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
        _animationsHandler = null;
        RestartOpening(true);
    }
}
