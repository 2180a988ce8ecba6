using System.Runtime.InteropServices;

namespace Engine.Physics;

// Trigger overlaps found during the step are compared with the previous step's: new pairs enter, lasting
// pairs stay, vanished pairs exit. Callbacks run after the simulation, on snapshots, so they may freely
// switch colliders, bodies and objects; such changes take effect at the next step. Each kind is delivered in
// the order of the pairs' instance ids: the broad phase meets pairs in the order of a hash table seeded anew in
// every process (and, in a shared step, in the order its threads get there), and the order of callbacks decides
// which idle character takes which seat, so a seeded run would not repeat in another process.
public sealed partial class PhysicsWorld
{
    private static readonly Predicate<ColliderPair> HasLeft = static p => p.A.Shape is null || p.B.Shape is null;

    private readonly List<ColliderPair> _events = [];
    private readonly List<Component> _receivers = [];
    private readonly Lock _overlapLock = new();
    private HashSet<ColliderPair> _overlaps = [];
    private HashSet<ColliderPair> _previousOverlaps = [];

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _previousOverlaps.Count;

    // Called by the contact filter, which a shared step runs on helper threads too.
    internal void RecordOverlap(Collider a, Collider b)
    {
        lock (_overlapLock)
        {
            _overlaps.Add(new ColliderPair(a, b));
        }
    }

    private void ForgetPairsOfRemovedColliders() => _previousOverlaps.RemoveWhere(HasLeft);

    private void DeliverTriggers()
    {
        _events.Clear();
        foreach (var p in _overlaps)
        {
            if (!_previousOverlaps.Contains(p))
            {
                _events.Add(p);
            }
        }

        var enters = _events.Count;
        foreach (var p in _overlaps)
        {
            if (_previousOverlaps.Contains(p))
            {
                _events.Add(p);
            }
        }

        var stays = _events.Count;
        CollectionsMarshal.AsSpan(_events)[..enters].Sort(ColliderPair.Order);
        CollectionsMarshal.AsSpan(_events)[enters..stays].Sort(ColliderPair.Order);
        foreach (var p in _previousOverlaps)
        {
            if (!_overlaps.Contains(p))
            {
                _events.Add(p);
            }
        }

        CollectionsMarshal.AsSpan(_events)[stays..].Sort(ColliderPair.Order);
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        _overlaps.Clear();

        for (var i = 0; i < _events.Count; i++)
        {
            var kind = i < enters ? TriggerCall.Enter : i < stays ? TriggerCall.Stay : TriggerCall.Exit;
            var p = _events[i];
            Deliver(p.A, p.B, kind);
            Deliver(p.B, p.A, kind);
        }

        _events.Clear();
    }

    private void Deliver(Collider to, Collider other, TriggerCall kind)
    {
        if (!to.IsLive || !other.IsLive)
        {
            return;
        }

        _receivers.Clear();
        Collect(to.SceneObject);
        if (to.Owner is { } body && body.SceneObject != to.SceneObject)
        {
            Collect(body.SceneObject);
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsLive)
            {
                continue;
            }

            // Called here rather than through a shared delegate, so no field carries the other collider to it.
            try
            {
                switch (kind)
                {
                    case TriggerCall.Enter:
                        c.InvokeTriggerEnter(other);
                        break;
                    case TriggerCall.Stay:
                        c.InvokeTriggerStay(other);
                        break;
                    default:
                        c.InvokeTriggerExit(other);
                        break;
                }
            }
            catch (Exception e) when (_world.Handled(e, c))
            {
            }
        }

        _receivers.Clear();
    }

    private void Collect(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsLive)
            {
                _receivers.Add(components[i]);
            }
        }
    }
}
