using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// A small overlay with an animated hand and a line of text that teaches one gesture. It is switched off while
/// idle; <see cref="Animate"/> shows it, and within a frame of the gesture (<see cref="OnFinish"/>) it hides
/// itself, stops the hand and runs the completion action.
/// </summary>
public abstract class TutorialBase : Component
{
    /// <summary>The hand graphic that is animated.</summary>
    protected internal RectTransform? HandImage;

    /// <summary>The instruction line.</summary>
    protected internal Text? Text;

    protected float SpeedMultiplier;

    protected bool IsClicked;

    /// <summary>Whether the gesture has been made since the last <see cref="Animate"/>.</summary>
    public bool GestureDone => IsClicked;

    /// <summary>Shows the tutorial; an empty <paramref name="text"/> keeps the designed line.</summary>
    public virtual void Animate(Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        IsClicked = false;
        SceneObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.Equals(text, string.Empty, StringComparison.Ordinal) && Text is { } line)
        {
            line.Content = text;
        }

        CoroutineController.DoAfterCondition(() => IsClicked, () =>
        {
            SceneObject.SetActive(false);
            if (HandImage is { } hand)
            {
                Tweens.StopTweensOf(hand.Transform, complete: true);
            }

            onComplete?.Invoke();
        }, null);
    }

    /// <summary>Marks the gesture as made; the tutorial ends within a frame.</summary>
    public virtual void OnFinish() => IsClicked = true;
}
