using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Continuous collision for fast bodies. Against the ground, which is a plane, the contact a fast body is about to
// make is predicted directly: a contact registered ahead of the step lets the solver close no more than the gap.
// The solver's own swept tests cost a rotating sweep per nearby shape per pass (for a few dozen falling ragdolls
// most of the step, and most of it against their own parts and each other), so they are switched on only while a
// fast body can reach a solid static or kinematic collider within the step.
public sealed partial class PhysicsWorld
{
    // A point gets a predicted ground contact when, at its present speed plus this share (joints and gravity
    // speed a landing body up within the step), it would come within the margin of the ground.
    private const float GroundLookAhead = 3f;
    private const float GroundMargin = 0.01f;

    // Points approaching more slowly sink no deeper than the solver's slop before their regular contact forms;
    // holding them apart as well would leave bodies hovering above the ground.
    private const float GroundApproachSpeed = 0.3f;

    // Points of a fast body this close to the ground are always held.
    private const float GroundNearDistance = 0.05f;

    private static readonly Vector3[] GroundTilts =
    [
        Vector3.Normalize(new Vector3(0.5f, -1f, 0.5f)),
        Vector3.Normalize(new Vector3(-0.5f, -1f, 0.5f)),
        Vector3.Normalize(new Vector3(0.5f, -1f, -0.5f)),
        Vector3.Normalize(new Vector3(-0.5f, -1f, -0.5f)),
    ];

    private readonly List<IDynamicTreeProxy> _sweepCandidates = [];
    private int _solidObstacles;
    private bool _obstaclesCounted;

    /// <summary>Predicted ground contacts registered by the last step (fast bodies about to land).</summary>
    public int PredictedGroundContactCount { get; private set; }

    /// <summary>Bodies the solver swept against obstacles in the last step.</summary>
    public int SweptBodyCount { get; private set; }

    private void BeginContinuousCollision()
    {
        PredictedGroundContactCount = 0;
        SweptBodyCount = 0;
        if (!_obstaclesCounted)
        {
            _solidObstacles = CountSolidObstacles();
            _obstaclesCounted = true;
        }
    }

    private void ObstaclesChanged() => _obstaclesCounted = false;

    private int CountSolidObstacles()
    {
        var count = 0;
        foreach (var c in _static)
        {
            count += c.IsTrigger ? 0 : 1;
        }

        foreach (var b in _simulated)
        {
            if (b.IsKinematic && b.AttachedColliders.Exists(static c => !c.IsTrigger))
            {
                count++;
            }
        }

        return count;
    }

    private void DriveContinuousCollision(JBody n, float dt)
    {
        Vector3 velocity = n.Velocity;
        var fast = velocity.LengthSquared() > _ccdSpeed * _ccdSpeed;
        PredictGroundContacts(n, velocity, fast, dt);

        var sweep = fast && _solidObstacles > 0 && ObstacleWithinReach(n, velocity, dt);
        if (n.EnableCcd != sweep)
        {
            n.EnableCcd = sweep;
        }

        SweptBodyCount += sweep ? 1 : 0;
    }

    private void PredictGroundContacts(JBody n, Vector3 velocity, bool fast, float dt)
    {
        if (_ground is not { } ground || GroundHeight is not { } height)
        {
            return;
        }

        Quaternion orientation = n.Orientation;
        Vector3 angular = n.AngularVelocity;

        // Points are taken at the body's present turn and at the turn it will have after the step: a spinning box
        // lands on the corner coming round, not on the one at the bottom now.
        var turn = angular.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(angular), angular.Length() * dt) : Quaternion.Identity;
        var inverseNow = Quaternion.Conjugate(orientation);
        var inverseNext = Quaternion.Conjugate(Quaternion.Normalize(turn * orientation));
        var groundShape = ground.Shapes[0];
        foreach (var s in n.Shapes)
        {
            if (s is ColliderShape cs && (cs.Collider.IsTrigger || LayersIgnore(0, cs.Collider.SceneObject.Layer)))
            {
                continue;
            }

            if (!MayTouchGround(n, s, inverseNow, height, velocity, fast, dt) && !MayTouchGround(n, s, inverseNext, height, velocity, fast, dt))
            {
                continue;
            }

            // A flat face needs its corners held, not one point: the support points around straight down.
            foreach (var tilt in GroundTilts)
            {
                PredictGroundContact(n, s, groundShape, ground, height, Support(s, inverseNow, tilt), velocity, fast, dt);
                PredictGroundContact(n, s, groundShape, ground, height, Support(s, inverseNext, tilt), velocity, fast, dt);
            }
        }
    }

    private bool WillReachGround(float gap, float pointVelocityY, bool fast, float dt)
    {
        if (gap <= 0f)
        {
            return false;
        }

        // The parts of a fast body are flung about by its joints within the step, whatever their own speed now.
        if (fast && gap <= GroundNearDistance)
        {
            return true;
        }

        var fall = MathF.Min(pointVelocityY + (Gravity.Y * dt), 0f) * dt * GroundLookAhead;
        return pointVelocityY < -GroundApproachSpeed && gap + fall <= GroundMargin;
    }

    private static JVector Support(RigidBodyShape s, Quaternion inverseOrientation, Vector3 worldDirection)
    {
        JVector local = Vector3.Transform(worldDirection, inverseOrientation);
        s.SupportMap(local, out var point);
        return point;
    }

    private bool MayTouchGround(JBody n, RigidBodyShape s, Quaternion inverseOrientation, float height, Vector3 velocity, bool fast, float dt)
    {
        Vector3 local = Support(s, inverseOrientation, -Vector3.UnitY);
        var point = (Vector3)n.Position + Vector3.Transform(local, (Quaternion)n.Orientation);
        var pointVelocity = velocity + Vector3.Cross(n.AngularVelocity, point - (Vector3)n.Position);
        return WillReachGround(point.Y - height, pointVelocity.Y, fast, dt);
    }

    private void PredictGroundContact(JBody n, RigidBodyShape s, RigidBodyShape groundShape, JBody ground, float height, JVector local, Vector3 velocity, bool fast, float dt)
    {
        Quaternion orientation = n.Orientation;
        Vector3 centre = n.Position;
        var point = centre + Vector3.Transform(local, orientation);
        var gap = point.Y - height;

        // A point already touching has its contact from the regular detection.
        if (gap <= 0f)
        {
            return;
        }

        var pointVelocity = velocity + Vector3.Cross(n.AngularVelocity, point - centre);
        if (!WillReachGround(gap, pointVelocity.Y, fast, dt))
        {
            return;
        }

        // The contact's order follows the solver's: the shape created first is the first body.
        JVector onShape = point;
        JVector onGround = new Vector3(point.X, height, point.Z);
        if (groundShape.ShapeId < s.ShapeId)
        {
            JVector up = Vector3.UnitY;
            _jitter.RegisterContact(groundShape.ShapeId, s.ShapeId, ground, n, onGround, onShape, up, ContactData.SolveMode.None);
        }
        else
        {
            JVector down = -Vector3.UnitY;
            _jitter.RegisterContact(s.ShapeId, groundShape.ShapeId, n, ground, onShape, onGround, down, ContactData.SolveMode.None);
        }

        PredictedGroundContactCount++;
    }

    private bool ObstacleWithinReach(JBody n, Vector3 velocity, float dt)
    {
        var box = JBoundingBox.SmallBox;
        var first = true;
        foreach (var s in n.Shapes)
        {
            var b = s.WorldBoundingBox;
            box = first ? b : JBoundingBox.CreateMerged(box, b);
            first = false;
        }

        if (first)
        {
            return false;
        }

        // The box swept along the motion of one step, with room for the turn of the shape.
        var travel = velocity * dt;
        Vector3 min = box.Min;
        Vector3 max = box.Max;
        var margin = new Vector3(Vector3.Distance(min, max) * 0.5f);
        min = Vector3.Min(min, min + travel) - margin;
        max = Vector3.Max(max, max + travel) + margin;
        var swept = new JBoundingBox(min, max);
        _sweepCandidates.Clear();
        _jitter.DynamicTree.Query(_sweepCandidates, swept);
        foreach (var p in _sweepCandidates)
        {
            if (p is ColliderShape { Collider.IsTrigger: false, RigidBody: { } other } && other != n && other.MotionType != MotionType.Dynamic)
            {
                _sweepCandidates.Clear();
                return true;
            }
        }

        _sweepCandidates.Clear();
        return false;
    }
}
