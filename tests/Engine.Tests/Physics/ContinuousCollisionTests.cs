/*
 * Checks that continuous collision keeps a thin, fast plank from sinking into the ground or
 * passing through a wall. The ground and other obstacles take separate routes: contacts with the
 * ground are predicted and counted in PredictedGroundContactCount, while SweptBodyCount covers
 * sweeps against solid colliders. Both counters are read after each frame and added up, since the
 * event may fall in a single one.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContinuousCollisionTests
{
    /// <summary>
    /// The plank is 0.08 thick, so at 50 steps a second a speed of 30 carries it 0.6 per step, more
    /// than seven times its thickness.
    /// </summary>
    private static RigidBody Plank(Vector3 at, Vector3 velocity, Vector3 angularVelocity, bool continuous)
    {
        var o = new SceneObject("plank");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.08f, 0.2f);
        var b = o.AddComponent<RigidBody>();
        b.ContinuousCollision = continuous;
        b.Velocity = velocity;
        b.AngularVelocity = angularVelocity;
        return b;
    }

    // Slammed into the ground faster than it is thick per step, falling flat or spinning end over end.
    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void AFastBodyLandsOnTheGroundWithoutSinkingIn(float spin)
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        physics.CreateGround();
        var plank = Plank(new Vector3(0f, 1f, 0f), new Vector3(3f, -30f, 0f), new Vector3(0f, 0f, spin), continuous: true);
        var lowest = float.MaxValue;
        var predicted = 0;
        for (var i = 0; i < 60; i++)
        {
            h.Frames(1);
            // The lowest point over the whole run is kept, because a plank that sinks in and is
            // pushed out again would look fine at the end.
            lowest = MathF.Min(lowest, plank.GetComponent<Collider>()!.Bounds.Min.Y);
            predicted += physics.PredictedGroundContactCount;
        }

        Assert.True(lowest > -0.03f, $"sank to {lowest}");
        Assert.True(predicted > 0);
        // The ground contact was found by prediction, with no sweep needed.
        Assert.Equal(0, physics.SweptBodyCount);
    }

    [Fact]
    public void WithoutContinuousCollisionTheSameLandingSinksIn()
    {
        using var h = new Helper();
        PhysicsWorld.For(h.World).CreateGround();
        var plank = Plank(new Vector3(0f, 1f, 0f), new Vector3(3f, -30f, 0f), Vector3.Zero, continuous: false);
        var lowest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            h.Frames(1);
            lowest = MathF.Min(lowest, plank.GetComponent<Collider>()!.Bounds.Min.Y);
        }

        // This is the control: the same fall does sink in by over 0.1, so the limit of 0.03 above
        // is met because of the setting.
        Assert.True(lowest < -0.1f, $"lowest {lowest}");
    }

    [Fact]
    public void AFastBodyIsSweptOnlyWhileASolidObstacleIsWithinReach()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.For(h.World);
        physics.Gravity = Vector3.Zero;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        // At speed 80 the plank moves 1.6 per step, enough to jump a wall 0.1 thick between two
        // steps.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.1f);
        var sensor = new SceneObject("sensor");
        sensor.Transform.Position = new Vector3(0f, 0f, 4f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 4f, 0.1f);
        trigger.IsTrigger = true;
        var plank = Plank(Vector3.Zero, new Vector3(0f, 0f, 80f), Vector3.Zero, continuous: true);

        // Far from the wall (and passing the sensor, which nothing bumps into) nothing is swept.
        h.Frames(3);
        Assert.Equal(0, physics.SweptBodyCount);
        // The plank has really moved, but has not yet come to the wall at z = 10.
        Assert.True(plank.Transform.Position.Z is > 1f and < 8f);

        var swept = 0;
        for (var i = 0; i < 20; i++)
        {
            h.Frames(1);
            swept += physics.SweptBodyCount;
        }

        Assert.True(swept > 0);
        Assert.True(plank.Transform.Position.Z < 10f, $"passed the wall to z = {plank.Transform.Position.Z}");
    }
}
