/*
 * Checks the listed easing curves at their start, middle and end through EasingCurves.Evaluate.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    // Midpoints worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Easing.Linear, 0.5)]
    [InlineData(Easing.InSine, 0.2928932)]
    [InlineData(Easing.OutSine, 0.7071068)]
    [InlineData(Easing.InOutSine, 0.5)]
    [InlineData(Easing.InQuad, 0.25)]
    [InlineData(Easing.OutQuad, 0.75)]
    [InlineData(Easing.InOutQuad, 0.5)]
    [InlineData(Easing.InCubic, 0.125)]
    [InlineData(Easing.OutCubic, 0.875)]
    [InlineData(Easing.InOutCubic, 0.5)]
    [InlineData(Easing.InQuart, 0.0625)]
    [InlineData(Easing.OutQuart, 0.9375)]
    [InlineData(Easing.InOutQuart, 0.5)]
    [InlineData(Easing.InQuint, 0.03125)]
    [InlineData(Easing.OutQuint, 0.96875)]
    [InlineData(Easing.InOutQuint, 0.5)]
    [InlineData(Easing.InExpo, 0.03125)]
    [InlineData(Easing.OutExpo, 0.96875)]
    [InlineData(Easing.InOutExpo, 0.5)]
    [InlineData(Easing.InCirc, 0.1339746)]
    [InlineData(Easing.OutCirc, 0.8660254)]
    [InlineData(Easing.InOutCirc, 0.5)]
    [InlineData(Easing.InBack, -0.0876975)]
    [InlineData(Easing.OutBack, 1.0876975)]
    [InlineData(Easing.InOutBack, 0.5)]
    [InlineData(Easing.InElastic, -0.015625)]
    [InlineData(Easing.OutElastic, 1.015625)]
    [InlineData(Easing.InOutElastic, 0.5)]
    [InlineData(Easing.InBounce, 0.234375)]
    [InlineData(Easing.OutBounce, 0.765625)]
    [InlineData(Easing.InOutBounce, 0.5)]
    public void EndPointsAndMidpoint(Easing easing, double midpoint)
    {
        // The ends are compared exactly. A bare exponential would give 2^-10, about 0.001, at time
        // 0, so such curves need their ends pinned to 0 and 1.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        // In and out forms mirror each other, so their midpoints add up to 1: InBack is 2.70158 ×
        // 0.125 − 1.70158 × 0.25 = −0.0876975 and OutBack is 1.0876975. The combined forms meet at
        // 0.5. Five decimals allow for float rounding.
        Assert.Equal(midpoint, EasingCurves.Evaluate(easing, 0.5f), 5);
    }
}
