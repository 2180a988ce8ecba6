namespace Game.Levels;

/// <summary>
/// What every obstacle has: its place (distance along the path, side offset, a turn about y added to the path's
/// heading), the force it hits characters with, and whether a car smashes it into fragments.
/// </summary>
public abstract record ObstacleSettings
{
    public float Distance { get; init; }

    public float Side { get; init; }

    /// <summary>Degrees about y added to the path's heading at <see cref="Distance"/>.</summary>
    public float Yaw { get; init; }

    /// <summary>Force a hit character is flung with; 50 by default.</summary>
    public float ImpactForce { get; init; } = 50f;

    /// <summary>Whether a car (anything tagged "NonBreakable") smashes it into fragments.</summary>
    public bool Breakable { get; init; }

    /// <summary>Explosion force on the fragments when broken; 40 by default.</summary>
    public float BreakingForce { get; init; } = 40f;
}
