using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Kestrix.Foundation;

namespace CrowdRunner.Play;

/// <summary>
/// Logs how long after the process started the first level was ready: built and prepared behind the loading panel
/// and drawn once (the frame after the one that built it has begun, so its meshes and shaders are on the GPU). What
/// follows is only the panel's minimum time and the crossfade that uncovers the level.
/// </summary>
internal static class StartupTiming
{
    public static void Watch()
    {
        void OnPrepared()
        {
            InGameController.LevelPrepared -= OnPrepared;
            AfterNextFrame().StartCoroutine();
        }

        InGameController.LevelPrepared += OnPrepared;
    }

    private static IEnumerator AfterNextFrame()
    {
        yield return null;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"First level ready {Since():F2} s after the process started."));
    }

    private static double Since() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
