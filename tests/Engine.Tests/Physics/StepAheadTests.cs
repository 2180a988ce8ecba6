using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Steps whose simulation runs beside the rest of the frame behave as steps finished where they are called, one interval later.</summary>
// The physics statics steer every world installed meanwhile.
[Collection(ProcessState.Name)]
public class StepAheadTests
{
    private static Helper Start(bool stepAhead)
    {
        var h = new Helper();
        PhysicsWorld.Install(h.World, new PhysicsOptions { SolveInFixedOrder = false, StepAhead = stepAhead }).CreateGround();
        return h;
    }

    private static RigidBody Box(string name, Vector3 at, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var b = o.AddComponent<RigidBody>();
        b.IsKinematic = kinematic;
        return b;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxesFallThroughATriggerLandAndEveryCallbackArrives(bool stepAhead)
    {
        using var h = Start(stepAhead);
        var lines = new List<string>();
        var slab = new SceneObject("slab");
        slab.Transform.Position = new Vector3(0f, 3f, 0f);
        var trigger = slab.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(20f, 0.5f, 20f);
        trigger.IsTrigger = true;
        slab.AddComponent<TriggerJournal>().Lines = lines;
        // Integer arithmetic lays out 4 columns and 3 rows: box 7 has column 3 and row 1, so x =
        // 2.5 and z = -0.5.
        var boxes = Enumerable.Range(0, 12).Select(i => Box($"b{i}", new Vector3((i % 4 * 1.5f) - 2f, 6f, (i / 4 * 1.5f) - 2f))).ToList();

        h.Host.RunFor(4f);

        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.56f));
        // Sleeping shows that the boxes really came to rest and are not just passing through the
        // right height.
        Assert.All(boxes, b => Assert.True(b.IsSleeping));
        Assert.Equal(12, lines.Count(l => l.StartsWith("j.enter:", StringComparison.Ordinal)));
        Assert.Equal(12, lines.Count(l => l.StartsWith("j.exit:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameCodeThatMovesThrowsOrSwitchesABodyMidFrameIsNeverUndone(bool stepAhead)
    {
        using var h = Start(stepAhead);
        var moved = Box("moved", new Vector3(0f, 2f, 0f));
        var thrown = Box("thrown", new Vector3(5f, 0.5f, 0f));
        var frozen = Box("frozen", new Vector3(-5f, 4f, 0f));
        h.Frames(10);

        // Each change lands while a step may be running.
        moved.Transform.Position = new Vector3(0f, 6f, 10f);
        thrown.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        frozen.IsKinematic = true;
        // Taken right after the switch to kinematic; from here on the position must stay exactly
        // equal, so a late step result that moved the body even slightly would fail.
        var frozenAt = frozen.Transform.Position;
        h.Frames(3);

        Assert.Equal(10f, moved.Transform.Position.Z, 0.01f);
        // The box was near x = 0, z = 0 before the move. A step that wrote its old result back
        // would return it there, while a correct one lets it fall a little from 6.
        Assert.InRange(moved.Transform.Position.Y, 5f, 6.01f);
        Assert.Equal(frozenAt, frozen.Transform.Position);
        h.Frames(10);
        // Thrown from 0.5 at speed 8, the box rises well past 1.5 in 13 frames. Had a running step
        // replaced its velocity, it would still lie on the ground.
        Assert.True(thrown.Transform.Position.Y > 1.5f, $"thrown at {thrown.Transform.Position.Y}");
        h.Host.RunFor(3f);
        Assert.InRange(moved.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(10f, moved.Transform.Position.Z, 0.05f);
        Assert.Equal(frozenAt, frozen.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicBodyDrivenByItsTransformOrByMovesStillPushes(bool stepAhead)
    {
        using var h = Start(stepAhead);
        var byTransform = Box("pusher", new Vector3(-3f, 0.5f, 0f), kinematic: true);
        // The two pushers are 6 apart in Z, so neither disturbs the other's box.
        var byMoves = Box("mover", new Vector3(-3f, 0.5f, 6f), kinematic: true);
        var a = Box("a", new Vector3(0f, 0.5f, 0f));
        var b = Box("b", new Vector3(0f, 0.5f, 6f));
        for (var i = 0; i < 90; i++)
        {
            // The transform is advanced every frame whether or not a step runs, so it covers the
            // full 90 × 0.05 = 4.5, from -3 to 1.5.
            byTransform.Transform.Position += new Vector3(0.05f, 0f, 0f);
            // This target starts from the position the body has reached, so repeating it between
            // steps gains nothing: 75 × 0.05 = 3.75, from -3 to 0.75.
            byMoves.MovePosition(byMoves.Transform.Position + new Vector3(0.05f, 0f, 0f));
            h.Frames(1);
        }

        Assert.Equal(1.5f, byTransform.Transform.Position.X, 0.01f);
        // A move target is taken once per physics step (75 of them in 90 frames).
        Assert.Equal(0.75f, byMoves.Transform.Position.X, 0.01f);
        // Both boxes started at x = 0, and their marks differ because their pushers stop at
        // different places.
        Assert.True(a.Transform.Position.X > 1.9f, $"a at {a.Transform.Position.X}");
        Assert.True(b.Transform.Position.X > 1.1f, $"b at {b.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerMovedByItsTransformMeetsAndLeavesEveryBoxOnItsWay(bool stepAhead)
    {
        // Like a running crowd's triggers: colliders without a body, carried along by their transforms.
        using var h = Start(stepAhead);
        var lines = new List<string>();
        var runner = new SceneObject("runner");
        runner.Transform.Position = new Vector3(-12f, 0.5f, 0f);
        var trigger = runner.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        runner.AddComponent<TriggerJournal>().Lines = lines;
        // The boxes stand at x = -8, -4, 0, 4 and 8, far enough apart that the runner leaves one
        // before it meets the next.
        var boxes = Enumerable.Range(0, 5).Select(i => Box($"b{i}", new Vector3((i * 4f) - 8f, 0.5f, 0f))).ToList();
        h.Frames(30);
        // The runner waits at -12, clear of the first box, so any line here would be a false
        // contact.
        Assert.Empty(lines);

        for (var i = 0; i < 150; i++)
        {
            // 150 × 0.16 = 24 takes the runner from -12 to 12, past the last box.
            runner.Transform.Position += new Vector3(0.16f, 0f, 0f);
            h.Frames(1);
        }

        // When stepping ahead, callbacks come one interval late, so a few more frames let the last
        // ones arrive.
        h.Frames(10);
        Assert.Equal(5, lines.Count(l => l.StartsWith("j.enter:", StringComparison.Ordinal)));
        Assert.Equal(5, lines.Count(l => l.StartsWith("j.exit:", StringComparison.Ordinal)));
        // A trigger does not push, so the boxes are still lying on the ground.
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.56f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALayerTriggerOrGroupChangeMadeWhileAStepRunsTakesEffectAtTheNextStep(bool stepAhead)
    {
        using var h = Start(stepAhead);
        var physics = PhysicsWorld.For(h.World);
        physics.IgnoreLayerCollision(5, 6);
        var platform = new SceneObject("platform") { Layer = 5 };
        platform.Transform.Position = new Vector3(-2f, 2f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 4f);
        var layered = Box("layered", new Vector3(-4f, 4f, 0f));
        var trigger = Box("trigger", new Vector3(0f, 4f, 0f));
        var stand = Box("stand", new Vector3(4f, 0.5f, 0f), kinematic: true);
        var grouped = Box("grouped", new Vector3(4f, 3f, 0f));

        // Falling towards what they would land on; a contact already made is kept until it breaks, whatever the filter says.
        h.Frames(2);
        physics.Step(1f / 50f);

        // Each change lands while the step just started may be running.
        layered.SceneObject.Layer = 6;
        trigger.Colliders[0].IsTrigger = true;
        grouped.CollisionGroup = 7;
        stand.CollisionGroup = 7;

        // The filter decides from the shapes' copies, which the running step keeps; the next step takes the changes in.
        var filter = new ContactFilter(physics);
        var platformShape = platform.GetComponent<BoxCollider>()!.Shape!;
        Assert.True(filter.Filter(layered.Colliders[0].Shape!, platformShape));
        Assert.True(filter.Filter(grouped.Colliders[0].Shape!, stand.Colliders[0].Shape!));
        Assert.False(trigger.Colliders[0].Shape!.IsTrigger);
        physics.Step(1f / 50f);
        Assert.False(filter.Filter(layered.Colliders[0].Shape!, platformShape));
        Assert.False(filter.Filter(grouped.Colliders[0].Shape!, stand.Colliders[0].Shape!));
        Assert.True(trigger.Colliders[0].Shape!.IsTrigger);

        // Through the platform onto the ground, through the ground as a trigger, into its group's stand.
        h.Host.RunFor(1.5f);
        Assert.InRange(layered.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(trigger.Transform.Position.Y < -1f, $"trigger at {trigger.Transform.Position.Y}");
        Assert.InRange(grouped.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void IsSleepingReadWhileAStepRunsAheadGivesTheLastWriteBackWithoutWaiting()
    {
        using var h = Start(stepAhead: true);
        var physics = PhysicsWorld.For(h.World);
        var resting = Box("resting", new Vector3(0f, 0.5f, 0f));
        var falling = Box("falling", new Vector3(5f, 40f, 0f));
        h.Host.RunFor(2f);
        Assert.True(resting.IsSleeping);

        // Moved by game code, the resting box wakes when the next step takes the move in; the step running when the
        // step after is read still holds it as it was written back.
        physics.Step(1f / 50f);
        resting.Transform.Position += new Vector3(0f, 1f, 0f);
        physics.Step(1f / 50f);
        for (var i = 0; i < 100; i++)
        {
            Assert.True(resting.IsSleeping);
            Assert.False(falling.IsSleeping);
        }

        physics.Step(1f / 50f);
        Assert.Equal(0, physics.LastStepTimings.Waits);
        Assert.False(resting.IsSleeping);

        // What still waits is counted, once per step joined.
        _ = falling.Velocity;
        physics.IgnoreLayerCollision(3, 4);
        physics.Step(1f / 50f);
        Assert.Equal(1, physics.LastStepTimings.Waits);
        Assert.True(physics.LastStepTimings.Waited >= 0);
        physics.IgnoreLayerCollision(3, 5);
        physics.Step(1f / 50f);
        Assert.Equal(1, physics.LastStepTimings.Waits);
        Assert.True(physics.GetIgnoreLayerCollision(5, 3));
        physics.Step(1f / 50f);
        Assert.Equal(0, physics.LastStepTimings.Waits);
        physics.Dispose();
    }

    [Fact]
    public void ReadingABodyWaitsForTheRunningStepAndReleasingThePhysicsEndsIt()
    {
        using var h = Start(stepAhead: true);
        // The height of 30 keeps the box in free fall throughout, so each step must make its
        // velocity more negative.
        var ball = Box("ball", new Vector3(0f, 30f, 0f));
        h.Frames(20);

        // The velocity read is the one the last started step reached, not the one before it.
        var physics = PhysicsWorld.For(h.World);
        var seen = ball.Velocity.Y;
        // This step is started by hand, outside the frame loop, and the read that follows has to
        // include it.
        physics.Step(1f / 50f);
        Assert.True(ball.Velocity.Y < seen - 0.1f, $"{ball.Velocity.Y} after {seen}");
        // Released before the Helper is disposed, with no frame in between to finish the step
        // first.
        physics.Dispose();
    }
}
