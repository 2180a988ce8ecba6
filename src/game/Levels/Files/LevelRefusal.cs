using System.Numerics;
using Engine;
using Engine.UI;
using Kestrix.Foundation;

namespace Game.Levels;

/// <summary>
/// What the game does with a level file it cannot play: it says why, the same words in the log and on screen,
/// and plays nothing of it.
/// </summary>
public static class LevelRefusal
{
    /// <summary>The message: which level, then each problem as "file: field: reason", one a line.</summary>
    public static string Describe(string levelName, LevelFileException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return $"Level \"{levelName}\" cannot be played:{Environment.NewLine}{error.Message}";
    }

    /// <summary>Writes the message to the error log and shows it on a screen of its own over everything else.</summary>
    /// <returns>The text element that shows it.</returns>
    public static Text Show(string levelName, LevelFileException error)
    {
        var message = Describe(levelName, error);
        Log.Error(message);
        var canvas = Ui.CreateCanvas("Level Refused", sortingOrder: 200);
        var cover = Ui.CreateImage(canvas.Transform, "Cover", new Color(0.07f, 0.08f, 0.12f, 1f), Vector2.Zero);
        cover.SceneObject.GetComponent<RectTransform>()!.StretchToParent();
        var text = Ui.CreateText(canvas.Transform, "Message", message, 40f, new Vector2(960f, 1500f));
        text.WordWrap = true;
        text.Color = Color.White;
        text.OutlineWidth = 0f;
        return text;
    }

    /// <summary>Seconds of real time the in-game notice of a refused level stays up.</summary>
    public const float NoticeSeconds = 8f;

    /// <summary>
    /// Shows <paramref name="message"/> (the words the log got) in a band across the top of the screen, over the
    /// crossfade, for <see cref="NoticeSeconds"/> of real time: the game goes on to another level meanwhile.
    /// </summary>
    /// <returns>The text element that shows it.</returns>
    public static Text ShowNotice(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var canvas = Ui.CreateCanvas("Level Refused Notice", sortingOrder: 150);
        var band = Ui.CreateImage(canvas.Transform, "Band", new Color(0.55f, 0.08f, 0.12f, 0.95f), new Vector2(1040f, 420f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));
        band.CornerRadius = 24f;
        var text = Ui.CreateText(band.Transform, "Message", message, 34f, new Vector2(980f, 380f));
        text.WordWrap = true;
        text.Color = Color.White;
        text.OutlineWidth = 0f;
        var root = canvas.SceneObject;
        CoroutineController.DoAfterGivenTime(NoticeSeconds, () =>
        {
            if (!root.IsDestroyed)
            {
                root.Destroy();
            }
        }, key: null);
        return text;
    }
}
