/*
 * Supplies the Vector2 arithmetic by which ValueTween captures a start and change, then writes
 * each interpolated value.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class Vector2Tween(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(target, getter, setter, end, duration)
{
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    /// <summary>
    /// k can exceed 1: eased 0.5 plus one increment gives start + change × 1.5.
    /// </summary>
    private protected override Vector2 Interpolate(Vector2 start, Vector2 change, float k) => start + (change * k);

    private protected override Vector2 Round(Vector2 value) => new(Snap(value.X), Snap(value.Y));
}
