using Engine;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Input;

namespace CrowdRunner.Demos;

/// <summary>Runs the scene showcase in a window, or headless for a fixed number of frames.</summary>
public static class DesktopShowcase
{
    /// <summary>True when the command line asks for the showcase.</summary>
    public static bool Handles(string[] args) => ShowcaseArguments.IsShowcase(args);

    /// <summary>Runs the showcase described by the command line; returns the process exit code (2 for a bad command line).</summary>
    public static int Run(string[] args)
    {
        ShowcaseArguments options;
        try
        {
            options = ShowcaseArguments.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message.Replace($" (Parameter '{e.ParamName}')", string.Empty, StringComparison.Ordinal));
            return 2;
        }

        Screen.RenderScale = options.RenderScale;
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static int RunHeadless(ShowcaseArguments options)
    {
        var host = new HeadlessHost();
        var scene = ShowcaseScene.Build(host.World, options.Crowd);
        host.Frames(options.Frames ?? 600);
        var particles = scene.Confetti.Sum(c => c.SceneObject.GetComponentsInChildren<Engine.Particles.ParticleSystem>().Sum(p => p.ParticleCount));
        Log.Info($"Showcase ran {host.World.Time.FrameCount} frames headless: crowd of {scene.Crowd.Figures.Count} at {scene.Crowd.Distance:F1} of {scene.Path.Length:F1} units, {particles} confetti pieces in the air.");
        return 0;
    }

    private static int RunWindow(ShowcaseArguments options)
    {
        var world = new World();
        var scene = ShowcaseScene.Build(world, options.Crowd);
        scene.SideCamera.SceneObject.SetActive(options.SideCamera);
        var host = new DesktopHost(new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames ?? 1,
            ShowStats = options.ShowStats,
        });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }

        return host.Run(world);
    }
}
