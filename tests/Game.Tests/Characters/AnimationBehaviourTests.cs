/*
 * Checks how a character changes animation state in step with a shared reference animator, and how
 * it hands over to its ragdoll. Crowd builds the pair, and tests then request states and run
 * frames. A request made while the animator is blending may be deferred to a coroutine, found by
 * DelayedCrossfadeRoutineKey, so CurrentState can be ahead of what the animator plays.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Kestrix.Foundation;

namespace Game.Tests.Characters;

public class AnimationBehaviourTests
{
    /// <summary>
    /// Needs a live Helper, whose world it advances by syncHead before tying the character to the
    /// reference. That head start makes a dance wrongly begun at time 0 show up as a difference.
    /// </summary>
    private static (AnimationBehaviour Character, Animator Sync) Crowd(Helper h, float syncHead = 2.3f)
    {
        var sync = new SceneObject("SyncAnim").AddComponent<Animator>();
        sync.StateMachine = CharacterAnimations.Machine;
        sync.Play(AnimationData.PlayerDance);
        var character = CharacterTemplate.Create().GetComponent<AnimationBehaviour>()!;
        h.Host.RunFor(syncHead);
        character.Initialize(sync);
        return (character, sync);
    }

    /// <summary>
    /// Normalized time goes on counting past 1 with each loop, so equal values mean the same loop
    /// as well as the same phase.
    /// </summary>
    private static float Time(Animator a) => a.GetCurrentStateInfo(0).NormalizedTime;

    [Fact]
    public void IdleCharacterJoinsTheDanceInStepWithTheReferenceAndStaysThere()
    {
        using var h = new Helper();
        var (character, sync) = Crowd(h);
        character.ChangeAnimationState(AnimationData.PlayerDance);
        Assert.False(character.Animator.IsInTransition(0));
        Assert.True(character.Animator.GetCurrentStateInfo(0).IsName(AnimationData.PlayerDance));
        // Compared without tolerance, as joining from idle copies the time with no blend; later
        // frames allow for small rounding differences.
        Assert.Equal(Time(sync), Time(character.Animator));
        for (var i = 0; i < 200; i++)
        {
            h.Frames(1);
            Assert.Equal(Time(sync), Time(character.Animator), 1e-4f);
        }

        // Confirms that the reference has looped more than five times, so the comparison above
        // covered loop ends too.
        Assert.True(Time(sync) > 5f);
    }

    [Fact]
    public void RequestingTheCurrentStateAgainChangesNothing()
    {
        using var h = new Helper();
        var (character, _) = Crowd(h, syncHead: 0.5f);
        character.ChangeAnimationState(AnimationData.PlayerRun);
        // Lets the blend into the run finish, so that a second blend or a restart would be visible
        // in the state info.
        h.Host.RunFor(1f);
        var before = character.Animator.GetCurrentStateInfo(0);
        character.ChangeAnimationState(AnimationData.PlayerRun);
        Assert.Equal(before, character.Animator.GetCurrentStateInfo(0));
        Assert.False(character.Animator.IsInTransition(0));
    }

    [Fact]
    public void RunRequestedDuringABlendStartsOnTheFirstFrameAfterTheBlend()
    {
        using var h = new Helper();
        var (character, sync) = Crowd(h);
        var animator = character.Animator;
        character.ChangeAnimationState(AnimationData.PlayerExcitement);
        // Called on the animator directly, so a blend is under way that the character did not ask
        // for. The run request must then wait, though CurrentState names it at once.
        animator.CrossFade(AnimationData.PlayerIdle, 0.5f);
        character.ChangeAnimationState(AnimationData.PlayerRun);
        Assert.Equal(AnimationData.PlayerRun, character.CurrentState);
        Assert.True(CoroutineController.IsCoroutineRunning(character.DelayedCrossfadeRoutineKey));

        var framesInBlend = 0;
        while (animator.IsInTransition(0))
        {
            Assert.False(animator.GetNextStateInfo(0).IsName(AnimationData.PlayerRun));
            h.Frames(1);
            framesInBlend++;
        }

        // The blend of 0.5 lasts about 30 frames. When it ends idle is current, and the waiting
        // coroutine starts the run one frame later.
        Assert.InRange(framesInBlend, 28, 32);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(AnimationData.PlayerIdle));
        h.Frames(1);
        Assert.True(animator.GetNextStateInfo(0).IsName("Base Layer.Player_run"));

        // The deferred cross-fade starts its target at the reference animator's time.
        Assert.Equal(Time(sync), animator.GetNextStateInfo(0).NormalizedTime, 0.02f);
        Assert.False(CoroutineController.IsCoroutineRunning(character.DelayedCrossfadeRoutineKey));
    }

    [Fact]
    public void OfTwoDeferredRequestsOnlyTheFirstIsCarriedOut()
    {
        using var h = new Helper();
        var (character, _) = Crowd(h);
        var animator = character.Animator;
        character.ChangeAnimationState(AnimationData.PlayerRun);
        Assert.True(animator.IsInTransition(0));
        character.ChangeAnimationState(AnimationData.PlayerExcitement);
        // This direct blend forces the next two requests to wait. Run comes first and is carried
        // out; Dance only changes CurrentState.
        animator.CrossFade(AnimationData.PlayerCelebrate, 0.3f);
        character.ChangeAnimationState(AnimationData.PlayerRun);
        character.ChangeAnimationState(AnimationData.PlayerDance);
        Assert.Equal(AnimationData.PlayerDance, character.CurrentState);

        // State is null while no blend is running, so this waits for the first blend to something
        // other than Celebrate. The further 2 seconds below would reveal a late change to Dance.
        h.Host.RunUntil(() => animator.GetNextStateInfo(0).State is not null && !animator.GetNextStateInfo(0).IsName(AnimationData.PlayerCelebrate), 3f);
        Assert.True(animator.GetNextStateInfo(0).IsName(AnimationData.PlayerRun));
        h.Host.RunFor(2f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(AnimationData.PlayerRun));
    }

    [Fact]
    public void DisposeCancelsAPendingCrossFade()
    {
        using var h = new Helper();
        var (character, _) = Crowd(h);
        character.ChangeAnimationState(AnimationData.PlayerRun);
        // The run blend has just begun, so Dance waits in the coroutine. After Dispose the run
        // plays on and Dance never follows.
        character.ChangeAnimationState(AnimationData.PlayerDance);
        Assert.True(CoroutineController.IsCoroutineRunning(character.DelayedCrossfadeRoutineKey));
        character.Dispose();
        h.Host.RunFor(2f);
        Assert.False(CoroutineController.IsCoroutineRunning(character.DelayedCrossfadeRoutineKey));
        Assert.True(character.Animator.GetCurrentStateInfo(0).IsName(AnimationData.PlayerRun));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void AHitGivesTheRagdollAVelocityChangeWhateverItsMass(float hipsMass)
    {
        using var h = new Helper();
        var (character, _) = Crowd(h, syncHead: 0.2f);
        var helper = character.GetComponent<RagdollHelper>()!;
        helper.ForceRigidbody.Mass = hipsMass;
        var dir = Vector3.Normalize(new Vector3(0.3f, 0.5f, 1f));
        character.ActivateRagdoll(dir, 50f);
        Assert.True(helper.RagdollEnabled);
        Assert.False(character.Animator.Enabled);
        // Read before any frame runs, so gravity has not acted yet. As an impulse, 50 would give
        // speeds of 5 and 1.25 for masses of 10 and 40; as a velocity change it gives 50 for both.
        Assert.Equal(dir * 50f, helper.ForceRigidbody.Velocity);
    }
}
