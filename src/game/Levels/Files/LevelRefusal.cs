using System.Numerics;
using Engine;
using Engine.UI;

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
}
