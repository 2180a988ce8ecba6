namespace Game.Levels;

/// <summary>
/// What every obstacle has: its place (distance along the path, side offset, a turn about y added to the path's
/// heading), the force it hits characters with, and whether a car smashes it into fragments. Each kind also says
/// what ground it covers, so a level can be checked without knowing the kinds.
/// </summary>
public abstract record ObstacleSettings
{
    /// <summary>What the kind is called in messages ("jagged cylinder").</summary>
    public abstract string KindName { get; }

    /// <summary>Speed at which it slides along its heading once the level starts; 0 for one that stays.</summary>
    public virtual float SlideSpeed => 0f;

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

    /// <summary>The ground it covers where it stands, moving parts with everything they sweep in place.</summary>
    public abstract LevelFootprint Footprint(float roadWidth);

    /// <summary>Adds what is wrong with the kind's own values on a road <paramref name="roadWidth"/> wide, under <paramref name="path"/>.</summary>
    public virtual void Check(string path, float roadWidth, LevelProblemList problems)
    {
    }

    /// <summary>A <paramref name="width"/> × <paramref name="depth"/> rectangle turned by <see cref="Yaw"/>, boxed again in road axes.</summary>
    protected LevelFootprint Box(float width, float depth)
    {
        var yaw = Yaw * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(yaw));
        var s = MathF.Abs(MathF.Sin(yaw));
        var halfAcross = ((width * c) + (depth * s)) * 0.5f;
        var halfAlong = ((width * s) + (depth * c)) * 0.5f;
        return new LevelFootprint(Distance - halfAlong, Distance + halfAlong, Side - halfAcross, Side + halfAcross);
    }
}
