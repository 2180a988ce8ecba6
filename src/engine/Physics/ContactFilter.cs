using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Decides, for every pair of shapes whose boxes overlap, whether the solver sees a contact. Trigger pairs are
/// tested exactly here, recorded for the trigger callbacks and never given a contact; layer rules and joined
/// bodies are filtered out.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = proxyA as ColliderShape;
        var b = proxyB as ColliderShape;
        if (a is null || b is null)
        {
            // The ground (or a foreign proxy): solid against solids only.
            var other = a ?? b;
            return other is null || (!other.Collider.IsTrigger && !physics.LayersIgnore(0, other.Collider.SceneObject.Layer));
        }

        var ca = a.Collider;
        var cb = b.Collider;
        if (physics.LayersIgnore(ca.SceneObject.Layer, cb.SceneObject.Layer))
        {
            return false;
        }

        if (ca.IsTrigger || cb.IsTrigger)
        {
            var ba = a.RigidBody!;
            var bb = b.RigidBody!;
            if (NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            {
                physics.RecordOverlap(ca, cb);
            }

            return false;
        }

        // The solver drops a pair of two resting bodies straight after this filter; piles of sleeping ragdolls
        // make most of the pairs of a run, so they skip the group and joint look-ups.
        if (!a.RigidBody!.IsActive && !b.RigidBody!.IsActive)
        {
            return false;
        }

        if (ca.Owner is not { } oa || cb.Owner is not { } ob)
        {
            return true;
        }

        var grouped = oa.CollisionGroup != 0 && oa.CollisionGroup == ob.CollisionGroup;
        return (!grouped || oa.CollidesWithinGroup || ob.CollidesWithinGroup) && !physics.AreJoined(oa, ob);
    }
}
