using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Paths;
using Engine.Physics;
using Engine.Tweening;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// The root of the crowd the player steers: ties its path movement and formation together, collects the idle
/// characters it touches, and decides the outcome — finished at the end of the path, failed when the last
/// character is lost. At the finish, up to one survivor per end point walks there, turns round and celebrates.
/// </summary>
public class PlayerController : Component
{
    private MovementBehaviour _movementBehaviour = null!;
    private FormationController _formationController = null!;
    private Animator? _syncAnim;
    private Transform[] _finalTargetPoints = [];
    private LevelBehaviour? _level;

    /// <summary>The crowd has reached the end of the path.</summary>
    public event Action? Finished;

    /// <summary>The crowd has lost its last character.</summary>
    public event Action? Failed;

    /// <summary>False until the level's first drag.</summary>
    public bool LevelStarted { get; set; }

    public FormationController FormationController => _formationController;

    public MovementBehaviour MovementBehaviour => _movementBehaviour;

    /// <summary>The reference animator whose playback the crowd's dance follows.</summary>
    public Animator? SyncAnim => _syncAnim;

    /// <summary>The level's end points, set by <see cref="Init"/>.</summary>
    public IReadOnlyList<Transform> FinalTargetPoints => _finalTargetPoints;

    /// <summary>The level this crowd belongs to (its nearest ancestor with a <see cref="LevelBehaviour"/>), known from <see cref="Init"/>.</summary>
    public LevelBehaviour? Level => _level;

    internal MovementBehaviour MovementComponent
    {
        set => _movementBehaviour = value;
    }

    internal FormationController FormationComponent
    {
        set => _formationController = value;
    }

    internal Animator? SyncAnimator
    {
        set => _syncAnim = value;
    }

    /// <summary>Prepares movement on <paramref name="path"/>, builds the starting crowd and listens to the level and the formation.</summary>
    public void Init(PathComponent path, Transform[] finalTargetPoints)
    {
        ArgumentNullException.ThrowIfNull(path);
        _level = GetComponentInParent<LevelBehaviour>();
        _movementBehaviour.Init(this, path);
        _formationController.Init(this);
        _finalTargetPoints = finalTargetPoints ?? [];
        RegisterEvents();
    }

    public void Dispose()
    {
        _formationController.Dispose();
        _movementBehaviour.Dispose();
        UnRegisterEvents();
        StopEndingSequence();
    }

    public void RegisterEvents()
    {
        LevelBehaviour.Started += OnLevelStarted;
        _movementBehaviour.PathCompleted += OnPathCompleted;
        _formationController.AddedToFormation += OnAddedToFormation;
        _formationController.RemovedFromFormation += OnRemovedFromFormation;
    }

    public void UnRegisterEvents()
    {
        LevelBehaviour.Started -= OnLevelStarted;
        _movementBehaviour.PathCompleted -= OnPathCompleted;
        _formationController.AddedToFormation -= OnAddedToFormation;
        _formationController.RemovedFromFormation -= OnRemovedFromFormation;
    }

    public void OnLevelStarted()
    {
        _movementBehaviour.CanMove = true;
        LevelStarted = true;
    }

    public void OnPathCompleted()
    {
        _movementBehaviour.CanMove = false;
        OnFinish();
    }

    public void OnAddedToFormation(CharacterBehaviour character, System.Numerics.Vector3 slotPosition)
    {
    }

    public void OnRemovedFromFormation(CharacterBehaviour character)
    {
        if (_formationController.AgentCount <= 0)
        {
            OnFail();
        }
    }

    public void OnFinish()
    {
        Finished?.Invoke();
        EndingSequence().StartCoroutine();
    }

    public void OnFail()
    {
        Failed?.Invoke();
        _movementBehaviour.CanMove = false;
    }

    /// <summary>The first survivors in row-then-seat order, as many as there are end points (or all, when fewer).</summary>
    public List<CharacterBehaviour> GetDancers()
    {
        var dancers = new List<CharacterBehaviour>();
        if (_finalTargetPoints.Length == 0)
        {
            // No end point, no dancer: the first survivor would otherwise be taken before the count is compared.
            return dancers;
        }

        foreach (var row in _formationController.Rows)
        {
            foreach (var slot in row.SlotList)
            {
                if (slot.IsFilled && slot.CharacterInSlot is { } c)
                {
                    dancers.Add(c);
                }

                if (dancers.Count == _finalTargetPoints.Length)
                {
                    return dancers;
                }
            }
        }

        return dancers;
    }

    /// <summary>The dancers walk to points 2 in front of and 0.5 above the end points, turn round and celebrate.</summary>
    public IEnumerator EndingSequence()
    {
        var targets = new Slot[_finalTargetPoints.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            var t = _finalTargetPoints[i];
            targets[i] = new Slot { LocalPosition = Transform.ToLocalPoint(t.Position + (2f * t.Forward) + (0.5f * t.Up)) };
        }

        var dancers = GetDancers();
        var counter = 0;
        for (var i = 0; i < dancers.Count; i++)
        {
            var d = dancers[i];
            d.AssignedSlot = targets[i];
            d.RepositionDelayed(() =>
            {
                var e = d.Transform.EulerAngles;
                d.Transform.RotateTo(new System.Numerics.Vector3(e.X, e.Y + 180f, e.Z), 1f, RotationPath.Shortest);
                counter++;
                d.AnimationBehaviour.ChangeAnimationState(AnimationData.PlayerCelebrate);
            });
        }

        while (counter != dancers.Count)
        {
            yield return null;
        }
    }

    /// <summary>A crowd member touched <paramref name="other"/>: an idle character on the "Character" layer joins.</summary>
    internal void OnCrowdContact(Collider other)
    {
        // An idle character an obstacle has already knocked down lies there as a ragdoll: it cannot join any more.
        if (other.SceneObject.Layer == Layers.NameToLayer(GameLayers.Character)
            && other.SceneObject.GetComponent<CharacterBehaviour>() is { } character
            && !character.AnimationBehaviour.IsRagdoll)
        {
            _formationController.AddCharacter(character);
        }
    }

    internal void Validate(SetupProblems problems)
    {
        problems.Require(this, nameof(_movementBehaviour), null, _movementBehaviour is not null, "must be set");
        problems.Require(this, nameof(_formationController), null, _formationController is not null, "must be set");
        problems.Require(this, nameof(_syncAnim), null, _syncAnim is not null, "must be set (the crowd's reference animator)");
    }

    protected override void OnCreate()
    {
        _movementBehaviour ??= GetComponent<MovementBehaviour>()!;
        _formationController ??= GetComponent<FormationController>()!;
    }

    protected override void OnTriggerEnter(Collider other) => OnCrowdContact(other);

    // A crowd disposed or destroyed with its level must not leave its ending routine running on the shared worker.
    protected override void OnDestroyed() => StopEndingSequence();

    private void StopEndingSequence()
    {
        if (CoroutineController.IsCoroutineRunning(EndingSequence()))
        {
            CoroutineController.StopCoroutine(EndingSequence());
        }
    }
}
