namespace Game.Levels;

/// <summary>A spinning spiked cylinder standing on the road, sliding across it, rising and sinking, or only spinning.</summary>
public sealed record JaggedCylinderSettings : ObstacleSettings
{
    public JaggedCylinderMovement Movement { get; init; } = JaggedCylinderMovement.None;

    /// <summary>The local x (horizontal: relative to its place) or local y (vertical) to move to.</summary>
    public float TargetValue { get; init; }

    /// <summary>Spin in degrees per second; 180 by default.</summary>
    public float RotationAnglePerSecond { get; init; } = 180f;

    /// <summary>Seconds per movement leg; 2 by default.</summary>
    public float AnimationDuration { get; init; } = 2f;

    /// <summary>Seconds before the movement (and, vertically, before each leg).</summary>
    public float Delay { get; init; }

    /// <summary>Height of the cylinder; 1.6 by default.</summary>
    public float Height { get; init; } = 1.6f;

    /// <summary>Radius of the drum without its spikes; 0.5 by default.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>For <see cref="JaggedCylinderMovement.Onward"/>: forward speed of the block that carries it, units per second; 3 by default.</summary>
    public float OnwardSpeed { get; init; } = 3f;

    /// <summary>How far its spikes reach from its axis.</summary>
    public float Reach => Radius * 1.825f;

    public override string KindName => "jagged cylinder";

    public override float SlideSpeed => Movement == JaggedCylinderMovement.Onward ? OnwardSpeed : 0f;

    /// <summary>Where across the road a horizontal slide turns back.</summary>
    public float SlideEnd => Movement == JaggedCylinderMovement.Horizontal ? Side + TargetValue : Side;

    public override LevelFootprint Footprint(float roadWidth)
    {
        var r = Reach;
        return new LevelFootprint(Distance - r, Distance + r, MathF.Min(Side, SlideEnd) - r, MathF.Max(Side, SlideEnd) + r);
    }

    public override void Check(string path, float roadWidth, LevelProblemList problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var half = roadWidth * 0.5f;
        if (MathF.Abs(SlideEnd) > half)
        {
            problems.Add(path + ".targetValue", $"slides the jagged cylinder off the road: to {LevelFootprint.Show(SlideEnd)} from the centre line, the edge is at {LevelFootprint.Show(half)}");
        }
    }
}
