using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Game;

// Frame costs of the character systems, measured phase by phase on a headless world:
//  1. 200 animated characters and 50 ragdolls hit at 50 u/s: one frame of animation sampling and one
//     physics step (goals: animation ≤ 2 ms, physics ≤ 3 ms).
//  2. 500 idle characters whose ragdoll bodies are kinematic with their colliders off: what they add to a
//     physics step (goal ≤ 0.5 ms), with and without their root trigger capsules.
// Reports median and 95th percentile per frame and bytes allocated per frame once warm.
// Run: dotnet run -c Release --project bench/PhysicsBench
Log.RemoveConsole();
const float Frame = 1f / 60f;
const float Step = 0.02f;

// The solver's code is compiled lazily and optimised after its first uses: warm it up on a throwaway world.
Scenario1(report: false);
Scenario1(report: true);
Scenario2();

static void Scenario1(bool report)
{
    var host = new HeadlessHost(Frame);
    var physics = PhysicsWorld.For(host.World);
    physics.CreateGround();
    var states = new[] { AnimationData.PlayerRun, AnimationData.PlayerDance, AnimationData.PlayerIdle };
    for (var i = 0; i < 200; i++)
    {
        var c = CharacterTemplate.Create();
        c.Transform.Position = new Vector3((i % 20) * 1.2f, 0f, (i / 20) * 1.2f);
        c.GetComponent<Animator>()!.Play(states[i % 3], 0, i * 0.013f);
    }

    var ragdolls = new List<AnimationBehaviour>();
    for (var i = 0; i < 50; i++)
    {
        var c = CharacterTemplate.Create();
        c.Transform.Position = new Vector3(-40f + ((i % 10) * 4f), 0f, -30f - ((i / 10) * 4f));
        ragdolls.Add(c.GetComponent<AnimationBehaviour>()!);
    }

    host.RunFor(2f);
    var anim = AnimationSystem.For(host.World);
    var warmAnim = Measure(200, () => anim.Advance(Frame, Frame));

    // Hit the ragdolls, then measure while they fly, land and settle (the first 3 s after the hits).
    for (var i = 0; i < ragdolls.Count; i++)
    {
        var yaw = i * 37f;
        var flat = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        ragdolls[i].ActivateRagdoll(Vector3.Normalize((flat * 0.866f) + (Vector3.UnitY * 0.5f)), 50f);
    }

    host.Frames(2);
    var animation = Measure(150, () => anim.Advance(Frame, Frame));
    var stepping = Measure(150, () => physics.Step(Step));
    host.Frames(1);
    var resting = Measure(150, () => physics.Step(Step));
    if (!report)
    {
        physics.Dispose();
        return;
    }

    Console.WriteLine("200 animated characters + 50 ragdolls hit at 50 u/s");
    Report("  animation sampling per frame", animation, goalMs: 2.0);
    Report("  physics step, ragdolls flying and settling", stepping, goalMs: 3.0);
    Report("  physics step, 3 s later", resting, goalMs: 3.0);
    Console.WriteLine($"  bodies simulated: {physics.SimulatedBodyCount} (11 per ragdoll); warm-up animation {warmAnim.Median:F3} ms");
    physics.Dispose();
}

static void Scenario2()
{
    var host = new HeadlessHost(Frame);
    var physics = PhysicsWorld.For(host.World);
    physics.CreateGround();
    host.Frames(5);
    var empty = Measure(300, () => physics.Step(Step));
    var characters = new List<SceneObject>();
    for (var i = 0; i < 500; i++)
    {
        var c = CharacterTemplate.Create();
        c.Transform.Position = new Vector3((i % 25) * 1.2f, 0f, (i / 25) * 1.2f);
        characters.Add(c);
    }

    host.RunFor(1f);
    var withTriggers = Measure(300, () => physics.Step(Step));

    // The crowd runs: every root (and so its trigger) moves before each step.
    var moving = Measure(300, () =>
    {
        foreach (var c in characters)
        {
            c.Transform.Position += new Vector3(0f, 0f, 0.1f);
        }

        physics.Step(Step);
    });
    var movingOnly = Measure(300, () =>
    {
        foreach (var c in characters)
        {
            c.Transform.Position += new Vector3(0f, 0f, 0.1f);
        }
    });
    foreach (var c in characters)
    {
        c.GetComponent<CapsuleCollider>()!.Enabled = false;
    }

    host.RunFor(0.2f);
    var withoutTriggers = Measure(300, () => physics.Step(Step));
    Console.WriteLine("500 idle characters, ragdoll bodies kinematic with colliders off");
    Report("  physics step, ground only", empty, goalMs: double.NaN);
    Report("  physics step, 500 characters with root triggers", withTriggers, goalMs: double.NaN);
    Report("  physics step, 500 characters, triggers off", withoutTriggers, goalMs: double.NaN);
    Report("  physics step, 500 running characters with root triggers", (moving.Median - movingOnly.Median, moving.P95 - movingOnly.Median, moving.BytesPerCall - movingOnly.BytesPerCall), goalMs: double.NaN);
    Console.WriteLine($"  added per step: {withTriggers.Median - empty.Median:F3} ms with triggers, {withoutTriggers.Median - empty.Median:F3} ms without (goal ≤ 0.5)");
    Console.WriteLine($"  bodies simulated: {physics.SimulatedBodyCount}");
    physics.Dispose();
}

static (double Median, double P95, double BytesPerCall) Measure(int calls, Action action)
{
    var times = new double[calls];
    long bytes = 0;
    for (var i = 0; i < calls; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        action();
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        times[i] = elapsed.TotalMilliseconds;
    }

    Array.Sort(times);
    return (times[calls / 2], times[(int)(calls * 0.95)], (double)bytes / calls);
}

static void Report(string what, (double Median, double P95, double BytesPerCall) m, double goalMs)
{
    var goal = double.IsNaN(goalMs) ? string.Empty : $" (goal ≤ {goalMs})";
    Console.WriteLine($"{what}: median {m.Median:F3} ms, p95 {m.P95:F3} ms{goal}, {m.BytesPerCall:F0} bytes allocated per call");
}
