using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// Base of the components that move an obstacle. While enabled it listens for the level's start (to begin moving)
/// and for its obstacle breaking (to stop); disabled, it stops its tweens and stops listening.
/// </summary>
public class ObstacleMovementBase : Component
{
    private BaseObstacle? _obstacle;
    private float _animationDuration = 2f;
    private float _delay;
    private bool _listening;

    /// <summary>The obstacle whose breaking stops the movement.</summary>
    public BaseObstacle? Obstacle
    {
        get => _obstacle;
        set
        {
            if (_listening && _obstacle is not null)
            {
                _obstacle.Broken -= OnObstacleBreak;
            }

            _obstacle = value;
            if (_listening && _obstacle is not null)
            {
                _obstacle.Broken += OnObstacleBreak;
            }
        }
    }

    /// <summary>Seconds of one movement leg; 2 by default.</summary>
    public float AnimationDuration
    {
        get => _animationDuration;
        set => _animationDuration = value;
    }

    /// <summary>Seconds before the movement starts (and before each leg of a vertical sequence); 0 by default.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    public virtual void Animate()
    {
    }

    public virtual void Stop()
    {
        if (Tweens.HasTweens(Transform))
        {
            Tweens.StopTweensOf(Transform);
        }
    }

    public virtual void OnObstacleBreak()
    {
        if (_obstacle is not null)
        {
            _obstacle.Broken -= OnObstacleBreak;
        }

        Stop();
    }

    internal virtual void Validate(SetupProblems problems)
    {
        problems.RequirePositive(this, "_animationDuration", _animationDuration);
        problems.RequireNonNegative(this, "_delay", _delay);
    }

    protected override void OnEnabled()
    {
        _listening = true;
        if (_obstacle is not null)
        {
            _obstacle.Broken += OnObstacleBreak;
        }

        LevelBehaviour.Started += Animate;
    }

    protected override void OnDisabled()
    {
        if (Tweens.HasTweens(Transform))
        {
            Tweens.StopTweensOf(Transform);
        }

        _listening = false;
        if (_obstacle is not null)
        {
            _obstacle.Broken -= OnObstacleBreak;
        }

        LevelBehaviour.Started -= Animate;
    }
}
