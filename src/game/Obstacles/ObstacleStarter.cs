namespace Game;

/// <summary>Initialises its obstacle when the level starts (the wiring a moving block needs to move at all).</summary>
public sealed class ObstacleStarter : Engine.Component
{
    /// <summary>The obstacle to initialise; the one on this object when not set.</summary>
    public BaseObstacle? Obstacle { get; set; }

    protected override void OnEnabled() => LevelBehaviour.Started += OnLevelStarted;

    protected override void OnDisabled() => LevelBehaviour.Started -= OnLevelStarted;

    private void OnLevelStarted() => (Obstacle ?? GetComponent<BaseObstacle>())?.Initialize();
}
