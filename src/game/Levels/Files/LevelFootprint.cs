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
    public static LevelFootprint Of(ObstacleSettings o, float roadWidth, float crowdSpeed)
    {
        ArgumentNullException.ThrowIfNull(o);
        var still = o.Footprint(roadWidth);
        var speed = o.SlideSpeed;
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
    public static LevelFootprint Of(ObstacleSettings o, float roadWidth)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Footprint(roadWidth);
    }

    public bool Overlaps(LevelFootprint other) =>
        AlongMin < other.AlongMax && other.AlongMin < AlongMax && AcrossMin < other.AcrossMax && other.AcrossMin < AcrossMax;

    /// <summary>Whether a point, grown by <paramref name="radius"/>, touches the footprint.</summary>
    public bool Touches(float along, float across, float radius) =>
        along + radius > AlongMin && along - radius < AlongMax && across + radius > AcrossMin && across - radius < AcrossMax;

    /// <summary>A length as messages show it.</summary>
    public static string Show(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
