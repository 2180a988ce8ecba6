using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Foundation;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The panel at the end of every level: a victory or a defeat layout with the score. Pressing its button counts
/// the score down to zero over a second (unscaled) while the coins burst and fly into the coin bar; the first
/// coin to land credits the whole score, and one second (game time) after the last has landed the panel raises
/// its next-level or retry event and runs <see cref="GameOverPanelParams.OnCompleted"/>.
/// </summary>
public sealed partial class GameOverPanel : PanelView, IHasMainButton
{
    internal Transform? _victoryContainer;
    internal Transform? _defeatContainer;
    internal Text? _scoreText;
    internal MovingCoinAnimator? _movingCoin;
    internal Button? _regularClaimButton;
    internal Button? _regularRetryButton;
    internal GameOverPanelParams? _params;
    private readonly KesLog _log = new(nameof(GameOverPanel), DebugLevels.Debug);
    private Action? _raiseNextLevel;
    private Action? _raiseRetry;
    private bool _credited;
    private bool _sequenceStarted;

    /// <summary>Raised at the end of the sequence of a won level.</summary>
    public static event Action? NextLevelButtonClicked;

    /// <summary>Raised with each value the score shows while it counts down.</summary>
    public static event Action<int>? ScoreCounted;

    /// <summary>Raised at the end of the sequence of a lost level.</summary>
    public static event Action? RetryButtonClicked;

    /// <summary>The parameters of the current opening; none when it was opened with other parameters.</summary>
    public GameOverPanelParams? CurrentParams => _params;

    /// <summary>CLAIM on a won level, RETRY on a lost one.</summary>
    public Button? MainButton => _params is { IsSuccess: false } ? _regularRetryButton : _regularClaimButton;

    /// <summary>Whether this opening's score has been added to the coins.</summary>
    public bool IsCredited => _credited;

    public void OnRegularClaimButtonClicked()
    {
        if (_regularClaimButton is { } button)
        {
            button.Interactable = false;
        }

        StartSequence();
    }

    public void OnRegularRetryButtonClicked()
    {
        if (_regularRetryButton is { } button)
        {
            button.Interactable = false;
        }

        StartSequence();
    }

    /// <summary>
    /// Credits this opening's score now if the coins have not landed yet, for a game that is closing in the
    /// middle of the sequence: the coins the player has seen are never lost.
    /// </summary>
    /// <returns>True when the score was credited by this call.</returns>
    public bool CreditIfPending()
    {
        if (_params is null || _credited || !SceneObject.IsActiveSelf)
        {
            return false;
        }

        Credit(_params.Score);
        return true;
    }

    protected override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams p)
        {
            return;
        }

        _params = p;
        _credited = false;
        _sequenceStarted = false;
        if (p.Score == -1)
        {
            p.Score = Rand.Range(100, 200) * 10;
        }

        if (_scoreText is { } score)
        {
            score.Content = KiloFormatter.KiloFormat(p.Score);
            LayoutScoreRow();
        }

        SetContainers(p.IsSuccess);
        if (_regularClaimButton is { } claim)
        {
            claim.Interactable = true;
        }

        if (_regularRetryButton is { } retry)
        {
            retry.Interactable = true;
        }

        base.Open(panelParams);
        PlayOpening(p.IsSuccess);
    }

    // The panel manager reports the close itself once this has switched the panel off.
    protected override void Close()
    {
        StopOpening();
        base.Close();
    }

    private void StartSequence()
    {
        if (_params is null || _sequenceStarted)
        {
            return;
        }

        _sequenceStarted = true;
        PlayScoreAnimation(_params.Score, 0, null);
        ButtonClickEventInvoker();
    }

    private void SetContainers(bool isSuccess)
    {
        _victoryContainer?.SceneObject.SetActive(isSuccess);
        _defeatContainer?.SceneObject.SetActive(!isSuccess);
    }

    private void PlayScoreAnimation(int startValue, int endValue, Action? onScoreAnimationCompleted)
    {
        var counter = startValue;
        Tweens.Int(() => counter, v =>
        {
            counter = v;
            ScoreCounted?.Invoke(v);
            if (_scoreText is { } text)
            {
                text.Content = KiloFormatter.KiloFormat(counter);
                LayoutScoreRow();
            }
        }, endValue, 1f).WithEase(Easing.OutCubic).UseRealTime().BindTo(this)
            .WhenCompleted(() => onScoreAnimationCompleted?.Invoke());
    }

    private void ButtonClickEventInvoker()
    {
        _raiseNextLevel ??= () => NextLevelButtonClicked?.Invoke();
        _raiseRetry ??= () => RetryButtonClicked?.Invoke();
        var final = _params!.IsSuccess ? _raiseNextLevel : _raiseRetry;
        PlayMovingCoinAnimation(_params.Score, null, final);
    }

    private void PlayMovingCoinAnimation(int coin, Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        var opened = _params!;
        void First()
        {
            if (!_credited)
            {
                Credit(coin);
            }

            onFirstCoinCollected?.Invoke();
        }

        void Last() => CoroutineController.DoAfterGivenTime(1f, () =>
        {
            onLastCoinCollected?.Invoke();
            opened.OnCompleted?.Invoke();
        }, null, false, false);

        if (_movingCoin is { } coins && coins.Coins.Count > 0)
        {
            coins.Move(First, Last);
        }
        else
        {
            // Without coin images the sequence still credits and completes, so the level flow never stalls.
            First();
            Last();
        }
    }

    /// <summary>Adds <paramref name="coin"/> to the player's coins, saturating at the largest amount.</summary>
    internal static void AddCoins(int coin)
    {
        // Saturate rather than wrap: a wrapped sum would be stored as 0 and take every coin with it.
        PlayerData.Instance.CurrencyAmount = (int)Math.Clamp((long)PlayerData.Instance.CurrencyAmount + coin, 0L, int.MaxValue);
    }

    private void Credit(int coin)
    {
        _credited = true;
        AddCoins(coin);
    }
}
