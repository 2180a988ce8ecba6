using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>
/// Base of full-screen panels. A panel does not animate: the panel manager switches it on and, on close, off.
/// It reports <c>Opened</c> (which popups waiting for a panel listen to) only if the concrete panel calls
/// <see cref="ContentBase.OnOpened"/> itself.
/// </summary>
public class PanelView : ContentBase
{
    /// <summary>The parameters of the last opening, set by the panel manager.</summary>
    internal PanelParams? _panelParams;

    /// <summary>For concrete panels; the framework does not call it.</summary>
    protected Action? _openingTransition;

    /// <summary>For concrete panels; the framework does not call it.</summary>
    protected Action? _closingTransition;

    /// <summary>The panel's own logger.</summary>
    protected KesLog Log { get; } = new(nameof(PanelView), DebugLevels.Info);

    /// <summary>The parameters of the last opening; none before the first.</summary>
    protected PanelParams? Parameters => _panelParams;

    /// <summary>Takes the parameters and opens the panel.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="panelParams"/> is null.</exception>
    public void OpenPanel(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        _panelParams = panelParams;
        Open(panelParams);
    }

    /// <summary>Closes the panel and reports it closed.</summary>
    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>A copy of the parameters of the last opening, so that changing it leaves the panel's own untouched; none before the first opening.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();

    /// <summary>Takes the parameters and switches the panel on; concrete panels fill their elements here.</summary>
    protected internal virtual void Open(PanelParams panelParams)
    {
        Initialize(panelParams);
        InternalActivateContent();
    }
}
