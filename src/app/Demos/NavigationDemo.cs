/*
 * Composes the navigation showcase and runs it, headless or in the desktop window. A headless run
 * advances a HeadlessHost, prints the frame count with the active panel and popup, and returns 0;
 * a window run returns whatever WindowRun.Run gives.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kestrix.Navigation.Demo;

namespace CrowdRunner.Demos;

/// <summary>The navigation showcase: panels, queued, stacked and asynchronous popups, an overlay, dimming and the back key.</summary>
internal static class NavigationDemo
{
    public static int Run(AppOptions options, ThreadPolicy threads)
    {
        if (options.Headless)
        {
            var host = new HeadlessHost();
            NavigationShowcase.Compose();
            // Without a frame count the run lasts 120 frames, so it ends by itself.
            host.Frames(options.Frames ?? 120);
            Console.WriteLine($"navigation demo: {host.World.Time.FrameCount} frames; active panel {Kestrix.Navigation.Nav.Panel?.ActiveView?.ContentType ?? "none"}, " +
                $"popup {Kestrix.Navigation.Nav.Popup?.ActiveView?.ContentType ?? "none"}");
            return 0;
        }

        var world = threads.NewWorld();
        RenderSettings.Skybox = Material.Sky(Color.FromHex("#1B2440"), Color.FromHex("#36507A"));
        NavigationShowcase.Compose();
        return WindowRun.Run(world, options, threads);
    }
}
