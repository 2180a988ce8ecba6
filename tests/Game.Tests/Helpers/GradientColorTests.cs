/*
 * Checks how DOGradientColor turns a gradient's keys into a sequence of colour fades on a text. A
 * key at time 0 is applied within the call; other keys become fades whose lengths follow from the
 * distances between key times. The sequence is tied to the text, so Tweens.HasTweens tells whether
 * it is still running.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests.Helpers;

public class GradientColorTests
{
    [Fact]
    public void TwoKeysSetTheFirstAtOnceAndFadeToTheSecondOverTheDuration()
    {
        using var f = new GameFixture();
        var text = Ui.CreateText(Ui.CreateCanvas("C").Transform, "Word", "Great", 40, new Vector2(300, 60));
        var sequence = text.DOGradientColor(ColorGradient.Between(Color.Red, Color.Blue), 2f);
        // No frame has run yet, so red must have been set by the call itself.
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(2f, sequence.CycleDuration);
        Assert.True(Tweens.HasTweens(text));

        f.Host.RunFor(1f);
        Assert.Equal(0.5f, text.Color.R, 2);
        Assert.Equal(0.5f, text.Color.B, 2);
        f.Host.RunFor(1f);
        Assert.Equal(Color.Blue, text.Color);
        Assert.False(Tweens.HasTweens(text));
    }

    [Fact]
    public void KeysAfterTheStartFadeForTheirShareOfTheDuration()
    {
        using var f = new GameFixture();
        var text = Ui.CreateText(Ui.CreateCanvas("C").Transform, "Word", "Great", 40, new Vector2(300, 60));
        // White is the colour from which the first fade starts, because this gradient has no key
        // at time 0.
        text.Color = Color.White;
        // The first two fades last 0.25 × 4 = 1 s and (0.5 - 0.25) × 4 = 1 s. The last key takes
        // all that remains, 2 s, although its own time is 0.75.
        var gradient = new ColorGradient(new ColorKey(0.25f, Color.Red), new ColorKey(0.5f, Color.Green), new ColorKey(0.75f, Color.Blue));
        var sequence = text.DOGradientColor(gradient, 4f);

        // 1 s to red, 1 s to green, then the rest of the 4 s to blue.
        Assert.Equal(4f, sequence.CycleDuration, 4);
        f.Host.RunFor(1f);
        Near(Color.Red, text.Color);
        f.Host.RunFor(1f);
        Near(Color.Green, text.Color);
        f.Host.RunFor(1f);
        // Three seconds in, the last fade has run 1 of its 2 s, so blue is at one half.
        Assert.Equal(0.5f, text.Color.B, 2);
    }

    /// <summary>
    /// Compares all four channels at once with a small tolerance, since fades advanced by float
    /// frame steps may miss the exact colour.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-3f, $"{actual} is not {expected}");
}
