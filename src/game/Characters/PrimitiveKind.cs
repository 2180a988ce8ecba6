namespace Game;

/// <summary>The primitive a body part is drawn as.</summary>
public enum PrimitiveKind
{
    Box = 0,

    /// <summary>A sphere, or an ellipsoid when <see cref="BodyPartShape.Size"/> differs along the axes (size is the full extent).</summary>
    Sphere = 1,

    /// <summary>A capsule along the part's local y axis; <see cref="BodyPartShape.Size"/>.X is its width, .Y its full length, .Z its depth.</summary>
    Capsule = 2,

    /// <summary>The upper part of an ellipsoid of <see cref="BodyPartShape.Size"/>, open below (hair over a head).</summary>
    Dome = 3,

    /// <summary>
    /// Two flat round dots mirrored across the part's x = 0 (the eyes): <see cref="BodyPartShape.Center"/> is the
    /// right dot's centre, facing away from the object's origin, and <see cref="BodyPartShape.Size"/>.X its diameter.
    /// </summary>
    Dots = 4,
}
