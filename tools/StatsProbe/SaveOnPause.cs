using Engine;
using Plugins.QelStats;

namespace StatsProbe;

/// <summary>Saves the dirty stats when the app is paused or quits, as the game controller does.</summary>
public sealed class SaveOnPause : Component
{
    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            PlayerStats.SaveDirtyStats();
        }
    }

    protected override void OnQuit() => PlayerStats.SaveDirtyStats();
}
