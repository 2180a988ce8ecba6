namespace Game.Levels;

/// <summary>Idle characters waiting on the road: one, or a cluster of them packed round a point.</summary>
/// <param name="Distance">Distance of the group's centre along the path.</param>
/// <param name="Offset">Sideways offset of the group's centre (positive: right).</param>
/// <param name="Count">Characters in the group.</param>
/// <param name="Spacing">Distance between neighbouring characters of the group.</param>
public sealed record LevelIdleGroup(float Distance, float Offset, int Count, float Spacing)
{
    /// <summary>The farthest any character of the group stands from its centre.</summary>
    public float Reach => Enumerable.Range(0, Count).Max(i => LevelBuilder.ClusterOffset(i, Spacing).Length());
}
