using System.Numerics;

namespace Engine.Physics;

// Poses cross between transforms and the simulation here: kinematic bodies and static colliders take their
// transforms' poses before the step, dynamic bodies write theirs back after it.
public sealed partial class PhysicsWorld
{
    private const float TeleportTolerance = 1e-5f;
    private readonly List<StaticMove> _staticMoves = [];
    private bool[] _keepGamePose = new bool[64];

    private readonly record struct StaticMove(Jitter2.Dynamics.RigidBody Holder, Vector3 Position, Quaternion Rotation);

    private static bool SamePose(Vector3 p, Quaternion q, Vector3 p2, Quaternion q2) =>
        Vector3.DistanceSquared(p, p2) < TeleportTolerance * TeleportTolerance && MathF.Abs(Quaternion.Dot(q, q2)) > 1f - 1e-7f;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var sinHalf = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    private void DriveBodies(float dt, bool stepAhead)
    {
        BeginContinuousCollision();
        _staticMoves.Clear();
        foreach (var c in _static)
        {
            var t = c.Transform;
            var version = t.Version;
            if (version != c.HolderVersion)
            {
                c.HolderVersion = version;

                // Stepping ahead, triggers are moved by the step's own thread: each move refits the broad phase, which
                // for a running crowd's triggers is a visible part of the frame. Solid colliders move at once, since
                // the sweep checks below look for them.
                if (stepAhead && c.IsTrigger)
                {
                    _staticMoves.Add(new StaticMove(c.Holder!, t.Position, t.Rotation));
                }
                else
                {
                    MoveHolder(c.Holder!, t.Position, t.Rotation);
                }
            }
        }

        foreach (var b in _simulated)
        {
            var n = b.Native!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                var (position, rotation) = b.HasMoveTarget ? (b.MoveTargetPosition, b.MoveTargetRotation) : (t.Position, t.Rotation);
                var target = position + Vector3.Transform(b.ComOffset, rotation);
                var v = (target - (Vector3)n.Position) / dt;
                var w = AngularVelocityBetween(n.Orientation, rotation, dt);
                n.Velocity = v;
                n.AngularVelocity = w;
                if (v != Vector3.Zero || w != Vector3.Zero)
                {
                    n.SetActivationState(true);
                }

                b.DrivenPose = (target, rotation);
                b.DrivenKinematic = true;
                if (stepAhead && b.HasMoveTarget)
                {
                    // Written back only when the next step starts: by then game code may have set a newer target.
                    t.SetPositionAndRotation(position, rotation);
                    b.ClearMoveTarget();
                }

                continue;
            }

            b.DrivenKinematic = false;
            if (b.HasMoveTarget)
            {
                Teleport(b, b.MoveTargetPosition, b.MoveTargetRotation);
                b.ClearMoveTarget();
            }
            else if (t.Version != b.WrittenVersion)
            {
                // Someone moved the transform of a dynamic body: the body jumps there.
                var p = t.Position;
                var q = t.Rotation;
                if (!SamePose(p, q, b.WrittenPosition, b.WrittenRotation))
                {
                    Teleport(b, p, q);

                    // The pose the game gave it counts as written: a step finishing later compares against it.
                    b.WrittenPosition = p;
                    b.WrittenRotation = q;
                    b.WrittenVersion = t.Version;
                }
            }

            // A body at rest is not about to land or hit anything; most of the piled-up ragdolls of a run are asleep.
            if (b.ContinuousCollision && (n.IsActive || n.EnableCcd))
            {
                DriveContinuousCollision(n, dt);
            }

            var (force, torque) = b.TakeForces();
            if (force != Vector3.Zero)
            {
                var f = (Jitter2.LinearMath.JVector)force;
                n.AddForce(in f, true);
            }

            if (torque != Vector3.Zero)
            {
                n.Torque += torque;
                n.SetActivationState(true);
            }
        }
    }

    private void MoveDeferredHolders()
    {
        foreach (var (holder, position, rotation) in _staticMoves)
        {
            MoveHolder(holder, position, rotation);
        }

        _staticMoves.Clear();
    }

    private static void MoveHolder(Jitter2.Dynamics.RigidBody holder, Vector3 position, Quaternion rotation)
    {
        // Each write refits the collider in the broad phase; a running crowd's triggers only move, they rarely turn.
        if ((Vector3)holder.Position != position)
        {
            holder.Position = position;
        }

        if ((Quaternion)holder.Orientation != rotation)
        {
            holder.Orientation = rotation;
        }
    }

    private static void Teleport(RigidBody b, Vector3 position, Quaternion rotation)
    {
        var n = b.Native!;
        n.Position = position + Vector3.Transform(b.ComOffset, rotation);
        n.Orientation = rotation;
        n.SetActivationState(true);
    }

    private void WriteBackBodies(bool stepAhead)
    {
        if (stepAhead)
        {
            FindBodiesChangedMeanwhile();
        }

        for (var i = 0; i < _simulated.Count; i++)
        {
            var b = _simulated[i];
            var n = b.Native!;
            b.PublishSleeping();
            if (b.DrivenKinematic)
            {
                // Land exactly on the target the step was given instead of wherever integration put it.
                var (position, rotation) = b.DrivenPose;
                n.Position = position;
                n.Orientation = rotation;
                if (!stepAhead && b.HasMoveTarget)
                {
                    b.Transform.SetPositionAndRotation(b.MoveTargetPosition, b.MoveTargetRotation);
                    b.ClearMoveTarget();
                }

                continue;
            }

            if (stepAhead && _keepGamePose[i])
            {
                continue;
            }

            if (n.IsActive || b.WrittenVersion < 0)
            {
                Quaternion q = n.Orientation;
                var p = (Vector3)n.Position - Vector3.Transform(b.ComOffset, q);
                b.Transform.SetPositionAndRotation(p, q);
                b.WrittenPosition = p;
                b.WrittenRotation = q;
            }
        }

        // Versions are read once every body is placed: writing a parent bone changes its children's poses too.
        for (var i = 0; i < _simulated.Count; i++)
        {
            var b = _simulated[i];
            if (!b.DrivenKinematic && !(stepAhead && _keepGamePose[i]))
            {
                b.WrittenVersion = b.Transform.Version;
            }
        }
    }

    // Read before anything is written back, since writing a parent bone changes its children's poses: a dynamic
    // body that game code moved, froze or switched off while its step ran keeps what the game set, and the next
    // step takes it from there.
    private void FindBodiesChangedMeanwhile()
    {
        if (_keepGamePose.Length < _simulated.Count)
        {
            _keepGamePose = new bool[Math.Max(_simulated.Count, _keepGamePose.Length * 2)];
        }

        for (var i = 0; i < _simulated.Count; i++)
        {
            var b = _simulated[i];
            var t = b.Transform;
            var moved = b.WrittenVersion >= 0 && t.Version != b.WrittenVersion
                && !SamePose(t.Position, t.Rotation, b.WrittenPosition, b.WrittenRotation);
            _keepGamePose[i] = !b.DrivenKinematic && (moved || b.IsKinematic || !b.IsLive);
        }
    }
}
