using System.Numerics;

namespace Engine.Tweening;

/// <summary>A leaf tween of a transform's world or local rotation; see <see cref="RotationPath"/> for the ways it can turn.</summary>
public sealed class RotationTween : PropertyTween
{
    private readonly Transform _transform;
    private readonly bool _local;
    /// <summary>
    /// Degrees: an end orientation or an amount to turn by, depending on Path and IsRelative.
    /// </summary>
    private readonly Vector3 _value;
    private Vector3? _from;
    private Quaternion _start;
    private Vector3 _startEuler;
    private Vector3 _changeEuler;
    private Vector3 _axis;
    private float _angle;
    private bool _turnsByEuler;

    internal RotationTween(Transform transform, bool local, Vector3 eulerDegrees, float duration, RotationPath path)
        : base(transform, duration)
    {
        _transform = transform;
        _local = local;
        _value = eulerDegrees;
        Path = path;
        Register();
    }

    /// <summary>How the rotation gets from its start to its end.</summary>
    public RotationPath Path { get; }

    /// <summary>Starts from the Euler angles <paramref name="eulerDegrees"/> instead of the rotation the transform has when the delay is over.</summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public RotationTween StartFrom(Vector3 eulerDegrees)
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("The start value of a tween that has started cannot change.");
        }

        _from = eulerDegrees;
        return this;
    }

    internal override void CaptureStart()
    {
        _start = _from is { } f ? MathUtil.Euler(f) : (_local ? _transform.LocalRotation : _transform.Rotation);
        _startEuler = _from ?? MathUtil.ToEuler(_start);
        switch (Path)
        {
            case RotationPath.AddLocal:
            case RotationPath.AddWorld:
                _changeEuler = _value;
                break;
            case RotationPath.Euler:
                _turnsByEuler = true;
                // Starting From 350 on one axis with an end of 10, this runs through -340 degrees,
                // where the shortest path turns 20.
                _changeEuler = IsRelative ? _value : _value - _startEuler;
                break;
            default:
                if (IsRelative)
                {
                    // A relative turn means the angles given, full turns included, not the orientation they lead to.
                    _turnsByEuler = true;
                    _changeEuler = _value;
                    break;
                }

                var end = MathUtil.Euler(_value);
                // A quaternion and its negative are the same orientation; picking the sign nearer
                // the start keeps the turn within 180 degrees.
                if (Quaternion.Dot(_start, end) < 0f)
                {
                    end = -end;
                }

                var delta = Quaternion.Normalize(end * Quaternion.Inverse(_start));
                // Rounding can push W just past 1, for which Acos returns NaN.
                var w = Math.Clamp(delta.W, -1f, 1f);
                _angle = 2f * MathF.Acos(w);
                var s = MathF.Sqrt(MathF.Max(0f, 1f - (w * w)));
                // s is the sine of half the angle. With almost no turn it nears zero, so a fixed
                // axis avoids the division.
                _axis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
                break;
        }
    }

    private protected override void Apply(float eased, int increments)
    {
        // Can leave 0 to 1: overshooting curves do so, and loop index 2 of an Incremental tween at
        // eased 0.5 gives 2.5 times the change.
        var k = eased + increments;
        Quaternion q;
        if (_turnsByEuler)
        {
            var e = _startEuler + (_changeEuler * k);
            q = MathUtil.Euler(SnapsToWholeUnits ? new Vector3(Snap(e.X), Snap(e.Y), Snap(e.Z)) : e);
        }
        else if (Path == RotationPath.AddLocal)
        {
            // The right-hand factor applies first, so the turn is about the object's own axes; the
            // reverse order below uses the world's.
            q = _start * MathUtil.Euler(_changeEuler * k);
        }
        else if (Path == RotationPath.AddWorld)
        {
            q = MathUtil.Euler(_changeEuler * k) * _start;
        }
        else
        {
            q = Quaternion.CreateFromAxisAngle(_axis, _angle * k) * _start;
        }

        if (_local)
        {
            _transform.LocalRotation = q;
        }
        else
        {
            _transform.Rotation = q;
        }
    }
}
