using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>The close-button handling popups and overlays share.</summary>
internal static class CloseButtonVisibility
{
    /// <summary>Shows or hides the button and its decorations; a shown button calls <paramref name="onClick"/> (once, however often shown).</summary>
    public static void Apply(Button? closeButton, List<SceneObject> elements, bool visible, Action onClick)
    {
        if (closeButton is null)
        {
            return;
        }

        foreach (var element in elements)
        {
            element.SetActive(visible);
        }

        closeButton.SceneObject.SetActive(visible);
        closeButton.Clicked -= onClick;
        if (visible)
        {
            closeButton.Clicked += onClick;
        }
    }

    /// <summary>True when the button is set and its scene object is active.</summary>
    public static bool IsShown(Button? closeButton) => closeButton is not null && closeButton.SceneObject.IsActiveInTree;
}
