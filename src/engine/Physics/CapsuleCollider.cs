using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A capsule collider: a cylinder with half-sphere caps along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>The radius; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            RequirePositive(value, nameof(value));
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>End-to-end length including both caps; 2 by default. A height below twice the radius gives a sphere.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Height
    {
        get => _height;
        set
        {
            RequirePositive(value, nameof(value));
            if (_height != value)
            {
                _height = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The local axis of the capsule; <see cref="CapsuleAxis.Y"/> by default.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            if (_direction != value)
            {
                _direction = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (axisScale, radiusScale) = Scales(scale);
        var r = _radius * radiusScale;
        var cylinder = MathF.Max(0f, (_height * axisScale) - (2f * r));
        var capsule = new CapsuleShape(r, MathF.Max(cylinder, 1e-4f));
        return _direction switch
        {
            // Jitter's capsule runs along y; turn it onto the chosen axis.
            CapsuleAxis.X => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleAxis.Z => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (axisScale, radiusScale) = Scales(scale);
        var r = _radius * radiusScale;
        var half = MathF.Max(r, _height * axisScale * 0.5f);
        return _direction switch
        {
            CapsuleAxis.X => new Vector3(half, r, r),
            CapsuleAxis.Z => new Vector3(r, r, half),
            _ => new Vector3(r, half, r),
        };
    }

    // Tight: the box around the two cap centres, grown by the radius.
    internal override Bounds WorldBounds()
    {
        var t = Transform;
        var (axisScale, radiusScale) = Scales(Abs(t.WorldScale));
        var r = _radius * radiusScale;
        var half = MathF.Max(0f, (_height * axisScale * 0.5f) - r);
        var axis = _direction switch
        {
            CapsuleAxis.X => Vector3.UnitX,
            CapsuleAxis.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var center = t.ToWorldPoint(Center);
        var d = Abs(Vector3.Transform(axis, t.Rotation) * half);
        return new Bounds(center, (2f * d) + new Vector3(2f * r));
    }

    private (float Axis, float Radius) Scales(Vector3 s) => _direction switch
    {
        CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
        CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };
}
