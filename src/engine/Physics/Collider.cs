using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider belongs to the nearest enabled
/// <see cref="RigidBody"/> on its object or an ancestor; without one it is a static collider that follows its
/// transform. Switching <see cref="Component.Enabled"/> off takes the shape out of the simulation at the next step.
/// </summary>
/// <remarks>
/// Trigger callbacks (<see cref="Component.OnTriggerEnter"/>, stay, exit) name the other collider. They reach the
/// components of both colliders' objects and, where a collider's body sits on another object, that object's
/// components too. A pair reports when at least one side is a trigger and both are enabled; a collider switched
/// off or destroyed ends its pairs without an exit callback. When they arrive in the frame, in each physics mode:
/// <see cref="World.Tick"/>.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and takes no collision response; false by default.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The shape's centre in the object's local space; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider or one not yet simulated.</summary>
    public RigidBody? AttachedBody => Owner;

    /// <summary>The world-space box that encloses the shape in its current pose.</summary>
    public Bounds Bounds => WorldBounds();

    /// <summary>The world box of the shape; this default encloses the rotated local box of <see cref="LocalHalfExtents"/>.</summary>
    internal virtual Bounds WorldBounds()
    {
        var t = Transform;
        var half = LocalHalfExtents(Abs(t.WorldScale));
        var center = t.ToWorldPoint(_center);
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var extents = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Bounds(center, extents * 2f);
    }

    internal RigidBody? Owner { get; set; }

    /// <summary>The Jitter body of a static collider (no rigid body above it).</summary>
    internal Jitter2.Dynamics.RigidBody? Holder { get; set; }

    internal int HolderVersion { get; set; } = -1;

    internal ColliderShape? Shape { get; set; }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The primitive in the collider's own axes, sized by <paramref name="scale"/>, centred on the origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Half the size of the shape's local box, along the object's axes.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale);

    /// <summary>The shape joins the simulation at the next physics step.</summary>
    protected override void OnEnabled() => PhysicsWorld.For(World).ColliderChanged(this);

    /// <summary>The shape leaves the simulation at the next physics step.</summary>
    protected override void OnDisabled() => PhysicsWorld.For(World).ColliderChanged(this);

    /// <summary>Called by size setters: the shape is rebuilt at the next physics step.</summary>
    protected void ShapeChanged()
    {
        if (IsCreated && !IsDestroyed)
        {
            PhysicsWorld.For(World).ColliderChanged(this);
        }
    }

    /// <summary>For size setters.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is not a positive, finite number.</exception>
    protected static void RequirePositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive, finite length.");
        }
    }
}
