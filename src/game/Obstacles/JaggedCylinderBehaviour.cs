using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// Spins a spiked cylinder about y at a steady rate and, depending on <see cref="Movement"/>, slides it along its
/// local x to and fro, or raises it to a height and lowers it back with a pause before each leg.
/// </summary>
public class JaggedCylinderBehaviour : ObstacleMovementBase
{
    private float _targetValue;
    private float _rotationAnglePerSecond = 180f;
    private JaggedCylinderMovement _jaggedCylinderMovement = JaggedCylinderMovement.None;
    private TweenSequence? _verticalSequence;

    /// <summary>The local x (horizontal) or y (vertical) to move to.</summary>
    public float TargetValue
    {
        get => _targetValue;
        set => _targetValue = value;
    }

    /// <summary>Spin in degrees per second; 180 by default.</summary>
    public float RotationAnglePerSecond
    {
        get => _rotationAnglePerSecond;
        set => _rotationAnglePerSecond = value;
    }

    public JaggedCylinderMovement Movement
    {
        get => _jaggedCylinderMovement;
        set => _jaggedCylinderMovement = value;
    }

    public TweenSequence? VerticalSequence => _verticalSequence;

    /// <summary>Raised once a second as the drum turns on (its grind).</summary>
    public event Action? Turned;

    public override void Animate()
    {
        Transform.LocalRotateTo(new System.Numerics.Vector3(0f, _rotationAnglePerSecond, 0f), 1f)
            .AsRelative()
            .WithEase(Easing.Linear)
            .WithLoops(-1, LoopMode.Incremental)
            .WhenStepDone(() => Turned?.Invoke());
        switch (_jaggedCylinderMovement)
        {
            case JaggedCylinderMovement.Horizontal:
                Transform.LocalMoveXTo(_targetValue, AnimationDuration)
                    .WithEase(Easing.InOutSine)
                    .WithLoops(-1, LoopMode.Yoyo)
                    .WithDelay(Delay);
                break;
            case JaggedCylinderMovement.Vertical:
                var y0 = Transform.Position.Y;
                _verticalSequence = new TweenSequence()
                    .Then(Transform.LocalMoveYTo(_targetValue, AnimationDuration).WithDelay(Delay).WithEase(Easing.InOutSine))
                    .Then(Transform.LocalMoveYTo(y0, AnimationDuration).WithDelay(Delay).WithEase(Easing.InOutSine))
                    .WithLoops(-1, LoopMode.Restart)
                    .BindTo(Transform);
                break;
        }
    }

    public override void Stop()
    {
        base.Stop();
        _verticalSequence?.Stop();
    }

    internal override void Validate(SetupProblems problems)
    {
        base.Validate(problems);
        problems.RequireFinite(this, nameof(_targetValue), _targetValue);
        problems.RequireFinite(this, nameof(_rotationAnglePerSecond), _rotationAnglePerSecond);
        problems.Require(this, nameof(_jaggedCylinderMovement), _jaggedCylinderMovement, Enum.IsDefined(_jaggedCylinderMovement), "is not a known movement");
    }
}
