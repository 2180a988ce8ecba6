using Engine;
using Engine.Paths;
using Engine.Rendering;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// The root of a level: its path, end points, sky, ending camera and crowd. <see cref="Initialize"/> readies the
/// level and shows the drag tutorial; the first drag raises <see cref="Started"/>. The crowd's outcome raises
/// <see cref="Completed"/> — 5 s of real time after a finish (with confetti and the ending camera), at the
/// earliest the next frame after a failure. Exactly one level lives at a time, so the events carry no sender.
/// </summary>
public sealed class LevelBehaviour : Component
{
    /// <summary>Seconds of real time between the crowd's finish and <see cref="Completed"/>.</summary>
    public const float FinishDelay = 5f;

    internal Material? _skybox;
    internal IPlayerCrowd? _player;
    internal PathComponent? _path;
    internal Transform[] _finalTargetPoints = [];
    internal VirtualCamera? _endingVcam;
    private IPlayerCrowd? _subscribed;

    /// <summary>The player's first drag on a ready level: the crowd runs and the obstacles move.</summary>
    public static event Action? Started;

    /// <summary>The level has ended: true when it was won.</summary>
    public static event Action<bool>? Completed;

    public Material? Skybox
    {
        get => _skybox;
        set => _skybox = value;
    }

    public IPlayerCrowd? Player
    {
        get => _player;
        set => _player = value;
    }

    public PathComponent? Path
    {
        get => _path;
        set => _path = value;
    }

    public Transform[] FinalTargetPoints
    {
        get => _finalTargetPoints;
        set => _finalTargetPoints = value ?? [];
    }

    public VirtualCamera? EndingCamera
    {
        get => _endingVcam;
        set => _endingVcam = value;
    }

    /// <summary>Readies the level; <paramref name="onInitialized"/> runs at the end, inside this call.</summary>
    /// <exception cref="InvalidOperationException">The level has no crowd or no path: the level file or its builder is incomplete.</exception>
    public void Initialize(Action? onInitialized)
    {
        if (_player is null || _path is null)
        {
            throw new InvalidOperationException($"The level \"{Name}\" needs a crowd and a path.");
        }

        if (_skybox is not null)
        {
            RenderSettings.Skybox = _skybox;
        }

        _player.Init(_path, _finalTargetPoints);
        _endingVcam?.SceneObject.SetActive(false);
        TutorialController.Instance?.Play(TutorialType.Drag, () => Started?.Invoke(), "Drag to Start", 1f);
        _subscribed = _player;
        _player.Failed += OnPlayerFailed;
        _player.Finished += OnPlayerFinished;
        onInitialized?.Invoke();
    }

    /// <summary>Releases the crowd and the subscriptions to it.</summary>
    public void Dispose()
    {
        _player?.Dispose();
        if (_subscribed is { } player)
        {
            player.Failed -= OnPlayerFailed;
            player.Finished -= OnPlayerFinished;
            _subscribed = null;
        }
    }

    public void OnPlayerFinished()
    {
        Complete(true, FinishDelay);
        _endingVcam?.SceneObject.SetActive(true);
    }

    public void OnPlayerFailed() => Complete(false, 0f);

    /// <summary>Ends the level: confetti on success, then <see cref="Completed"/> after <paramref name="delayTime"/> real seconds.</summary>
    public void Complete(bool isSuccess, float delayTime)
    {
        if (isSuccess)
        {
            ConfettiBehaviour.Launch();
        }

        CoroutineController.DoAfterGivenTime(delayTime, () => Completed?.Invoke(isSuccess), null, false, true);
    }
}
