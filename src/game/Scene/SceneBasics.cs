using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// What every scene the crowd runs in is built from, whatever else it holds: the main camera with its director, the
/// drag input on a full-screen catcher, and the crossfade cover.
/// </summary>
public static class SceneBasics
{
    /// <summary>Creates "Main Camera": the camera and the director that blends the virtual cameras into it.</summary>
    /// <param name="farClip">The camera's far clip distance.</param>
    /// <param name="blendDuration">Seconds the director takes to blend from one virtual camera to the next.</param>
    public static (Camera Camera, CameraDirector Director) CreateMainCamera(float farClip, float blendDuration)
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = farClip;
        var director = cameraObject.AddComponent<CameraDirector>();
        director.BlendDuration = blendDuration;
        return (camera, director);
    }

    /// <summary>
    /// Creates the drag input under <paramref name="parent"/>, stretched over it. Create it before the parent's other
    /// children, so that it lies under them and buttons keep their presses.
    /// </summary>
    public static InputController CreateInput(Transform parent)
    {
        // The controller is the catcher's parent, so that switching input off hides the catcher but keeps the controller.
        var root = RectTransform.Create("Input", parent).StretchToParent();
        var catcher = Ui.CreateImage(root.Transform, "Input Catcher", Color.Clear, Vector2.Zero);
        catcher.RectTransform.StretchToParent();
        var input = root.SceneObject.AddComponent<InputController>();
        input.RaycastCatcher = catcher;
        return input;
    }

    /// <summary>Creates the crossfade cover on a canvas of its own over everything; it stays hidden until a fade.</summary>
    /// <param name="cover">The colour of the covered screen.</param>
    /// <param name="fadeIn">Seconds of the fade that covers the screen.</param>
    /// <param name="fadeOut">Seconds of the fade that uncovers it.</param>
    public static CrossfadeBehaviour CreateCrossfade(Color cover, float fadeIn, float fadeOut)
    {
        var canvas = Ui.CreateCanvas("Crossfade", GameScene.CrossfadeOrder);
        var image = Ui.CreateImage(canvas.Transform, "Cover", cover, Vector2.Zero);
        image.RectTransform.StretchToParent();
        var fade = image.SceneObject.AddComponent<CrossfadeBehaviour>();
        fade.CrossfadeIn = fadeIn;
        fade.CrossfadeOut = fadeOut;
        image.SceneObject.SetActive(false);
        return fade;
    }
}
