using Engine;

namespace Game;

/// <summary>A block that, once initialised, moves along its forward axis at a steady speed; disposing it takes it away.</summary>
public class OnwardsObstacle : BaseObstacle
{
    private float _movementSpeed = 3f;
    private bool _initialized;

    public OnwardsObstacle() => ObstacleType = ObstacleType.OnwardsObstacle;

    /// <summary>World units per second along the forward axis; 3 by default.</summary>
    public float MovementSpeed
    {
        get => _movementSpeed;
        set => _movementSpeed = value;
    }

    public bool IsMoving => _initialized;

    public override void Initialize() => _initialized = true;

    public override void Dispose() => SceneObject.SetActive(false);

    internal override void Validate(SetupProblems problems)
    {
        base.Validate(problems);
        problems.RequireNonNegative(this, nameof(_movementSpeed), _movementSpeed);
    }

    protected override void OnUpdate()
    {
        if (_initialized)
        {
            Transform.Position += Transform.Forward * (_movementSpeed * World.Time.Delta);
        }
    }
}
