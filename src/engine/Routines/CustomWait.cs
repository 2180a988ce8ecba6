namespace Engine;

/// <summary>Base of wait objects with their own rule: the routine resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    /// <summary>Asked once per frame while the routine waits; an exception thrown here ends the routine like one from its step.</summary>
    public abstract bool KeepWaiting { get; }
}
