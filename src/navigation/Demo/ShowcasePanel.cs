using Engine.UI;

namespace Kestrix.Navigation.Demo;

/// <summary>A full-screen panel of the showcase: a background on the view itself and whatever the showcase puts on it.</summary>
/// <remarks>It reports opened as soon as it is switched on, so that popups held back by another panel can follow it.</remarks>
internal sealed class ShowcasePanel : PanelView
{
    /// <summary>The panel's background; it lies on the view itself so that elements returned from above the dimming stay in front of it.</summary>
    public Image Background => GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    protected internal override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        OnOpened();
    }
}
