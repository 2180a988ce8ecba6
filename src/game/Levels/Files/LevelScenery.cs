using Engine;

namespace Game.Levels;

/// <summary>Colours of the road's deck, its kerbs, the pillars under it and the end platform.</summary>
public sealed record LevelScenery(Color Road, Color Kerb, Color Pillar, Color Platform);
