using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The full-screen cover that hides a level change: <see cref="BeginTransition"/> fades the image on its object in
/// and reports when the screen is covered, <see cref="EndTransition"/> fades it out and hides the object. Both fades
/// run on real time, so a paused or slowed game does not stall a level change. The first live instance is kept in
/// <see cref="Instance"/>; a later one destroys its own object.
/// </summary>
public sealed class CrossfadeBehaviour : Component
{
    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;

    /// <summary>The stored instance.</summary>
    public static CrossfadeBehaviour? Instance { get; set; }

    /// <summary>Seconds of the fade that covers the screen; set in the scene.</summary>
    public float CrossfadeIn { get; set; }

    /// <summary>Seconds of the fade that uncovers a fully covered screen; set in the scene.</summary>
    public float CrossfadeOut { get; set; }

    /// <summary>The cover: the image on this object, looked up on first use, when its colour becomes the covered look.</summary>
    /// <exception cref="InvalidOperationException">The object has no image.</exception>
    public Image Image
    {
        get
        {
            if (_image is null || _image.IsDestroyed)
            {
                _image = GetComponent<Image>() ?? throw new InvalidOperationException($"The crossfade on \"{Name}\" needs an image on the same object.");
                _openColor = _image.Color;
                _closeColor = _openColor with { A = 0f };
            }

            return _image;
        }
    }

    /// <summary>Fades the cover in over <see cref="CrossfadeIn"/> real seconds from transparent, then runs <paramref name="transitionActiveCallback"/>.</summary>
    public void BeginTransition(Action? transitionActiveCallback)
    {
        Log.Info("Begin TRANSITION");
        var image = Image;
        CompleteRunningFades(image);
        image.Color = _closeColor;
        _triggered = true;
        SceneObject.SetActive(true);
        image.ColorTo(_openColor, CrossfadeIn).WithEase(Easing.Linear).UseRealTime()
            .WhenCompleted(() => transitionActiveCallback?.Invoke());
    }

    /// <summary>Fades the cover out, over <see cref="CrossfadeOut"/> times its current alpha in real seconds, hides it, then runs <paramref name="transitionCompleteCallback"/>.</summary>
    public void EndTransition(Action? transitionCompleteCallback)
    {
        Log.Info("End TRANSITION");
        var image = Image;
        CompleteRunningFades(image);
        var duration = CrossfadeOut * image.Color.A;
        image.ColorTo(_closeColor, duration).WithEase(Easing.Linear).UseRealTime()
            .WhenCompleted(() =>
            {
                SceneObject.SetActive(false);
                transitionCompleteCallback?.Invoke();
            });
    }

    protected override void OnCreate()
    {
        if (!_triggered)
        {
            SceneObject.SetActive(false);
        }

        if (Instance is { IsDestroyed: false } kept && !kept.SceneObject.IsDestroying && kept.World == World)
        {
            SceneObject.Destroy();
            return;
        }

        Instance = this;
    }

    private static void CompleteRunningFades(Image image)
    {
        if (Tweens.HasTweens(image))
        {
            Tweens.StopTweensOf(image, complete: true);
        }
    }
}
