using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame; carries the collider so contacts can name it.</summary>
/// <remarks>
/// The contact filter runs on the step's thread and the solver's helpers, while game code changes layers, triggers
/// and groups at any moment: it reads only the copies here, taken when the shape is built and again by
/// <see cref="CopyFilterInputs"/>, on the main thread when the changes are applied.
/// </remarks>
internal sealed class ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
    : TransformedShape(primitive, translation, rotation)
{
    public Collider Collider { get; } = collider;

    /// <summary>The body the shape was built for; null for a static collider.</summary>
    public RigidBody? Body { get; } = collider.Owner;

    public int Layer { get; private set; } = collider.SceneObject.Layer;

    public bool IsTrigger { get; private set; } = collider.IsTrigger;

    public int CollisionGroup { get; private set; } = collider.Owner?.CollisionGroup ?? 0;

    public bool CollidesWithinGroup { get; private set; } = collider.Owner?.CollidesWithinGroup ?? false;

    /// <summary>Takes the filter's inputs from the collider, its object and its body; main thread, between steps.</summary>
    public void CopyFilterInputs()
    {
        Layer = Collider.SceneObject.Layer;
        IsTrigger = Collider.IsTrigger;
        CollisionGroup = Body?.CollisionGroup ?? 0;
        CollidesWithinGroup = Body?.CollidesWithinGroup ?? false;
    }
}
