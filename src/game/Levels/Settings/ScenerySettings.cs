using Engine;

namespace Game.Levels;

/// <summary>Colours of the level's scenery: the raised road, its kerbs, the start and finish lines, and the end platform.</summary>
public sealed record ScenerySettings
{
    public Color Road { get; init; } = Color.FromHex("#E9E4DA");

    public Color Kerb { get; init; } = Color.FromHex("#FF5A5F");

    public Color Pillar { get; init; } = Color.FromHex("#B9B2A6");

    public Color Platform { get; init; } = Color.FromHex("#FFC93C");

    /// <summary>Thickness of the road deck, above its pillars; 0.6 by default.</summary>
    public float RoadThickness { get; init; } = 0.6f;
}
