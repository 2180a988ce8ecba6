namespace Engine.Physics;

/// <summary>
/// How a <see cref="PhysicsWorld"/> steps, given when it is installed and kept for its life. The defaults are
/// the repeatable mode of tests, headless and seeded runs: the fixed solve order, the main thread alone, each step
/// finished where it is called.
/// </summary>
public sealed record PhysicsOptions
{
    /// <summary>
    /// Whether contacts are solved in a fixed order, so that a run repeats bit for bit in every process; true by
    /// default. Live play turns it off: the fixed order costs more while many ragdolls land at once.
    /// </summary>
    public bool SolveInFixedOrder { get; init; } = true;

    /// <summary>
    /// Threads, the main thread included, that a busy step in the regular solve order may use; 1 (the main thread
    /// alone) by default. Steps in the fixed solve order always run on one thread: sharing their work gained nothing.
    /// </summary>
    public int WorkerThreads { get; init; } = 1;

    /// <summary>
    /// Whether a step's simulation runs beside the rest of the frame (game code, animation, drawing) instead of
    /// holding it up: its poses and trigger callbacks then arrive with the next step, one physics interval later,
    /// and game code that reads or changes a body meanwhile waits for it (see <see cref="World.Tick"/>). False by
    /// default; a player's window run turns it on.
    /// </summary>
    public bool StepAhead { get; init; }
}
