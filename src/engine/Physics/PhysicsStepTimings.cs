namespace Engine.Physics;

/// <summary>Where the time of one physics step went, in milliseconds, stage by stage.</summary>
/// <param name="Changes">Bringing queued scene changes (bodies, colliders, joints switched on or off) into the simulation.</param>
/// <param name="Drive">Kinematic poses, forces and continuous collision before the simulation.</param>
/// <param name="BroadPhase">The solver's bounding-box tree update and pair search.</param>
/// <param name="NarrowPhase">Contact detection for the pairs found, with the layer and group filter.</param>
/// <param name="Solve">Joints and contacts over all substeps.</param>
/// <param name="OtherSolver">The rest of the solver's step: contacts kept and dropped, sleeping, integration.</param>
/// <param name="WriteBack">Dynamic bodies' poses written to their transforms.</param>
/// <param name="Triggers">Trigger enter, stay and exit callbacks.</param>
public readonly record struct PhysicsStepTimings(
    double Changes,
    double Drive,
    double BroadPhase,
    double NarrowPhase,
    double Solve,
    double OtherSolver,
    double WriteBack,
    double Triggers)
{
    /// <summary>
    /// Times game code waited for this step's simulation, running beside the frame, to finish before the next step
    /// (a read or change of a body, a query, a world setting); 0 when steps finish where they are called.
    /// </summary>
    public int Waits { get; init; }

    /// <summary>Milliseconds the main thread spent in those <see cref="Waits"/>; not part of <see cref="Total"/>, which holds the simulation already.</summary>
    public double Waited { get; init; }

    /// <summary>The whole step.</summary>
    public double Total => Changes + Drive + BroadPhase + NarrowPhase + Solve + OtherSolver + WriteBack + Triggers;
}
