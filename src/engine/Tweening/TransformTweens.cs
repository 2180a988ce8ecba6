using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale; the transform is their target. Each plays from the
/// current frame and takes its start value when its delay is over.
/// </summary>
/// <remarks>Every method throws <see cref="ArgumentOutOfRangeException"/> for a negative or non-finite duration.</remarks>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="position"/>.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Vector3(transform, () => transform.Position, v => transform.Position = v, position, duration);
    }

    /// <summary>Moves the local position to <paramref name="position"/>.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Vector3(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, position, duration);
    }

    /// <summary>Moves the world x only.</summary>
    public static ValueTween<float> MoveXTo(this Transform transform, float x, float duration) =>
        Axis(transform, local: false, 0, x, duration);

    /// <summary>Moves the world y only.</summary>
    public static ValueTween<float> MoveYTo(this Transform transform, float y, float duration) =>
        Axis(transform, local: false, 1, y, duration);

    /// <summary>Moves the world z only.</summary>
    public static ValueTween<float> MoveZTo(this Transform transform, float z, float duration) =>
        Axis(transform, local: false, 2, z, duration);

    /// <summary>Moves the local x only.</summary>
    public static ValueTween<float> LocalMoveXTo(this Transform transform, float x, float duration) =>
        Axis(transform, local: true, 0, x, duration);

    /// <summary>Moves the local y only.</summary>
    public static ValueTween<float> LocalMoveYTo(this Transform transform, float y, float duration) =>
        Axis(transform, local: true, 1, y, duration);

    /// <summary>Moves the local z only.</summary>
    public static ValueTween<float> LocalMoveZTo(this Transform transform, float z, float duration) =>
        Axis(transform, local: true, 2, z, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (or by them, for the adding paths and relative tweens).</summary>
    public static RotationTween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotationPath path = RotationPath.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new RotationTween(transform, local: false, eulerDegrees, duration, path);
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> (or by them, for the adding paths and relative tweens).</summary>
    public static RotationTween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotationPath path = RotationPath.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new RotationTween(transform, local: true, eulerDegrees, duration, path);
    }

    /// <summary>Turns by <paramref name="eulerDegrees"/> from the rotation at the start, about the object's own axes.</summary>
    public static RotationTween RotateAboutLocalAxes(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(eulerDegrees, duration, RotationPath.AddLocal);

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Vector3(transform, () => transform.LocalScale, v => transform.LocalScale = v, scale, duration);
    }

    /// <summary>Scales the local scale to <paramref name="scale"/> on all three axes.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    private static ValueTween<float> Axis(Transform transform, bool local, int axis, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Float(
            transform,
            () =>
            {
                var p = local ? transform.LocalPosition : transform.Position;
                return axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            },
            v =>
            {
                var p = local ? transform.LocalPosition : transform.Position;
                if (axis == 0)
                {
                    p.X = v;
                }
                else if (axis == 1)
                {
                    p.Y = v;
                }
                else
                {
                    p.Z = v;
                }

                if (local)
                {
                    transform.LocalPosition = p;
                }
                else
                {
                    transform.Position = p;
                }
            },
            value,
            duration);
    }
}
