namespace Engine;

/// <summary>An operation that completes over several frames (a web request); a routine yielding it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
