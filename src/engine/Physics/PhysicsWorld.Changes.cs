/*
 * Keeps the Jitter bodies, shapes and constraints in line with the scene's bodies, colliders and
 * joints. The Changed methods only put an object on a list; ApplyChanges then widens the set of
 * bodies to those affected, gives colliders their owners, builds or removes native bodies and
 * finally forms or drops constraints, each stage relying on the one before. A stage may queue more
 * work for the stages after it within the same pass. Layer and group changes take a lighter route
 * that refreshes the copies ContactFilter reads. DriveBodies walks the _simulated and _static
 * lists maintained here.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Scene changes are queued as they happen and applied at the start of the next step, so callbacks (a trigger
// turning a character into a ragdoll, say) never change the simulation while it is being iterated.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<RigidBody> _dirtyBodies = [];
    private readonly List<BodyJoint> _dirtyJoints = [];
    /// <summary>
    /// One set guards all three dirty lists, so an object is listed once per pass however often it
    /// changes.
    /// </summary>
    private readonly HashSet<Component> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _simulated = [];
    private readonly List<Collider> _static = [];
    /// <summary>
    /// Keys from PairKey for bodies whose active joint has EnableCollision off. ContactFilter reads
    /// the set off the main thread through AreJoined, so it must not change while a step runs.
    /// </summary>
    private readonly HashSet<long> _joinedPairs = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<object> _filterChanges = [];
    private readonly HashSet<object> _filterQueued = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set when a resolved collider turns out not to be live, so its recorded pairs are forgotten
    /// once, at the end of the pass.
    /// </summary>
    private bool _collidersLeft;

    internal void ColliderChanged(Collider c)
    {
        if (_queued.Add(c))
        {
            _dirtyColliders.Add(c);
        }
    }

    internal void BodyChanged(RigidBody b)
    {
        if (_queued.Add(b))
        {
            _dirtyBodies.Add(b);
        }
    }

    internal void JointChanged(BodyJoint j)
    {
        if (_queued.Add(j))
        {
            _dirtyJoints.Add(j);
        }
    }

    void IPhysicsSystem.LayerChanged(SceneObject sceneObject) => FilterChanged(sceneObject);

    /// <summary>A body's group settings changed: its shapes take them in at the next step, without being rebuilt.</summary>
    internal void GroupChanged(RigidBody b) => FilterChanged(b);

    internal bool AreJoined(RigidBody a, RigidBody b) => _joinedPairs.Contains(PairKey(a, b));

    /// <summary>Brings every queued change into the simulation; also run before queries so they see the scene as it is.</summary>
    internal void ApplyChanges()
    {
        // Handled before the early return below, because a layer or group change alone leaves
        // _queued empty.
        if (_filterChanges.Count > 0)
        {
            CopyFilterInputs();
        }

        if (_queued.Count == 0)
        {
            return;
        }

        // A body switched on or off changes which body its colliders belong to, and whether its joint partners
        // must be simulated.
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            // Both ends matter: b.Joints holds joints on other objects that connect to this body,
            // while the next loop covers joints on its own object. Partners land on the list being
            // walked, so a whole chain is reached; that growth is why these loops run by index, as
            // a foreach would throw. Two bodies joined to each other do not loop forever, since
            // the second request finds the first body already in _queued.
            foreach (var j in b.Joints)
            {
                if (j.Body is { } partner)
                {
                    BodyChanged(partner);
                }
            }

            foreach (var j in b.SceneObject.GetComponents<BodyJoint>())
            {
                if (j.ConnectedBody is { } partner)
                {
                    BodyChanged(partner);
                }
            }

            // If the body was switched off, its colliders must look for another body further up or
            // become static.
            foreach (var c in b.AttachedColliders)
            {
                ColliderChanged(c);
            }

            if (b.IsLive)
            {
                foreach (var c in b.GetComponentsInChildren<Collider>())
                {
                    // A body that came alive may take over colliders below it that were static or
                    // belonged to an ancestor. FindBody decides, so one under a nearer live body
                    // still goes to that one.
                    if (c.Owner != b && c.IsLive)
                    {
                        ColliderChanged(c);
                    }
                }
            }
        }

        // Must come before the bodies are synced: it fills AttachedColliders, from which SyncBody
        // decides and BuildNative takes its shapes. Old and new owners are queued here and synced
        // by the next loop.
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            ResolveCollider(_dirtyColliders[i]);
        }

        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            SyncBody(_dirtyBodies[i]);
        }

        // Runs last because constraints need the native bodies of both ends. Building or removing
        // a body queues its joints, and this loop picks them up.
        for (var i = 0; i < _dirtyJoints.Count; i++)
        {
            SyncJoint(_dirtyJoints[i]);
        }

        ObstaclesChanged();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _dirtyJoints.Clear();
        // Cleared only after all stages, so anything queued again during the pass is not processed
        // twice.
        _queued.Clear();
        if (_collidersLeft)
        {
            ForgetPairsOfRemovedColliders();
            _collidersLeft = false;
        }
    }

    private void FilterChanged(object owner)
    {
        if (_filterQueued.Add(owner))
        {
            _filterChanges.Add(owner);
        }
    }

    // Shapes rebuilt by the changes below copy the inputs anew; the rest keep their shapes and take the copies here.
    private void CopyFilterInputs()
    {
        foreach (var owner in _filterChanges)
        {
            if (owner is RigidBody b)
            {
                // The group belongs to the body, so the shape of each attached collider takes it;
                // a layer belongs to one object, so the branch below touches only that object's
                // own colliders. A collider with no shape yet is passed over and copies the values
                // when its shape is built.
                foreach (var c in b.AttachedColliders)
                {
                    c.Shape?.CopyFilterInputs();
                }
            }
            else if (owner is SceneObject o && !o.IsDestroyed)
            {
                foreach (var c in o.GetComponents<Collider>())
                {
                    c.Shape?.CopyFilterInputs();
                }
            }
        }

        _filterChanges.Clear();
        _filterQueued.Clear();
    }

    private static long PairKey(RigidBody a, RigidBody b)
    {
        // Ordering the ids gives both argument orders one key: ids 7 and 3 give lo 3 and hi 7, so
        // 3 * 2^32 + 7 = 12884901895. The uint cast keeps a negative id from spreading its sign
        // into the upper half.
        var (lo, hi) = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    private static RigidBody? FindBody(Collider c)
    {
        // The search starts at the collider's own object and the nearest live body wins. A body
        // that is not live is skipped, so its colliders fall to an ancestor's body; null makes the
        // collider static.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<RigidBody>();
            if (b is not null && b.IsLive)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// The conjugate is the inverse only for a unit quaternion.
    /// </summary>
    private static Vector3 InverseRotate(Quaternion q, Vector3 v) => Vector3.Transform(v, Quaternion.Conjugate(q));

    private void ResolveCollider(Collider c)
    {
        var live = c.IsLive;
        var owner = live ? FindBody(c) : null;
        // Detaches fully before attaching again, even when the owner stays the same, so the
        // collider is never listed twice. The old owner is queued to be rebuilt without this
        // shape.
        if (c.Owner is { } old)
        {
            old.AttachedColliders.Remove(c);
            BodyChanged(old);
            c.Owner = null;
        }

        if (c.Holder is { } holder)
        {
            _jitter.Remove(holder);
            _static.Remove(c);
            c.Holder = null;
        }

        c.Shape = null;
        if (!live)
        {
            _collidersLeft = true;
            return;
        }

        if (owner is not null)
        {
            owner.AttachedColliders.Add(c);
            c.Owner = owner;
            BodyChanged(owner);
            return;
        }

        // A collider without a body is static and follows its transform between steps.
        var t = c.Transform;
        var h = _jitter.CreateRigidBody();
        // The holder carries the transform's position and rotation, so the shape needs only a
        // scaled offset: a centre of (0, 1, 0) at scale 2 sits at (0, 2, 0).
        var shape = new ColliderShape(c, c.CreatePrimitive(Collider.Abs(t.WorldScale)), c.Center * t.WorldScale, JMatrix.Identity);
        h.AddShape(shape);
        h.MotionType = MotionType.Static;
        h.Tag = c;
        h.Position = t.Position;
        h.Orientation = t.Rotation;
        c.Shape = shape;
        c.Holder = h;
        // DriveBodies moves the holder only when the transform's version differs from this one.
        c.HolderVersion = t.Version;
        _static.Add(c);
    }

    // A kinematic body holding a dynamic one by a joint must be simulated for the joint to act.
    private static bool JoinedToDynamic(RigidBody b)
    {
        foreach (var j in b.Joints)
        {
            if (j.Body is { IsKinematic: false } other && other.IsLive && j.IsLive)
            {
                return true;
            }
        }

        foreach (var j in b.SceneObject.GetComponents<BodyJoint>())
        {
            if (j.ConnectedBody is { IsKinematic: false } other && other.IsLive && j.IsLive)
            {
                return true;
            }
        }

        return false;
    }

    private void SyncBody(RigidBody b)
    {
        // A kinematic body with no colliders and no live dynamic partner has no effect on the
        // simulation, so it gets no native body.
        var want = b.IsLive && (!b.IsKinematic || b.AttachedColliders.Count > 0 || JoinedToDynamic(b));
        if (!want)
        {
            if (b.Native is { } n)
            {
                RemoveNative(b, n);
            }

            return;
        }

        BuildNative(b);
    }

    private void BuildNative(RigidBody b)
    {
        var t = b.Transform;
        var rotation = t.Rotation;
        var position = t.Position;

        // The body's origin sits at the mean centre of its solid colliders, so it turns about its middle.
        var com = Vector3.Zero;
        var solids = 0;
        foreach (var c in b.AttachedColliders)
        {
            if (!c.IsTrigger)
            {
                // Offset from the transform in the body's unrotated frame, in world units. Two
                // solids at heights 0 and 2 give a middle at 1; triggers do not count, and with no
                // solids the offset stays zero.
                com += InverseRotate(rotation, c.Transform.ToWorldPoint(c.Center) - position);
                solids++;
            }
        }

        com = solids > 0 ? com / solids : Vector3.Zero;

        var created = b.Native is null;
        var n = b.Native ?? _jitter.CreateRigidBody();
        if (created)
        {
            // Placed before its shapes go in, so they enter the broad phase where the body is instead of at the
            // origin and then move (a second refit each, and passing pairs with whatever stands at the origin).
            n.Position = position + Vector3.Transform(com, rotation);
            n.Orientation = rotation;
        }
        else
        {
            // The mass need not follow the shapes here, since it is set again below from b.Mass.
            n.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        _shapeScratch.Clear();
        foreach (var c in b.AttachedColliders)
        {
            var ct = c.Transform;
            var center = InverseRotate(rotation, ct.ToWorldPoint(c.Center) - position) - com;
            // The collider's rotation as seen from the body: a body turned 30 degrees and a
            // collider turned 90 about the same axis leave 60.
            var relative = Quaternion.Normalize(Quaternion.Conjugate(rotation) * ct.Rotation);
            var shape = new ColliderShape(c, c.CreatePrimitive(Collider.Abs(ct.WorldScale)), center, JMatrix.CreateFromQuaternion(relative));
            c.Shape = shape;
            _shapeScratch.Add(shape);
        }

        if (_shapeScratch.Count > 0)
        {
            n.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            n.MotionType = MotionType.Dynamic;
            n.SetMassInertia(b.Mass);
        }
        else
        {
            n.MotionType = MotionType.Dynamic;
            // Without shapes there is nothing to derive inertia from, so each axis gets a tenth of
            // the mass: 0.5 for a mass of 5.
            var inertia = JSymmetricMatrix.Identity * (0.1f * b.Mass);
            n.SetMassInertia(in inertia, b.Mass, false);
        }

        _shapeScratch.Clear();
        // WriteBackBodies subtracts this offset again to get from the native position to the
        // transform's.
        b.ComOffset = com;
        n.Tag = b;
        n.AffectedByGravity = b.UseGravity;
        n.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Native = n;
        b.Physics = this;
        b.ApplyMaterial();
        if (b.IsKinematic)
        {
            // Keeps a kinematic body from falling asleep in practice, however long it stands
            // still.
            n.DeactivationTime = TimeSpan.FromDays(1);
        }
        if (created)
        {
            _createdSinceStep++;
            var (linear, angular, sleep) = b.PendingState;
            if (!b.IsKinematic)
            {
                n.Velocity = linear;
                n.AngularVelocity = angular;
            }

            if (sleep && !b.IsKinematic)
            {
                n.SetActivationState(false);
            }

            // Only on creation, so a rebuilt body is not listed twice. Its joints are queued
            // because their constraints need the new native body.
            _simulated.Add(b);
            foreach (var j in b.Joints)
            {
                JointChanged(j);
            }

            foreach (var j in b.SceneObject.GetComponents<BodyJoint>())
            {
                JointChanged(j);
            }
        }
        else
        {
            n.SetActivationState(true);
        }

        // Marks the current pose as already known, so DriveBodies does not take it for a move by
        // game code and teleport the body.
        b.WrittenPosition = position;
        b.WrittenRotation = rotation;
        b.WrittenVersion = t.Version;
        b.PublishSleeping();
    }

    private void RemoveNative(RigidBody b, JBody n)
    {
        // Velocities are read while the native body still exists. A kinematic body keeps zero, as
        // its velocity only served to reach a driven pose.
        b.KeepState(b.IsKinematic ? Vector3.Zero : n.Velocity, b.IsKinematic ? Vector3.Zero : n.AngularVelocity);
        // Constraints go before the body they are attached to.
        foreach (var j in b.Joints)
        {
            DropJoint(j);
        }

        foreach (var j in b.SceneObject.GetComponents<BodyJoint>())
        {
            DropJoint(j);
        }

        _jitter.Remove(n);
        b.Native = null;
        b.Physics = null;
        _simulated.Remove(b);
        foreach (var c in b.AttachedColliders)
        {
            c.Shape = null;
        }
    }

    private void DropJoint(BodyJoint j)
    {
        if (j.IsActive)
        {
            j.Remove(_jitter);
            if (j.Body is { } body && j.ConnectedBody is { } other)
            {
                _joinedPairs.Remove(PairKey(body, other));
            }
        }

        // Queued even if it was inactive, so SyncJoint decides afresh whether it can form.
        JointChanged(j);
    }

    private void SyncJoint(BodyJoint j)
    {
        var body = j.Body;
        var other = j.ConnectedBody;
        if (body is not null && other is not null && !other.Joints.Contains(j))
        {
            // Registered before SyncBody is called, because JoinedToDynamic finds the joint
            // through this list; a kinematic end without colliders would otherwise not be
            // simulated.
            other.Joints.Add(j);
            if (other.Native is null && other.IsKinematic && !body.IsKinematic)
            {
                // Simulate the kinematic end from now on; the joint forms at the next step.
                SyncBody(other);
            }
        }

        // Only a mismatch leads to work: a joint that is active and wanted, or neither, is left as
        // it is.
        var want = j.WantsConstraints(out var b1, out var b2);
        if (j.IsActive && !want)
        {
            j.Remove(_jitter);
            if (body is not null && other is not null)
            {
                _joinedPairs.Remove(PairKey(body, other));
            }
        }
        else if (!j.IsActive && want)
        {
            j.Create(_jitter, b1, b2, body!);
            if (!j.EnableCollision)
            {
                // From here on ContactFilter rejects contacts between the two bodies.
                _joinedPairs.Add(PairKey(body!, other!));
            }
        }
    }
}
