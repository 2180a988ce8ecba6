/*
 * Plays a float property by supplying ValueTween<float> with plain float arithmetic.
 */
namespace Engine.Tweening;

internal sealed class FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(target, getter, setter, end, duration)
{
    private protected override float Add(float a, float b) => a + b;

    private protected override float Subtract(float a, float b) => a - b;

    private protected override float Interpolate(float start, float change, float k) => start + (change * k);

    /// <summary>
    /// Halves go away from zero: 2.5 becomes 3 and -2.5 becomes -3.
    /// </summary>
    private protected override float Round(float value) => Snap(value);
}
