/*
 * Checks that closing the game during the game-over sequence neither loses nor doubles the level's
 * coins, and that the right level follows. A first session ends a level, is run to a chosen moment
 * and quits; a second one opened on the same data folder then reads what was kept. The score seen
 * on the panel, if it got that far, links the two.
 */
using Engine;
using Plugins.QelStats;

namespace Game.Tests.Session;

public class RestartTests
{
    /// <summary>
    /// The moments of closing, in the order the sequence reaches them; the last two come after the
    /// claim button is pressed.
    /// </summary>
    public enum QuitWindow
    {
        Celebration,
        PanelBeforePress,
        CoinBurst,
        CoinFlight,
    }

    [Theory]
    [InlineData(QuitWindow.Celebration, true)]
    [InlineData(QuitWindow.Celebration, false)]
    [InlineData(QuitWindow.PanelBeforePress, true)]
    [InlineData(QuitWindow.CoinBurst, true)]
    [InlineData(QuitWindow.CoinFlight, true)]
    [InlineData(QuitWindow.CoinFlight, false)]
    public void ClosingOnceTheOutcomeIsKnownKeepsTheCoinsOnceAndTheNextLevelAcrossARestart(QuitWindow window, bool win)
    {
        var folder = Directory.CreateTempSubdirectory("crowdrunner-restart-").FullName;
        try
        {
            // Stays null when the game closes before the panel is up, as no score can be read
            // then.
            int? score = null;
            using (var f = new SessionFixture(dataFolder: folder))
            {
                f.UntilReady();
                f.Drag();
                if (win)
                {
                    f.Crowd.OnFinish();
                }
                else
                {
                    f.Crowd.OnFail();
                }

                if (window == QuitWindow.Celebration)
                {
                    // Inside the celebration and the second before the panel: nothing has been shown or rolled yet.
                    f.Host.RunFor(win ? 3f : 0.5f);
                    Assert.NotEqual(GameContentTypes.GameOverPanel, f.ActivePanel);
                }
                else
                {
                    Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
                    score = f.Scene.GameOverPanel.CurrentParams!.Score;
                    if (window != QuitWindow.PanelBeforePress)
                    {
                        f.Scene.GameOverPanel.OnRegularClaimButtonClicked();
                        f.Host.RunFor(window == QuitWindow.CoinBurst ? 0.5f : 2.2f);
                    }
                }

                f.Host.Quit();
                Assert.Contains(f.Capture.Messages(LogChannel.Information), m => m.Contains("Closed during the game-over sequence", StringComparison.Ordinal));
                // Zero shows that the sequence had not ended by itself, so the coins found later
                // were kept by the closing.
                Assert.Equal(0, f.Scene.Game.LevelsEnded);
            }

            using (var f = new SessionFixture(dataFolder: folder))
            {
                f.UntilReady();
                var data = PlayerData.Instance;
                Assert.Equal(win ? 2 : 1, data.PlayerLevel);
                Assert.True(data.FirstLevelCompleted);
                if (score is { } shown)
                {
                    Assert.Equal(shown, data.CurrencyAmount);
                }
                else
                {
                    // The score was not seen, so only its range is known. A double credit would
                    // still be caught: twice the least score is 200.
                    Assert.InRange(data.CurrencyAmount, 100, 199);
                }

                Assert.Equal(win ? "Level_2" : "Level_1", f.Level!.Name);
            }
        }
        finally
        {
            // Preferences leave the folder before it is deleted, even after a failed assertion, so
            // later tests do not use a store that is gone.
            Preferences.UseInMemory();
            Directory.Delete(folder, recursive: true);
        }
    }
}
