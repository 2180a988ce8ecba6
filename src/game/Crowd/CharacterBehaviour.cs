using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// A character of the game, idle in the level or running in the crowd. Seated by the formation, it takes the
/// crowd's cloth and hair, cheers (with a sparkle) when the level already runs, and moves to its seat: after the
/// crowd has passed it, at 0.2 s per unit of distance, or at once in 0.75 s when seats are reshuffled. It turns
/// towards its seat while moving, and on arrival faces +z and joins the crowd's shared dance loop.
/// </summary>
public class CharacterBehaviour : Component
{
    private const float InstantRepositionDuration = 0.75f;
    private const float SecondsPerUnit = 0.2f;
    private const float PassedDistance = 1f;
    private const int MaxWaitFrames = 300;

    private Collider? _triggerCollider;
    private AnimationBehaviour _animationBehaviour = null!;
    private Material? _collectedMaterial;
    private Material? _collectedHairMaterial;
    private ParticleSystem? _collectionParticle;
    private PlayerController? _player;

    public CharacterBehaviour()
    {
        // Built once: the keys are read on every move, and the hash code is fixed from construction.
        RepositioningRoutineKey = string.Format(CultureInfo.InvariantCulture, "repositioningRoutine{0}", GetHashCode());
        RotationRoutineKey = string.Format(CultureInfo.InvariantCulture, "rotationRoutine{0}", GetHashCode());
    }

    /// <summary>The seat in the formation; null while not in the crowd.</summary>
    public Slot? AssignedSlot { get; set; }

    /// <summary>True while moving to the seat.</summary>
    public bool IsRepositioning { get; set; }

    /// <summary>True between <see cref="Init"/> and <see cref="Dispose"/>.</summary>
    public bool IsInitialized { get; set; }

    public AnimationBehaviour AnimationBehaviour => _animationBehaviour;

    internal AnimationBehaviour AnimationBehaviourComponent
    {
        set => _animationBehaviour = value;
    }

    public string RepositioningRoutineKey { get; }

    public string RotationRoutineKey { get; }

    /// <summary>The crowd the character belongs to; null while idle.</summary>
    public PlayerController? Player => _player;

    /// <summary>The trigger through which the character touches obstacles and other characters.</summary>
    public Collider? TriggerCollider
    {
        get => _triggerCollider;
        set => _triggerCollider = value;
    }

    /// <summary>Cloth of a crowd member.</summary>
    public Material? CollectedMaterial
    {
        get => _collectedMaterial;
        set => _collectedMaterial = value;
    }

    /// <summary>Hair of a crowd member.</summary>
    public Material? CollectedHairMaterial
    {
        get => _collectedHairMaterial;
        set => _collectedHairMaterial = value;
    }

    /// <summary>The part groups' materials; the cloth and hair groups are swapped on joining.</summary>
    public CharacterLook? Look { get; set; }

    /// <summary>Played (with its children) when the character joins a running crowd.</summary>
    public ParticleSystem? CollectionParticle
    {
        get => _collectionParticle;
        set => _collectionParticle = value;
    }

    /// <summary>Seconds a character joining during the run takes to turn from its own colour to the crowd's.</summary>
    public const float JoinSweepSeconds = 0.45f;

    /// <summary>Joins <paramref name="player"/>'s crowd in <paramref name="slot"/>.</summary>
    public void Init(PlayerController player, Slot slot)
    {
        ArgumentNullException.ThrowIfNull(player);
        IsInitialized = true;
        _player = player;
        AssignedSlot = slot;
        _animationBehaviour.Initialize(player);
        if (Look is not null)
        {
            if (_collectedMaterial is not null)
            {
                SweepCloth(Look, _collectedMaterial, player.LevelStarted);
            }

            if (_collectedHairMaterial is not null)
            {
                Look.SetMaterial(BodyPartGroup.Hair, _collectedHairMaterial);
            }
        }

        if (player.LevelStarted)
        {
            _collectionParticle?.Play(withChildren: true);
            _animationBehaviour.ChangeAnimationState(AnimationData.PlayerExcitement);
        }
    }

    /// <summary>Leaves the crowd: stops moving and turning, switches the trigger off.</summary>
    public void Dispose()
    {
        AssignedSlot = null;
        StopRoutine(RepositioningRoutineKey);
        StopRoutine(RotationRoutineKey);
        if (_triggerCollider is not null)
        {
            _triggerCollider.Enabled = false;
        }

        _animationBehaviour.Dispose();
        IsInitialized = false;
    }

    /// <summary>Moves to the seat once the crowd has passed the character (the seat lies 1 or more ahead in z), or after 300 frames.</summary>
    public void RepositionDelayed(Action? callback)
    {
        StopRoutine(RepositioningRoutineKey);
        DelayedCharacterRepositioning(this, callback).StartCoroutine(RepositioningRoutineKey);
    }

    /// <summary>Moves to the seat now, in 0.75 s.</summary>
    public void InstantCharacterRepositioning(Action? callback)
    {
        StopRoutine(RepositioningRoutineKey);
        IsRepositioning = true;
        _animationBehaviour.ChangeAnimationState(AnimationData.PlayerRun);
        Transform.SetParent(_player!.Transform, worldPositionStays: true);
        StopRoutine(RotationRoutineKey);
        RotationHandler(InstantRepositionDuration).StartCoroutine(RotationRoutineKey);
        MoveToSeat(InstantRepositionDuration, callback);
    }

    public void RepositionInstantly(Action? callback) => InstantCharacterRepositioning(callback);

    public void TakeHit(Vector3 hitDir, float force) => _animationBehaviour.ActivateRagdoll(hitDir, force);

    /// <summary>The routine behind <see cref="RepositionDelayed"/>.</summary>
    public IEnumerator DelayedCharacterRepositioning(CharacterBehaviour characterToAdd, Action? callback)
    {
        IsRepositioning = true;
        var counter = 0;
        while (Transform.Position.Z > SeatWorldPosition().Z - PassedDistance && counter < MaxWaitFrames)
        {
            counter++;
            yield return null;
        }

        _animationBehaviour.ChangeAnimationState(AnimationData.PlayerRun);
        Transform.SetParent(_player!.Transform, worldPositionStays: true);
        var duration = SecondsPerUnit * Vector3.Distance(Transform.Position, SeatWorldPosition());
        StopRoutine(RotationRoutineKey);
        RotationHandler(duration).StartCoroutine(RotationRoutineKey);
        MoveToSeat(duration, callback);
    }

    /// <summary>Turns towards the seat while moving; upright and facing +z once arrived.</summary>
    public IEnumerator RotationHandler(float duration)
    {
        var t = 0f;
        var start = Transform.Rotation;
        var to = SeatWorldPosition() - Transform.Position;
        to.Y = 0f;
        var look = to.LengthSquared() > 1e-10f ? MathUtil.Euler(0f, MathF.Atan2(to.X, to.Z) * (180f / MathF.PI), 0f) : start;
        while (IsRepositioning)
        {
            t += World.Time.Delta;

            // A zero duration (or a paused clock) goes straight to the end rotation.
            var f = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            Transform.Rotation = Quaternion.Lerp(start, look, f);
            yield return null;
        }

        Transform.Rotation = Quaternion.Identity;
    }

    protected override void OnCreate()
    {
        _animationBehaviour ??= GetComponent<AnimationBehaviour>()!;
        Look ??= GetComponent<CharacterLook>();
    }

    // Touches of a crowd member are the crowd's touches: that is how the crowd collects idle characters.
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsInitialized && _player is not null && other != _triggerCollider)
        {
            _player.OnCrowdContact(other);
        }
    }

    // The routines run on the shared worker; a character destroyed with its level must not leave them behind.
    protected override void OnDestroyed()
    {
        StopRoutine(RepositioningRoutineKey);
        StopRoutine(RotationRoutineKey);
    }

    private static void StopRoutine(string key)
    {
        if (CoroutineController.IsCoroutineRunning(key))
        {
            CoroutineController.StopCoroutine(key);
        }
    }

    private Vector3 SeatWorldPosition() =>
        AssignedSlot is { } seat && _player is not null ? _player.Transform.ToWorldPoint(seat.LocalPosition) : Transform.Position;

    private void MoveToSeat(float duration, Action? callback)
    {
        Tweens.StopTweensOf(Transform);
        var seat = AssignedSlot?.LocalPosition ?? Transform.LocalPosition;
        Transform.LocalMoveTo(seat, duration).WhenCompleted(() => Arrive(callback));
    }

    private void Arrive(Action? callback)
    {
        IsRepositioning = false;
        _animationBehaviour.ChangeAnimationState(AnimationData.PlayerDance);
        callback?.Invoke();
    }

    // A character joining during the run turns to the crowd's colour over a moment, so the join reads; the shared
    // material is taken at the end, keeping the crowd's cloth one material.
    private static void SweepCloth(CharacterLook look, Material crowdCloth, bool animate)
    {
        var from = look.ColorOf(BodyPartGroup.Cloth);
        if (!animate || from == crowdCloth.Color)
        {
            look.SetMaterial(BodyPartGroup.Cloth, crowdCloth);
            return;
        }

        look.SetMaterial(BodyPartGroup.Cloth, from);
        Tweens.Float(0f, 1f, JoinSweepSeconds, t =>
        {
            if (!look.IsDestroyed)
            {
                look.SetMaterial(BodyPartGroup.Cloth, Color.Lerp(from, crowdCloth.Color, t));
            }
        }).BindTo(look).WhenCompleted(() =>
        {
            if (!look.IsDestroyed)
            {
                look.SetMaterial(BodyPartGroup.Cloth, crowdCloth);
            }
        });
    }
}
