using Kestrix.Social;
using KestrixGM;

namespace Game;

/// <summary>The session's services as the real service client and social bridge provide them.</summary>
public sealed class ServiceClientGameServices : IGameServices
{
    public void DoAfterReady(Action action) => KesGmControllerBase.DoAfterInitialized(action);

    public void StartProgress()
    {
    }

    public void StopProgress(int status)
    {
    }

    public void ReportFirstLevelCompleted() => KesFacebookController.ReportFirstLevelCompleted();
}
