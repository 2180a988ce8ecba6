/*
 * Exercises rigid bodies, colliders and raycasts through the public physics interface, with a
 * Helper advancing the frames. Scene objects are created without naming a world, yet the one from
 * PhysicsWorld.For(h.World) simulates them, so the Helper has to come first in each test. Forces
 * show in a body's velocity at once, while movement, sleeping and joining the simulation are
 * checked after frames have run.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The radius of 0.5 is what the expected heights rest on: a ball lying on the ground at y = 0
    /// has its centre at 0.5.
    /// </summary>
    private static RigidBody Ball(Vector3 at, float mass = 1f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    [Fact]
    public void DynamicBodyFallsOntoTheGroundAndSleeps()
    {
        using var h = new Helper();
        PhysicsWorld.For(h.World).CreateGround();
        var ball = Ball(new Vector3(1f, 3f, 2f));
        h.Host.RunFor(0.5f);
        // Half a second must carry the ball down by at least 1 from its height of 3, without
        // sinking through the ground.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 2f);
        h.Host.RunFor(3f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, ball.Transform.Position.X, 0.05f);
        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void KinematicBodyWithCollidersOffStaysOutOfTheSimulation()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        var ball = Ball(Vector3.Zero);
        ball.IsKinematic = true;
        var collider = ball.GetComponent<SphereCollider>()!;
        // A kinematic body is not moved by forces, and without an enabled collider nothing can
        // touch it, so the simulation has no work to do for it.
        collider.Enabled = false;
        h.Frames(2);
        Assert.Equal(0, physics.SimulatedBodyCount);
        Assert.False(ball.IsSimulated);

        // It still follows its transform, and re-joins when it turns dynamic.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        // The collider stays off here; turning dynamic is enough to bring the body back in.
        ball.IsKinematic = false;
        h.Frames(1);
        Assert.True(ball.IsSimulated);
        Assert.Equal(1, physics.SimulatedBodyCount);
        h.Frames(3);
        Assert.True(ball.Transform.Position.Y < 5f, $"y {ball.Transform.Position.Y} sleeping {ball.IsSleeping} v {ball.Velocity}");
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        using var h = new Helper();
        PhysicsWorld.For(h.World).CreateGround();
        var pusher = new SceneObject("pusher");
        pusher.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>();
        var kb = pusher.AddComponent<RigidBody>();
        kb.IsKinematic = true;
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        for (var i = 0; i < 90; i++)
        {
            // The target is worked out from the current position, so a frame without a physics
            // step repeats the same target instead of adding to it. The pusher therefore covers
            // less than 90 × 0.05 = 4.5, which is why the check below asks for x > 0.5 and not
            // 1.5.
            kb.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0f, 0f));
            h.Frames(1);
        }

        Assert.True(pusher.Transform.Position.X > 0.5f);
        // The ball must be ahead by more than its own radius; a pusher that merely passed through
        // it would leave it behind.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.5f, $"ball at {ball.Transform.Position}, pusher at {pusher.Transform.Position}");
    }

    [Fact]
    public void VelocityChangeIgnoresMassWhileImpulseDividesByIt()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        // Without gravity the velocities come from the forces alone.
        physics.Gravity = Vector3.Zero;
        var light = Ball(new Vector3(-10f, 0f, 0f), mass: 1f);
        var heavy = Ball(new Vector3(10f, 0f, 0f), mass: 4f);
        light.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        h.Frames(2);
        Assert.Equal(8f, light.Velocity.Z, 0.1f);
        Assert.Equal(8f, heavy.Velocity.Z, 0.1f);

        heavy.AddForce(new Vector3(0f, 0f, 8f), ForceMode.Impulse);
        // 8 / 4 kg adds 2 to the 8 it already had. No frame runs in between, so the impulse has to
        // be visible in Velocity straight away.
        Assert.Equal(10f, heavy.Velocity.Z, 0.1f);
    }

    [Fact]
    public void ExplosionFallsOffWithDistanceAndSkipsBodiesOutsideItsRadius()
    {
        using var h = new Helper();
        PhysicsWorld.For(h.World).Gravity = Vector3.Zero;
        var near = Ball(new Vector3(0.5f, 0f, 0f), name: "near");
        var far = Ball(new Vector3(0f, 0f, 1.5f), name: "far");
        var outside = Ball(new Vector3(0f, -2.5f, 0f), name: "outside");
        h.Frames(1);

        // The bodies lie 0.5, 1.5 and 2.5 from the origin, and the blast radius is 2.
        foreach (var b in new[] { near, far, outside })
        {
            b.AddExplosionForce(40f, Vector3.Zero, 2f);
        }

        // Impulse 40 × (1 − d / 2) on 1 kg, away from the point.
        Assert.Equal(new Vector3(30f, 0f, 0f), near.Velocity, new VectorComparer(0.01f));
        // For far, 40 × (1 − 1.5 / 2) = 10 along Z; for near, 40 × (1 − 0.5 / 2) = 30 along X.
        Assert.Equal(new Vector3(0f, 0f, 10f), far.Velocity, new VectorComparer(0.01f));
        Assert.Equal(Vector3.Zero, outside.Velocity);

        // An upward modifier lowers the point the direction comes from.
        var lifted = Ball(new Vector3(20.5f, 0f, 0f), name: "lifted");
        h.Frames(1);
        lifted.AddExplosionForce(40f, new Vector3(20f, 0f, 0f), 2f, upwardsModifier: 0.5f);
        Assert.True(lifted.Velocity.Y > 0f && lifted.Velocity.X > 0f);
        // The modifier bends the direction but not the strength, which still uses the true
        // distance of 0.5 and gives 30. Measured from the lowered point, about 0.71 away, it would
        // be near 26.
        Assert.Equal(30f, lifted.Velocity.Length(), 0.01f);
        Assert.Throws<ArgumentOutOfRangeException>(() => lifted.AddExplosionForce(1f, Vector3.Zero, 0f));
    }

    [Fact]
    public void BoundsFollowScaleAndRotation()
    {
        using var h = new Helper();
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);
        var b = box.Bounds;
        // The centre offset lies on the axis of rotation and Y is not scaled, so it just adds 1 to
        // the height.
        Assert.Equal(new Vector3(1f, 3f, 3f), b.Center, new VectorComparer(1e-4f));
        // Scaling turns the size (1, 2, 3) into (2, 2, 3), and the quarter turn about Y then swaps
        // X and Z.
        Assert.Equal(new Vector3(3f, 2f, 2f), b.Size, new VectorComparer(1e-4f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, 0f, 1f));
    }

    [Fact]
    public void RaycastFindsTheNearestSolidColliderOnTheMaskedLayers()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        physics.CreateGround();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, 5f);
        wall.AddComponent<BoxCollider>();
        var sensor = new SceneObject("sensor");
        sensor.Transform.Position = new Vector3(0f, 1f, 2f);
        // The sensor is nearer to the ray's start than the wall, so a ray that did not skip
        // triggers would report it first.
        sensor.AddComponent<BoxCollider>().IsTrigger = true;

        Assert.True(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
        // The wall's centre is at z = 5 and its near face half a unit closer.
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.True(physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 100f, out var ground));
        // The ground is hit without a collider to name, so a caller has to allow for null even
        // when Raycast returns true.
        Assert.Null(ground.Collider);
        Assert.Equal(1f, ground.Distance, 0.01f);
        // The mask holds bit 3 alone, which leaves out the wall's layer.
        Assert.False(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, out _, layerMask: 1 << 3));
    }
}
