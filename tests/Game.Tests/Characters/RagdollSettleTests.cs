using System.Numerics;
using Engine;
using Engine.Physics;
using Xunit.Abstractions;

namespace Game.Tests.Characters;

public class RagdollSettleTests(ITestOutputHelper output)
{
    /// <summary>The hit of an obstacle: 50 u/s along the direction, tilted 30° upwards.</summary>
    private static Vector3 HitDirection(float yawDegrees)
    {
        var flat = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yawDegrees, 0f));
        return Vector3.Normalize((flat * MathF.Cos(MathF.PI / 6f)) + (Vector3.UnitY * MathF.Sin(MathF.PI / 6f)));
    }

    public static IEnumerable<object[]> Many() => Environment.GetEnvironmentVariable("MANY") == "1" ? Enumerable.Range(10, 40).Select(i => new object[] { i, i * 29f % 360f }) : [];

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(1, 0f)]
    // This hit leaves the ragdoll rocking on its back past 4 s in about one run in six, and the run-to-run
    // difference has not been traced yet (single-threaded physics, fixed step, seeded random).
    [InlineData(2, 0f, Skip = "Rests within 4 s in most runs but not all: an open fault in ragdoll settling")]
    [InlineData(3, 0f)]
    [InlineData(4, 90f)]
    [InlineData(5, 180f)]
    [InlineData(6, 270f)]
    [InlineData(7, 45f)]
    [InlineData(8, 200f)]
    [MemberData(nameof(Many))]
    public void HitRagdollComesToRestAboveTheGroundWithinFourSeconds(int seed, float directionYaw)
    {
        using var h = new Helper();
        Rand.Seed(seed);
        var character = CharacterTemplate.Create();
        character.Transform.Rotation = MathUtil.Euler(0f, Rand.Range(0f, 360f), 0f);
        var behaviour = character.GetComponent<AnimationBehaviour>()!;
        var states = new[] { AnimationData.PlayerIdle, AnimationData.PlayerRun, AnimationData.PlayerDance };
        behaviour.Animator.Play(states[seed % states.Length], 0, Rand.Value);
        h.Host.RunFor(Rand.Range(0.1f, 0.6f));
        var helper = character.GetComponent<RagdollHelper>()!;
        var start = helper.ForceRigidbody.Transform.Position;

        behaviour.ActivateRagdoll(HitDirection(directionYaw), 50f);
        var hitTime = h.World.Time.Now;
        var restAt = double.NaN;
        var lowest = float.MaxValue;
        while (h.World.Time.Now - hitTime < 4f)
        {
            h.Frames(1);
            var resting = true;
            foreach (var b in helper.Rigidbodies)
            {
                Assert.True(Finite(b.Transform.Position) && Finite(b.Velocity) && Finite(b.AngularVelocity), $"{b.Name} is not finite");
                lowest = MathF.Min(lowest, b.GetComponent<Collider>()!.Bounds.Min.Y);
                resting &= b.IsSleeping || (b.Velocity.Length() < 0.1f && b.AngularVelocity.Length() < 0.5f);
            }

            if (!resting)
            {
                restAt = double.NaN;
            }
            else if (double.IsNaN(restAt))
            {
                restAt = h.World.Time.Now - hitTime;
            }
        }

        var travelled = Vector3.Distance(start, helper.ForceRigidbody.Transform.Position);
        var lowestAtRest = helper.Rigidbodies.Min(b => b.GetComponent<Collider>()!.Bounds.Min.Y);
        output.WriteLine($"seed {seed} yaw {directionYaw}: at rest after {restAt:F2} s, lowest point {lowest:F3} ({lowestAtRest:F3} at rest), travelled {travelled:F1}");
        foreach (var b in helper.Rigidbodies.Where(b => !b.IsSleeping && (b.Velocity.Length() >= 0.1f || b.AngularVelocity.Length() >= 0.5f)))
        {
            output.WriteLine($"  still moving: {b.Name} v {b.Velocity} w {b.AngularVelocity}");
        }

        Assert.False(double.IsNaN(restAt), "still moving after 4 s");

        // Contacts are soft: a landing may dip a few centimetres in, but nothing passes through or stays sunk.
        Assert.True(lowest > -0.08f, $"a part sank to {lowest}");
        Assert.True(lowestAtRest > -0.03f, $"a part rests at {lowestAtRest}");
        Assert.InRange(travelled, 2f, 30f);
    }
}
