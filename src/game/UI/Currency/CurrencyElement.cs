using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Foundation;
using Qelvaro.Plugins.QelStats.Models;

namespace Game;

/// <summary>
/// The coin bar: shows the player's coins and counts the shown number to every new amount over a second of game
/// time, shakes when a purchase fails and slides 300 units sideways on request. It counts from
/// <see cref="_currentCoin"/>, the amount as of the last completed update, stored a second of real time after
/// each change.
/// </summary>
public sealed class CurrencyElement : Component
{
    internal Text? _currencyText;
    internal Transform? _coinContainer;
    internal Transform? _tweenLeftParent;
    internal Transform? _tweenRightParent;
    internal CoinBarPos _coinBarPos;
    internal int _currentCoin;
    private BaseStat? _stat;
    private float _fontSize;
    private int _fittedLength;

    /// <summary>The amount the bar counts from.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>Where the bar was last slid to.</summary>
    public CoinBarPos Position => _coinBarPos;

    /// <summary>Rattles the bar three times in 0.3 s and leaves it upright.</summary>
    public void ShakeElement()
    {
        if (_coinContainer is not { } container)
        {
            return;
        }

        Tweens.StopTweensOf(container, complete: true);
        container.LocalRotation = Quaternion.Identity;
        container.LocalEulerAngles = new Vector3(0f, 0f, 5f);
        container.LocalRotateTo(new Vector3(0f, 0f, -5f), 0.1f)
            .WithLoops(3, LoopMode.Restart)
            .WhenCompleted(() => container.LocalRotation = Quaternion.Identity);
    }

    /// <summary>Slides the bar 300 units to the left, unless it is there already.</summary>
    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -300f, Easing.OutBack, _tweenLeftParent);

    /// <summary>Slides the bar 300 units to the right, unless it is there already.</summary>
    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, 300f, Easing.InBack, _tweenRightParent);

    protected override void OnStart()
    {
        _currentCoin = PlayerData.Instance.CurrencyAmount;
        Show(_currentCoin);

        // Looked up now, not at build time: initialising the store replaces a loaded stat's object.
        _stat = PlayerData.Stats.GetValueOrDefault(StatKeys.CurrencyAmount);
        if (_stat is not null)
        {
            _stat.Changed += OnCoinChanged;
        }

        GameController.InsufficientFundOccured += ShakeElement;
    }

    protected override void OnDestroyed()
    {
        if (_stat is not null)
        {
            _stat.Changed -= OnCoinChanged;
        }

        GameController.InsufficientFundOccured -= ShakeElement;
    }

    private void OnCoinChanged() => UpdateCoin();

    private void UpdateCoin()
    {
        var target = PlayerData.Instance.CurrencyAmount;
        Tweens.Int(_currentCoin, target, 1f, Show).BindTo(this);
        if (_coinContainer is { } container)
        {
            // A little bump on every change, so the eye finds the bar as the number runs.
            Tweens.StopTweensOf(container, complete: true);
            container.LocalScale = new Vector3(1.18f, 1.18f, 1f);
            container.ScaleTo(1f, 0.35f).WithEase(Easing.OutBack);
        }

        CoroutineController.DoAfterGivenTime(1f, () => _currentCoin = PlayerData.Instance.CurrencyAmount, null, false, true);
    }

    private void Show(int amount)
    {
        if (_currencyText is { IsDestroyed: false } text)
        {
            text.Content = amount.ToString(CultureInfo.InvariantCulture);

            // Measured again only when the number of digits changes, not on every step of the count.
            if (text.Content.Length != _fittedLength)
            {
                _fontSize = _fontSize > 0f ? _fontSize : text.FontSize;
                _fittedLength = text.Content.Length;
                GameStyle.FitOnOneLine(text, _fontSize);
            }
        }
    }

    private void Slide(CoinBarPos side, float dx, Easing ease, Transform? finalPlace)
    {
        if (_coinBarPos == side || _coinContainer is not { } container)
        {
            return;
        }

        _coinBarPos = side;
        container.LocalMoveXTo(container.LocalPosition.X + dx, 0.75f).WithEase(ease).SnapToWholeUnits()
            .WhenCompleted(() => CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                if (finalPlace is { SceneObject.IsDestroyed: false } place && !container.SceneObject.IsDestroyed)
                {
                    container.Position = place.Position;
                }
            }, null, false, true));
    }
}
