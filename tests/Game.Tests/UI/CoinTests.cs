/*
 * Checks the coin burst and the coin bar by stepping the fixture's clock and reading what is shown
 * at chosen moments. The burst is built by hand on its own canvas, while the bar is the one in the
 * scene's HUD and reacts to changes of PlayerData.CurrencyAmount. The bar holds two values: the
 * text, which moves during the count, and CurrentCoin, which changes only when the count is over.
 * Tests that need no level keep the services gate shut.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Session;

namespace Game.Tests.UI;

public class CoinTests
{
    [Fact]
    public void FiveCoinsLandFirstAfter1_75AndLastAfter1_95SecondsOnceEach()
    {
        using var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        var canvas = Ui.CreateCanvas("Coins");
        var target = RectTransform.Create("Target", canvas.Transform);
        target.AnchoredPosition = new Vector2(300f, 800f);
        var burst = RectTransform.Create("Burst", canvas.Transform).SceneObject.AddComponent<MovingCoinAnimator>();
        burst.Target = target.Transform;
        for (var i = 0; i < 5; i++)
        {
            burst.Coins.Add(Icons.Coin(burst.Transform, "Coin" + i, 50f).SceneObject);
        }

        // Coins are hidden once a frame has run, shown by Move, and hidden again after landing.
        f.Frames();
        Assert.All(burst.Coins, c => Assert.False(c.IsActiveSelf));
        var arrivals = new List<(string, double)>();
        var start = f.World.Time.Now;
        burst.Move(() => arrivals.Add(("first", f.World.Time.Now - start)), () => arrivals.Add(("last", f.World.Time.Now - start)));
        Assert.All(burst.Coins, c => Assert.True(c.IsActiveSelf));
        f.Host.RunFor(3f);
        Assert.Equal(["first", "last"], arrivals.Select(a => a.Item1));
        // Coin k lands at 1.7 + 0.05·k seconds, so the first of five arrives at 1.75 and the last
        // at 1.7 + 0.25 = 1.95. The ranges leave about a frame for the clock step.
        Assert.InRange(arrivals[0].Item2, 1.74, 1.77);
        Assert.InRange(arrivals[1].Item2, 1.94, 1.97);
        Assert.All(burst.Coins, c => Assert.False(c.IsActiveSelf));
        // The reported duration is one second, not the time until the last coin lands.
        Assert.Equal(1f, burst.GetDuration());
    }

    [Fact]
    public void TheCoinBarCountsToEachNewAmountAndStoresItASecondLater()
    {
        using var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        var bar = f.Scene.Hud.Currency;
        f.Frames();
        PlayerData.Instance.CurrencyAmount = 100;
        // The count takes one second; the extra tenth makes sure its last step has run.
        f.Host.RunFor(1.1f);
        Assert.Equal(("100", 100), (bar._currencyText!.Content, bar.CurrentCoin));

        PlayerData.Instance.CurrencyAmount = 250;
        // A third of a second in, the text is between the two amounts while CurrentCoin still
        // holds the old one.
        f.Frames(20);
        Assert.InRange(int.Parse(bar._currencyText.Content), 101, 249);
        Assert.Equal(100, bar.CurrentCoin);
        f.Host.RunFor(1f);
        Assert.Equal(("250", 250), (bar._currencyText.Content, bar.CurrentCoin));

        // A second change within the second counts from the amount stored before the first.
        PlayerData.Instance.CurrencyAmount = 300;
        f.Host.RunFor(0.2f);
        PlayerData.Instance.CurrencyAmount = 400;
        f.Frames();
        // One frame after the second change the text is back near 250, having covered only a small
        // part of the way to 400.
        Assert.InRange(int.Parse(bar._currencyText.Content), 250, 280);
        f.Host.RunFor(1.2f);
        Assert.Equal(("400", 400), (bar._currencyText.Content, bar.CurrentCoin));
    }

    [Fact]
    public void LongCoinAmountsAndLevelNumbersStayOnOneLineInsideTheirBadges()
    {
        using var f = new SessionFixture();
        // The level list repeats, so even this level can be played: 123455 mod 3 = 2 picks the
        // third name.
        PlayerData.Instance.PlayerLevel = 123456;
        f.UntilReady();
        var bar = f.Scene.Hud.Currency._currencyText!;
        var level = f.World.FindFirst<InGamePanel>()!._levelText!;
        // Taken before the long amounts shrink the text, to check at the end that the size comes
        // back.
        var coinSize = bar.FontSize;
        foreach (var amount in new[] { 99999, 123456, 12345678, int.MaxValue })
        {
            PlayerData.Instance.CurrencyAmount = amount;
            f.Host.RunFor(1.1f);
            Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Content);
            AssertOneLine(bar);
        }

        // "LEVEL 123456" is set smaller than the badge's 58 units.
        AssertOneLine(level);
        Assert.True(level.FontSize < 58f, $"{level.FontSize}");

        // Short texts keep the badge's own size.
        PlayerData.Instance.CurrencyAmount = 250;
        f.Host.RunFor(1.1f);
        Assert.Equal(coinSize, bar.FontSize);

        // The text must be laid out as a single line no wider than its own rectangle; wrapping or
        // running over the edge both fail.
        static void AssertOneLine(Engine.UI.Text text)
        {
            Assert.Single(text.Layout.Lines);
            Assert.True(text.Layout.Width <= text.RectTransform.Size.X, $"\"{text.Content}\" is {text.Layout.Width} wide in {text.RectTransform.Size.X}");
        }
    }

    [Fact]
    public void AFailedPurchaseShakesTheBarThreeTimesAndLeavesItUprightAndSlidesGoOnceEachWay()
    {
        using var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        var bar = f.Scene.Hud.Currency;
        f.Frames();
        f.Scene.Game.InsufficientFunds();
        // Six frames are 0.1 seconds, in the middle of the shake. By 0.45 seconds it must be over,
        // and the exact comparison allows no leftover tilt.
        f.Frames(6);
        Assert.NotEqual(Quaternion.Identity, bar._coinContainer!.LocalRotation);
        f.Host.RunFor(0.35f);
        Assert.Equal(Quaternion.Identity, bar._coinContainer.LocalRotation);

        var x = bar._coinContainer.LocalPosition.X;
        bar.TweenLeftCoinView();
        f.Host.RunFor(1f);
        // The bar is already on the left, so this repeat must not move it: the offset stays 300,
        // not 600.
        bar.TweenLeftCoinView();
        f.Host.RunFor(1f);
        Assert.Equal(CoinBarPos.CoinBarLeft, bar.Position);
        Assert.Equal(x - 300f, bar._coinContainer.LocalPosition.X, 1f);
        bar.TweenRightCoinView();
        f.Host.RunFor(1f);
        Assert.Equal(x, bar._coinContainer.LocalPosition.X, 1f);
    }
}
