using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// The burst of coins the game-over panel throws: every coin pops out to a random spot near its parent's centre,
/// then flies into <see cref="_targetPosition"/> (placed over the coin bar). Coin i leaves 0.05·(i+1) s after
/// <see cref="Move"/> and lands 1.75 + 0.05·i s after it (game time); the first landing and the last are reported.
/// </summary>
public sealed class MovingCoinAnimator : Component
{
    internal readonly List<SceneObject> _coins = [];
    internal Transform? _targetPosition;
    internal float duration;
    private readonly Vector3 _targetPositionOffset = Vector3.Zero;
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;

    /// <summary>Raised as each coin of a burst lands: its index in flight order and the burst's size.</summary>
    public static event Action<int, int>? CoinLanded;

    /// <summary>The coin images, in flight order; at least one is needed.</summary>
    public IList<SceneObject> Coins => _coins;

    /// <summary>Where the coins fly to.</summary>
    public Transform? Target
    {
        get => _targetPosition;
        set => _targetPosition = value;
    }

    private bool _hasTarget => _targetPosition is not null;

    /// <summary>Launches the burst; the handlers replace those of an earlier burst.</summary>
    public void Move(Action? onFirstCoinCollected = null, Action? onLastCoinCollected = null)
    {
        ResetCoins();
        _firstCoinCollected = () => onFirstCoinCollected?.Invoke();
        _lastCoinCollected = () => onLastCoinCollected?.Invoke();
        var delay = 0f;
        var last = _coins.Count - 1;
        for (var i = 0; i < _coins.Count; i++)
        {
            var index = i;
            var coin = _coins[i];
            var a = Rand.Range(-150, 150);
            var b = Rand.Range(-150, 150);
            coin.SetActive(true);
            delay += 0.05f;
            coin.Transform.LocalMoveTo(new Vector3(a, b, 0f), 0.5f).WithDelay(delay).WhenCompleted(() =>
            {
                duration = 1f;
                var target = (_hasTarget ? _targetPosition!.Position : coin.Transform.Position) + _targetPositionOffset;
                coin.Transform.MoveTo(target, 1f).WithEase(Easing.InSine).WithDelay(0.2f)
                    .WhenStarted(() => coin.Transform.ScaleTo(0.8f, 1f).WithEase(Easing.InSine))
                    .WhenCompleted(() => Arrive(coin, index, last));
            });
        }
    }

    /// <summary>Moves the target point onto <paramref name="target"/>'s world position.</summary>
    public void SetTargetPosition(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_targetPosition is not null)
        {
            _targetPosition.Position = target.Position;
        }
    }

    public float GetDuration() => duration;

    protected override void OnStart()
    {
        foreach (var coin in _coins)
        {
            coin.SetActive(false);
        }
    }

    private void Arrive(SceneObject coin, int index, int last)
    {
        coin.SetActive(false);
        CoinLanded?.Invoke(index, last + 1);
        Tweens.StopTweensOf(coin.Transform);
        if (index == 0)
        {
            _firstCoinCollected?.Invoke();
        }

        if (index == last)
        {
            _lastCoinCollected?.Invoke();
        }
    }

    private void ResetCoins()
    {
        foreach (var coin in _coins)
        {
            Tweens.StopTweensOf(coin.Transform);
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.Transform.LocalScale = Vector3.One;
        }
    }
}
