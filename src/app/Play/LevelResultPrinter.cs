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

    /// <summary>The stored values, read back from the preference store.</summary>
    public void PrintStored()
    {
        PlayerStats.SaveDirtyStats();
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Stored: {StatKeys.PlayerLevel} {Engine.Preferences.GetInt(StatKeys.PlayerLevel)}, {StatKeys.CurrencyAmount} {Engine.Preferences.GetInt(StatKeys.CurrencyAmount)}, {StatKeys.FirstLevelCompleted} {Engine.Preferences.GetBool(StatKeys.FirstLevelCompleted)}"));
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
