using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Decides, for every pair of shapes whose boxes overlap, whether the solver sees a contact. Trigger pairs are
/// tested exactly here, recorded for the trigger callbacks and never given a contact; layer rules and joined
/// bodies are filtered out.
/// </summary>
/// <remarks>Runs off the main thread (the step's task and the solver's helpers): it reads the shapes' copies of layer, trigger and group only.</remarks>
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
            return other is null || (!other.IsTrigger && !physics.LayersIgnore(0, other.Layer));
        }

        if (physics.LayersIgnore(a.Layer, b.Layer))
        {
            return false;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            var ba = a.RigidBody!;
            var bb = b.RigidBody!;
            if (NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            {
                physics.RecordOverlap(a.Collider, b.Collider);
            }

            return false;
        }

        // The solver drops a pair of two resting bodies straight after this filter; piles of sleeping ragdolls
        // make most of the pairs of a run, so they skip the group and joint look-ups.
        if (!a.RigidBody!.IsActive && !b.RigidBody!.IsActive)
        {
            return false;
        }

        if (a.Body is not { } oa || b.Body is not { } ob)
        {
            return true;
        }

        var grouped = a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup;
        return (!grouped || a.CollidesWithinGroup || b.CollidesWithinGroup) && !physics.AreJoined(oa, ob);
    }
}
