/*
 * Plays short scenes on a test road to check how each kind of obstacle moves, hits characters,
 * breaks and casts its shadow. `With` builds a level from a crowd and obstacle settings, `Only`
 * fetches the one component under test, and the test then calls `Start` and steps simulated time
 * with `Frames`, `RunFor` or `RunUntil`. Many tests also step time before `Start`, because
 * obstacles must hold still until the level begins. Expected positions follow from speed or
 * duration multiplied by the time run.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Levels;
using Game.Tests.Crowd;

namespace Game.Tests.Obstacles;

public class ObstacleTests
{
    /// <summary>
    /// A straight road with the given crowd and obstacles; a speed of 0 keeps the crowd in place
    /// while an obstacle is timed.
    /// </summary>
    private static CrowdLevel With(int crowd, float speed, params ObstacleSettings[] obstacles) =>
        new(CrowdLevel.Straight(crowd: crowd, speed: speed) with { Obstacles = obstacles });

    /// <summary>
    /// Throws when the level holds none or several of the type, so a test cannot quietly look at
    /// the wrong one.
    /// </summary>
    private static T Only<T>(CrowdLevel l)
        where T : class => l.Level.GetComponentsInChildren<T>().Single();

    [Fact]
    public void ACharacterRunningIntoAPendulumIsFlungAwayFromItWithForceFiftyAndLeavesTheCrowd()
    {
        // The weight hangs still over the road's middle until the level starts; the crowd runs into it.
        using var l = With(3, 6f, new PendulumSettings { Distance = 6f, Angle = 0f });
        var hits = new List<(CharacterBehaviour C, Vector3 Dir, float Force)>();
        void OnHit(CharacterBehaviour c, Vector3 d, float force) => hits.Add((c, d, force));
        // The event is static and outlives this level, so the handler must come off in the
        // `finally` even when an assertion fails; otherwise later tests would still call it.
        BaseObstacle.CollidedWithCharacter += OnHit;
        try
        {
            // Taken before the start, because a hit clears the character's slot and it could no
            // longer be found through the formation.
            var centre = l.Formation.Rows[0].SlotList[1].CharacterInSlot!;
            l.Start();
            Assert.True(l.Host.RunUntil(() => hits.Count > 0, 3f));
            var weight = Only<PendulumBehaviour>(l).Obstacle!;
            var (c, dir, force) = hits[0];
            Assert.Same(centre, c);
            Assert.Equal(50f, force);
            Assert.Equal(1f, dir.Length(), 3);
            var away = c.Transform.Position - weight.Transform.Position;
            // Height is left out here, so this checks the push along the ground; the upward part
            // is checked on its own below.
            Assert.True(Vector3.Dot(dir, away with { Y = 0f }) > 0f);
            Assert.True(dir.Y > 0f, "flung up and away, not into the road");
            Assert.Null(c.AssignedSlot);
            Assert.True(c.AnimationBehaviour.IsRagdoll);
        }
        finally
        {
            BaseObstacle.CollidedWithCharacter -= OnHit;
        }
    }

    [Fact]
    public void TheCarWaitsForTheCrowdToPassThenFiveSecondsThenDrivesThroughAndVanishesAhead()
    {
        // Parked beside the crowd's lane, so the crowd can pass it.
        using var l = With(7, 4f, new CarSettings { Distance = 10f, Side = 3f, MovementSpeed = 30f });
        var car = Only<CarObstacle>(l);
        var parked = car.Transform.Position;
        // Three seconds without a start show that time alone does not set the car off, and that
        // its effects stay off as well.
        l.RunFor(3f);
        Assert.Equal(parked, car.Transform.Position);
        Assert.False(car.Effects[0].Enabled);

        l.Start();
        Assert.True(l.Host.RunUntil(() => l.Crowd.Transform.Position.Z >= parked.Z, 5f));
        // The five-second wait is measured from the moment the crowd draws level with the car.
        var passed = l.World.Time.Now;

        // Well past it, the crowd moves 1 to the right: its right-hand characters are in the car's lane.
        l.RunFor(2f);
        // Dividing by the step and 1.2 makes the drag come out as one unit of sideways movement;
        // with a step of 1/60 s the drag would be 50.
        l.Movement.OnDragging(Vector2.Zero, new Vector2(1f / (l.Step * 1.2f), 0f));
        Assert.True(l.Host.RunUntil(() => car.Transform.Position != parked, 7f));
        // Two of the five seconds went by in the run above; the total, counted from `passed`, may
        // be off by 0.05 s.
        Assert.Equal(5.0, l.World.Time.Now - passed, 0.05);
        Assert.True(car.Effects[0].Enabled);

        // Along its forward axis at 30 units per second, moved in physics steps.
        var z = car.Transform.Position.Z;
        l.RunFor(0.5f);
        // 30 units per second for 0.5 s gives 15.
        Assert.Equal(15f, car.Transform.Position.Z - z, 1);
        Assert.Equal(parked.X, car.Transform.Position.X, 3);

        // The car is switched off and not destroyed, so its position can still be read to show it
        // was over 20 units ahead of the crowd.
        Assert.True(l.Host.RunUntil(() => !car.SceneObject.IsActiveSelf, 3f));
        Assert.True(car.Transform.Position.Z - l.Crowd.Transform.Position.Z > 20f);
        // Of seven characters at least one must be hit and at least one must survive.
        Assert.InRange(l.Formation.AgentCount, 1, 6);
    }

    [Fact]
    public void WhenTheLevelCompletesAWaitingCarStaysWhereItIs()
    {
        using var l = With(1, 10f, new CarSettings { Distance = 5f, MovementSpeed = 30f });
        var car = Only<CarObstacle>(l);
        var parked = car.Transform.Position;
        l.Start();
        // At speed 10 the crowd covers about 10 units in this second, more than the 5 to the car,
        // so the car's wait has begun when the level completes. The seven seconds after that
        // outlast the five-second wait.
        l.RunFor(1f);
        l.Level.Complete(false, 0f);
        l.RunFor(7f);
        Assert.Equal(parked, car.Transform.Position);
    }

    [Fact]
    public void ABreakableBlockHitByANonBreakableThingBreaksOnceAndIsGoneThreeSecondsLater()
    {
        using var l = With(1, 10f, new BlockSettings { Distance = 30f, Side = 3f });
        var block = Only<BaseObstacle>(l);
        // A spinning part is attached by hand so that the test can see its tween running before
        // the break and stopped after it.
        var cylinder = new SceneObject("Spinner", block.Transform).AddComponent<JaggedCylinderBehaviour>();
        cylinder.Obstacle = block;
        cylinder.RotationAnglePerSecond = 90f;
        var broken = 0;
        block.Broken += () => broken++;
        l.Start();
        l.Frames(2);
        Assert.True(Engine.Tweening.Tweens.HasTweens(cylinder.Transform));

        // A car's collider is a trigger too: trigger meets trigger.
        var car = new SceneObject("Ram") { Tag = GameLayers.NonBreakableTag, Layer = Layers.NameToLayer(GameLayers.Obstacle) };
        car.Transform.Position = block.Transform.Position + new Vector3(0f, 0.7f, -3f);
        var ram = car.AddComponent<BoxCollider>();
        ram.Size = Vector3.One;
        ram.IsTrigger = true;
        var fragments = block.FragmentsParent!;
        var pieces = fragments.GetComponentsInChildren<RigidBody>(includeInactive: true);
        // Positions at rest, kept to measure how far the pieces fly; `includeInactive` finds them
        // even while their parent is switched off.
        var rest = pieces.Select(p => p.Transform.Position).ToArray();
        for (var i = 0; i < 30; i++)
        {
            // Thirty steps of 0.2 carry the ram 6 units, from 3 before the block to 3 past it. The
            // contact lasts several frames, yet `Broken` may be raised only once.
            car.Transform.Position += new Vector3(0f, 0f, 0.2f);
            l.Frames(1);
        }

        Assert.Equal(1, broken);
        Assert.True(block.IsBroken);
        Assert.False(block.SolidObject!.IsActiveSelf);
        Assert.True(fragments.IsActiveSelf);
        Assert.False(Engine.Tweening.Tweens.HasTweens(cylinder.Transform));
        Assert.True(pieces.Select((p, i) => Vector3.Distance(p.Transform.Position, rest[i])).Average() > 0.5f, "the fragments fly apart");

        // Touching it again does not break it again.
        car.Transform.Position = block.Transform.Position;
        block.Break();
        l.Frames(3);
        Assert.Equal(1, broken);
        // The three seconds count from the first break, part of which the frames above have used.
        // After 2.5 s more the block must still exist, and 0.6 s later it must be gone.
        l.RunFor(2.5f);
        Assert.False(block.IsDestroyed);
        l.RunFor(0.6f);
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void AnObstacleTaggedNonBreakableNeverBreaks()
    {
        using var l = With(1, 10f, new BlockSettings { Distance = 30f, Breakable = false });
        var block = Only<BaseObstacle>(l);
        var ram = new SceneObject("Ram") { Tag = GameLayers.NonBreakableTag };
        // The ram starts inside the block, so the contact does not depend on any movement.
        ram.Transform.Position = block.Transform.Position + new Vector3(0f, 0.7f, 0f);
        ram.AddComponent<BoxCollider>();
        l.Frames(5);
        Assert.False(block.IsBroken);
        Assert.True(block.SolidObject!.IsActiveSelf);
    }

    [Fact]
    public void AVerticalCylinderWaitsRisesWaitsSinksAndSpinsAllTheWhile()
    {
        using var l = With(1, 0f, new JaggedCylinderSettings
        {
            Distance = 50f,
            Movement = JaggedCylinderMovement.Vertical,
            TargetValue = 3f,
            AnimationDuration = 2f,
            Delay = 1f,
            RotationAnglePerSecond = 90f,
        });
        var cylinder = Only<JaggedCylinderBehaviour>(l);
        var t = cylinder.Transform;
        l.Start();
        var start = l.World.Time.Now;
        var yaw = new List<float>();

        // Runs on to an absolute time since the start and returns the height there, noting the yaw
        // as well. Time only moves forward, so calls must come in rising order; the 1e-6 absorbs
        // rounding in the summed steps.
        float YAt(double seconds)
        {
            l.Host.RunUntil(() => l.World.Time.Now - start >= seconds - 1e-6, 20f);
            yaw.Add(t.EulerAngles.Y);
            return t.LocalPosition.Y;
        }

        // (time from the start, height): 1 s still, 2 s up, 1 s at the top, 2 s down, and again.
        (double At, float Y)[] timeline = [(0.5, 0f), (1.0, 0f), (2.0, 1.5f), (3.0, 3f), (3.5, 3f), (4.0, 3f), (5.0, 1.5f), (6.0, 0f), (6.5, 0f), (8.0, 1.5f), (9.0, 3f)];
        // One cycle lasts 1 + 2 + 1 + 2 = 6 s. At 8 s the second cycle is 2 s old: 1 s of waiting
        // and half of the rise, which gives 1.5.
        foreach (var (at, y) in timeline)
        {
            Assert.True(MathF.Abs(YAt(at) - y) < 0.08f, $"at {at} s the height is {t.LocalPosition.Y:F2}, expected {y}");
        }

        // A steady spin: 90° per second, wrapped.
        for (var i = 1; i < yaw.Count; i++)
        {
            var dt = timeline[i].At - timeline[i - 1].At;
            // Wrapping handles a turn past 360°: from 315° to 45° the difference is -270°, which
            // wraps to 90°.
            var turned = MathUtil.Wrap360(yaw[i] - yaw[i - 1]);
            Assert.True(MathF.Abs(turned - MathUtil.Wrap360((float)(90.0 * dt))) < 3f, $"turned {turned} in {dt} s");
        }
    }

    [Fact]
    public void AHorizontalCylinderSlidesToItsTargetAndBack()
    {
        using var l = With(1, 0f, new JaggedCylinderSettings { Distance = 50f, Side = -2f, Movement = JaggedCylinderMovement.Horizontal, TargetValue = 4f, AnimationDuration = 1f });
        var t = Only<JaggedCylinderBehaviour>(l).Transform;
        l.Start();
        l.RunFor(1f);
        // The target is measured from the cylinder's own starting place, so it reads 4 and then 0
        // although the cylinder stands at side -2.
        Assert.Equal(4f, t.LocalPosition.X, 1);
        l.RunFor(1f);
        Assert.Equal(0f, t.LocalPosition.X, 1);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void AMovementSwitchedOffAndOnBeforeTheStartStillMovesFromIt(string what)
    {
        using var l = With(1, 0f, new JaggedCylinderSettings { Distance = 50f, Side = -2f, Movement = JaggedCylinderMovement.Horizontal, TargetValue = 4f, AnimationDuration = 1f });
        var movement = Only<JaggedCylinderBehaviour>(l);
        // This frame lets the movement come alive before it is switched off, so the test covers
        // re-enabling and not a late first start.
        l.Frames(1);
        // Either the component alone or its whole object is switched; both ways must leave it able
        // to react to the start.
        Action<bool> set = what == "component" ? on => movement.Enabled = on : movement.SceneObject.SetActive;
        set(false);
        l.Frames(1);
        set(true);
        l.Start();
        l.RunFor(1f);
        Assert.Equal(4f, movement.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void ThePendulumStartsAtHalfItsAngleAndSwingsToTheOtherSide()
    {
        // The second pendulum sets neither angle nor duration, so its expected values also hold
        // the defaults to 140° and 2 s.
        using var l = With(1, 0f, new PendulumSettings { Distance = 50f, Angle = 140f, AnimationDuration = 2f }, new PendulumSettings { Distance = 70f, Invert = true });
        var swings = l.Level.GetComponentsInChildren<PendulumBehaviour>();
        l.Frames(1);
        // Euler angles may come back as 290° for -70°; `Wrap180` brings them to one signed form.
        Assert.Equal(70f, MathUtil.Wrap180(swings[0].Transform.EulerAngles.Z), 1);
        Assert.Equal(-70f, MathUtil.Wrap180(swings[1].Transform.EulerAngles.Z), 1);
        l.Start();
        l.RunFor(2f);
        Assert.Equal(-70f, MathUtil.Wrap180(swings[0].Transform.EulerAngles.Z), 1);
        Assert.Equal(70f, MathUtil.Wrap180(swings[1].Transform.EulerAngles.Z), 1);
        l.RunFor(2f);
        Assert.Equal(70f, MathUtil.Wrap180(swings[0].Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void OnACurveThePendulumFrameTurnsWithTheRoadSoBothPostsStandOnItAndTheWeightSwingsAcrossIt()
    {
        const float distance = 40f;
        var curve = CrowdLevel.Straight() with
        {
            Path = new PathSettings { Waypoints = [Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(15f, 0f, 40f), new Vector3(35f, 0f, 50f), new Vector3(60f, 0f, 55f)], Width = 8f },
            Obstacles = [new PendulumSettings { Distance = distance, Angle = 140f, AnimationDuration = 2f }],
        };
        using var l = new CrowdLevel(curve);
        var path = l.Level.Path!;
        // Heights are dropped here and from the tangent, so the distances below are measured on
        // the ground plane, along and across the road.
        var centre = path.GetPositionAtDistance(distance) with { Y = 0f };
        var along = Vector3.Normalize(path.GetTangentAtDistance(distance) with { Y = 0f });
        var right = path.GetRightAtDistance(distance);
        // Guards the test itself: on a straight stretch a frame that ignored the road's direction
        // would pass too. A value of 0.4 means a turn of more than about 23° from the z axis.
        Assert.True(MathF.Abs(along.X) > 0.4f, "the pendulum stands where the road turns");

        // The feet of the frame's posts lie on the deck, within its half width either side of the middle.
        var frame = l.Level.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Frame");
        var toWorld = frame.Transform.LocalToWorld;
        // Turns the mesh's vertices into world positions and keeps those at ground level, which
        // are the feet of the posts.
        var feet = frame.Mesh!.Vertices.ToArray().Select(v => Vector3.Transform(v, toWorld)).Where(v => v.Y < 0.01f).ToList();
        // There must be a foot more than 2 units out on both sides, while the loop keeps them all
        // within 4, half the road's width of 8.
        Assert.Contains(feet, v => Vector3.Dot(v - centre, right) < -2f);
        Assert.Contains(feet, v => Vector3.Dot(v - centre, right) > 2f);
        foreach (var foot in feet)
        {
            Assert.InRange(Vector3.Dot(foot - centre, right), -path.Width * 0.5f, path.Width * 0.5f);
            Assert.InRange(Vector3.Dot(foot - centre, along), -0.5f, 0.5f);
        }

        // The weight swings in the frame's plane, across the road: from one side at the start to the other.
        var swing = Only<PendulumBehaviour>(l);
        var weight = swing.Obstacle!.Transform;
        // The vector from the pivot to the weight. Its part along the road must stay near 0
        // throughout, which means the weight swings straight across.
        Vector3 Hang() => weight.Position - swing.Transform.Position;
        l.Frames(1);
        Assert.Equal(0f, Vector3.Dot(Hang(), along), 2);
        var startSide = Vector3.Dot(Hang(), right);
        Assert.True(MathF.Abs(startSide) > 2f, $"swung out to the side at the start: {startSide}");
        l.Start();
        // Halfway through the 2 s swing the weight hangs straight down, so its sideways part is 0;
        // one second later it mirrors the starting side.
        l.RunFor(1f);
        Assert.Equal(0f, Vector3.Dot(Hang(), along), 2);
        Assert.Equal(0f, Vector3.Dot(Hang(), right), 1);
        l.RunFor(1f);
        Assert.Equal(0f, Vector3.Dot(Hang(), along), 2);
        Assert.Equal(-startSide, Vector3.Dot(Hang(), right), 1);
    }

    [Fact]
    public void EveryObstacleCastsAShadowOnTheRoadAboutItsFootprintUnderItsMovingPartAndABrokenBlockTakesItsAlong()
    {
        using var l = With(
            1,
            0f,
            new PendulumSettings { Distance = 20f },
            new JaggedCylinderSettings { Distance = 35f, Movement = JaggedCylinderMovement.Horizontal, TargetValue = 2f, AnimationDuration = 1f },
            new BlockSettings { Distance = 50f, Size = new Vector3(5f, 1.4f, 1.2f), Breakable = true },
            new BlockSettings { Distance = 60f, MovementSpeed = 2f, Breakable = false },
            new CarSettings { Distance = 75f });
        var shadows = RenderScene.For(l.World).Shadows;
        var obstacles = l.Level.GetComponentsInChildren<BaseObstacle>();

        // Finds the one registered shadow whose centre lies within 0.01 of the obstacle on the
        // ground; the radius limit leaves smaller discs out. `Assert.Single` fails on a missing
        // shadow as well as on a doubled one.
        BlobShadow ShadowOf(BaseObstacle o) => Assert.Single(
            l.Level.GetComponentsInChildren<BlobShadow>().Where(s => shadows.Contains(s) && s.Radius > 0.6f),
            s => s.TryGetDisc(out var c, out _, out _) && Vector2.Distance(new(c.X, c.Z), new(o.Transform.Position.X, o.Transform.Position.Z)) < 0.01f);

        void Check(string when)
        {
            foreach (var o in obstacles.Where(o => !o.IsBroken))
            {
                var shadow = ShadowOf(o);
                Assert.True(shadow.TryGetDisc(out var centre, out _, out _), $"{o.SceneObject.Name}'s shadow shows {when}");
                Assert.Equal(shadow.Lift, centre.Y, 3);

                // A little larger than the trigger's footprint across and along the road, not a puddle round it.
                var foot = o.GetComponent<Collider>()!.Bounds.Extents;
                // Extents are half sizes: a footprint 5 wide has an extent of 2.5 and allows a
                // radius from 2.5 to 6.25. `Stretch` scales the disc for the same check along the
                // road.
                Assert.InRange(shadow.Radius, foot.X, foot.X * 2.5f);
                Assert.InRange(shadow.Radius * shadow.Stretch, foot.Z, foot.Z * 2.5f);
            }
        }

        Check("at the start");
        l.Start();
        // The drum's slide takes 1 s, so at 0.7 s it is still under way and its shadow must be
        // following.
        l.RunFor(0.7f);
        Check("while the weight swings and the drum slides");

        // Bursting takes the block's shadow with its model; the fragments cast none.
        var block = obstacles.Single(o => o.FragmentsParent is not null);
        // Fetched before the break, since `ShadowOf` only searches registered shadows and could
        // not find it afterwards.
        var blockShadow = ShadowOf(block);
        block.Break();
        l.Frames(1);
        Assert.False(shadows.Contains(blockShadow));
        Assert.Empty(block.FragmentsParent!.GetComponentsInChildren<BlobShadow>());
        Check("after the block burst");
    }

    [Fact]
    public void AMovingBlockMovesOnlyFromTheStartAlongItsHeading()
    {
        // A yaw of 180° turns the heading towards falling z, so one second at speed 2 ends at z -
        // 2.
        using var l = With(1, 0f, new BlockSettings { Distance = 50f, Yaw = 180f, MovementSpeed = 2f });
        var block = Only<OnwardsObstacle>(l);
        var z = block.Transform.Position.Z;
        l.RunFor(1f);
        // An exact comparison, as the block must not move at all before the start.
        Assert.Equal(z, block.Transform.Position.Z);
        l.Start();
        l.RunFor(1f);
        Assert.Equal(z - 2f, block.Transform.Position.Z, 1);
    }
}
