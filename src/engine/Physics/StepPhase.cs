namespace Engine.Physics;

/// <summary>The stages of <see cref="PhysicsWorld.Step"/> timed on our side; the solver times its own inside <see cref="Simulation"/>.</summary>
internal enum StepPhase
{
    Changes,
    Drive,
    Simulation,
    WriteBack,
    Triggers,
}
