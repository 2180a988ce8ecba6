namespace Game.Levels;

/// <summary>Idle characters waiting on the road: one, or a block of them in rows of <see cref="Columns"/>.</summary>
/// <param name="Distance">Distance of the group's centre along the path.</param>
/// <param name="Offset">Sideways offset of the group's centre (positive: right).</param>
/// <param name="Count">Characters in the group.</param>
/// <param name="Columns">Characters side by side in each row of the group.</param>
/// <param name="Spacing">Distance between neighbouring characters of the group.</param>
public sealed record LevelIdleGroup(float Distance, float Offset, int Count, int Columns, float Spacing)
{
    /// <summary>Rows of the group, the last one possibly short.</summary>
    public int Rows => (Count + Columns - 1) / Columns;

    /// <summary>Half the group's width across the road, from the centre to the outer characters' centres.</summary>
    public float HalfWidth => (Math.Min(Count, Columns) - 1) * Spacing * 0.5f;

    /// <summary>Half the group's depth along the road.</summary>
    public float HalfDepth => (Rows - 1) * Spacing * 0.5f;

    /// <summary>The place of character <paramref name="index"/> as (along, across) relative to the group's centre.</summary>
    public (float Along, float Across) Place(int index)
    {
        var row = index / Columns;
        var column = index % Columns;
        var inRow = row == Rows - 1 ? Count - (row * Columns) : Columns;
        return (HalfDepth - (row * Spacing), (column - ((inRow - 1) * 0.5f)) * Spacing);
    }
}
