namespace Game;

/// <summary>What every obstacle offers.</summary>
public interface IObstacle
{
    ObstacleType ObstacleType { get; }

    /// <summary>A layer mask kept for the level's use.</summary>
    int CollisionLayer { get; }

    void Initialize();

    void Dispose();

    void Break();
}
