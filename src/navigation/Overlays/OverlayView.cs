using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>
/// Base of overlay screens, which lie over panels and popups. An overlay opens and closes with the popups' scale
/// animation (0.3 to full size in 0.3 s, back to 0.3 in 0.2 s), or at once when its parameters switch the
/// animation off; its close button is shown only while it is fully open.
/// </summary>
public class OverlayView : ContentBase
{
    /// <summary>Decorations shown and hidden together with the close button.</summary>
    protected readonly List<SceneObject> _closeButtonElements = [];

    /// <summary>The overlay's close button; none when it has none.</summary>
    public Button? CloseButton;

    // Counts closes begun, so the end of the opening can tell whether its own open callback began one.
    private int _closesBegun;

    /// <summary>The parameters of the last opening; none before the first.</summary>
    protected OverlayParams? OverlayParams { get; private set; }

    /// <summary>Switches the overlay on and opens it, animated or at once as the parameters say.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="overlayParams"/> is null.</exception>
    public void OpenOverlay(OverlayParams overlayParams)
    {
        ArgumentNullException.ThrowIfNull(overlayParams);
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        Transform.LocalScale = Vector3.One;
        if (!overlayParams.AnimationEnabled)
        {
            ScaleAnimation.Stop(Transform);
            ReportOpened();
            return;
        }

        ScaleAnimation.Grow(Transform, ReportOpened);
    }

    /// <summary>Closes the overlay, animated or at once as its parameters say.</summary>
    public void CloseOverlay() => Close();

    /// <summary>Asks the overlay manager to close this overlay, when its close button is set and shown.</summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButtonVisibility.IsShown(CloseButton))
        {
            Nav.Overlay?.Close();
        }
    }

    /// <summary>Takes the parameters and switches the overlay on.</summary>
    protected internal virtual void Open(OverlayParams overlayParams)
    {
        Initialize(overlayParams);
        InternalActivateContent();
    }

    /// <summary>Hides the close button, then shrinks and switches off (or switches off at once) and reports closed.</summary>
    protected internal override void Close()
    {
        _closesBegun++;
        SetCloseButtonVisibility(false);
        if (OverlayParams is { AnimationEnabled: false })
        {
            ScaleAnimation.Stop(Transform);
            base.Close();
            OnClosed();
            return;
        }

        ScaleAnimation.Shrink(Transform, () =>
        {
            base.Close();
            OnClosed();
        });
    }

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

    /// <summary>Shows or hides the close button with its decorations and (un)binds its click; nothing when there is no close button.</summary>
    protected virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtonVisibility.Apply(CloseButton, _closeButtonElements, willBeOpened, CloseButtonClicked);
}
