namespace Engine;

/// <summary>Base of wait objects with their own rule: the routine resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
