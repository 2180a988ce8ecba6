using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;

namespace CrowdRunner.Play;

/// <summary>
/// Logs how long after the process started the first level was ready: built and prepared behind the loading panel
/// and on the screen under it, that is once the first frame begun after it was prepared has been drawn and presented
/// (its meshes and shaders are on the GPU then). What follows is only the panel's minimum time and the crossfade.
/// </summary>
internal static class StartupTiming
{
    private static int _presented;
    private static int _presentedBeforePrepared = -1;
    private static bool _logged;

    public static void Watch()
    {
        _presented = 0;
        _presentedBeforePrepared = -1;
        _logged = false;
        InGameController.LevelPrepared += OnPrepared;
    }

    /// <summary>Called by the window's loop after each frame is presented.</summary>
    public static void FramePresented()
    {
        _presented++;

        // Prepared during frame n + 1 (n presented before): frame n + 2 began after it and shows it.
        if (_logged || _presentedBeforePrepared < 0 || _presented < _presentedBeforePrepared + 2)
        {
            return;
        }

        _logged = true;
        var seconds = Since();
        StartupTrace.Mark("first level drawn");
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"First level ready {seconds:F2} s after the process started."));
        StartupTrace.Report();
    }

    private static void OnPrepared()
    {
        InGameController.LevelPrepared -= OnPrepared;
        _presentedBeforePrepared = _presented;
        StartupTrace.Mark("first level prepared");
    }

    private static double Since()
    {
        var now = DateTime.Now;
        return (now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }
}
