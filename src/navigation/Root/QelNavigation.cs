using Engine;

namespace Kestrix.Navigation;

/// <summary>The navigation root of the scene, on which the three managers sit.</summary>
public class QelNavigation : Component
{
    /// <summary>Designer reference; nothing reads it (use <see cref="Nav.Panel"/>).</summary>
    public PanelManager? PanelManager;

    /// <summary>Designer reference; nothing reads it (use <see cref="Nav.Popup"/>).</summary>
    public PopupManager? PopupManager;

    /// <summary>Designer reference; nothing reads it (use <see cref="Nav.Overlay"/>).</summary>
    public OverlayManager? OverlayManager;
}
