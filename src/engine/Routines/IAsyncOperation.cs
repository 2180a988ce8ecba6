namespace Engine;

/// <summary>An operation that completes over several frames (a web request); a routine yielding it resumes once it is done.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation has finished, successfully or not; asked once per frame.</summary>
    bool IsDone { get; }
}
