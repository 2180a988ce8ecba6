using System.Numerics;

namespace Game.Levels;

/// <summary>The path the crowd runs along: a smooth curve through the waypoints (world space), and the road's width.</summary>
public sealed record PathSettings
{
    /// <summary>At least two points; neighbours must differ. The crowd starts at the first and finishes at the last.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; init; } = [Vector3.Zero, new Vector3(0f, 0f, 100f)];

    /// <summary>Width of the road in world units; 8 by default. The crowd is kept within it.</summary>
    public float Width { get; init; } = 8f;
}
