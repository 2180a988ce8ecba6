/*
 * Checks when a physics step is shared with helper threads and how a world holds on to its
 * options. Sharing is seen through LastStepShared, read after each frame: a busy world with the
 * fixed order off must share, one with the default order must not, even with four workers. The
 * class joins the ProcessState collection, so its tests do not run in parallel with others there.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

// The physics statics steer every world installed meanwhile.
[Collection(ProcessState.Name)]
public class SharedStepTests
{
    [Fact]
    public void ABusyStepSharedWithHelperThreadsStillLandsEveryBodyAndReportsEveryTrigger()
    {
        using var h = new Helper();
        var physics = PhysicsWorld.Install(h.World, new PhysicsOptions { SolveInFixedOrder = false, WorkerThreads = 4 });
        physics.CreateGround();
        var lines = new List<string>();

        // A trigger slab the falling boxes pass through, then 10 × 8 boxes dropped over it.
        var slab = new SceneObject("slab");
        slab.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.5f, 40f);
        box.IsTrigger = true;
        slab.AddComponent<TriggerJournal>().Lines = lines;
        var bodies = new List<RigidBody>();
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 8; z++)
            {
                var o = new SceneObject($"b{x}-{z}");
                // The grid spans x from -7 to 6.5 and z from -5 to 5.5, well inside the 40 wide
                // slab, so each box has to cross the trigger.
                o.Transform.Position = new Vector3((x * 1.5f) - 7f, 6f + (0.1f * z), (z * 1.5f) - 5f);
                o.AddComponent<BoxCollider>();
                bodies.Add(o.AddComponent<RigidBody>());
            }
        }

        var shared = new List<bool>();
        for (var i = 0; i < 300; i++)
        {
            // A frame need not run a step. Unchanged timings mean none ran, and LastStepShared
            // would then count the previous step again.
            var before = physics.LastStepTimings;
            h.Frames(1);
            if (physics.LastStepTimings != before)
            {
                shared.Add(physics.LastStepShared);
            }
        }

        // The step that took in the 80 new bodies ran alone; the busy ones after it were shared.
        Assert.False(shared[0]);
        Assert.True(shared.Count(s => s) > 20, $"{shared.Count(s => s)} of {shared.Count} steps shared");
        // The boxes rest with their centres about 0.5 above the ground; the range leaves room for
        // a little sinking.
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.56f));
        // The journal has no Label set, so its lines start with "j". One enter per box makes 10 ×
        // 8 = 80.
        Assert.Equal(80, lines.Count(l => l.StartsWith("j.enter:", StringComparison.Ordinal)));
        Assert.Equal(80, lines.Count(l => l.StartsWith("j.exit:", StringComparison.Ordinal)));
        Assert.Equal(0, physics.TriggerPairCount);
    }

    [Fact]
    public void AWorldsPhysicsKeepsTheOptionsItWasInstalledWith()
    {
        using var h = new Helper();
        var sharing = new PhysicsOptions { SolveInFixedOrder = false, WorkerThreads = 3 };
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.Install(h.World, sharing with { WorkerThreads = 0 }));
        var physics = PhysicsWorld.Install(h.World, sharing);
        // An equal copy is accepted, so options are compared by value and not by reference.
        Assert.Same(physics, PhysicsWorld.Install(h.World, sharing with { }));
        Assert.Same(physics, PhysicsWorld.For(h.World));
        Assert.Throws<InvalidOperationException>(() => PhysicsWorld.Install(h.World, new PhysicsOptions()));
        Assert.Equal(sharing, physics.Options);

        // Installed on first use, a world steps as tests and headless runs do.
        Assert.Equal(new PhysicsOptions(), PhysicsWorld.For(new World()).Options);
    }

    [Fact]
    public void TheFixedSolveOrderNeverShares()
    {
        using var h = new Helper();
        // SolveInFixedOrder is left at its default, the one difference in options that matters
        // against the shared test.
        var physics = PhysicsWorld.Install(h.World, new PhysicsOptions { WorkerThreads = 4 });
        physics.CreateGround();
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject($"b{i}");
            o.Transform.Position = new Vector3(i * 1.2f, 2f, 0f);
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
        }

        var sharedAny = false;
        for (var i = 0; i < 30; i++)
        {
            h.Frames(1);
            // Reading the same step twice does no harm here, as one shared step is enough to latch
            // the flag.
            sharedAny |= physics.LastStepShared;
        }

        Assert.False(sharedAny);
    }
}
