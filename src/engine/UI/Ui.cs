using System.Numerics;

namespace Engine.UI;

/// <summary>Short ways to build UI in code: a canvas, and elements placed by anchor, position and size.</summary>
public static class Ui
{
    /// <summary>Creates a root canvas object (or a nested one under <paramref name="parent"/>).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var canvas = new SceneObject(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (parent is not null)
        {
            canvas.RectTransform.StretchToParent();
        }

        return canvas;
    }

    /// <summary>Creates an image at <paramref name="position"/> from the anchor point <paramref name="anchor"/> of its parent (centre unless given).</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var image = Element(parent, name, size, position, anchor).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Creates a text element.</summary>
    public static Text CreateText(Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var text = Element(parent, name, size, position, anchor).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Content = content;
        return text;
    }

    /// <summary>Creates a button: a rounded image with a centred, stretched label as its child.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var image = CreateImage(parent, name, new Color(0.2f, 0.55f, 0.95f), size, position, anchor);
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        var button = image.SceneObject.AddComponent<Button>();
        var text = CreateText(image.Transform, "Label", label, size.Y * 0.45f, Vector2.Zero);
        text.RectTransform.StretchToParent();
        text.OutlineWidth = 0f;
        return button;
    }

    private static RectTransform Element(Transform parent, string name, Vector2 size, Vector2 position, Vector2? anchor)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(name, parent);
        var a = anchor ?? new Vector2(0.5f);
        rect.AnchorMin = a;
        rect.AnchorMax = a;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
