using System.Numerics;

namespace Game.Levels;

/// <summary>The ending shot, in the path end's frame (x right, y up, z along the path): where the camera stands and what it looks at.</summary>
public sealed record EndingCameraSettings
{
    /// <summary>Camera position; above the finish line, behind the crowd, by default (the dancers turn round to face it).</summary>
    public Vector3 Offset { get; init; } = new(0f, 9f, -7f);

    /// <summary>Point looked at; the end points by default.</summary>
    public Vector3 LookAt { get; init; } = new(0f, 1f, 6f);

    /// <summary>Vertical field of view in degrees; 58 by default.</summary>
    public float FieldOfView { get; init; } = 58f;
}
