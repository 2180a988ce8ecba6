using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>Reads the sorting order of the UI canvas on a scene object.</summary>
internal static class CanvasOrder
{
    /// <summary>The canvas's sorting order; 0 when the object has no canvas.</summary>
    public static int Of(SceneObject sceneObject) => sceneObject.GetComponent<Canvas>()?.SortingOrder ?? 0;
}
