using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Joins the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/> at <see cref="Anchor"/>, with
/// angle limits measured from the pose the two had when the joint was created (its rest pose). The joint acts
/// while both bodies are simulated and at least one is dynamic.
/// </summary>
public sealed class BodyJoint : Component
{
    private RigidBody? _connected;
    private bool _hasRest;
    private Quaternion _restRelativeRotation = Quaternion.Identity;
    private Vector3 _restAnchorInConnected;
    private Constraint[]? _constraints;

    /// <summary>The body this one hangs from (the parent bone of a ragdoll).</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value)
            {
                return;
            }

            _connected = value;
            _hasRest = false;
            Changed();
        }
    }

    /// <summary>Kind of joint; <see cref="JointKind.Cone"/> by default.</summary>
    public JointKind Kind { get; set; } = JointKind.Cone;

    /// <summary>The pivot in this object's local space; zero (the object's origin) by default.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>In this object's local space: the twist axis of a cone joint, the turning axis of a hinge; +x by default.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>Largest swing of a cone joint's axis from its rest direction, in degrees; 45 by default.</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Lower limit in degrees of the twist (cone) or the turn (hinge); −30 by default.</summary>
    public float LowLimit { get; set; } = -30f;

    /// <summary>Upper limit in degrees of the twist (cone) or the turn (hinge); 30 by default.</summary>
    public float HighLimit { get; set; } = 30f;

    /// <summary>Whether the two joined bodies collide with each other; false by default.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>True while the joint's constraints are in the simulation.</summary>
    public bool IsActive => _constraints is not null;

    internal RigidBody? Body => GetComponent<RigidBody>();

    /// <summary>Records the current relative pose as the rest pose the limits are measured from.</summary>
    public void CaptureRestPose()
    {
        if (_connected is null)
        {
            return;
        }

        var ct = _connected.Transform;
        _restRelativeRotation = Quaternion.Normalize(Quaternion.Inverse(ct.Rotation) * Transform.Rotation);
        _restAnchorInConnected = ct.ToLocalPoint(Transform.ToWorldPoint(Anchor));
        _hasRest = true;
    }

    internal bool WantsConstraints(out JBody b1, out JBody b2)
    {
        b1 = null!;
        b2 = null!;
        var body = Body;
        if (!IsLive || body?.Native is not { } n2 || _connected?.Native is not { } n1 || !_connected.IsLive)
        {
            return false;
        }

        if (body.IsKinematic && _connected.IsKinematic)
        {
            return false;
        }

        b1 = n1;
        b2 = n2;
        return true;
    }

    /// <summary>Builds the constraints with body 2 placed at its rest pose relative to body 1, then puts it back.</summary>
    internal void Create(JWorld world, JBody b1, JBody b2, RigidBody body)
    {
        if (!_hasRest)
        {
            CaptureRestPose();
        }

        var ct = _connected!.Transform;
        var anchorWorld = ct.ToWorldPoint(_restAnchorInConnected);
        var restRotation = Quaternion.Normalize(ct.Rotation * _restRelativeRotation);
        var scaledAnchor = Anchor * Transform.WorldScale;
        var restPosition = anchorWorld - Vector3.Transform(scaledAnchor, restRotation);

        // The pose is written to the body's data, not through its setters: they would refit its shapes in the
        // broad phase twice per joint, most of what joining many ragdolls at once costs, and nothing else reads it
        // before it is put back.
        ref var data = ref b2.Data;
        var actualPosition = data.Position;
        var actualOrientation = data.Orientation;
        data.Position = restPosition + Vector3.Transform(body.ComOffset, restRotation);
        data.Orientation = restRotation;

        var axis = Vector3.Normalize(Vector3.Transform(Axis, restRotation));
        var ball = world.CreateConstraint<BallSocket>(b1, b2);
        ball.Initialize(anchorWorld);
        if (Kind == JointKind.Hinge)
        {
            var hinge = world.CreateConstraint<HingeAngle>(b1, b2);
            hinge.Initialize(axis, AngularLimit.FromDegree(LowLimit, HighLimit));
            _constraints = [ball, hinge];
        }
        else
        {
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(LowLimit, HighLimit));
            _constraints = [ball, cone, twist];
        }

        data.Position = actualPosition;
        data.Orientation = actualOrientation;
    }

    internal void Remove(JWorld world)
    {
        if (_constraints is null)
        {
            return;
        }

        foreach (var c in _constraints)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        _constraints = null;
    }

    /// <summary>Forgets constraints the solver already dropped with a removed body.</summary>
    internal void Forget() => _constraints = null;

    /// <summary>Records the rest pose unless <see cref="CaptureRestPose"/> was called already.</summary>
    protected override void OnCreate()
    {
        if (!_hasRest)
        {
            CaptureRestPose();
        }
    }

    /// <summary>The joint binds its bodies again from the next physics step.</summary>
    protected override void OnEnabled() => Changed();

    /// <summary>The joint lets go of its bodies at the next physics step.</summary>
    protected override void OnDisabled() => Changed();

    private void Changed()
    {
        if (IsCreated && !IsDestroyed)
        {
            PhysicsWorld.For(World).JointChanged(this);
        }
    }
}
