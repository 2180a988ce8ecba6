using System.Numerics;

namespace Game.Levels;

/// <summary>
/// The ground an obstacle covers, in road coordinates: distance along the path and offset across it. Moving
/// obstacles cover everything they sweep. The sizes are those of the built obstacles.
/// </summary>
/// <param name="AlongMin">Nearest distance covered.</param>
/// <param name="AlongMax">Farthest distance covered.</param>
/// <param name="AcrossMin">Leftmost offset covered.</param>
/// <param name="AcrossMax">Rightmost offset covered.</param>
public readonly record struct LevelFootprint(float AlongMin, float AlongMax, float AcrossMin, float AcrossMax)
{
    /// <summary>Half the depth a pendulum's weight sweeps along the road.</summary>
    public const float PendulumHalfDepth = 0.9f;

    /// <summary>A car's width and length.</summary>
    public static readonly Vector2 CarSize = new(1.9f, 4.2f);

    /// <summary>
    /// The ground <paramref name="o"/> covers until the crowd, running at <paramref name="crowdSpeed"/> from the start,
    /// reaches it: an onward block (or a cylinder carried onward) also covers the road it slides over meanwhile.
    /// </summary>
    public static LevelFootprint Of(LevelObstacle o, float roadWidth, float crowdSpeed)
    {
        var still = Of(o, roadWidth);
        var speed = o.Kind switch
        {
            LevelObstacleKind.OnwardBlock => o.MovementSpeed,
            LevelObstacleKind.JaggedCylinder when o.CylinderMovement == LevelCylinderMotion.Onward => o.MovementSpeed,
            _ => 0f,
        };
        if (speed <= 0f)
        {
            return still;
        }

        // Its heading in road axes: along the road and across it.
        var yaw = o.Yaw * MathF.PI / 180f;
        var along = MathF.Cos(yaw) * speed;
        var across = MathF.Sin(yaw) * speed;
        var closing = crowdSpeed - along;

        // Running away faster than the crowd, it is never met on the road: it sweeps on to the road's end.
        var seconds = closing > 0.01f ? MathF.Max(0f, still.AlongMin) / closing : 1000f;
        var shift = new System.Numerics.Vector2(along * seconds, across * seconds);
        return new LevelFootprint(
            MathF.Min(still.AlongMin, still.AlongMin + shift.X),
            MathF.Max(still.AlongMax, still.AlongMax + shift.X),
            MathF.Min(still.AcrossMin, still.AcrossMin + shift.Y),
            MathF.Max(still.AcrossMax, still.AcrossMax + shift.Y));
    }

    /// <summary>The ground <paramref name="o"/> covers where it stands (moving obstacles with everything they sweep in place).</summary>
    public static LevelFootprint Of(LevelObstacle o, float roadWidth)
    {
        switch (o.Kind)
        {
            case LevelObstacleKind.Pendulum:
                // The weight swings over the whole road, whatever the frame's offset.
                var half = roadWidth * 0.5f;
                return new LevelFootprint(o.Distance - PendulumHalfDepth, o.Distance + PendulumHalfDepth, -half, half);
            case LevelObstacleKind.JaggedCylinder:
                var from = o.Offset;
                var to = o.CylinderMovement == LevelCylinderMotion.Horizontal ? o.TargetValue : o.Offset;
                var r = o.Reach;
                return new LevelFootprint(o.Distance - r, o.Distance + r, MathF.Min(from, to) - r, MathF.Max(from, to) + r);
            case LevelObstacleKind.Car:
                return Box(o, CarSize.X, CarSize.Y);
            default:
                return Box(o, o.Size.X, o.Size.Z);
        }
    }

    public bool Overlaps(LevelFootprint other) =>
        AlongMin < other.AlongMax && other.AlongMin < AlongMax && AcrossMin < other.AcrossMax && other.AcrossMin < AcrossMax;

    /// <summary>Whether a point, grown by <paramref name="radius"/>, touches the footprint.</summary>
    public bool Touches(float along, float across, float radius) =>
        along + radius > AlongMin && along - radius < AlongMax && across + radius > AcrossMin && across - radius < AcrossMax;

    private static LevelFootprint Box(LevelObstacle o, float width, float depth)
    {
        // The rectangle turned by its yaw, boxed again in road axes.
        var yaw = o.Yaw * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(yaw));
        var s = MathF.Abs(MathF.Sin(yaw));
        var halfAcross = ((width * c) + (depth * s)) * 0.5f;
        var halfAlong = ((width * s) + (depth * c)) * 0.5f;
        return new LevelFootprint(o.Distance - halfAlong, o.Distance + halfAlong, o.Offset - halfAcross, o.Offset + halfAcross);
    }
}
