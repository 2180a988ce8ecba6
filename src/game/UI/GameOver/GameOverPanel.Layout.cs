/*
 * Builds the game-over panel's elements and drives their opening motion, while the rest of the
 * class handles the score, the buttons and the coin sequence. Compose fills the fields that
 * everything else reads, so it has to run before an opening can show anything; until then the
 * other methods skip what is missing. Open sets the score text, calls LayoutScoreRow and finally
 * PlayOpening, and each step of the countdown calls LayoutScoreRow again. Close calls StopOpening,
 * which leaves the animated pieces at full size for the next opening.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

// The look: a dimmed backdrop, a ribbon with the outcome, stars (won) or a fallen runner (lost), the score card
// with the coin the burst leaves from, and the big button; every piece arrives with a little motion.
public sealed partial class GameOverPanel
{
    /// <summary>
    /// With the animator's spacing of 0.05 s per coin, 14 coins put the last landing at 1.75 + 13 ·
    /// 0.05 = 2.4 s of game time after the launch.
    /// </summary>
    private const int CoinCount = 14;
    private Image? _backdrop;
    private RectTransform? _card;
    private readonly List<Transform> _victoryStars = [];
    private Transform? _victoryRibbon;
    private Transform? _defeatRibbon;
    private Transform? _defeatIcon;
    private RectTransform? _scoreCoin;
    private RectTransform? _burst;
    private const float ScoreCoinSize = 130f;
    private const float ScoreGap = 36f;

    /// <summary>Builds the panel's elements; the coins fly to <paramref name="coinTarget"/>.</summary>
    internal void Compose(Transform coinTarget)
    {
        var root = Transform;
        _backdrop = Ui.CreateImage(root, "Backdrop", GameStyle.Dim, Vector2.Zero);
        _backdrop.RectTransform.StretchToParent();

        _victoryContainer = GameStyle.Stretch(root, "Victory").Transform;
        _defeatContainer = GameStyle.Stretch(root, "Defeat").Transform;

        _victoryRibbon = Ribbon(_victoryContainer, "LEVEL COMPLETE!", GameStyle.Green, GameStyle.GreenDark);
        float[] starX = [-230f, 0f, 230f];
        float[] starY = [560f, 640f, 560f];
        float[] starSize = [200f, 270f, 200f];
        for (var i = 0; i < 3; i++)
        {
            var star = Icons.Star(_victoryContainer, "Star" + i, starSize[i], GameStyle.Gold, new Vector2(starX[i], starY[i]));
            star.OutlineWidth = 7f;
            star.OutlineColor = GameStyle.GoldDark;
            // Gives tilts of 14, 0 and -14 degrees, so the outer stars lean opposite ways and the
            // middle one stands upright.
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, (1 - i) * 14f);
            _victoryStars.Add(star.Transform);
        }

        _defeatRibbon = Ribbon(_defeatContainer, "LEVEL FAILED", GameStyle.Red, GameStyle.RedDark);
        // A round red badge with a bold white cross: "failed" at a glance.
        var badge = GameStyle.Box(_defeatContainer, "Failed Badge", GameStyle.RedDark, new Vector2(250f, 250f), new Vector2(0f, 640f));
        var face = GameStyle.Box(badge.Transform, "Face", GameStyle.Red, new Vector2(250f, 250f), new Vector2(0f, 10f));
        face.BorderWidth = 12f;
        face.BorderColor = Color.White;
        foreach (var angle in new[] { 45f, -45f })
        {
            GameStyle.Box(face.Transform, "Cross", Color.White, new Vector2(150f, 40f), radius: 20f).Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }

        // The badge is the parent of the face and the cross, so scaling it alone moves the whole
        // icon.
        _defeatIcon = badge.Transform;

        var shade = GameStyle.Box(root, "Card Shade", GameStyle.CardShade, new Vector2(760f, 440f), new Vector2(0f, 62f), radius: 60f);
        // The card is a child of its shade, and the opening scales the card's parent so that both
        // grow together; putting another element between them would change what is animated.
        _card = GameStyle.Box(shade.Transform, "Card", GameStyle.Card, new Vector2(760f, 440f), new Vector2(0f, 16f), radius: 60f).RectTransform;
        GameStyle.Label(_card.Transform, "Caption", "SCORE", 58f, new Vector2(600f, 80f), new Vector2(0f, -70f), new Vector2(0.5f, 1f), new Color(0.55f, 0.6f, 0.75f));
        _scoreCoin = Icons.Coin(_card.Transform, "Score Coin", ScoreCoinSize, new Vector2(-200f, -30f));
        _scoreText = GameStyle.Label(_card.Transform, "Score", "0", 150f, new Vector2(460f, 180f), new Vector2(90f, -30f), color: GameStyle.Ink);
        _scoreText.Alignment = TextAlignment.Center;

        _regularClaimButton = GameStyle.Button(_victoryContainer, "Claim Button", "CLAIM", GameStyle.Green, GameStyle.GreenDark, new Vector2(620f, 180f), new Vector2(0f, -440f));
        _regularClaimButton.Clicked += OnRegularClaimButtonClicked;
        _regularRetryButton = GameStyle.Button(_defeatContainer, "Retry Button", "RETRY", GameStyle.Orange, GameStyle.OrangeDark, new Vector2(620f, 180f), new Vector2(0f, -440f));
        _regularRetryButton.Clicked += OnRegularRetryButtonClicked;

        // The burst leaves from the card's coin and lands on the coin bar.
        var burst = RectTransform.Create("Coin Burst", root);
        burst.SizeOffset = new Vector2(10f);
        // Matches the score coin in root coordinates: 62 (shade) + 16 (card) - 30 (coin) = 48.
        // LayoutScoreRow later corrects only X, so moving the card or the coin vertically means
        // changing this value too.
        burst.AnchoredPosition = new Vector2(-200f, 48f);
        _burst = burst;
        _movingCoin = burst.SceneObject.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = Icons.Coin(burst.Transform, "Coin" + i, 96f);
            // The order of adding is the flight order: the landing of the first coin credits the
            // score, and that of the last one starts the end of the sequence.
            _movingCoin.Coins.Add(coin.SceneObject);
        }

        _movingCoin.Target = coinTarget;
    }

    // The coin and the figure as one row centred on the card, a gap between them, whatever the figure's width (also
    // as it counts down).
    private void LayoutScoreRow()
    {
        if (_scoreText is not { } text || _scoreCoin is not { } coin)
        {
            return;
        }

        // The cap keeps the row inside the 760-wide card: at most 130 + 36 + 520 = 686. For a
        // width of 300 the row is 466, the coin sits at -168 and the text at 83, which leaves
        // exactly 36 between the coin's right edge (-103) and the figure's left edge (-67).
        var width = MathF.Min(text.PreferredSize.Width, 520f);
        var row = ScoreCoinSize + ScoreGap + width;
        var coinX = (-row * 0.5f) + (ScoreCoinSize * 0.5f);
        coin.AnchoredPosition = coin.AnchoredPosition with { X = coinX };
        text.RectTransform.SizeOffset = text.RectTransform.SizeOffset with { X = width + 8f };
        text.RectTransform.AnchoredPosition = text.RectTransform.AnchoredPosition with { X = (row * 0.5f) - (width * 0.5f) };
        // The card's X can be used unchanged for the burst, a child of the root, only because the
        // shade and the card both have an X offset of 0.
        if (_burst is { } burst)
        {
            burst.AnchoredPosition = burst.AnchoredPosition with { X = coinX };
        }
    }

    /// <summary>
    /// Returns the outer box, whose children are the face and the title, so one scale tween carries
    /// the whole ribbon.
    /// </summary>
    private static Transform Ribbon(Transform parent, string title, Color face, Color lip)
    {
        var ribbon = GameStyle.Box(parent, "Ribbon", lip, new Vector2(900f, 190f), new Vector2(0f, 400f), radius: 40f);
        var top = GameStyle.Box(ribbon.Transform, "Face", face, new Vector2(900f, 176f), new Vector2(0f, 10f), radius: 40f);
        GameStyle.Label(top.Transform, "Title", title, 92f, new Vector2(880f, 170f), outline: 5f).OutlineColor = lip;
        return ribbon.Transform;
    }

    private void PlayOpening(bool isSuccess)
    {
        if (_backdrop is null || _card is null)
        {
            return;
        }

        _backdrop.Color = GameStyle.Dim with { A = 0f };
        _backdrop.AlphaTo(GameStyle.Dim.A, 0.3f).WithEase(Easing.OutQuad);
        // Compose sets the ribbons, icon and buttons together with the backdrop and card, so the
        // check above also covers the null-forgiving uses here and below.
        GameStyle.PopIn(isSuccess ? _victoryRibbon! : _defeatRibbon!, 0.45f);
        GameStyle.PopIn(_card.Transform.Parent!, 0.4f, 0.15f);
        if (isSuccess)
        {
            for (var i = 0; i < _victoryStars.Count; i++)
            {
                // The stars start one after another at 0.35, 0.53 and 0.71 s; the last is done at
                // 1.11 s, shortly before the button reaches full size at 1.2 s.
                GameStyle.PopIn(_victoryStars[i], 0.4f, 0.35f + (i * 0.18f));
            }
        }
        else
        {
            GameStyle.PopIn(_defeatIcon!, 0.45f, 0.3f);
        }

        var button = (isSuccess ? _regularClaimButton : _regularRetryButton)!.Transform;
        // A tween still running on the button would write the same scale and fight the growth from
        // zero that starts here.
        Tweens.StopTweensOf(button);
        button.LocalScale = Vector3.Zero;
        button.ScaleTo(1f, 0.4f).WithEase(Easing.OutBack).WithDelay(0.8f).UseRealTime()
            .WhenCompleted(() => GameStyle.Breathe(button, 1.05f, 0.55f));
    }

    /// <summary>
    /// Handles the pieces of both outcomes, so it needs no knowledge of which layout was shown, and
    /// skips those not built yet.
    /// </summary>
    private void StopOpening()
    {
        foreach (var t in new[] { _victoryRibbon, _defeatRibbon, _card?.Transform.Parent, _defeatIcon, _regularClaimButton?.Transform, _regularRetryButton?.Transform })
        {
            if (t is not null)
            {
                // Stopping comes before the scale is restored, since a tween left running would
                // overwrite it, and a stop halfway would otherwise leave the piece at a partial
                // size.
                Tweens.StopTweensOf(t);
                t.LocalScale = Vector3.One;
            }
        }

        foreach (var star in _victoryStars)
        {
            Tweens.StopTweensOf(star);
            star.LocalScale = Vector3.One;
        }
    }
}
