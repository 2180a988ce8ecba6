using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The game UI's look, laid out for a 1080 × 1920 reference: a bright palette, the bold face for everything a
/// player reads at a glance, chunky buttons with a darker lip under them, and the little motions every element
/// makes when it appears or is pressed.
/// </summary>
public static class GameStyle
{
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";

    public static readonly Color Gold = Color.FromHex("#FFC628");
    public static readonly Color GoldDark = Color.FromHex("#D98A00");
    public static readonly Color GoldLight = Color.FromHex("#FFE27A");
    public static readonly Color Green = Color.FromHex("#3DDC5A");
    public static readonly Color GreenDark = Color.FromHex("#1F9A3A");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#C4580A");
    public static readonly Color Red = Color.FromHex("#FF4D5E");
    public static readonly Color RedDark = Color.FromHex("#B8263A");
    public static readonly Color Blue = Color.FromHex("#3FA9FF");
    public static readonly Color BlueDark = Color.FromHex("#1F6FD0");
    public static readonly Color Purple = Color.FromHex("#7B5CFF");
    public static readonly Color Ink = Color.FromHex("#1E2340");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardShade = Color.FromHex("#D6DCF0");
    public static readonly Color Dim = new(0.06f, 0.07f, 0.16f, 0.62f);
    public static readonly Color Outline = Color.FromHex("#1E2340");

    private static Font? _bold;

    /// <summary>The bold face beside the bundled font; the bundled font itself when the bold file is missing.</summary>
    public static Font Bold
    {
        get
        {
            if (_bold is not null)
            {
                return _bold;
            }

            var regular = Font.Default;
            var folder = regular.FilePath is { } path ? Path.GetDirectoryName(path) : null;
            var bold = folder is null ? null : Path.Combine(folder, BoldFontFile);
            if (bold is not null && File.Exists(bold))
            {
                try
                {
                    return _bold = Font.Load(bold);
                }
                catch (InvalidDataException e)
                {
                    Log.Warning($"The bold UI font \"{bold}\" could not be read ({e.Message}); using the regular face.");
                }
            }

            return _bold = regular;
        }
    }

    /// <summary>A bold text with an outline, the way the game writes over the 3D scene.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Vector2 box, Vector2 position = default, Vector2? anchor = null, Color? color = null, float outline = 0f)
    {
        var text = Ui.CreateText(parent, name, content, size, box, position, anchor);
        text.Font = Bold;
        text.Color = color ?? Color.White;
        text.OutlineWidth = outline;
        text.OutlineColor = Outline;
        return text;
    }

    /// <summary>
    /// Sets <paramref name="text"/> at <paramref name="size"/>, or smaller where its content would not fit its box on
    /// one line: a long number broken over two lines runs out of the badge it sits on.
    /// </summary>
    public static void FitOnOneLine(Text text, float size)
    {
        text.FontSize = size;
        var room = text.RectTransform.Size.X - (2f * text.OutlineWidth);
        var width = text.PreferredSize.Width;
        if (room > 0f && width > room)
        {
            // A hair under the exact ratio, so rounding in the layout cannot break the line after all.
            text.FontSize = size * room / width * 0.98f;
        }
    }

    /// <summary>A rounded rectangle.</summary>
    public static Image Box(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null, float radius = -1f)
    {
        var image = Ui.CreateImage(parent, name, color, size, position, anchor);
        image.CornerRadius = radius < 0f ? MathF.Min(size.X, size.Y) * 0.5f : radius;
        image.CatchesPointer = false;
        return image;
    }

    /// <summary>A full-size element that covers its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent).StretchToParent();
        return rect;
    }

    /// <summary>
    /// A chunky pill button: a darker lip under a bright face with a bold label, which dips when pressed. The
    /// returned button sits on the root, so presses anywhere on it count.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Color face, Color lip, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Ui.CreateImage(parent, name, Color.Clear, size + new Vector2(0f, 14f), position, anchor);
        var lipImage = Box(root.Transform, "Lip", lip, size, new Vector2(0f, -7f));
        var faceImage = Box(root.Transform, "Face", face, size, new Vector2(0f, 7f));
        var shine = Box(faceImage.Transform, "Shine", new Color(1f, 1f, 1f, 0.22f), new Vector2(size.X - 40f, size.Y * 0.36f), new Vector2(0f, -size.Y * 0.12f), new Vector2(0.5f, 1f));
        shine.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var text = Label(faceImage.Transform, "Label", label, size.Y * 0.42f, size, outline: 3f);
        text.OutlineColor = lip;
        _ = lipImage;
        var button = root.SceneObject.AddComponent<Button>();
        button.TintTarget = faceImage;
        button.Clicked += () => Punch(root.Transform);
        return button;
    }

    /// <summary>Grows an element from nothing with a little overshoot.</summary>
    public static void PopIn(Transform element, float duration = 0.35f, float delay = 0f)
    {
        Tweens.StopTweensOf(element);
        element.LocalScale = Vector3.Zero;
        element.ScaleTo(1f, duration).WithEase(Easing.OutBack).WithDelay(delay).UseRealTime();
    }

    /// <summary>A quick squash that says "pressed".</summary>
    public static void Punch(Transform element)
    {
        Tweens.StopTweensOf(element, complete: true);
        element.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        element.ScaleTo(1f, 0.25f).WithEase(Easing.OutBack).UseRealTime();
    }

    /// <summary>Slides an element in from <paramref name="offset"/> away to where it stands now.</summary>
    public static void SlideIn(RectTransform element, Vector2 offset, float duration = 0.4f, float delay = 0f)
    {
        Tweens.StopTweensOf(element.Transform, complete: true);
        var home = element.AnchoredPosition;
        element.AnchoredPosition = home + offset;
        element.AnchoredMoveTo(home, duration).WithEase(Easing.OutBack).WithDelay(delay).UseRealTime();
    }

    /// <summary>A gentle endless bob, for things that invite a press.</summary>
    public static void Breathe(Transform element, float amount = 1.06f, float period = 0.7f)
    {
        element.ScaleTo(amount, period).WithEase(Easing.InOutSine).WithLoops(-1, LoopMode.Yoyo).UseRealTime();
    }
}
