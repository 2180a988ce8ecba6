using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tweens of UI elements. Colour and alpha tweens have the drawable (or group) as their target; rectangle tweens have
/// the element's transform, like its move, turn and scale tweens, so that stopping the tweens of either stops them all.
/// </summary>
/// <remarks>Every method throws <see cref="ArgumentOutOfRangeException"/> for a negative or non-finite duration.</remarks>
public static class UiTweens
{
    /// <summary>Tweens the colour, alpha included.</summary>
    public static ValueTween<Color> ColorTo(this UiDrawable drawable, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        return Tweens.Color(drawable, () => drawable.Color, c => drawable.Color = c, color, duration);
    }

    /// <summary>Tweens the alpha of the colour only.</summary>
    public static ValueTween<float> AlphaTo(this UiDrawable drawable, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        return Tweens.Float(drawable, () => drawable.Color.A, a => drawable.Color = drawable.Color with { A = a }, alpha, duration);
    }

    /// <summary>Tweens the group's alpha, which multiplies the alpha of every drawable below it.</summary>
    public static ValueTween<float> AlphaTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.Float(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);
    }

    /// <summary>Moves the anchored position to <paramref name="position"/>.</summary>
    public static ValueTween<Vector2> AnchoredMoveTo(this RectTransform rect, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Vector2(rect, () => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration);
    }

    /// <summary>Moves the anchored position's x only.</summary>
    public static ValueTween<float> AnchoredMoveXTo(this RectTransform rect, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Float(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration);
    }

    /// <summary>Moves the anchored position's y only.</summary>
    public static ValueTween<float> AnchoredMoveYTo(this RectTransform rect, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Float(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration);
    }

    /// <summary>Tweens the size difference (the size itself for point anchors).</summary>
    public static ValueTween<Vector2> SizeTo(this RectTransform rect, Vector2 sizeOffset, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Vector2(rect, () => rect.SizeOffset, s => rect.SizeOffset = s, sizeOffset, duration);
    }
}
