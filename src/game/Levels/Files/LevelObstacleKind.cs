namespace Game.Levels;

/// <summary>The kinds of obstacle a level file can place.</summary>
public enum LevelObstacleKind
{
    /// <summary>A weight on an arm swinging across the road.</summary>
    Pendulum,

    /// <summary>A spiked drum spinning about its upright axis, standing, sliding across, rising and falling, or moving on.</summary>
    JaggedCylinder,

    /// <summary>A block sliding along its forward axis once the level starts.</summary>
    OnwardBlock,

    /// <summary>A car parked on the road that drives through the crowd from behind after the crowd has passed it.</summary>
    Car,

    /// <summary>A block standing still (a wall of crates when breakable).</summary>
    Block,
}
