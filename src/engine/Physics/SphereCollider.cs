/*
 * Sizes a ball from one stored radius times the largest scale component, for the physics shape,
 * its local half extents and its world bounds; a changed radius is reported through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest component.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            RequirePositive(value, nameof(value));
            // Setting the same radius again skips ShapeChanged.
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(_radius * MaxOf(scale));

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(_radius * MaxOf(scale));

    internal override Bounds WorldBounds()
    {
        var t = Transform;
        // Abs makes a mirrored axis count by magnitude: radius 0.5 at scale (1, -3, 2) gives r =
        // 1.5, so 3 per axis below.
        var r = _radius * MaxOf(Abs(t.WorldScale));
        return new Bounds(t.ToWorldPoint(Center), new Vector3(2f * r));
    }

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
