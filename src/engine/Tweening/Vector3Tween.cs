/*
 * Supplies the Vector3 arithmetic by which ValueTween captures a start and change, then writes
 * each interpolated value.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class Vector3Tween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(target, getter, setter, end, duration)
{
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private protected override Vector3 Interpolate(Vector3 start, Vector3 change, float k) => start + (change * k);

    /// <summary>
    /// Apply calls this on the interpolated result when SnapsToWholeUnits is set, so _start and
    /// _change stay unrounded.
    /// </summary>
    private protected override Vector3 Round(Vector3 value) => new(Snap(value.X), Snap(value.Y), Snap(value.Z));
}
