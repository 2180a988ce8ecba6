using System.Globalization;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>Shows the overlays that lie over everything else, one at a time.</summary>
public class OverlayManager : ContentManagerBase
{
    /// <summary>The overlay that closed last; none before the first close.</summary>
    public OverlayView? PreviousOverlayView { get; protected set; }

    /// <summary>The active view as an overlay; none when nothing is active.</summary>
    /// <exception cref="InvalidCastException">The active view is not an overlay.</exception>
    public OverlayView? ActiveOverlayView => ActiveView is null ? null : (OverlayView)ActiveView;

    /// <summary>The manager's own logger (it shares the base's name).</summary>
    protected new KesLog Log { get; } = new(nameof(ContentManagerBase), DebugLevels.Info);

    /// <summary>Opens the overlay of <paramref name="contentType"/>, animated, unless another overlay is active (an error line and none).</summary>
    public ContentBase? Open(string contentType)
    {
        if (ActiveOverlayView is { } active)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can NOT open {0} overlay because {1} is ALREADY active!", contentType, active.ContentType));
            return null;
        }

        return Open(new OverlayParams(contentType, false, true, true));
    }

    /// <summary>
    /// Opens an overlay with these parameters. This form does not check for an active overlay: callers that may
    /// meet one check <see cref="ActiveOverlayView"/> first.
    /// </summary>
    /// <returns>The overlay view, or none when the content type is not defined.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="overlayParams"/> is null.</exception>
    public virtual ContentBase? Open(OverlayParams overlayParams)
    {
        ArgumentNullException.ThrowIfNull(overlayParams);
        Log.Debug("Opening Overlay: " + overlayParams.ContentType);
        if (Initialize(overlayParams) is null)
        {
            return null;
        }

        var view = ActiveOverlayView!;
        view.OpenOverlay(overlayParams);
        return view;
    }

    /// <summary>The view defined for <paramref name="contentType"/> as an overlay; none when the definition holds no view.</summary>
    /// <exception cref="ArgumentException">The content type is not defined.</exception>
    /// <exception cref="InvalidCastException">The definition's view is not an overlay.</exception>
    public OverlayView? GetOverlayView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Content type {0} is not defined as an overlay!", contentType), nameof(contentType));
        }

        return view is null ? null : (OverlayView)view;
    }

    /// <summary>For binding to a button: the active overlay's close-button handler.</summary>
    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is not { } view)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }

        view.CloseButtonClicked();
    }

    /// <summary>Closes the active overlay, animated or at once as its parameters say.</summary>
    public override void Close()
    {
        base.Close();
        if (ActiveOverlayView is { } view)
        {
            Log.Debug("Closing Overlay: " + view.ContentType);
            view.Close();
        }
    }

    /// <summary>Keeps the closed overlay as <see cref="PreviousOverlayView"/>, then clears the active content and raises <see cref="ContentManagerBase.Closed"/>.</summary>
    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } view)
        {
            PreviousOverlayView = view;
            Log.Debug("Overlay Closed: " + view.ContentType);
        }

        base.ContentClosed(isSuccess);
    }
}
