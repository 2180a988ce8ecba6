using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Game;

namespace CrowdRunner.Play;

/// <summary>
/// Logs how long after the process started the first level was ready: built and prepared behind the loading panel
/// and on the screen under it, that is once the first frame drawn with it has been presented (its meshes and shaders
/// are on the GPU then). What follows is only the panel's minimum time and the crossfade that uncovers it.
/// </summary>
internal static class StartupTiming
{
    private static World? _world;
    private static int _preparedFrame = -1;

    public static void Watch(World world)
    {
        _world = world;
        _preparedFrame = -1;
        InGameController.LevelPrepared += OnPrepared;
    }

    /// <summary>Called by the window's loop after each frame is presented.</summary>
    public static void FramePresented(DesktopHost host)
    {
        if (_preparedFrame < 0 || host.DrawnFrame < _preparedFrame)
        {
            return;
        }

        _preparedFrame = -1;
        _world = null;
        var seconds = Since();
        StartupTrace.Mark("first level drawn");
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"First level ready {seconds:F2} s after the process started."));
        StartupTrace.Report();
    }

    private static void OnPrepared()
    {
        InGameController.LevelPrepared -= OnPrepared;
        _preparedFrame = _world?.Time.FrameCount ?? -1;
        StartupTrace.Mark("first level prepared");
    }

    private static double Since()
    {
        var now = DateTime.Now;
        return (now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }
}
