namespace Game;

/// <summary>The primitive a body part is drawn as.</summary>
public enum PrimitiveKind
{
    Box = 0,
    Sphere = 1,

    /// <summary>A capsule along the part's local y axis; <see cref="BodyPartShape.Size"/>.X is its diameter, .Y its full length.</summary>
    Capsule = 2,
}
