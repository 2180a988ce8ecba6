namespace Game;

/// <summary>Kinds of obstacle.</summary>
public enum ObstacleType
{
    BaseObstacle = 0,
    OnwardsObstacle = 1,
    CarObstacle = 2,
}
