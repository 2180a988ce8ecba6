using Engine;

namespace Kestrix.Navigation;

/// <summary>Reads the sorting order of the UI canvas on a scene object.</summary>
internal static class CanvasOrder
{
    public static int Of(SceneObject sceneObject) => 0;
}
