using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Sits beside a <see cref="Camera"/> and gives it the pose and field of view of the best live
/// <see cref="VirtualCamera"/>. When the best one changes, the camera blends over <see cref="BlendDuration"/>
/// seconds with an ease-in-out curve; a change during a blend starts the new blend from wherever the camera is.
/// Runs after animation (its after-animation callback), so it sees where everything ended up this frame.
/// </summary>
public sealed class CameraDirector : Component
{
    private float _blendDuration = 1f;
    private VirtualCamera? _blendFrom;
    private Pose _blendFromPose;
    private float _blendElapsed;
    private bool _cutNext;

    /// <summary>Seconds a switch takes; 0 cuts. 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float BlendDuration
    {
        get => _blendDuration;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A blend lasts a finite number of seconds, 0 or more.");
            }

            _blendDuration = value;
        }
    }

    /// <summary>When true blends and follow lag run on real time, unaffected by the time scale; false by default.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The virtual camera shown, or being blended to; null before any was live.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    /// <summary>True while the camera moves from one virtual camera's shot to the next.</summary>
    public bool IsBlending => ActiveCamera is not null && _blendFromPose.Valid && _blendElapsed < _blendDuration;

    /// <summary>How far the current blend has come, eased, in [0, 1]; 1 when not blending.</summary>
    public float BlendWeight => IsBlending ? SmoothStep(_blendElapsed / _blendDuration) : 1f;

    /// <summary>Raised when another virtual camera becomes the active one (the new one, the previous one or null).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? ActiveCameraChanged;

    /// <summary>Makes the next switch of shots a cut, for a new scene shown behind a cover where a blend from the old one would only show the seam.</summary>
    public void CutToNextCamera() => _cutNext = true;

    /// <summary>Picks the live virtual camera of the highest priority (the newest enabled among equals), advances the blend and poses the camera.</summary>
    protected override void OnAfterAnimation()
    {
        var dt = UseRealTime ? World.Time.RealDelta : World.Time.Delta;
        var scene = RenderScene.For(World);
        VirtualCamera? best = null;
        var snapped = false;
        var cameras = scene.VirtualCameras.Items;
        for (var i = 0; i < cameras.Count; i++)
        {
            var v = cameras[i];
            v.UpdatePose(dt);
            if (v.SnapPending)
            {
                v.SnapPending = false;
                snapped |= ReferenceEquals(v, ActiveCamera) || ReferenceEquals(v, _blendFrom);
            }

            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationOrder > best.ActivationOrder))
            {
                best = v;
            }
        }

        if (best is null)
        {
            return;
        }

        if (!ReferenceEquals(best, ActiveCamera))
        {
            SwitchTo(best);
        }
        else
        {
            _blendElapsed += dt;
        }

        if (snapped && ReferenceEquals(best, ActiveCamera))
        {
            // A teleport: sweeping across the level to the new place would show nothing worth seeing.
            _blendElapsed = _blendDuration;
        }

        Apply(CurrentPose(best));
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Pose PoseOf(VirtualCamera v) => new(v.Transform.Position, v.Transform.Rotation, v.FieldOfView, true);

    private void SwitchTo(VirtualCamera next)
    {
        var previous = ActiveCamera;
        if (previous is null || _blendDuration <= 0f || _cutNext)
        {
            _cutNext = false;
            _blendFrom = null;
            _blendFromPose = default;
        }
        else if (IsBlending || previous.IsDestroyed)
        {
            // Interrupted mid-blend: start from where the camera is now.
            _blendFrom = null;
            _blendFromPose = CameraPose();
        }
        else
        {
            // Blend from the previous shot as it goes on moving (it keeps its last pose once inactive).
            _blendFrom = previous;
            _blendFromPose = PoseOf(previous);
        }

        _blendElapsed = 0f;
        ActiveCamera = next;
        ActiveCameraChanged?.Invoke(next, previous);
    }

    private Pose CurrentPose(VirtualCamera target)
    {
        var to = PoseOf(target);
        if (!IsBlending)
        {
            return to;
        }

        if (_blendFrom is { IsDestroyed: false } f)
        {
            _blendFromPose = PoseOf(f);
        }

        var from = _blendFromPose;
        var w = SmoothStep(_blendElapsed / _blendDuration);
        return new Pose(
            Vector3.Lerp(from.Position, to.Position, w),
            Quaternion.Slerp(from.Rotation, to.Rotation, w),
            from.FieldOfView + ((to.FieldOfView - from.FieldOfView) * w),
            true);
    }

    private Pose CameraPose()
    {
        var fov = GetComponent<Camera>()?.FieldOfView ?? 60f;
        return new Pose(Transform.Position, Transform.Rotation, fov, true);
    }

    private void Apply(Pose pose)
    {
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, float FieldOfView, bool Valid);
}
