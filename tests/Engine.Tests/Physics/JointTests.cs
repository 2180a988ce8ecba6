/*
 * Checks that a BodyJoint holds a body at its anchor, stops it at its angular limit and keeps the
 * joined pair from colliding. Pendulum builds a fixed pivot and a bob for the limit test, which
 * lets the bob settle and measures its angle. The collision test joins two overlapping spheres and
 * then disables the joint to see them part.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointTests
{
    // A 1-unit arm hanging sideways from a fixed pivot; gravity swings it down until the limit holds it.
    private static (RigidBody Bob, Vector3 Pivot) Pendulum(JointKind kind, float limit)
    {
        var pivot = new Vector3(0f, 5f, 0f);
        var anchor = new SceneObject("pivot");
        anchor.Transform.Position = pivot;
        var fixedBody = anchor.AddComponent<RigidBody>();
        // Being kinematic, the pivot stays put while gravity pulls on the bob.
        fixedBody.IsKinematic = true;

        var bob = new SceneObject("bob");
        bob.Transform.Position = pivot + new Vector3(1f, 0f, 0f);
        bob.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = bob.AddComponent<RigidBody>();
        body.LinearDamping = 0.05f;
        body.AngularDamping = 0.05f;
        var joint = bob.AddComponent<BodyJoint>();
        joint.ConnectedBody = fixedBody;
        joint.Kind = kind;
        // The anchor is in the bob's own space: one unit back along X from the bob is the pivot.
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        // The hinge turns about Z, so the bob swings in the XY plane; the cone's axis runs along
        // the arm towards the pivot.
        joint.Axis = kind == JointKind.Hinge ? Vector3.UnitZ : -Vector3.UnitX;
        joint.SwingLimit = limit;
        joint.LowLimit = -limit;
        joint.HighLimit = limit;
        return (body, pivot);
    }

    [Theory]
    [InlineData(JointKind.Hinge, 30f)]
    [InlineData(JointKind.Cone, 20f)]
    [InlineData(JointKind.Cone, 70f)]
    [InlineData(JointKind.Hinge, 60f)]
    public void JointHoldsTheBodyAtItsAnchorWithinItsLimit(JointKind kind, float limit)
    {
        using var h = new Helper();
        var (bob, pivot) = Pendulum(kind, limit);
        h.Host.RunFor(3f);
        Assert.True(bob.GetComponent<BodyJoint>()!.IsActive);
        var arm = bob.Transform.Position - pivot;
        Assert.Equal(1f, arm.Length(), 0.05f);
        // The angle below horizontal: an arm of length 1 that hangs 0.5 down gives asin(0.5) = 30
        // degrees.
        var below = MathF.Asin(-arm.Y / arm.Length()) * MathUtil.Rad2Deg;
        // Too small an angle means the bob never swung down to its limit, too large that the limit
        // gave way.
        Assert.InRange(below, limit - 3f, limit + 3f);
    }

    [Fact]
    public void JoinedBodiesDoNotCollideButOthersDo()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        physics.Gravity = Vector3.Zero;
        var a = new SceneObject("a");
        a.AddComponent<SphereCollider>();
        var ba = a.AddComponent<RigidBody>();
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0.5f, 0f, 0f);
        b.AddComponent<SphereCollider>();
        b.AddComponent<RigidBody>();
        var joint = b.AddComponent<BodyJoint>();
        joint.ConnectedBody = ba;
        joint.Anchor = new Vector3(-0.25f, 0f, 0f);
        h.Frames(10);

        // Overlapping but joined: no push apart.
        Assert.Equal(0.5f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 0.01f);

        // Without the joint the overlap counts as a collision again and the spheres push apart
        // from 0.5.
        joint.Enabled = false;
        h.Frames(10);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.6f);
    }
}
