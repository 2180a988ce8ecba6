/*
 * Animate resets the hand, listens for a touch and starts an endless pulse; the touch detaches the
 * handler and calls OnFinish, after which the base class hides the overlay and stops the pulse.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>Pulses the hand until the first touch.</summary>
public sealed class TapTutorial : TutorialBase
{
    private readonly Vector3 _initialScale = Vector3.One;
    private bool _subscribed;

    public override void Animate(Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not { } hand)
        {
            return;
        }

        // Must come before the pulse, whose goal is 0.6 of the current scale; a hand left at 0.6
        // would shrink to 0.36.
        hand.Transform.LocalScale = _initialScale;
        if (InputController.Instance is not null && !_subscribed)
        {
            _subscribed = true;
            InputController.PointerDown += PointerDown;
        }

        // At speed 2 each half of the pulse takes 0.2 s.
        hand.Transform.ScaleTo(hand.Transform.LocalScale * 0.6f, 0.4f / speedMultiplier).WithEase(Easing.InExpo).WithLoops(-1, LoopMode.Yoyo);
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            _subscribed = false;
            InputController.PointerDown -= PointerDown;
        }
    }

    private void PointerDown(Vector2 pos)
    {
        _subscribed = false;
        InputController.PointerDown -= PointerDown;
        OnFinish();
        if (HandImage is { } hand)
        {
            hand.Transform.LocalScale = _initialScale;
        }
    }
}
