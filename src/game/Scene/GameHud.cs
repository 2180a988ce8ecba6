using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The layer above the panels that stays while levels come and go: the coin bar (where the game-over coins land),
/// the praise words, the crowd counter, the pause badge and the hint line. It fades out while the loading panel is up.
/// </summary>
public sealed class GameHud : Component
{
    private CanvasGroup? _group;
    private RectTransform? _pauseBadge;
    private Text? _hint;
    private CanvasGroup? _hintGroup;
    private SceneObject? _hintPill;
    /// <summary>
    /// The state last faded to, not the current alpha; it starts false to match the zero alpha set
    /// in Create.
    /// </summary>
    private bool _shown;

    /// <summary>The coin bar.</summary>
    public CurrencyElement Currency { get; private set; } = null!;

    /// <summary>The coin icon on the bar, where the flying coins land.</summary>
    public Transform CoinTarget { get; private set; } = null!;

    public SuccessWordsElement SuccessWords { get; private set; } = null!;

    /// <summary>The sign that a car is coming from behind.</summary>
    public CarWarning CarWarning { get; private set; } = null!;

    /// <summary>The crowd counter over the crowd's leading row.</summary>
    public CrowdBadge CrowdBadge { get; private set; } = null!;

    /// <summary>Builds the layer on its own canvas drawn at <paramref name="sortingOrder"/>.</summary>
    public static GameHud Create(int sortingOrder)
    {
        var canvas = Ui.CreateCanvas("Hud", sortingOrder);
        var hud = canvas.SceneObject.AddComponent<GameHud>();
        hud._group = canvas.SceneObject.AddComponent<CanvasGroup>();
        hud._group.Alpha = 0f;
        hud._group.BlocksRaycasts = false;
        hud.CrowdBadge = CrowdBadge.Create(canvas.Transform);
        hud.CarWarning = CarWarning.Create(canvas.Transform);
        hud.BuildCoinBar(canvas.Transform);
        hud.SuccessWords = canvas.SceneObject.AddComponent<SuccessWordsElement>();
        hud.SuccessWords.Compose(canvas.Transform);
        hud.BuildPauseBadge(canvas.Transform);
        hud.BuildHint(canvas.Transform);
        return hud;
    }

    /// <summary>The short line of help shown by <see cref="ShowHint"/>, whatever it says now.</summary>
    public Text? Hint => _hint;

    /// <summary>Whether the hint is shown now.</summary>
    public bool IsHintShown => _hintPill is { IsActiveSelf: true };

    /// <summary>Shows a short line of help low on the screen for <paramref name="seconds"/> of real time.</summary>
    public void ShowHint(string text, float seconds)
    {
        if (_hint is not { } hint || _hintGroup is not { } group || _hintPill is not { } pill)
        {
            return;
        }

        hint.Content = text;
        Tweens.StopTweensOf(group);
        pill.SetActive(true);
        group.Alpha = 1f;
        group.AlphaTo(0f, 0.25f).WithDelay(Math.Max(0f, seconds - 0.25f)).UseRealTime()
            .WhenCompleted(() => pill.SetActive(false));
    }

    /// <summary>Shows or hides the pause badge.</summary>
    public void ShowPaused(bool paused)
    {
        // Null until BuildPauseBadge has run, and then the call does nothing.
        if (_pauseBadge is not { } badge)
        {
            return;
        }

        badge.SceneObject.SetActive(paused);
        if (paused)
        {
            badge.Transform.LocalScale = Vector3.One;
        }
    }

    protected override void OnUpdate()
    {
        // The pattern is "LoadingPanel or null", so a missing navigation root or no active panel
        // counts as loading too.
        var loading = Nav.Panel?.ActivePanelView is LoadingPanel or null;
        // Equal means nothing changed. At first, loading true equals !false, so it returns; once a
        // game panel is up, false differs from true and the fade-in starts.
        if (loading == !_shown || _group is not { } group)
        {
            return;
        }

        _shown = !loading;
        // Ends a fade still under way, so that two tweens don't pull the alpha in opposite
        // directions.
        Tweens.StopTweensOf(group);
        // Real time keeps the fade running while the game's time scale is 0, as when FocusPause
        // holds the game.
        group.AlphaTo(_shown ? 1f : 0f, 0.3f).UseRealTime();
        if (_shown)
        {
            GameStyle.SlideIn(Currency._coinContainer!.SceneObject.GetComponent<RectTransform>()!, new Vector2(0f, 220f), 0.5f);
        }
    }

    private void BuildCoinBar(Transform parent)
    {
        var anchor = new Vector2(1f, 1f);
        var bar = GameStyle.Box(parent, "Coin Bar", new Color(0.08f, 0.1f, 0.25f, 0.55f), new Vector2(290f, 96f), new Vector2(-185f, -150f), anchor);
        bar.BorderWidth = 5f;
        bar.BorderColor = new Color(1f, 1f, 1f, 0.85f);
        var coin = Icons.Coin(bar.Transform, "Coin Icon", 112f, new Vector2(-130f, 0f));
        var amount = GameStyle.Label(bar.Transform, "Amount", "0", 62f, new Vector2(190f, 90f), new Vector2(40f, 0f), outline: 4f);
        amount.Alignment = TextAlignment.MiddleLeft;
        var left = RectTransform.Create("Left Place", parent);
        left.AnchorMin = left.AnchorMax = anchor;
        // The left place lies 300 units left of the right one (-485 against -185), and the right
        // one matches the bar's own position. CurrencyElement receives both as its tween parents.
        left.AnchoredPosition = new Vector2(-485f, -150f);
        var right = RectTransform.Create("Right Place", parent);
        right.AnchorMin = right.AnchorMax = anchor;
        right.AnchoredPosition = new Vector2(-185f, -150f);

        Currency = SceneObject.AddComponent<CurrencyElement>();
        Currency._currencyText = amount;
        Currency._coinContainer = bar.Transform;
        Currency._tweenLeftParent = left.Transform;
        Currency._tweenRightParent = right.Transform;
        CoinTarget = coin.Transform;
    }

    private void BuildHint(Transform parent)
    {
        var pill = GameStyle.Box(parent, "Hint", new Color(0.06f, 0.07f, 0.16f, 0.8f), new Vector2(760f, 110f), new Vector2(0f, 330f), new Vector2(0.5f, 0f));
        _hintGroup = pill.SceneObject.AddComponent<CanvasGroup>();
        _hintGroup.BlocksRaycasts = false;
        _hint = GameStyle.Label(pill.Transform, "Text", string.Empty, 50f, new Vector2(720f, 100f), outline: 3f);
        _hintPill = pill.SceneObject;
        _hintPill.SetActive(false);
    }

    private void BuildPauseBadge(Transform parent)
    {
        var dim = Ui.CreateImage(parent, "Paused", GameStyle.Dim, Vector2.Zero);
        dim.RectTransform.StretchToParent();
        dim.CatchesPointer = false;
        var card = GameStyle.Box(dim.Transform, "Card", GameStyle.Purple, new Vector2(560f, 220f), radius: 50f);
        card.BorderWidth = 8f;
        card.BorderColor = Color.White;
        GameStyle.Label(card.Transform, "Title", "PAUSED", 100f, new Vector2(540f, 140f), new Vector2(0f, 20f), outline: 5f).OutlineColor = GameStyle.Ink;
        GameStyle.Label(card.Transform, "Hint", "click to continue", 40f, new Vector2(540f, 60f), new Vector2(0f, -70f), color: new Color(1f, 1f, 1f, 0.85f));
        // The whole dimming layer is kept as the badge, so ShowPaused switches the veil and card
        // together. It starts inactive.
        _pauseBadge = dim.RectTransform;
        dim.SceneObject.SetActive(false);
    }
}
