using System.Globalization;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>
/// Shows the full-screen panels, one at a time. Moving from one panel to the next is a change: the current panel
/// closes at once and the next opens one physics interval of real time later.
/// </summary>
public class PanelManager : ContentManagerBase
{
    /// <summary>The panel that closed last; none before the first close.</summary>
    public PanelView? PreviousPanelView { get; protected set; }

    /// <summary>The content type a <see cref="ChangePanel(PanelParams)"/> is on its way to, until that panel opens; none otherwise.</summary>
    public string? ChangingTo { get; private set; }

    /// <summary>The active view as a panel; none when nothing is active.</summary>
    /// <exception cref="InvalidCastException">The active view is not a panel.</exception>
    public PanelView? ActivePanelView => ActiveView is null ? null : (PanelView)ActiveView;

    /// <summary>The manager's own logger; the base keeps its own for its messages.</summary>
    protected new KesLog Log { get; } = new(nameof(PanelManager), DebugLevels.Info);

    /// <summary>Opens the panel of <paramref name="contentType"/> when no panel is active.</summary>
    public ContentBase? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens a panel when none is active; otherwise an error line and none.</summary>
    /// <returns>The panel view, or none.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="panelParams"/> is null.</exception>
    public virtual ContentBase? Open(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        if (ActiveView is not null)
        {
            Log.Error(ActiveView.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }

        Log.Debug("Opening Panel: " + panelParams.ContentType);
        if (Initialize(panelParams) is null)
        {
            return null;
        }

        var view = ActivePanelView!;
        view._panelParams = panelParams;
        view.Open(panelParams);
        return view;
    }

    /// <summary>Changes to the panel of <paramref name="contentType"/>.</summary>
    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>
    /// Closes the active panel and opens the given one a physics interval of real time after the close; at once when
    /// none is active. Nothing happens when that panel is already active (its parameters are kept).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="panelParams"/> is null.</exception>
    public void ChangePanel(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        if (ActivePanelView is { } active && active.ContentType == panelParams.ContentType)
        {
            return;
        }

        Log.Debug("Changing Panel To: " + panelParams.ContentType);

        // Between the close and the delayed open no panel is active; popups are admitted by the panel to come.
        ChangingTo = panelParams.ContentType;
        CloseAndDo(() =>
        {
            ChangingTo = null;
            Open(panelParams);
        });
    }

    /// <summary>The view defined for <paramref name="contentType"/> as a panel; none when it holds no view or a view of another kind.</summary>
    /// <exception cref="ArgumentException">The content type is not defined.</exception>
    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Content type {0} is not defined as a panel!", contentType), nameof(contentType));
        }

        return view as PanelView;
    }

    /// <summary>Closes the active panel at once: switched off, then reported closed.</summary>
    public override void Close()
    {
        base.Close();
        if (ActivePanelView is { } view)
        {
            Log.Debug("Closing Panel: " + view.ContentType);
            view.Close();
            view.OnClosed();
        }
    }

    /// <summary>Keeps the closed panel as <see cref="PreviousPanelView"/>, then clears the active content and raises <see cref="ContentManagerBase.Closed"/>.</summary>
    protected override void ContentClosed(bool isSuccess)
    {
        if (ActivePanelView is { } view)
        {
            PreviousPanelView = view;
            Log.Debug("Panel Closed: " + view.ContentType);
        }

        base.ContentClosed(isSuccess);
    }
}
