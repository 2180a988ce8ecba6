namespace Game.Levels;

/// <summary>The values of the crowd's <see cref="FormationController"/>.</summary>
public sealed record FormationSettings
{
    /// <summary>Seats of the first row (each further row has one more); 3 by default, at least 1.</summary>
    public int StartingRowAgentCount { get; init; } = 3;

    /// <summary>Characters the crowd starts with; 5 by default.</summary>
    public int StartingAgentCount { get; init; } = 5;

    /// <summary>Distance between neighbouring seats of a row; 0.8 by default.</summary>
    public float RowWidth { get; init; } = 0.8f;

    /// <summary>Distance between rows along z; negative puts later rows behind the first. −0.8 by default.</summary>
    public float RowDepth { get; init; } = -0.8f;
}
