/*
 * Checks that a gradient sorts its keys, blends linearly between two of them, holds the end
 * colours outside them, and refuses an empty key list or a key time above 1.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ColorGradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void BlendsBetweenKeysAndHoldsBeyondThem(float time, float red, float blue)
    {
        // Keys given out of order are sorted.
        var g = new ColorGradient(new ColorKey(0.75f, Color.Blue), new ColorKey(0.25f, Color.Red));
        // Time 0.5 lies halfway between the keys at 0.25 and 0.75, so red and blue are both 0.5.
        var c = g.Evaluate(time);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(blue, c.B, 4);
        Assert.Equal(0.25f, g.Keys[0].Time);
    }

    [Fact]
    public void NeedsKeysWithinTheUnitInterval()
    {
        Assert.Throws<ArgumentException>(() => new ColorGradient());
        Assert.Throws<ArgumentException>(() => new ColorGradient(new ColorKey(1.5f, Color.Red)));
        Assert.Equal(Color.Red, new ColorGradient(new ColorKey(0.3f, Color.Red)).Evaluate(0.9f));
    }
}
