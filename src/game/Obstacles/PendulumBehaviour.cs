using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// Swings its object about its parent's z (the frame's, which stands across the road) between +angle/2 and −angle/2
/// (140° in all by default), one swing per leg duration, easing in and out.
/// </summary>
public class PendulumBehaviour : ObstacleMovementBase
{
    private float _angle = 140f;
    private bool _invert;

    /// <summary>The whole swing in degrees; 140 by default.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = value;
    }

    /// <summary>Start on the other side.</summary>
    public bool Invert
    {
        get => _invert;
        set => _invert = value;
    }

    /// <summary>Raised as each swing begins (its sound).</summary>
    public event Action? Swung;

    public override void Animate()
    {
        // The frame turns with the road, so the start pose's x and y are zero in the frame's space, not the world's.
        var q = Transform.LocalRotation;
        var turn = new Vector3(q.X, q.Y, _invert ? _angle : -_angle);
        Transform.RotateAboutLocalAxes(turn, AnimationDuration)
            .WithEase(Easing.InOutSine)
            .WithLoops(-1, LoopMode.Yoyo)
            .WithDelay(Delay)
            .WhenStarted(() => Swung?.Invoke())
            .WhenStepDone(() =>
            {
                _angle = -_angle;
                Swung?.Invoke();
            });
    }

    internal override void Validate(SetupProblems problems)
    {
        base.Validate(problems);
        problems.RequireFinite(this, nameof(_angle), _angle);
    }

    protected override void OnStart()
    {
        var z0 = (_invert ? -_angle : _angle) * 0.5f;
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, z0);
    }
}
