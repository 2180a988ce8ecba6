/*
 * Checks that quitting after the claim press, but before the game-over sequence ends, neither
 * loses nor doubles the reward. One session wins level 1, claims and quits; a second on the same
 * data folder must start at level 2 with the score credited once.
 */
using Engine;
using Plugins.QelStats;

namespace Game.Tests.Session;

public class RestartTests
{
    /// <summary>
    /// Coins are credited about 1.75 seconds after the press, so 0.5 quits before the credit and
    /// 2.2 after it.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.2f)]
    public void ClosingDuringTheCoinBurstKeepsTheCoinsOnceAndTheNextLevelAcrossARestart(float secondsAfterPress)
    {
        var folder = Directory.CreateTempSubdirectory("crowdrunner-restart-").FullName;
        try
        {
            int score;
            using (var f = new SessionFixture(dataFolder: folder))
            {
                f.UntilReady();
                f.Drag();
                f.Crowd.OnFinish();
                Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
                score = f.Scene.GameOverPanel.CurrentParams!.Score;
                f.Scene.GameOverPanel.OnRegularClaimButtonClicked();
                f.Host.RunFor(secondsAfterPress);
                f.Host.Quit();
                Assert.Contains(f.Capture.Messages(LogChannel.Information), m => m.Contains("Closed during the game-over sequence", StringComparison.Ordinal));
            }

            using (var f = new SessionFixture(dataFolder: folder))
            {
                f.UntilReady();
                Assert.Equal((2, score), (PlayerData.Instance.PlayerLevel, PlayerData.Instance.CurrencyAmount));
                Assert.Equal("Level_2", f.Level!.Name);
            }
        }
        finally
        {
            // The shared store leaves the folder before the folder is deleted.
            Preferences.UseInMemory();
            Directory.Delete(folder, recursive: true);
        }
    }
}
