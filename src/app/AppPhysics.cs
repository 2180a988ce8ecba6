using Engine.Physics;

namespace CrowdRunner;

/// <summary>How the app's physics steps, set once at start (the benchmarks set it the same way).</summary>
public static class AppPhysics
{
    /// <summary>
    /// A player's window run needs no repeatable physics, and the fixed solve order costs most when many ragdolls
    /// land at once: it solves in the regular order, lets up to three helper threads share a busy step (more only
    /// added waiting on these machines), and runs each step's simulation beside the rest of the frame. Headless
    /// and seeded runs keep the fixed order on the main thread, each step finished where it is called, so that
    /// they repeat exactly.
    /// </summary>
    public static void Configure(bool repeatable)
    {
        PhysicsWorld.SolveInFixedOrder = repeatable;
        PhysicsWorld.WorkerThreads = repeatable ? 1 : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        PhysicsWorld.StepAhead = !repeatable;
    }
}
