using System.Globalization;
using Game;
using Plugins.QelStats;

namespace CrowdRunner.Play;

/// <summary>
/// Writes one line per ended level (its name, won or lost, the score, the coins and the player level after it)
/// and counts the levels, for runs that stop after a number of them.
/// </summary>
internal sealed class LevelResultPrinter : IDisposable
{
    private readonly TextWriter _output;
    private string _levelName = "?";

    public LevelResultPrinter(TextWriter output)
    {
        _output = output;
        InGameController.GameStarted += OnStarted;
        InGameController.GameEnded += OnEnded;
    }

    /// <summary>Levels ended so far.</summary>
    public int Ended { get; private set; }

    public void Dispose()
    {
        InGameController.GameStarted -= OnStarted;
        InGameController.GameEnded -= OnEnded;
    }

    /// <summary>
    /// Saves the dirty stats and writes the values with "Stored:" when the file holds them, or with "Not stored"
    /// and the reason (also logged as an error) when it does not: a full disk, a folder another copy holds, a
    /// file this run could not read or must not write.
    /// </summary>
    /// <returns>False when the values did not reach the file.</returns>
    public bool PrintStored()
    {
        PlayerStats.SaveDirtyStats();
        var values = string.Create(CultureInfo.InvariantCulture,
            $"{StatKeys.PlayerLevel} {Engine.Preferences.GetInt(StatKeys.PlayerLevel)}, {StatKeys.CurrencyAmount} {Engine.Preferences.GetInt(StatKeys.CurrencyAmount)}, {StatKeys.FirstLevelCompleted} {Engine.Preferences.GetBool(StatKeys.FirstLevelCompleted)}");
        if (Engine.Preferences.Store.UnsavedReason is { } reason)
        {
            Engine.Log.Error($"The progress of this run was not saved: {reason}.");
            _output.WriteLine($"Not stored ({reason}): {values}");
            return false;
        }

        _output.WriteLine("Stored: " + values);
        return true;
    }

    private void OnStarted()
    {
        var path = InGameController.Instance?.CurrentLevel?.Name ?? "?";
        _levelName = path.StartsWith("Level_", StringComparison.Ordinal) ? path["Level_".Length..] : path;
    }

    // The session controller advances the level after this handler, so the line names the level the player goes on to.
    private void OnEnded(bool success)
    {
        Ended++;
        var data = PlayerData.Instance;
        var score = (Kestrix.Navigation.Nav.Panel?.ActivePanelView as GameOverPanel)?.CurrentParams?.Score ?? 0;
        // The last level there is stays the last one: the session does not advance past it.
        var nextLevel = success && data.PlayerLevel < int.MaxValue ? data.PlayerLevel + 1 : data.PlayerLevel;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level {_levelName}: {(success ? "won" : "lost")}, score {score}, coins {data.CurrencyAmount}, player level {nextLevel}"));
    }
}
