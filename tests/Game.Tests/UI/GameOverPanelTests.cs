/*
 * Checks the game-over panel from opening to the end of its sequence: the score shown, the
 * countdown, the credit when the first coin lands, and the events after the last. Open brings the
 * panel up through normal navigation with chosen parameters, and a test then presses the claim
 * button by calling its handler. The coins go to the shared PlayerData, which each new fixture
 * resets. The button events are static, so tests that listen to them unsubscribe in a finally
 * block.
 */
using Engine;
using Game.Tests.Session;
using Kestrix.Navigation;

namespace Game.Tests.UI;

public class GameOverPanelTests
{
    // A scene whose gate stays shut, so no level runs and the panel is opened by hand over the loading panel.
    private static (SessionFixture F, GameOverPanel Panel) Open(GameOverPanelParams p)
    {
        // The caller receives this fixture and has to dispose it, which the tests do with a using
        // on the returned value.
        var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        f.Frames();
        Nav.Panel!.ChangePanel(p);
        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
        return (f, f.Scene.GameOverPanel);
    }

    [Fact]
    public void PlainPanelParamsLeaveThePanelOff()
    {
        using var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        f.Frames();
        // The content type matches but the parameters carry no score or outcome, so the panel must
        // neither show nor keep them.
        Nav.Panel!.ChangePanel(new PanelParams(GameContentTypes.GameOverPanel));
        f.Frames(5);
        Assert.False(f.Scene.GameOverPanel.SceneObject.IsActiveSelf);
        Assert.Null(f.Scene.GameOverPanel.CurrentParams);
    }

    [Fact]
    public void AWonLevelCountsTheScoreDownCreditsOnTheFirstCoinAndCompletesASecondAfterTheLast()
    {
        var journal = new List<string>();
        var (f, panel) = Open(new GameOverPanelParams(true, 150, () => journal.Add("OnCompleted")));
        using var _ = f;
        void Next() => journal.Add("Next");
        void Retry() => journal.Add("Retry");
        GameOverPanel.NextLevelButtonClicked += Next;
        GameOverPanel.RetryButtonClicked += Retry;
        try
        {
            Assert.Equal("150", panel._scoreText!.Content);
            Assert.True(panel._victoryContainer!.SceneObject.IsActiveSelf);
            Assert.False(panel._defeatContainer!.SceneObject.IsActiveSelf);

            var start = f.World.Time.Now;
            panel.OnRegularClaimButtonClicked();
            // The button is disabled within the press itself, before a frame runs, so it cannot be
            // pressed again during the sequence.
            Assert.False(panel._regularClaimButton!.Interactable);
            f.Frames(30);
            Assert.InRange(int.Parse(panel._scoreText.Content), 1, 149);
            // Ease-out: the rounded count reaches 0 a little before the second is up.
            Assert.True(f.RunUntil(() => panel._scoreText.Content == "0"));
            Assert.InRange(f.World.Time.Now - start, 0.8, 1.02);

            Assert.True(f.RunUntil(() => PlayerData.Instance.CurrencyAmount > 0));
            // The first amount seen above zero is already the whole score: it is credited in one
            // step, not coin by coin.
            Assert.Equal(150, PlayerData.Instance.CurrencyAmount);
            Assert.InRange(f.World.Time.Now - start, 1.74, 1.78);

            // Fourteen coins: the last lands at 1.7 + 0.05·14 s, and the events follow one second later.
            Assert.True(f.RunUntil(() => journal.Count > 0));
            // The last coin lands at 1.7 + 0.7 = 2.4 seconds, and one more second gives 3.4.
            Assert.InRange(f.World.Time.Now - start, 3.4 - 0.01, 3.4 + 0.03);
            Assert.Equal(["Next", "OnCompleted"], journal);
            // Two more seconds show that nothing is credited a second time once the sequence is
            // over.
            f.Frames(120);
            Assert.Equal(150, PlayerData.Instance.CurrencyAmount);
        }
        finally
        {
            GameOverPanel.NextLevelButtonClicked -= Next;
            GameOverPanel.RetryButtonClicked -= Retry;
        }
    }

    [Fact]
    public void ALostLevelRaisesRetryWhicheverButtonAndStillCreditsTheCoins()
    {
        var journal = new List<string>();
        // There is no completion callback here, and the sequence must still reach its end.
        var (f, panel) = Open(new GameOverPanelParams(false, 120, null));
        using var _ = f;
        void Next() => journal.Add("Next");
        void Retry() => journal.Add("Retry");
        GameOverPanel.NextLevelButtonClicked += Next;
        GameOverPanel.RetryButtonClicked += Retry;
        try
        {
            Assert.True(panel._defeatContainer!.SceneObject.IsActiveSelf);
            // This is the claim handler, pressed on a lost level: the outcome in the parameters
            // decides which event is raised, not the button.
            panel.OnRegularClaimButtonClicked();
            Assert.True(f.RunUntil(() => journal.Count > 0));
            Assert.Equal(["Retry"], journal);
            Assert.Equal(120, PlayerData.Instance.CurrencyAmount);
        }
        finally
        {
            GameOverPanel.NextLevelButtonClicked -= Next;
            GameOverPanel.RetryButtonClicked -= Retry;
        }
    }

    [Fact]
    public void AScoreOfMinusOnePicksAMultipleOfTenFrom1000To1990AndCreditsIt()
    {
        var (f, panel) = Open(new GameOverPanelParams(true, -1, null));
        using var _ = f;
        // The drawn score replaces the -1 in the parameters, so reading it back gives the amount
        // that will be credited.
        var score = panel.CurrentParams!.Score;
        Assert.InRange(score, 1000, 1990);
        Assert.Equal(0, score % 10);
        // From 1000 up the label shows a formatted text, so it is compared with the formatter's
        // output and not with the plain number.
        Assert.Equal(KiloFormatter.KiloFormat(score), panel._scoreText!.Content);
        panel.OnRegularClaimButtonClicked();
        Assert.True(f.RunUntil(() => PlayerData.Instance.CurrencyAmount > 0));
        Assert.Equal(score, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void CoinsNearTheTopOfTheRangeSaturateInsteadOfWrappingToZero()
    {
        var (f, panel) = Open(new GameOverPanelParams(true, 150, null));
        using var _ = f;
        // Adding 150 would pass the largest int by 140 and wrap to a negative number; the total
        // must stop at the maximum.
        PlayerData.Instance.CurrencyAmount = int.MaxValue - 10;
        panel.OnRegularClaimButtonClicked();
        // Waits for the credit flag because the amount is above zero from the start, so the
        // condition used in the other tests would hold at once.
        f.RunUntil(() => panel.IsCredited);
        Assert.Equal(int.MaxValue, PlayerData.Instance.CurrencyAmount);
    }
}
