using Engine.UI;
using Kestrix.Navigation;

/// <summary>The sample's one panel: a background and whatever the program puts on it.</summary>
internal sealed class MenuPanel : PanelView
{
    public Image Background => GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    protected override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        // Popups waiting for this panel may follow at once.
        OnOpened();
    }
}
