using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// Switches a character between its animation states and hands it to the ragdoll when it is hit. Characters
/// entering the crowd's shared loop start at the playback position of the crowd's reference animator, so the
/// whole crowd moves in step; a change requested while the animator is still blending waits for the blend.
/// </summary>
public class AnimationBehaviour : Component
{
    private const string _parentLayer = "Base Layer.";

    private RagdollHelper _ragdollHelper = null!;
    private Animator? _syncAnim;
    private string? _currentState;

    /// <summary>The character's own animator, found on this object on creation.</summary>
    public Animator Animator { get; set; } = null!;

    public string DelayedCrossfadeRoutineKey => string.Format(CultureInfo.InvariantCulture, "delayedCrossfadeRoutine{0}", GetHashCode());

    /// <summary>The state last asked for (the animator may still be on its way there).</summary>
    internal string? CurrentState => _currentState;

    /// <summary>Takes the crowd's reference animator and starts from idle.</summary>
    public void Initialize(PlayerController playerController)
    {
        ArgumentNullException.ThrowIfNull(playerController);
        Initialize(playerController.SyncAnim);
    }

    /// <summary>Takes a reference animator and starts from idle (scenes without a crowd controller).</summary>
    public void Initialize(Animator? syncAnim)
    {
        _syncAnim = syncAnim;
        _currentState = AnimationData.PlayerIdle;
    }

    public void Dispose()
    {
        if (CoroutineController.IsCoroutineRunning(DelayedCrossfadeRoutineKey))
        {
            CoroutineController.StopCoroutine(DelayedCrossfadeRoutineKey);
        }
    }

    public void ChangeAnimationState(string? newState)
    {
        if (newState == _currentState)
        {
            return;
        }

        if (newState is null)
        {
            Animator.Play(newState);
        }
        else if (newState == AnimationData.PlayerDance)
        {
            if (_currentState == AnimationData.PlayerIdle)
            {
                Animator.Play(AnimationData.PlayerDance, 0, SyncTime());
            }
            else if (Animator.IsInTransition(0))
            {
                StartDelayedCrossFade(newState);
            }
            else
            {
                Animator.CrossFade(_parentLayer + AnimationData.PlayerDance, 0.1f, 0, SyncTime());
            }
        }
        else if (newState == AnimationData.PlayerRun)
        {
            if (Animator.IsInTransition(0))
            {
                StartDelayedCrossFade(newState);
            }
            else
            {
                Animator.CrossFade(_parentLayer + AnimationData.PlayerRun, 0.25f);
            }
        }
        else
        {
            Animator.Play(newState);
        }

        _currentState = newState;
    }

    /// <summary>Waits while the animator blends, then cross-fades to <paramref name="newState"/> starting at the reference animator's time.</summary>
    public IEnumerator CrossFadeDelayed(string newState, float normalizedTransitionDuration)
    {
        while (Animator.IsInTransition(0))
        {
            yield return null;
        }

        Animator.CrossFade(_parentLayer + newState, normalizedTransitionDuration, 0, SyncTime());
    }

    /// <summary>Turns the character into a ragdoll and gives the hit body part a velocity change of <paramref name="force"/> along <paramref name="hitDir"/>, whatever its mass.</summary>
    public void ActivateRagdoll(Vector3 hitDir, float force)
    {
        _ragdollHelper.RagdollEnabled = true;
        _ragdollHelper.ForceRigidbody.AddForce(hitDir * force, ForceMode.VelocityChange);
    }

    public void ToggleRagdoll(bool toggle) => _ragdollHelper.RagdollEnabled = toggle;

    /// <summary>True once the character has been handed to its ragdoll.</summary>
    public bool IsRagdoll => _ragdollHelper.RagdollEnabled;

    protected override void OnCreate()
    {
        Animator = GetComponent<Animator>()!;
        _ragdollHelper = GetComponent<RagdollHelper>()!;
    }

    // The reference animator's playback position: cycles of its current state, loops counted.
    private float SyncTime() => _syncAnim?.GetCurrentStateInfo(0).NormalizedTime ?? 0f;

    private void StartDelayedCrossFade(string newState) =>
        CrossFadeDelayed(newState, 0.25f).StartCoroutine(DelayedCrossfadeRoutineKey);
}
