using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;

namespace CrowdRunner.Demos;

/// <summary>The character showcase: every animation state side by side, a crowd dancing in step, and ragdolls knocked down in turn.</summary>
internal static class CharactersDemo
{
    public static int Run(AppOptions options)
    {
        if (options.Headless)
        {
            return CharacterShowcase.RunHeadless((options.Frames ?? 720) / 60f, Console.Out);
        }

        var world = new World();
        RenderSettings.Skybox = Material.Sky(Color.FromHex("#4A90E2"), Color.FromHex("#DCEBFA"));
        RenderSettings.LightDirection = new Vector3(-0.4f, -1f, 0.45f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Primitives.Plane(80f, 80f), new Material(Color.FromHex("#7CC36A"), "Grass"));
        CharacterShowcase.Create();

        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2.2f, 4.5f, -12f);
        camera.Transform.LookAt(new Vector3(2.2f, 0.6f, 1.5f));
        return WindowRun.Run(world, options);
    }
}
