namespace Game.Levels;

/// <summary>Idle characters waiting to be collected: one, or a small cluster of <see cref="Count"/> around a point.</summary>
public sealed record IdleGroupSettings
{
    /// <summary>Distance along the path of the group's centre.</summary>
    public float Distance { get; init; }

    /// <summary>Side offset of the group's centre (positive: right).</summary>
    public float Side { get; init; }

    /// <summary>Characters in the group; 1 by default.</summary>
    public int Count { get; init; } = 1;

    /// <summary>Distance between neighbours in the cluster; 0.8 by default.</summary>
    public float Spacing { get; init; } = 0.8f;
}
