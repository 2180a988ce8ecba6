using System.Numerics;

namespace Game.Levels;

/// <summary>The ending shot, in the path end's frame (x right, y up, z along the path): where the camera stands and what it looks at.</summary>
public sealed record EndingCameraSettings
{
    /// <summary>Camera position; in front of the end platform looking back by default.</summary>
    public Vector3 Offset { get; init; } = new(0f, 5f, 17f);

    /// <summary>Point looked at; the end points by default.</summary>
    public Vector3 LookAt { get; init; } = new(0f, 1f, 4f);

    /// <summary>Vertical field of view in degrees; 50 by default.</summary>
    public float FieldOfView { get; init; } = 50f;
}
