namespace Game.Levels;

/// <summary>A car parked on the road that waits for the crowd to pass, then 5 s, and drives through it from behind along its heading.</summary>
public sealed record CarSettings : ObstacleSettings
{
    /// <summary>Driving speed in units per second; 10 by default (the crowd must be slower for the car to catch it).</summary>
    public float MovementSpeed { get; init; } = 10f;

    public override string KindName => "car";

    // Judged where it is parked: it drives only after the crowd has passed.
    public override LevelFootprint Footprint(float roadWidth) => Box(LevelFootprint.CarSize.X, LevelFootprint.CarSize.Y);
}
