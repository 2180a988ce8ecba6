using System.Numerics;

namespace Game.Levels;

/// <summary>The road: waypoints on the ground (x across, z forward; the crowd runs towards +z) and its width.</summary>
public sealed record LevelPath(float Width, IReadOnlyList<Vector2> Points);
