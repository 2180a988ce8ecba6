namespace Engine.Physics;

/// <summary>Base of the physics shapes attached to scene objects; trigger callbacks name the other collider.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and takes no collision response; false by default.</summary>
    public bool IsTrigger { get; set; }
}
