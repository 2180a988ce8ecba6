using System.Collections;

namespace Engine;

/// <summary>A running routine: an <see cref="IEnumerator"/> stepped by the world's <see cref="RoutineRunner"/>.</summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(IEnumerator enumerator, Component? owner)
    {
        Enumerator = enumerator;
        Owner = owner;
    }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended by <see cref="RoutineRunner.Stop"/> (or its owner going away) rather than by itself.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>The component that owns it, or null for an engine routine.</summary>
    public Component? Owner { get; }

    internal IEnumerator Enumerator { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeTick { get; set; }

    internal object? Awaited { get; set; }

    internal Routine? Waiter { get; set; }

    internal Routine? NestedChild { get; set; }

    internal enum WaitKind
    {
        Frame,
        ScaledTime,
        RealTime,
        Condition,
        Operation,
        Custom,
        PhysicsStep,
        EndOfFrame,
        Nested,
    }
}
