using System.Numerics;

namespace Game.Levels;

/// <summary>A block standing on the road; with <see cref="MovementSpeed"/> above 0 it moves forward from the level's start.</summary>
public sealed record BlockSettings : ObstacleSettings
{
    public BlockSettings() => Breakable = true;

    /// <summary>Width, height and depth; 2 × 1.4 × 1.4 by default.</summary>
    public Vector3 Size { get; init; } = new(2f, 1.4f, 1.4f);

    /// <summary>Forward speed in units per second from the level's start; 0 (standing) by default.</summary>
    public float MovementSpeed { get; init; }

    public override string KindName => MovementSpeed > 0f ? "onward block" : "block";

    public override float SlideSpeed => MovementSpeed;

    public override LevelFootprint Footprint(float roadWidth) => Box(Size.X, Size.Z);
}
