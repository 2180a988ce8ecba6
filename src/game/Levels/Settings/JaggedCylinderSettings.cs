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
}
