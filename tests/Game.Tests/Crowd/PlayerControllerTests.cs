/*
 * Checks who belongs to the crowd: how members are lost, how idle characters are collected, and
 * which survivors dance at the end. Obstacle hits are simulated with BaseObstacle.RaiseCollided,
 * while collecting and finishing come from running the level. Results are read from the crowd's
 * events, the seats in Formation and each character's animation state. LevelBehaviour.Completed
 * belongs to the class and not to one level, so the test that listens to it must unsubscribe.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Crowd;

public class PlayerControllerTests
{
    [Fact]
    public void LosingTheLastCharacterFailsOnceAndStopsTheCrowdWhereItStands()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 2));
        var fails = 0;
        var completed = new List<bool>();
        l.Crowd.Failed += () => fails++;
        LevelBehaviour.Completed += completed.Add;
        try
        {
            l.Start();
            l.RunFor(0.5f);
            // The members are picked out before the first hit, because seated[1] is needed again
            // after it has lost its seat.
            var seated = l.Seated;
            // With two members the first loss leaves one, so the level goes on; only the loss that
            // empties the rows counts as failure.
            BaseObstacle.RaiseCollided(seated[0], Vector3.UnitX, 10f);
            Assert.Equal(0, fails);
            BaseObstacle.RaiseCollided(seated[1], Vector3.UnitX, 10f);
            Assert.Equal(1, fails);
            Assert.All(l.Formation.Rows, r => Assert.Equal(0, r.AgentCount));
            // The position is taken at the moment of failure, and a second later it must be
            // exactly the same: the crowd does not coast to a halt.
            var at = l.Crowd.Transform.Position;

            // Hitting an ex-member again flings it, but it is no longer in the crowd to lose.
            BaseObstacle.RaiseCollided(seated[1], Vector3.UnitX, 10f);
            l.RunFor(1f);
            Assert.Equal(1, fails);
            Assert.Equal(at, l.Crowd.Transform.Position);
            // The failure also reaches the level as a single Completed event carrying false.
            Assert.Equal([false], completed);
        }
        finally
        {
            // This removes the handler although completed.Add is written out a second time,
            // because delegates with the same target and method compare equal.
            LevelBehaviour.Completed -= completed.Add;
        }
    }

    [Fact]
    public void TouchingAnIdleCharacterCollectsItWithoutCheerBeforeTheStartAndWithItAfter()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 1));
        l.Frames(2);
        // This spot is close enough to the waiting crowd, which has not left its starting point,
        // for the character to be touched without the level running.
        var early = l.Idle(new Vector3(0.2f, 0f, 0.3f));
        l.Frames(3);
        // IsInitialized is what tells a collected character from an idle one throughout this test.
        Assert.True(early.IsInitialized);
        Assert.False(early.CollectionParticle!.IsPlaying);
        Assert.Equal(AnimationData.PlayerIdle, early.AnimationBehaviour.CurrentState);

        // Characters join the crowd's look on joining.
        Assert.Same(early.CollectedMaterial, early.Look!.MaterialOf(BodyPartGroup.Cloth));
        Assert.Same(early.CollectedHairMaterial, early.Look.MaterialOf(BodyPartGroup.Hair));

        l.Start();
        // Placed 6 ahead on the path, this character is collected only when the running crowd
        // reaches it, so the test waits for up to 2 s.
        var late = l.Idle(new Vector3(0f, 0f, 6f));
        Assert.True(l.Host.RunUntil(() => late.IsInitialized, 2f));
        Assert.True(late.CollectionParticle!.IsPlaying);
        Assert.Equal(AnimationData.PlayerExcitement, late.AnimationBehaviour.CurrentState);

        // Nor is an idle character that an obstacle has knocked down.
        var knocked = l.Idle(l.Crowd.Transform.Position + new Vector3(0f, 0f, 8f));
        l.Frames(1);
        // The hit comes while the character is still 8 ahead, so it is already a ragdoll before
        // the crowd could touch it.
        BaseObstacle.RaiseCollided(knocked, Vector3.UnitX, 5f);
        Assert.True(knocked.AnimationBehaviour.IsRagdoll);
        l.RunFor(1.5f);
        Assert.False(knocked.IsInitialized);

        // A collider on the character layer without a character is no one to collect.
        var stray = new SceneObject("Stray") { Layer = Layers.NameToLayer(GameLayers.Character) };
        stray.Transform.Position = l.Crowd.Transform.Position + new Vector3(0f, 0f, 3f);
        stray.AddComponent<SphereCollider>().IsTrigger = true;
        // The stray object has no character whose state could be read, so the number of seated
        // agents is compared instead.
        var count = l.Formation.AgentCount;
        l.Frames(10);
        Assert.Equal(count, l.Formation.AgentCount);
    }

    /// <summary>
    /// The number of dancers is the smaller of end points and survivors: 5 points for 3 characters
    /// lets all 3 dance, and 2 points for 10 characters lets only the first 2 dance.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 10, 2)]
    public void AtTheEndTheFirstSurvivorsInRowOrderDanceAtTheEndPoints(int endPoints, int crowd, int dancers)
    {
        // A path of 12 at speed 12 is run in 1 s, so most of the 10 s allowed below is left for
        // reaching the end points.
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: crowd, length: 12f, speed: 12f, endPoints: endPoints));
        var expected = l.Seated.Take(endPoints).ToList();
        // The choice can be read before the level starts and must already be in row order; the
        // same characters are then expected to dance.
        Assert.Equal(expected, l.Crowd.GetDancers());
        l.Start();
        Assert.True(l.Host.RunUntil(() => expected.All(c => c.AnimationBehaviour.CurrentState == AnimationData.PlayerCelebrate), 10f));
        var points = l.Level.FinalTargetPoints;
        for (var i = 0; i < dancers; i++)
        {
            // 2 in front of and 0.5 above its end point, in the point's own axes.
            var t = points[i];
            var target = t.Position + (2f * t.Forward) + (0.5f * t.Up);
            Assert.True(Vector3.Distance(target, expected[i].Transform.Position) < 0.05f, $"dancer {i} at {expected[i].Transform.Position}, target {target}");
        }

        // This has characters to check only in the second case, where 10 - 2 = 8 are left over; in
        // the first case everyone dances.
        Assert.All(l.Seated.Except(expected), c => Assert.NotEqual(AnimationData.PlayerCelebrate, c.AnimationBehaviour.CurrentState));
        // The dance begins before the turn is complete, so the facing direction is read only after
        // a further 1.2 s.
        l.RunFor(1.2f);

        // Turned round to face back along the path.
        Assert.All(expected, c => Assert.True(c.Transform.Forward.Z < -0.9f, $"forward {c.Transform.Forward}"));
    }
}
