using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body drives its transform after every physics step; a kinematic
/// body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed.
/// The shape is made of the enabled colliders on this object and its descendants that have no body of their own.
/// </summary>
/// <remarks>
/// A kinematic body whose colliders are all off is kept out of the simulation entirely and costs nothing per step;
/// switching it to dynamic, or a collider on, brings it in at the next physics step. Changes made between steps
/// (kinematic flag, mass, colliders) take effect at the start of the next step.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private float _friction = 0.5f;
    private float _restitution;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _sleepRequested;
    private bool _continuous;
    private (float Linear, float Angular) _sleepThreshold = (0.32f, 0.32f);
    private float _sleepDelay = 1f;
    private int _collisionGroup;
    private bool _collidesWithinGroup;
    private bool _sleeping;

    /// <summary>Mass in kilograms; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            if (_mass != value)
            {
                _mass = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Kinematic bodies follow their transforms and ignore forces; false by default.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            if (!value && Live is { } n)
            {
                // The body keeps moving from where it is, at rest.
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                n.Velocity = Jitter2.LinearMath.JVector.Zero;
                n.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }

            _isKinematic = value;
            MarkChanged();
        }
    }

    /// <summary>Whether gravity pulls the body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Live is { } n)
            {
                n.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Fraction of linear velocity lost per physics step, 0–1; 0.002 by default.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            ApplyMaterial();
        }
    }

    /// <summary>Fraction of angular velocity lost per physics step, 0–1; 0.005 by default.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            ApplyMaterial();
        }
    }

    /// <summary>Contact friction coefficient; 0.5 by default.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            ApplyMaterial();
        }
    }

    /// <summary>Bounciness, 0–1; 0 by default.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            ApplyMaterial();
        }
    }

    /// <summary>
    /// Below this linear speed (units per second) and angular speed (radians per second), held for
    /// <see cref="SleepDelay"/>, a body and all it touches or is joined to go to sleep; (0.32, 0.32) by default.
    /// </summary>
    public (float Linear, float Angular) SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = (MathF.Max(0f, value.Linear), MathF.Max(0f, value.Angular));
            ApplyMaterial();
        }
    }

    /// <summary>Seconds a body must stay below <see cref="SleepThreshold"/> before it sleeps; 1 by default.</summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            _sleepDelay = MathF.Max(0f, value);
            ApplyMaterial();
        }
    }

    /// <summary>
    /// Bodies that share a non-zero group pass through each other (the parts of one ragdoll, say); triggers still
    /// report. 0, the default, collides with everything.
    /// </summary>
    /// <remarks>A change takes effect at the next physics step.</remarks>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            if (_collisionGroup != value)
            {
                _collisionGroup = value;
                Physics?.GroupChanged(this);
            }
        }
    }

    /// <summary>Whether this body still collides with the other bodies of its <see cref="CollisionGroup"/> (a ragdoll's arms against its torso); false by default.</summary>
    /// <remarks>A change takes effect at the next physics step.</remarks>
    public bool CollidesWithinGroup
    {
        get => _collidesWithinGroup;
        set
        {
            if (_collidesWithinGroup != value)
            {
                _collidesWithinGroup = value;
                Physics?.GroupChanged(this);
            }
        }
    }

    /// <summary>
    /// Continuous collision detection: contacts are predicted along the motion, so a fast body does not sink into
    /// or pass through what it meets between steps. Its landing on the ground is predicted every step; while it
    /// moves faster than <see cref="PhysicsWorld.ContinuousCollisionSpeed"/> and a solid static or kinematic
    /// collider is within its reach, it is also swept against the scene. Other dynamic bodies meet it through
    /// ordinary contacts only. False by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (!value && Live is { } n)
            {
                n.EnableCcd = false;
            }
        }
    }

    /// <summary>World-space linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Live is { } n ? n.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Live is { } n && !_isKinematic)
            {
                n.Velocity = value;
                n.SetActivationState(true);
                _sleeping = !n.IsActive;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } n ? n.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Live is { } n && !_isKinematic)
            {
                n.AngularVelocity = value;
                n.SetActivationState(true);
                _sleeping = !n.IsActive;
            }
        }
    }

    /// <summary>True while the body is part of the simulation (dynamic, or kinematic with a collider on).</summary>
    public bool IsSimulated => Native is not null;

    /// <summary>True when the solver has put the body to rest (or <see cref="Sleep"/> was asked for).</summary>
    /// <remarks>
    /// Read without waiting for a step running beside the frame: it is what the last finished step wrote back (or
    /// what <see cref="Sleep"/>, <see cref="Wake"/> or a velocity set since then made of it).
    /// </remarks>
    public bool IsSleeping => Native is not null ? _sleeping : _sleepRequested;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Live is { } n ? n.Position : Transform.Position + Vector3.Transform(ComOffset, Transform.Rotation);

    /// <summary>The enabled colliders that make up the body's shape (a read-only view).</summary>
    public IReadOnlyList<Collider> Colliders => AttachedColliders;

    internal JBody? Native { get; set; }

    /// <summary>The physics this body is simulated in, while it is.</summary>
    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Where the last step was told to bring this kinematic body (its centre of mass, and rotation).</summary>
    internal (Vector3 Position, Quaternion Rotation) DrivenPose { get; set; }

    /// <summary>Whether the last step was given this body as kinematic (game code may have switched it since).</summary>
    internal bool DrivenKinematic { get; set; }

    // The simulated body for reading or changing it from game code: a step still running beside the frame is
    // waited for first.
    private JBody? Live
    {
        get
        {
            var n = Native;
            if (n is not null)
            {
                Physics?.FinishRunningStep();
            }

            return n;
        }
    }

    internal List<Collider> AttachedColliders { get; } = [];

    internal List<BodyJoint> Joints { get; } = [];

    /// <summary>Centre of mass relative to the transform, in the transform's rotated frame (scale applied).</summary>
    internal Vector3 ComOffset { get; set; }

    internal int WrittenVersion { get; set; } = -1;

    internal Vector3 WrittenPosition { get; set; }

    internal Quaternion WrittenRotation { get; set; }

    internal bool HasMoveTarget { get; private set; }

    internal Vector3 MoveTargetPosition { get; private set; }

    internal Quaternion MoveTargetRotation { get; private set; }

    /// <summary>Adds a force or velocity change at the centre of mass; kinematic bodies ignore it.</summary>
    /// <param name="force">The vector, read according to <paramref name="mode"/>.</param>
    /// <param name="mode">How to apply it; <see cref="ForceMode.Force"/> by default.</param>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        Wake();
    }

    /// <summary>Adds a torque or angular velocity change; modes as in <see cref="AddForce"/> (impulses use the mass as a unit inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _torque += torque * _mass;
                break;
            case ForceMode.Impulse:
                AngularVelocity += torque / _mass;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        Wake();
    }

    /// <summary>
    /// Pushes the body away from an explosion. A body whose centre of mass lies within <paramref name="radius"/> of
    /// the point gets <paramref name="force"/> × (1 − distance / radius) along the direction from the point to it;
    /// a body farther away gets nothing. A positive <paramref name="upwardsModifier"/> lowers the point by that much
    /// for the direction only, which throws bodies upwards.
    /// </summary>
    /// <param name="force">The magnitude at the centre of the explosion.</param>
    /// <param name="point">The explosion's centre in world space.</param>
    /// <param name="radius">Reach of the explosion.</param>
    /// <param name="upwardsModifier">Lowers the point the direction is taken from; 0 by default.</param>
    /// <param name="mode">How the magnitude is read; <see cref="ForceMode.Impulse"/> by default.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="radius"/> is not positive.</exception>
    public void AddExplosionForce(float force, Vector3 point, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An explosion's radius must be positive.");
        }

        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, point);
        if (distance > radius)
        {
            return;
        }

        var from = point - new Vector3(0f, upwardsModifier, 0f);
        var d = center - from;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(dir * (force * (1f - (distance / radius))), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveTarget)
        {
            MoveTargetRotation = Transform.Rotation;
        }

        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget)
        {
            MoveTargetPosition = Transform.Position;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    /// <summary>Puts the body to rest until something wakes it.</summary>
    public void Sleep()
    {
        _sleepRequested = true;
        if (Live is { } n)
        {
            n.SetActivationState(false);
            _sleeping = !n.IsActive;
        }
    }

    /// <summary>Wakes the body.</summary>
    public void Wake()
    {
        _sleepRequested = false;
        if (Live is { } n && !_isKinematic)
        {
            n.SetActivationState(true);
            _sleeping = !n.IsActive;
        }
    }

    internal void ClearMoveTarget() => HasMoveTarget = false;

    /// <summary>Publishes the simulated body's rest state for <see cref="IsSleeping"/>; main thread, no step running.</summary>
    internal void PublishSleeping() => _sleeping = Native is { } n && !n.IsActive;

    /// <summary>Takes the force accumulated since the last step.</summary>
    internal (Vector3 Force, Vector3 Torque) TakeForces()
    {
        var result = (_force, _torque);
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        return result;
    }

    internal (Vector3 Linear, Vector3 Angular, bool Sleep) PendingState => (_velocity, _angularVelocity, _sleepRequested);

    internal void KeepState(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void ApplyMaterial()
    {
        if (Live is { } n)
        {
            n.Damping = (_linearDamping, _angularDamping);
            n.Friction = _friction;
            n.Restitution = _restitution;
            if (!_isKinematic)
            {
                n.DeactivationThreshold = (_sleepThreshold.Angular, _sleepThreshold.Linear);
                n.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
            }
        }
    }

    /// <summary>The body joins the simulation at the next physics step.</summary>
    protected override void OnEnabled() => MarkChanged();

    /// <summary>The body leaves the simulation at the next physics step.</summary>
    protected override void OnDisabled() => MarkChanged();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void MarkChanged()
    {
        if (IsCreated && !IsDestroyed)
        {
            PhysicsWorld.For(World).BodyChanged(this);
        }
    }
}
