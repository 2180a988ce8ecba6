using Engine;
using Game;
using Kestrix.Foundation;
using Plugins.QelStats;

namespace Stats.Tests;

/// <summary>
/// The shared fixture with a fresh preference store (in memory, or in <paramref name="dataFolder"/>), the player data
/// back at its defaults and the store's logger writing everything, captured.
/// </summary>
internal sealed class Helper : WorldFixture
{
    public Helper(string? dataFolder = null)
    {
        // Making the new world's routine worker drops the keyed routines of earlier tests' worlds, the periodic save among them.
        _ = CoroutineWorker.Instance;
        if (dataFolder is not null)
        {
            Preferences.Open(dataFolder);
        }

        PlayerData.RestoreDefaultStats();
        KesLog.IsDebugModeOn = true;
        PlayerStats.Log.DebugLevel = DebugLevels.Debug;
    }

    /// <summary>Lines the store wrote on the given channel.</summary>
    public List<string> Lines(LogChannel channel) =>
        Capture.Messages(channel).Where(m => m.Contains("[PlayerStats]", StringComparison.Ordinal)).ToList();

    protected override void TearDown()
    {
        PlayerStats.Log.DebugLevel = DebugLevels.Info;
        KesLog.IsDebugModeOn = false;
    }
}
