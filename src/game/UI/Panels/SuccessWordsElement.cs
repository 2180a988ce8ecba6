using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>A word of praise that pops up, stays a second and shrinks away: 0.5 s growth, 1 s stay, 0.5 s shrink (game time).</summary>
public sealed class SuccessWordsElement : Component
{
    internal Text? _successWord;
    internal readonly List<string> _successWords = ["Great", "Excellent", "Perfect", "Amazing", "VeryGood"];
    private Tween? _successWordTween;

    /// <summary>Shows a random word; a word already showing is cut off without its completion action.</summary>
    /// <summary>Raised as a word of praise pops up.</summary>
    public static event Action? WordShown;

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (_successWord is not { } word)
        {
            return;
        }

        word.Content = Display(_successWords[Rand.Range(0, _successWords.Count)]);
        WordShown?.Invoke();
        var t = word.Transform;
        t.LocalScale = Vector3.Zero;
        word.SceneObject.SetActive(true);
        _successWordTween?.Stop();
        Tweens.StopTweensOf(t);
        Tweens.StopTweensOf(word.SceneObject);
        t.LocalEulerAngles = new Vector3(0f, 0f, Rand.Range(-8f, 8f));
        t.ScaleTo(1f, 0.5f).WithEase(Easing.OutBack)
            .WhenStarted(() => onStartAction?.Invoke())
            .WhenCompleted(() =>
            {
                _successWordTween = t.ScaleTo(0f, 0.5f).WithEase(Easing.InBack).WithDelay(1f)
                    .WhenCompleted(() =>
                    {
                        onCompleteAction?.Invoke();
                        word.SceneObject.SetActive(false);
                    });
            });
    }

    protected override void OnStart() => _successWord?.SceneObject.SetActive(false);

    /// <summary>Builds the word's text element, high in the middle of the screen.</summary>
    internal void Compose(Transform parent)
    {
        _successWord = GameStyle.Label(parent, "Success Word", "Great", 150f, new Vector2(1000f, 200f), new Vector2(0f, 420f), color: GameStyle.Gold, outline: 9f);
        _successWord.OutlineColor = GameStyle.OrangeDark;
    }

    // The stored words are identifiers; the screen shows them as a player reads them.
    private static string Display(string word) => word switch
    {
        "VeryGood" => "VERY GOOD!",
        _ => word.ToUpperInvariant() + "!",
    };
}
