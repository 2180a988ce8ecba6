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

    /// <summary>Where every part lies, bit for bit, after each frame of a hit.</summary>
    private static List<Vector3> Landing(int seed, int farBoxes)
    {
        using var h = new Helper();

        // Boxes far off take the first places in the broad phase, which reorders its table of candidate pairs.
        for (var i = 0; i < farBoxes; i++)
        {
            new SceneObject("far").AddComponent<BoxCollider>().Transform.Position = new Vector3(500f + (3f * i), 0.5f, 500f);
        }

        Rand.Seed(seed);
        var character = CharacterTemplate.Create();
        character.Transform.Rotation = MathUtil.Euler(0f, Rand.Range(0f, 360f), 0f);
        var behaviour = character.GetComponent<AnimationBehaviour>()!;
        behaviour.Animator.Play(AnimationData.PlayerRun, 0, Rand.Value);
        h.Host.RunFor(0.2f);
        var helper = character.GetComponent<RagdollHelper>()!;
        behaviour.ActivateRagdoll(HitDirection(0f), 50f);
        var poses = new List<Vector3>();
        for (var i = 0; i < 90; i++)
        {
            h.Frames(1);
            poses.AddRange(helper.Rigidbodies.Select(b => b.Transform.Position));
        }

        return poses;
    }

    [Fact]
    public void TheSameHitLandsTheSameWayEveryTime()
    {
        // The broad phase hands new contacts over in the order of a hash table whose seed changes from process to
        // process; when the solver followed that order, the same hit landed differently from one test run to the next.
        Assert.Equal(Landing(2, 0), Landing(2, 7));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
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
