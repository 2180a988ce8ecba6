using System.Numerics;
using Engine;
using Engine.Rendering;

namespace CrowdRunner.Demos;

/// <summary>
/// The character showcase: every animation state in two rows, a crowd dancing in step, and ragdolls knocked down in
/// turn, framed for the portrait window. V blends to a close-up of the idle character and back; Escape quits.
/// </summary>
internal static class CharactersDemo
{
    public static int Run(AppOptions options, ThreadPolicy threads)
    {
        if (options.Headless)
        {
            return CharacterShowcase.RunHeadless((options.Frames ?? 720) / 60f, Console.Out);
        }

        var world = threads.NewWorld();
        Build(options.SideCamera);
        return WindowRun.Run(world, options, threads);
    }

    /// <summary>Builds the scene with its cameras and keys in the current world; the close-up is shown first when asked.</summary>
    public static CharacterShowcase Build(bool closeUp)
    {
        var sky = Material.Sky(Color.FromHex("#4A90E2"), Color.FromHex("#DCEBFA"));
        sky.GroundColor = Color.FromHex("#7CC36A");
        RenderSettings.Skybox = sky;
        RenderSettings.LightDirection = new Vector3(-0.4f, -1f, 0.45f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Primitives.Plane(80f, 80f), new Material(Color.FromHex("#7CC36A"), "Grass"));
        var showcase = CharacterShowcase.Create();

        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraDirector>().BlendDuration = 0.8f;

        // Both rows of states, the crowd and the lane fit the 540×960 window from here.
        var overview = new SceneObject("Overview Camera").AddComponent<VirtualCamera>();
        overview.Transform.Position = new Vector3(0f, 3.6f, -6.9f);
        overview.Transform.LookAt(new Vector3(0f, 0.7f, 2.9f));
        overview.FieldOfView = 60f;

        var idle = showcase.Showcase[0].Transform.Position;
        var close = new SceneObject("Close-up Camera", active: closeUp).AddComponent<VirtualCamera>();
        close.Priority = 20;
        close.Transform.Position = idle + new Vector3(0.45f, 1.3f, -2.9f);
        close.Transform.LookAt(idle + new Vector3(0f, 0.76f, 0f));
        close.FieldOfView = 40f;

        var controls = new SceneObject("Showcase Controls").AddComponent<ShowcaseControls>();
        controls.SideCamera = close;
        controls.GreetingDelay = -1f;
        return showcase;
    }
}
