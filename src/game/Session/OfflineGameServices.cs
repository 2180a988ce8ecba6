namespace Game;

/// <summary>Services for a game without the service client: the gate is open from the start and nothing is sent.</summary>
public sealed class OfflineGameServices : IGameServices
{
    public void DoAfterReady(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
    }

    public void StartProgress()
    {
    }

    public void StopProgress(int status)
    {
    }

    public void ReportFirstLevelCompleted()
    {
    }
}
