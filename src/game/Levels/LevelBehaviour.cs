using Engine;
using Engine.Paths;
using Engine.Rendering;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// The root component of a level: its path, end points, sky, ending camera, the player crowd and the container of
/// characters that have left the crowd. Initialising it checks every scene value of the level, prepares the crowd
/// and waits for the first drag, which raises <see cref="Started"/>; the crowd's finish or failure completes it.
/// </summary>
public class LevelBehaviour : Component
{
    private Material? _skybox;
    private Transform[] _finalTargetPoints = [];
    private PathComponent? _path;
    private Transform? _deactiveCharacterContainer;
    private PlayerController? _player;
    private VirtualCamera? _endingVcam;
    private bool _prepared;

    /// <summary>The player has begun to play the level (first drag). The crowd, its formation and moving obstacles listen.</summary>
    public static event Action? Started;

    /// <summary>The level is over, with its outcome.</summary>
    public static event Action<bool>? Completed;

    /// <summary>
    /// The crowd has finished or failed, with that outcome: raised as the ending begins, before the celebration's
    /// delay runs out and <see cref="Completed"/> follows.
    /// </summary>
    public static event Action<bool>? OutcomeKnown;

    public PlayerController? Player => _player;

    public Transform? DeactiveCharacterContainer => _deactiveCharacterContainer;

    /// <summary>The path the crowd follows.</summary>
    public PathComponent? Path
    {
        get => _path;
        internal set => _path = value;
    }

    /// <summary>The level's sky, made the scene's skybox on initialisation.</summary>
    public Material? Skybox
    {
        get => _skybox;
        internal set => _skybox = value;
    }

    /// <summary>Where the survivors celebrate.</summary>
    public IReadOnlyList<Transform> FinalTargetPoints => _finalTargetPoints;

    /// <summary>The camera of the ending shot, inactive while the level is played.</summary>
    public VirtualCamera? EndingVcam => _endingVcam;

    internal Transform[] FinalTargetPointList
    {
        set => _finalTargetPoints = value;
    }

    internal Transform? DeactiveCharacters
    {
        set => _deactiveCharacterContainer = value;
    }

    internal PlayerController? PlayerCrowd
    {
        set => _player = value;
    }

    internal VirtualCamera? EndingCamera
    {
        set => _endingVcam = value;
    }

    /// <summary>
    /// Prepares the level (see <see cref="Prepare"/>) unless done, waits for the first drag, and runs
    /// <paramref name="onInitialized"/> at the end.
    /// </summary>
    /// <exception cref="LevelSetupException">A scene value is wrong; the message names component, field and value of each.</exception>
    public void Initialize(Action? onInitialized)
    {
        Prepare();
        WaitForFirstDrag();
        onInitialized?.Invoke();
    }

    /// <summary>
    /// Checks the level's scene values, sets the sky, prepares the crowd on the path, hides the ending camera and
    /// listens to the crowd's outcome: the level then looks as it is played, still waiting for nothing. Once per level.
    /// </summary>
    /// <exception cref="LevelSetupException">A scene value is wrong; the message names component, field and value of each.</exception>
    public void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        var problems = Validate();
        if (problems.Any)
        {
            foreach (var line in problems.Lines)
            {
                Log.Error("[LevelBehaviour] " + Name + ": " + line);
            }

            throw new LevelSetupException(Name, problems.Lines);
        }

        RenderSettings.Skybox = _skybox;
        _player!.Init(_path!, _finalTargetPoints);
        _endingVcam?.SceneObject.SetActive(false);
        _player.Failed += OnPlayerFailed;
        _player.Finished += OnPlayerFinished;
        _prepared = true;
    }

    public void Dispose()
    {
        InputController.DragBegin -= OnFirstDrag;
        if (_player is null)
        {
            return;
        }

        _player.Dispose();
        _player.Failed -= OnPlayerFailed;
        _player.Finished -= OnPlayerFinished;
    }

    public void OnPlayerFinished()
    {
        PlaceConfettiBeforeEndingShot();
        Complete(true, 5f);
        _endingVcam?.SceneObject.SetActive(true);
    }

    /// <summary>How far in front of the ending shot's camera, and how far under its line of sight, the confetti bursts.</summary>
    public const float ConfettiAhead = 5.5f, ConfettiBelow = 2.4f;

    // The bursts are the celebration's focus: low and near the ending shot's camera, wherever that camera stands.
    private void PlaceConfettiBeforeEndingShot()
    {
        if (_endingVcam is not { } shot || GetComponentInChildren<ConfettiBehaviour>(includeInactive: true) is not { } confetti)
        {
            return;
        }

        var eye = shot.Transform;
        var flat = eye.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(flat) : System.Numerics.Vector3.UnitZ;
        var at = eye.Position + (eye.Forward * ConfettiAhead) - (eye.Up * ConfettiBelow);
        confetti.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(flat, System.Numerics.Vector3.UnitY));
    }

    public void OnPlayerFailed() => Complete(false, 0f);

    /// <summary>Ends the level: confetti on success, then <see cref="Completed"/> after <paramref name="delayTime"/> seconds of real time.</summary>
    public void Complete(bool isSuccess, float delayTime)
    {
        OutcomeKnown?.Invoke(isSuccess);
        if (isSuccess)
        {
            ConfettiBehaviour.Launch();
        }

        CoroutineController.DoAfterGivenTime(delayTime, () => Completed?.Invoke(isSuccess), key: null, overrideIfExists: false, ignoreTimeScale: true);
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
        if (_player is null)
        {
            problems.Add(this, nameof(_player), null, "a level needs a player crowd");
        }
        else
        {
            _player.Validate(problems);
            _player.MovementBehaviour?.Validate(problems);
            _player.FormationController?.Validate(problems);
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

    // The drag tutorial shows "Drag to Start" and reports the first drag; a scene without tutorials (the level
    // showcase) starts on the first drag itself.
    private void WaitForFirstDrag()
    {
        if (World.FindFirst<TutorialController>() is { } tutorials)
        {
            tutorials.Play(TutorialType.Drag, () => Started?.Invoke(), "Drag to Start", 1f);
            return;
        }

        InputController.DragBegin += OnFirstDrag;
    }

    private void OnFirstDrag(System.Numerics.Vector3 position)
    {
        InputController.DragBegin -= OnFirstDrag;
        Started?.Invoke();
    }

    /// <summary>Raises <see cref="Started"/> (the level's start, normally the first drag).</summary>
    internal static void RaiseStarted() => Started?.Invoke();

    // A level destroyed before its first drag must not be started by the next level's.
    protected override void OnDestroyed() => InputController.DragBegin -= OnFirstDrag;
}
