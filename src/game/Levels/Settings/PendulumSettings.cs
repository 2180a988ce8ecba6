namespace Game.Levels;

/// <summary>A heavy weight on an arm swinging across the road from a frame above it.</summary>
public sealed record PendulumSettings : ObstacleSettings
{
    /// <summary>The whole swing in degrees, half each side; 140 by default.</summary>
    public float Angle { get; init; } = 140f;

    /// <summary>Start on the other side.</summary>
    public bool Invert { get; init; }

    /// <summary>Seconds per swing; 2 by default.</summary>
    public float AnimationDuration { get; init; } = 2f;

    /// <summary>Seconds after the level's start before it swings.</summary>
    public float Delay { get; init; }

    /// <summary>Height of the pivot above the road; 5.5 by default (the weight passes just above the road).</summary>
    public float PivotHeight { get; init; } = 5.5f;

    public override string KindName => "pendulum";

    // The weight swings over the whole road, whatever the frame's offset.
    public override LevelFootprint Footprint(float roadWidth) =>
        new(Distance - LevelFootprint.PendulumHalfDepth, Distance + LevelFootprint.PendulumHalfDepth, -roadWidth * 0.5f, roadWidth * 0.5f);
}
