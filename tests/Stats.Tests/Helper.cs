using Engine;
using Engine.Hosting;
using Game;
using Kestrix.Foundation;
using Plugins.QelStats;

namespace Stats.Tests;

/// <summary>
/// A fresh world at 60 fps with a fresh preference store (in memory, or in <paramref name="dataFolder"/>), the
/// player data back at its defaults and the store's logger writing everything, captured.
/// </summary>
internal sealed class Helper : IDisposable
{
    public Helper(string? dataFolder = null)
    {
        Host = new HeadlessHost();
        Host.World.RethrowExceptions = true;

        // Making the new world's routine worker drops the keyed routines of earlier tests' worlds, the periodic save among them.
        _ = CoroutineWorker.Instance;

        // Captured from the start, so that what the preferences say on opening is seen too.
        Log.RemoveConsole();
        Log.AddSink(Capture);
        if (dataFolder is null)
        {
            Preferences.UseInMemory();
        }
        else
        {
            Preferences.Open(dataFolder);
        }

        PlayerStats.Reset();
        PlayerData.RestoreDefaultStats();
        KesLog.IsDebugModeOn = true;
        PlayerStats.Log.DebugLevel = DebugLevels.Debug;
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n = 1) => Host.Frames(n);

    /// <summary>Lines the store wrote on the given channel.</summary>
    public List<string> Lines(LogChannel channel) =>
        Capture.Messages(channel).Where(m => m.Contains("[PlayerStats]", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        PlayerStats.Log.DebugLevel = DebugLevels.Info;
        KesLog.IsDebugModeOn = false;
        Log.RemoveSink(Capture);
        Preferences.UseInMemory();
    }
}
