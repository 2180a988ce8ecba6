/*
 * Plays an int property, rounding the scaled change so that each value is whole.
 */
namespace Engine.Tweening;

internal sealed class IntTween(object? target, Func<int> getter, Action<int> setter, int end, float duration)
    : ValueTween<int>(target, getter, setter, end, duration)
{
    private protected override int Add(int a, int b) => a + b;

    private protected override int Subtract(int a, int b) => a - b;

    /// <summary>
    /// With change 5 and k 0.5, 2.5 rounds to 3.
    /// </summary>
    private protected override int Interpolate(int start, int change, float k) =>
        start + (int)Math.Round(change * (double)k, MidpointRounding.AwayFromZero);

    private protected override int Round(int value) => value;
}
