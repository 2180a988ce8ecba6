using System.Numerics;

namespace Game.Levels;

/// <summary>
/// One obstacle: where it stands and every setting its kind reads. Settings a kind does not read keep their
/// defaults (the reader refuses them in the file).
/// </summary>
/// <param name="Kind">What it is.</param>
/// <param name="Distance">Distance along the path.</param>
/// <param name="Offset">Sideways offset from the road's centre line (positive: right).</param>
/// <param name="Yaw">Turn about the vertical, degrees, from facing along the path.</param>
/// <param name="ImpactForce">Force a touched character is flung with.</param>
/// <param name="Breakable">Whether it has fragments that a car smashes it into.</param>
/// <param name="BreakingForce">Explosion force on its fragments when it breaks.</param>
/// <param name="Angle">Pendulum: the whole swing, degrees.</param>
/// <param name="Invert">Pendulum: starts on the other side.</param>
/// <param name="AnimationDuration">Pendulum and jagged cylinder: seconds of one swing or leg.</param>
/// <param name="Delay">Pendulum and jagged cylinder: seconds before the movement (and each vertical leg) starts.</param>
/// <param name="CylinderMovement">Jagged cylinder: how it moves besides spinning.</param>
/// <param name="TargetValue">Jagged cylinder: the sideways offset (horizontal) or height (vertical) it moves to.</param>
/// <param name="RotationAnglePerSecond">Jagged cylinder: spin, degrees per second.</param>
/// <param name="MovementSpeed">Onward block and car: speed, units per second.</param>
/// <param name="Size">Block and onward block: width across, height, depth along, in units.</param>
/// <param name="Height">Jagged cylinder: height of the drum.</param>
/// <param name="Radius">Jagged cylinder: radius of the drum without its spikes.</param>
/// <param name="PivotHeight">Pendulum: height of the pivot above the road.</param>
public sealed record LevelObstacle(
    LevelObstacleKind Kind,
    float Distance,
    float Offset,
    float Yaw,
    float ImpactForce,
    bool Breakable,
    float BreakingForce,
    float Angle,
    bool Invert,
    float AnimationDuration,
    float Delay,
    LevelCylinderMotion CylinderMovement,
    float TargetValue,
    float RotationAnglePerSecond,
    float MovementSpeed,
    Vector3 Size,
    float Height,
    float Radius,
    float PivotHeight)
{
    /// <summary>How far a jagged cylinder's spikes reach from its axis.</summary>
    public float Reach => Radius * 1.825f;
}
