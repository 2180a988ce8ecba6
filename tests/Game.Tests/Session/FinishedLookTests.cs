/*
 * Checks two details of finished screens in a running session: what the loading panel names and
 * how long it stays, and how the score row sits on the game-over card. Both read the live UI
 * objects, the first by their texts and the second by their screen rectangles after the score has
 * counted down.
 */
namespace Game.Tests.Session;

public class FinishedLookTests
{
    [Fact]
    public void TheLoadingPanelStaysUpLongEnoughToBeSeenAndNamesTheLevelAboutToBePlayedAndTheVersion()
    {
        // Set in this callback because the fixture first puts player data back to its defaults and
        // then composes the scene: the stored level must fall between the two.
        using var f = new SessionFixture(beforeCompose: () => Engine.Preferences.SetInt(Game.StatKeys.PlayerLevel, 3));
        f.Host.RunFor(GameController.MinLoadingSeconds - 0.2f);
        Assert.Equal(GameContentTypes.LoadingPanel, f.ActivePanel);
        var texts = f.World.FindFirst<LoadingPanel>()!.GetComponentsInChildren<Engine.UI.Text>();
        Assert.Contains(texts, t => t.Content == "LEVEL 3");
        // The build's version, small, as the release carries it: major.minor.patch, no source revision.
        Assert.Contains(texts, t => System.Text.RegularExpressions.Regex.IsMatch(t.Content, @"^v\d+\.\d+\.\d+$"));
        f.UntilReady();
    }

    [Theory]
    [InlineData(105)]
    [InlineData(199)]
    public void TheScoreRowIsCentredOnTheCardWithRoomBetweenCoinAndFigure(int score)
    {
        using var f = new SessionFixture();
        f.UntilReady();
        f.Drag();
        f.Crowd.OnFail();
        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
        var panel = f.Scene.GameOverPanel;
        // A three-digit figure is put in before the press, so the row starts wide and must be
        // centred again once it reads "0".
        panel._scoreText!.Content = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.OnRegularRetryButtonClicked();
        f.Host.RunFor(1.2f);

        // Counted down to 0 by now: the row is laid out afresh for the narrow figure too.
        var card = panel.SceneObject.Transform.Find("Card Shade")!.Find("Card")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var coin = panel.SceneObject.Transform.Find("Card Shade")!.Find("Card")!.Find("Score Coin")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var text = panel._scoreText.RectTransform.ScreenRect;
        Assert.Equal("0", panel._scoreText.Content);
        Assert.InRange(text.X - coin.XMax, 10f, 30f);
        // The row runs from the coin's left edge to the figure's right edge: edges at 100 and 220
        // give a middle of 160, which may be at most 6 off the card's.
        Assert.InRange(((coin.X + text.XMax) * 0.5f) - card.Center.X, -6f, 6f);
    }
}
