using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// A car that waits until the crowd has passed it, starts five seconds later with its effects on, drives along
/// its forward axis through the crowd from behind (running over whoever it touches, smashing breakable obstacles)
/// and disappears once it is more than 20 units ahead of the crowd. A car never breaks.
/// </summary>
public class CarObstacle : BaseObstacle
{
    private const float StartDelay = 5f;
    private const float VanishAhead = 20f;

    private Component[] _effects = [];
    private float _movementSpeed = 10f;

    public CarObstacle()
    {
        ObstacleType = ObstacleType.CarObstacle;
        RunOverRoutineKey = string.Format(CultureInfo.InvariantCulture, "runoverRoutineKey{0}", GetHashCode());
    }

    /// <summary>Effects of the driving car (lights, exhaust), switched on when it starts.</summary>
    public Component[] Effects
    {
        get => _effects;
        set => _effects = value ?? [];
    }

    /// <summary>Driving speed in world units per second; 10 by default.</summary>
    public float MovementSpeed
    {
        get => _movementSpeed;
        set => _movementSpeed = value;
    }

    public string RunOverRoutineKey { get; }

    /// <summary>Raised as a car starts to drive at the crowd from behind (the HUD warns of it).</summary>
    public static event Action<CarObstacle>? DrivingStarted;

    /// <summary>True from the start of the drive until the car has gone.</summary>
    public bool IsDriving { get; private set; }

    private PlayerController? _player => GetComponentInParent<LevelBehaviour>()?.Player;

    public override void Initialize()
    {
        RunOverRoutine().StartCoroutine(RunOverRoutineKey);
        ToggleEffects(false);
        LevelBehaviour.Completed += OnLevelCompleted;
    }

    public override void Dispose()
    {
        IsDriving = false;
        LevelBehaviour.Completed -= OnLevelCompleted;
        if (CoroutineController.IsCoroutineRunning(RunOverRoutineKey))
        {
            CoroutineController.StopCoroutine(RunOverRoutineKey);
        }
    }

    public void OnLevelCompleted(bool obj) => Dispose();

    public override void Break()
    {
    }

    /// <summary>Raised when the effects go on (the car sets off) or off.</summary>
    public event Action<bool>? EffectsToggled;

    public void ToggleEffects(bool toggle)
    {
        EffectsToggled?.Invoke(toggle);
        foreach (var e in _effects)
        {
            if (e is not null && !e.IsDestroyed)
            {
                e.Enabled = toggle;
            }
        }
    }

    /// <summary>Waits for the crowd to pass, then 5 s, then drives each physics step until 20 units ahead of the crowd.</summary>
    public IEnumerator RunOverRoutine()
    {
        var player = _player;
        if (player is null)
        {
            yield break;
        }

        while (player.Transform.Position.Z < Transform.Position.Z)
        {
            yield return null;
        }

        yield return Wait.Seconds(StartDelay);
        ToggleEffects(true);
        IsDriving = true;
        DrivingStarted?.Invoke(this);
        while (true)
        {
            Transform.Position += Transform.Forward * (_movementSpeed * World.Time.PhysicsInterval);
            if (Transform.Position.Z - player.Transform.Position.Z > VanishAhead)
            {
                IsDriving = false;
                SceneObject.SetActive(false);
                yield break;
            }

            yield return Wait.PhysicsStep;
        }
    }

    internal override void Validate(SetupProblems problems)
    {
        base.Validate(problems);
        problems.RequireNonNegative(this, nameof(_movementSpeed), _movementSpeed);
    }

    protected override void OnStart() => Initialize();

    protected override void OnDisabled() => Dispose();
}
