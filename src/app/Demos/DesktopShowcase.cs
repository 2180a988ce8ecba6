/*
 * Builds one showcase scene, with a crowd setting of 300 unless the options give another, then
 * either steps it a fixed number of frames and prints a summary or hands its world to the window
 * loop.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Particles;
using static System.FormattableString;

namespace CrowdRunner.Demos;

/// <summary>Runs the scene showcase in a window, or headless for a fixed number of frames.</summary>
public static class DesktopShowcase
{
    public static int Run(AppOptions options, ThreadPolicy threads)
    {
        ArgumentNullException.ThrowIfNull(options);
        Screen.RenderScale = options.RenderScale ?? 1f;
        return options.Headless ? RunHeadless(options) : RunWindow(options, threads);
    }

    private static int RunHeadless(AppOptions options)
    {
        var host = new HeadlessHost();
        var scene = ShowcaseScene.Build(host.World, options.Crowd ?? 300);
        host.Frames(options.Frames ?? 600);
        // Counted after the last frame, over the particle systems in each confetti object's
        // hierarchy, so bursts that have already faded add nothing.
        var particles = scene.Confetti.Sum(c => c.SceneObject.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount));
        Console.WriteLine(Invariant($"Showcase ran {host.World.Time.FrameCount} frames headless: crowd of {scene.Crowd.Members.Count} at {scene.Crowd.Distance:F1} of {scene.Path.Length:F1} units, {particles} confetti pieces in the air."));
        // The figures are only printed, not checked, so a headless run fails only by throwing.
        return 0;
    }

    private static int RunWindow(AppOptions options, ThreadPolicy threads)
    {
        var world = threads.NewWorld();
        var scene = ShowcaseScene.Build(world, options.Crowd ?? 300);
        // Set both ways before the first frame, so the option overrides whatever state the build
        // left.
        scene.SideCamera.SceneObject.SetActive(options.SideCamera);
        return WindowRun.Run(world, options, threads);
    }
}
