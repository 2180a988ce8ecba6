namespace Engine;

/// <summary>
/// What a routine can yield, besides null (resume next frame), another <see cref="Routine"/> or a nested
/// <see cref="System.Collections.IEnumerator"/> (run it and resume when it ends), an <see cref="IAsyncOperation"/>
/// (resume when done) and a <see cref="CustomWait"/>.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the next physics step (where that falls in the frame, in each physics mode: <see cref="World.Tick"/>).</summary>
    public static readonly object PhysicsStep = new WaitMarker("physics step");

    /// <summary>Resumes at the end of this frame, after after-animation callbacks.</summary>
    public static readonly object EndOfFrame = new WaitMarker("end of frame");

    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed (frozen at time scale 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> returns true (checked once per frame).</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, expected: true);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> returns false.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, expected: false);

    /// <summary>Resumes when <paramref name="condition"/> holds or <paramref name="timeout"/> seconds of real time have passed.</summary>
    public static WaitUntilOrTimeout UntilOrTimeout(Func<bool> condition, float timeout) => new(condition, timeout);

    private sealed class WaitMarker(string name)
    {
        public override string ToString() => name;
    }
}
