using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>
/// Base of popup screens. A popup grows in from 0.3 to full size in 0.3 s (ease out-back) and shrinks back to 0.3
/// in 0.2 s (ease in-back) before it is switched off, both on scaled game time; its close button is shown only
/// while it is fully open.
/// </summary>
public abstract class PopupView : ContentBase
{
    /// <summary>Decorations shown and hidden together with the close button.</summary>
    protected readonly List<SceneObject> _closeButtonElements = [];

    /// <summary>The popup's close button; none when it has none.</summary>
    public Button? CloseButton;

    // Counts closes begun, so the end of the opening can tell whether its own open callback began one.
    private int _closesBegun;

    /// <summary>Shows the popup with the request's parameters: switched on, close button hidden, opening animation.</summary>
    /// <returns>True when the popup is opening.</returns>
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the popup again in the state it was left in, keeping the parameters of its last opening.</summary>
    /// <param name="info">What the popup needs to rebuild its state; may be none.</param>
    /// <returns>True when the popup is opening.</returns>
    public virtual bool RestorePopup(object? info)
    {
        Restore(info);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Closes with the closing animation.</summary>
    public virtual void ClosePopup() => Close();

    /// <summary>Switches the popup off and reports it closed at once, without animation.</summary>
    public virtual void ClosePopupNow()
    {
        _closesBegun++;
        ScaleAnimation.Stop(Transform);
        SetCloseButtonVisibility(false);
        base.Close();
        OnClosed();
    }

    /// <summary>Asks the popup manager to close this popup, when its close button is set and shown.</summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButtonVisibility.IsShown(CloseButton))
        {
            Nav.Popup?.Close();
        }
    }

    /// <summary>Forgets the close callback of the current opening.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>Switches the popup on and raises <c>Opening</c>; concrete popups rebuild their state from <paramref name="info"/>.</summary>
    protected virtual void Restore(object? info) => InternalActivateContent();

    /// <summary>Takes the parameters and switches the popup on.</summary>
    protected virtual void Open(PopupParams popupParams)
    {
        Initialize(popupParams);
        InternalActivateContent();
    }

    /// <summary>Hides the close button and plays the closing animation.</summary>
    protected internal override void Close()
    {
        _closesBegun++;
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    /// <summary>Shows or hides the close button with its decorations and (un)binds its click; nothing when there is no close button.</summary>
    protected void SetCloseButtonVisibility(bool willBeOpened)
    {
        CloseButtonVisibility.Apply(CloseButton, _closeButtonElements, willBeOpened, CloseButtonClicked);
    }

    /// <summary>Whether the opening and closing animations run on real time (a popup over a paused game); false by default.</summary>
    protected virtual bool AnimatesOnRealTime => false;

    /// <summary>Grows from 0.3 to full size, then reports opened and shows the close button (unless the report began a close).</summary>
    protected virtual void OpeningAnimation() => ScaleAnimation.Grow(Transform, ReportOpened, AnimatesOnRealTime);

    /// <summary>Reports opened, then shows the close button unless a listener or the open callback began a close.</summary>
    private void ReportOpened()
    {
        var closes = _closesBegun;
        OnOpened();
        if (closes == _closesBegun)
        {
            SetCloseButtonVisibility(true);
        }
    }

    /// <summary>Shrinks to 0.3, then switches off and reports closed.</summary>
    protected virtual void ClosingAnimation() =>
        ScaleAnimation.Shrink(Transform, () =>
        {
            base.Close();
            OnClosed();
        }, AnimatesOnRealTime);
}
