using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>Colour helpers.</summary>
public static partial class ColorExtensions
{
    /// <summary>The colour with its red, green and blue kept and the given alpha.</summary>
    public static Color Alpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>
    /// A sequence that runs <paramref name="target"/>'s colour through the colour keys of <paramref name="gradient"/>
    /// over <paramref name="duration"/> seconds with linear fades; a first key at time 0 is set at once. The text is
    /// the sequence's target. With two keys or more the sequence lasts <paramref name="duration"/>.
    /// </summary>
    public static TweenSequence DOGradientColor(this Text target, ColorGradient gradient, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(gradient);
        var sequence = new TweenSequence();
        var keys = gradient.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (i == 0 && key.Time <= 0f)
            {
                target.Color = key.Color;
                continue;
            }

            // The last fade takes what is left, so rounding never makes the whole longer or shorter than asked.
            var fade = i == keys.Count - 1
                ? MathF.Max(0f, duration - sequence.CycleDuration)
                : (key.Time - (i == 0 ? 0f : keys[i - 1].Time)) * duration;
            sequence.Then(target.ColorTo(key.Color, fade).WithEase(Easing.Linear));
        }

        return sequence.BindTo(target);
    }
}
