using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Marks on the way from process start to the first level, for finding where a slow start goes: with
/// CROWDRUNNER_STARTUP_TRACE=1 in the environment each <see cref="Mark"/> keeps its phase and time, and
/// <see cref="Report"/> logs them as milliseconds after the process started. Without it a mark costs a test.
/// Any thread.
/// </summary>
public static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("CROWDRUNNER_STARTUP_TRACE") == "1";
    private static readonly List<(string Phase, long At, int Thread)> Marks = [];

    /// <summary>Whether marks are kept.</summary>
    public static bool Enabled => On;

    /// <summary>Keeps <paramref name="phase"/> with the time now.</summary>
    public static void Mark(string phase)
    {
        if (!On)
        {
            return;
        }

        var at = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            Marks.Add((phase, at, Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>Logs the marks kept so far (then forgets them), each as "[Startup] ms phase".</summary>
    public static void Report()
    {
        if (!On)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        lock (Marks)
        {
            foreach (var (phase, at, thread) in Marks)
            {
                var ms = sinceStart - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Startup] {ms,7:F1} ms {phase}{(thread == 1 ? string.Empty : " (thread " + thread + ")")}"));
            }

            Marks.Clear();
        }
    }
}
