using Engine;

namespace Kestrix.Navigation;

/// <summary>The close-button handling popups and overlays share.</summary>
internal static class CloseButtonVisibility
{
    public static void Apply(object? closeButton, List<SceneObject> elements, bool visible, Action onClick)
    {
    }
}
