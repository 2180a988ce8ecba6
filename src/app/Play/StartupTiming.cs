using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;

namespace CrowdRunner.Play;

/// <summary>Logs how long after the process started the first level was ready, and when the cover was off it.</summary>
internal static class StartupTiming
{
    public static void Watch()
    {
        void OnStarted()
        {
            InGameController.GameStarted -= OnStarted;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"First level ready {Since():F2} s after the process started."));
        }

        InGameController.GameStarted += OnStarted;
    }

    private static double Since() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
