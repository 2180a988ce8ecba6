namespace Engine.Tweening;

/// <summary>How a rotation tween gets from its start to its end.</summary>
public enum RotationPath
{
    /// <summary>The shortest turn between the two orientations (at most 180° about one axis).</summary>
    Shortest,

    /// <summary>Each Euler angle runs numerically from start to end, so 360° is a full turn rather than none.</summary>
    Euler,

    /// <summary>The value is a turn added about the object's own axes at the start (z, then x, then y).</summary>
    AddLocal,

    /// <summary>The value is a turn added about the world axes.</summary>
    AddWorld,
}
