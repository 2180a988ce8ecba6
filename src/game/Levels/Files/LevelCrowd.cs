using Engine;

namespace Game.Levels;

/// <summary>The player's crowd at the start: its formation, its speeds and its colours.</summary>
/// <param name="StartingAgentCount">Characters the crowd starts with.</param>
/// <param name="StartingRowAgentCount">Slots in the first row; every further row has one more.</param>
/// <param name="RowWidth">Distance between neighbouring slots of a row.</param>
/// <param name="RowDepth">Distance between rows along the running direction (negative: later rows behind).</param>
/// <param name="MovementSpeed">Forward speed, units per second.</param>
/// <param name="HorizontalMovementSpeed">How far a drag shifts the crowd sideways.</param>
/// <param name="ClothColor">Cloth of crowd members.</param>
/// <param name="HairColor">Hair of crowd members.</param>
public sealed record LevelCrowd(
    int StartingAgentCount,
    int StartingRowAgentCount,
    float RowWidth,
    float RowDepth,
    float MovementSpeed,
    float HorizontalMovementSpeed,
    Color ClothColor,
    Color HairColor);
