using Engine;
using Engine.Paths;
using Engine.Rendering;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// The root of a level: its path, end points, sky, ending camera, crowd and the container of characters that have
/// left the crowd. <see cref="Initialize"/> checks the level's scene values (refusing a level set up wrongly with
/// every problem named), readies the level and shows the drag tutorial; the first drag raises <see cref="Started"/>. The crowd's outcome raises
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
    internal Transform? _deactiveCharacterContainer;
    private IPlayerCrowd? _subscribed;
    private bool _waitingForDrag;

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

    /// <summary>The player crowd as the gameplay's own controller (null when the crowd is something else, in a test say).</summary>
    public PlayerController? Crowd => _player as PlayerController;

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

    /// <summary>Parent of the characters that have left the crowd (they lie there as ragdolls).</summary>
    public Transform? DeactiveCharacterContainer
    {
        get => _deactiveCharacterContainer;
        set => _deactiveCharacterContainer = value;
    }

    /// <summary>Readies the level; <paramref name="onInitialized"/> runs at the end, inside this call.</summary>
    /// <exception cref="LevelSetupException">
    /// A scene value is wrong (no path, zero width, a negative speed, no end points, a row below one seat, ...): the
    /// message names the component, the field and the value of each problem, which are also logged as errors.
    /// </exception>
    public void Initialize(Action? onInitialized)
    {
        var problems = Validate();
        if (problems.Any)
        {
            foreach (var line in problems.Lines)
            {
                Log.Error("[LevelBehaviour] [Initialize]: " + Name + ": " + line);
            }

            throw new LevelSetupException(Name, problems.Lines);
        }

        if (_skybox is not null)
        {
            RenderSettings.Skybox = _skybox;
        }

        _player!.Init(_path!, _finalTargetPoints);
        _endingVcam?.SceneObject.SetActive(false);
        // Asked of the scene first: the singleton's own look-up reports a missing tutorial as an error.
        if (World.FindFirst<TutorialController>() is not null && TutorialController.Instance is { } tutorial)
        {
            tutorial.Play(TutorialType.Drag, () => Started?.Invoke(), "Drag to Start", 1f);
        }
        else
        {
            // A scene without tutorials (a demonstration, a test): the first drag itself starts the level.
            _waitingForDrag = true;
            InputController.DragBegin += OnFirstDrag;
        }

        _subscribed = _player;
        _player.Failed += OnPlayerFailed;
        _player.Finished += OnPlayerFinished;
        onInitialized?.Invoke();
    }

    /// <summary>Releases the crowd and the subscriptions to it.</summary>
    public void Dispose()
    {
        StopWaitingForDrag();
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

    /// <summary>Every problem with the scene values of the level, its crowd and its obstacles.</summary>
    public SetupProblems Validate()
    {
        var problems = new SetupProblems();
        if (_path is null)
        {
            problems.Add(this, nameof(_path), null, "a level needs a path");
        }
        else
        {
            problems.RequirePositive(_path, nameof(PathComponent.Width), _path.Width);
            problems.Require(_path, nameof(PathComponent.Length), _path.Length, _path.Length > 0.5f, "the path must be longer than half a unit");
        }

        problems.Require(this, nameof(_finalTargetPoints), _finalTargetPoints.Length, _finalTargetPoints.Length > 0, "a level needs at least one end point");
        switch (_player)
        {
            case null:
                problems.Add(this, nameof(_player), null, "a level needs a player crowd");
                break;
            case PlayerController crowd:
                crowd.Validate(problems);
                break;
        }

        foreach (var obstacle in GetComponentsInChildren<BaseObstacle>(includeInactive: true))
        {
            obstacle.Validate(problems);
        }

        foreach (var movement in GetComponentsInChildren<ObstacleMovementBase>(includeInactive: true))
        {
            movement.Validate(problems);
        }

        return problems;
    }

    /// <summary>Raises <see cref="Started"/>, as the first drag does (tests, tools).</summary>
    internal static void RaiseStarted() => Started?.Invoke();

    protected override void OnDestroyed() => StopWaitingForDrag();

    private void OnFirstDrag(System.Numerics.Vector3 position)
    {
        StopWaitingForDrag();
        Started?.Invoke();
    }

    private void StopWaitingForDrag()
    {
        if (_waitingForDrag)
        {
            InputController.DragBegin -= OnFirstDrag;
            _waitingForDrag = false;
        }
    }
}
