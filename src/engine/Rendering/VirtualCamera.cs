using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera placement that a <see cref="CameraDirector"/> shows while it is active and enabled and has the
/// highest <see cref="Priority"/> of those that are; the most recently activated wins a tie. Activating one
/// blends the real camera over to it. Each frame the director moves this object: kept at
/// <see cref="TargetOffset"/> from <see cref="Target"/> and turned towards <see cref="AimAt"/>; without them the
/// object's own pose is the shot.
/// </summary>
public sealed class VirtualCamera : Component
{
    private float _fieldOfView = 60f;
    private float _positionLag;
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
    public Transform? Target { get; set; }

    /// <summary>Where to stay relative to <see cref="Target"/>; turned with the target's heading when <see cref="OffsetFollowsHeading"/>.</summary>
    public Vector3 TargetOffset { get; set; }

    /// <summary>
    /// Whether <see cref="TargetOffset"/> and <see cref="AimOffset"/> turn with the heading (the rotation about y) of
    /// their objects, so that a shot from behind stays behind and looks ahead on every curve; true by default.
    /// </summary>
    public bool OffsetFollowsHeading { get; set; } = true;

    /// <summary>Seconds to close most of the distance to the follow position (an exponential lag); 0, rigid, by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public float PositionLag
    {
        get => _positionLag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The lag is a finite number of seconds, 0 or more.");
            }

            _positionLag = value;
        }
    }

    /// <summary>The object to aim at; null keeps this object's rotation.</summary>
    public Transform? AimAt { get; set; }

    /// <summary>Added to the <see cref="AimAt"/> target's position to get the aim point: in the target's heading when <see cref="OffsetFollowsHeading"/>, else in world space.</summary>
    public Vector3 AimOffset { get; set; }

    /// <summary>
    /// Jumps to the shot on the next update with no lag, and ends any blend to or from this camera there: for a
    /// teleport of what it follows (a level's start, a wrap back to the beginning of the road).
    /// </summary>
    public void Snap()
    {
        _snapNext = true;
        SnapPending = true;
    }

    /// <summary>True while active and enabled: only live cameras can be shown.</summary>
    public bool CanBeShown => IsLive;

    internal int ActivationOrder { get; private set; }

    /// <summary>Set by <see cref="Snap"/> until the director has cut its blend.</summary>
    internal bool SnapPending { get; set; }

    /// <summary>Moves this object to the shot for this frame; the first update after activation jumps straight there.</summary>
    internal void UpdatePose(float deltaTime)
    {
        var t = Transform;
        if (Target is { } follow && !follow.SceneObject.IsDestroyed)
        {
            var target = follow.Position + InHeadingOf(follow, TargetOffset);
            if (_snapNext || _positionLag <= 0f)
            {
                t.Position = target;
            }
            else
            {
                // Frame-rate independent: the same lag whatever the frame length.
                var k = 1f - MathF.Exp(-deltaTime / _positionLag);
                t.Position = Vector3.Lerp(t.Position, target, k);
            }
        }

        if (AimAt is { } look && !look.SceneObject.IsDestroyed)
        {
            var dir = look.Position + InHeadingOf(look, AimOffset) - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            }
        }

        _snapNext = false;
    }

    private Vector3 InHeadingOf(Transform of, Vector3 offset)
    {
        if (!OffsetFollowsHeading || offset == Vector3.Zero)
        {
            return offset;
        }

        var f = of.Forward;
        return Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z)));
    }

    /// <summary>Joins the world's virtual cameras, newest in activation order; its first pose is taken without lag.</summary>
    protected override void OnEnabled()
    {
        var scene = RenderScene.For(World);
        ActivationOrder = scene.NextActivation();
        _snapNext = true;
        scene.VirtualCameras.Add(this);
    }

    /// <summary>Leaves the world's virtual cameras; a director showing it moves on to the best one left.</summary>
    protected override void OnDisabled() => RenderScene.For(World).VirtualCameras.Remove(this);
}
