using Kestrix.Social;
using KestrixGM;

namespace Game;

/// <summary>The session's services as the real service client and social bridge provide them.</summary>
public sealed class ServiceClientGameServices : IGameServices
{
    public void DoAfterReady(Action action) => KesGmControllerBase.DoAfterInitialized(action);

    // The progress tracker counts the levels itself; before the client is built there is nothing to record into.
    public void StartProgress() => KesGm.PlayerProgress?.StartProgress();

    public void StopProgress(int status) => KesGm.PlayerProgress?.StopProgress(status);

    public void ReportFirstLevelCompleted() => KesFacebookController.ReportFirstLevelCompleted();
}
