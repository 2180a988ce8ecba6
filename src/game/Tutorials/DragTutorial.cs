/*
 * Animate shows the overlay through the base class, listens for a drag and starts the hand
 * swinging; each finished swing starts the next on the other side. The first drag calls OnFinish,
 * whose flag ends the chain and lets the base class hide the overlay. _subscribed keeps the
 * handler attached at most once.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>Swings the hand from side to side (out to +120 and back, then to −120 and back, …) until the first drag begins.</summary>
public sealed class DragTutorial : TutorialBase
{
    private float _swingDistance;
    private float _swingSeconds;
    private bool _subscribed;

    public override void Animate(Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        base.Animate(onComplete, text, 1f);
        _swingDistance = 120f;
        // Time one way: at speed 2 it is 0.25 s, so out and back takes 0.5 s.
        _swingSeconds = 0.5f / speedMultiplier;
        if (InputController.Instance is not null && !_subscribed)
        {
            _subscribed = true;
            InputController.DragBegin += OnDrag;
        }

        if (Text is { } line)
        {
            GameStyle.PopIn(line.Transform, 0.4f);
        }

        if (HandImage is { } hand)
        {
            // The yoyo returns to its starting point, so a start off centre would make the two
            // sides uneven.
            hand.AnchoredPosition = hand.AnchoredPosition with { X = 0f };
        }

        Swing();
    }

    /// <summary>Seconds of one swing out (or back).</summary>
    public float SwingSeconds => _swingSeconds;

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            _subscribed = false;
            InputController.DragBegin -= OnDrag;
        }
    }

    private void Swing()
    {
        if (HandImage is not { } hand)
        {
            return;
        }

        hand.AnchoredMoveXTo(_swingDistance, _swingSeconds).WithEase(Easing.Linear).WithLoops(2, LoopMode.Yoyo)
            .WhenCompleted(() =>
            {
                _swingDistance = -_swingDistance;
                // Without this check the completion would start another swing after the drag or on
                // a hidden overlay.
                if (SceneObject.IsActiveSelf && !IsClicked)
                {
                    Swing();
                }
            });
    }

    private void OnDrag(Vector3 dir)
    {
        _subscribed = false;
        InputController.DragBegin -= OnDrag;
        OnFinish();
    }
}
