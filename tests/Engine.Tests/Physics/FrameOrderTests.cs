using System.Collections;
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The frame order <see cref="World.Tick"/> gives, in both physics modes.</summary>
public class FrameOrderTests
{
    private const float Interval = 1f / 50f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PhysicsStepCallbacksTriggersAndStepWaitsComeInTheDocumentedOrder(bool stepAhead)
    {
        // The same fall in the other mode, to tell in which step the contacts were made: the fixed solve order
        // repeats it exactly.
        var reference = Fall(stepAhead: false);
        var run = stepAhead ? Fall(stepAhead: true) : reference;

        // Each step: its physics-step callback, then the trigger callbacks it delivers, then the routine waiting for
        // it. Finished where called, a step delivers its own contacts; stepping ahead, those of the step before.
        var late = stepAhead ? 1 : 0;
        Assert.InRange(reference.Enter, 2, reference.Exit - 1);
        var expected = new List<string>();
        for (var k = 1; k <= run.Samples.Count; k++)
        {
            expected.Add($"step {k}");
            expected.AddRange(k == reference.Enter + late ? [$"enter {k}"] : k == reference.Exit + late ? [$"exit {k}"] : []);
            expected.Add($"resumed {k}");
        }

        Assert.Equal(expected, run.Journal);

        // After a step's wait the velocity is that step's; the pose is that step's too, or, stepping ahead, the one
        // before: the fall the pose shows next is the one the velocity read now gives.
        for (var k = 2; k < run.Samples.Count - 1; k++)
        {
            var shown = run.Samples[k + late].Y - run.Samples[k + late - 1].Y;
            var other = run.Samples[k + 1 - late].Y - run.Samples[k - late].Y;
            var byVelocity = run.Samples[k].Velocity * Interval;
            Assert.True(MathF.Abs(shown - byVelocity) < MathF.Abs(other - byVelocity), $"step {k + 1}: fell {shown} and {other}, velocity gives {byVelocity}");
        }
    }

    private static (List<string> Journal, List<(float Y, float Velocity)> Samples, int Enter, int Exit) Fall(bool stepAhead)
    {
        using var h = new Helper();
        h.World.Time.PhysicsInterval = Interval;
        PhysicsWorld.Install(h.World, new PhysicsOptions { StepAhead = stepAhead });
        var journal = new List<string>();
        var samples = new List<(float Y, float Velocity)>();
        var slab = new SceneObject("slab");
        slab.Transform.Position = new Vector3(0f, 3f, 0f);
        var trigger = slab.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 0.5f, 4f);
        trigger.IsTrigger = true;
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0f, 6f, 0f);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<RigidBody>();
        var probe = box.AddComponent<StepProbe>();
        probe.Journal = journal;
        h.World.Routines.Start(Waits());
        h.Host.RunFor(1.5f);

        IEnumerator Waits()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                journal.Add($"resumed {probe.Steps}");
                samples.Add((box.Transform.Position.Y, body.Velocity.Y));
            }
        }

        return (journal, samples, probe.Entered, probe.Exited);
    }

    private sealed class StepProbe : Component
    {
        public List<string> Journal { get; set; } = [];

        public int Steps { get; private set; }

        protected override void OnPhysicsStep() => Journal.Add($"step {++Steps}");

        public int Entered { get; private set; } = -1;

        public int Exited { get; private set; } = -1;

        protected override void OnTriggerEnter(Collider other)
        {
            Entered = Steps;
            Journal.Add($"enter {Steps}");
        }

        protected override void OnTriggerExit(Collider other)
        {
            Exited = Steps;
            Journal.Add($"exit {Steps}");
        }
    }
}
