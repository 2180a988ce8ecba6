using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera placement that a <see cref="CameraDirector"/> shows while it is live (active and enabled) and has
/// the highest <see cref="Priority"/> of the live ones; the most recently activated wins a tie. Activating
/// one blends the real camera over to it. Each frame the director moves this object: after
/// <see cref="Follow"/> (kept at <see cref="FollowOffset"/>) and turned towards <see cref="LookAt"/>; without
/// them the object's own pose is the shot.
/// </summary>
public sealed class VirtualCamera : Component
{
    private float _fieldOfView = 60f;
    private float _positionDamping;
    private bool _snapNext = true;

    /// <summary>Higher wins; 10 by default.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees given to the camera; 60 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not in (0, 180).</exception>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = LensChecks.FieldOfView(value);
    }

    /// <summary>The object to stay with; null keeps this object where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Where to stay relative to <see cref="Follow"/>; turned with the target's heading when <see cref="OffsetFollowsHeading"/>.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Whether <see cref="FollowOffset"/> turns with the target's heading (its rotation about y); true by default.</summary>
    public bool OffsetFollowsHeading { get; set; } = true;

    /// <summary>Seconds to close most of the distance to the follow position (an exponential lag); 0, rigid, by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public float PositionDamping
    {
        get => _positionDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is a finite number of seconds, 0 or more.");
            }

            _positionDamping = value;
        }
    }

    /// <summary>The object to aim at; null keeps this object's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the <see cref="LookAt"/> target's position (world space) to get the aim point.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>True while active and enabled: only live cameras can be shown.</summary>
    public bool IsLive => IsActiveAndEnabled;

    internal int ActivationOrder { get; private set; }

    /// <summary>Moves this object to the shot for this frame; the first update after activation jumps straight there.</summary>
    internal void UpdatePose(float deltaTime)
    {
        var t = Transform;
        if (Follow is { } follow && !follow.SceneObject.IsDestroyed)
        {
            var offset = FollowOffset;
            if (OffsetFollowsHeading)
            {
                var f = follow.Forward;
                var yaw = MathF.Atan2(f.X, f.Z);
                offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            }

            var target = follow.Position + offset;
            if (_snapNext || _positionDamping <= 0f)
            {
                t.Position = target;
            }
            else
            {
                // Frame-rate independent: the same lag whatever the frame length.
                var k = 1f - MathF.Exp(-deltaTime / _positionDamping);
                t.Position = Vector3.Lerp(t.Position, target, k);
            }
        }

        if (LookAt is { } look && !look.SceneObject.IsDestroyed)
        {
            var dir = look.Position + LookAtOffset - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            }
        }

        _snapNext = false;
    }

    protected internal override void OnEnabled()
    {
        var scene = RenderScene.Of(World);
        ActivationOrder = scene.NextActivation();
        _snapNext = true;
        scene.VirtualCameras.Add(this);
    }

    protected internal override void OnDisabled() => RenderScene.Of(World).VirtualCameras.Remove(this);
}
