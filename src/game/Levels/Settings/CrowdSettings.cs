using Engine;

namespace Game.Levels;

/// <summary>The player's crowd at the start: its formation, its movement and the colours collected characters take on.</summary>
public sealed record CrowdSettings
{
    public FormationSettings Formation { get; init; } = new();

    public MovementSettings Movement { get; init; } = new();

    /// <summary>Cloth colour of crowd members (idle characters wear grey until they join).</summary>
    public Color ClothColor { get; init; } = Color.FromHex("#2E86FF");

    /// <summary>Hair colour of crowd members.</summary>
    public Color HairColor { get; init; } = Color.FromHex("#FFD23F");
}
