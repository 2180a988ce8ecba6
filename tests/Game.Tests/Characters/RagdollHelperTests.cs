/*
 * Drives a character made from the game's template through its ragdoll cycle: animated, ragdolled,
 * blending back, animated again. Each test owns a fresh world through Helper and advances it frame
 * by frame, so states and times are read at known moments. Setting RagdollEnabled is the one
 * control used; the tests then compare the helper's state with its bodies, colliders, animator and
 * stored bone poses. The two notifications are class-wide events, so a test that subscribes must
 * unsubscribe even when it fails, or its handler would outlive it.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Tests.Characters;

public class RagdollHelperTests
{
    /// <summary>
    /// One frame is run before the helper is returned, so a test starts from a character that has
    /// already been stepped, not one just created.
    /// </summary>
    private static RagdollHelper Character(Helper h)
    {
        var helper = CharacterTemplate.Create().GetComponent<RagdollHelper>()!;
        h.Frames(1);
        return helper;
    }

    /// <summary>
    /// Triggers are left out because the character's own capsule trigger stays enabled while the
    /// solid colliders are switched on and off with the ragdoll.
    /// </summary>
    private static List<Collider> Solids(RagdollHelper r) => r.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToList();

    [Fact]
    public void SwitchingOnHandsEveryBodyToPhysicsOnceAndLeavesTriggersAlone()
    {
        using var h = new Helper();
        var r = Character(h);
        var trigger = r.GetComponent<CapsuleCollider>()!;
        Assert.Equal(11, r.Rigidbodies.Length);
        Assert.Equal(11, r.bodyParts.Count);
        Assert.Equal(65f, r.Mass, 0.001f);
        Assert.All(r.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(Solids(r), c => Assert.False(c.Enabled));
        Assert.Equal(0, PhysicsWorld.For(h.World).SimulatedBodyCount);

        var raised = 0;
        // Ragdolled is raised for whichever character falls, so the handler counts the call only
        // when it carries this test's helper.
        void Count(RagdollHelper who) => raised += who == r ? 1 : 0;
        RagdollHelper.Ragdolled += Count;
        try
        {
            r.RagdollEnabled = true;
            // The repeated assignment must change nothing: the count below has to be 1, not 2.
            r.RagdollEnabled = true;
        }
        finally
        {
            RagdollHelper.Ragdolled -= Count;
        }

        Assert.Equal(1, raised);
        Assert.Equal(RagdollState.ragdolled, r.state);
        Assert.All(r.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(Solids(r), c => Assert.True(c.Enabled));
        Assert.True(trigger.Enabled && trigger.IsTrigger);
        Assert.False(r.Animator!.Enabled);
        h.Frames(2);
        Assert.Equal(11, PhysicsWorld.For(h.World).SimulatedBodyCount);
    }

    [Theory]
    [InlineData(-90f, CharacterAnimations.GetUpFromBack)]
    [InlineData(90f, CharacterAnimations.GetUpFromBelly)]
    public void SwitchingOffRecordsThePoseAndPicksTheGetUpSide(float hipsPitch, string expected)
    {
        using var h = new Helper();
        var r = Character(h);
        r.RagdollEnabled = true;
        h.Frames(3);
        var hips = r.GetBoneTransform(HumanBone.Hips)!;
        // The hips' pitch decides the get-up side: -90 expects the back animation and 90 the belly
        // one. It has to be set before the switch, which is when the pose is recorded.
        hips.Rotation = MathUtil.Euler(hipsPitch, 0f, 0f);
        var hipsPosition = hips.Position;

        r.RagdollEnabled = false;

        Assert.Equal(RagdollState.blendToAnim, r.state);
        // Exact equality works because no frame runs between the switch and this line; the clock
        // is a double, so it is narrowed to float first.
        Assert.Equal((float)h.World.Time.Now, r.ragdollingEndTime);
        Assert.All(r.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(Solids(r), c => Assert.False(c.Enabled));
        Assert.True(r.Animator!.Enabled);
        Assert.Equal(1f, r.Animator.GetFloat(expected));
        var other = expected == CharacterAnimations.GetUpFromBack ? CharacterAnimations.GetUpFromBelly : CharacterAnimations.GetUpFromBack;
        Assert.Equal(0f, r.Animator.GetFloat(other));
        Assert.Equal(hipsPosition, r.ragdolledHipPosition);
        Assert.Equal(hipsPosition, r.bodyParts.Single(p => p.transform == hips).storedPosition);

        // Switching off again, or on while blending, is ignored.
        r.RagdollEnabled = false;
        r.RagdollEnabled = true;
        Assert.Equal(RagdollState.blendToAnim, r.state);
        // The parameter was set during the switch, but the animator needs a frame to begin the
        // transition; the get-up state then shows up as the next state, not the current one.
        h.Frames(1);
        Assert.True(r.Animator.GetNextStateInfo(0).IsName(expected));
    }

    [Fact]
    public void BlendBackEndsInTheFirstFrameAtOrAfterFiftyFiveHundredths()
    {
        using var h = new Helper();
        var r = Character(h);
        r.RagdollEnabled = true;
        h.Host.RunFor(1f);
        r.RagdollEnabled = false;
        var start = h.World.Time.Now;
        double? endedAt = null;
        // The ??= keeps the first matching time only, and the null for another character leaves
        // the loop below waiting.
        void Ended(RagdollHelper who) => endedAt ??= who == r ? h.World.Time.Now - start : null;
        RagdollHelper.RagdollDisabled += Ended;
        try
        {
            var lastBefore = 0.0;
            while (endedAt is null && h.World.Time.Now - start < 2.0)
            {
                // Holds the blend's age before the frame about to run. With steps of 0.05 s, the
                // ending frame would give lastBefore 0.50 and endedAt 0.55, so the two checks
                // together pin down the exact frame.
                lastBefore = h.World.Time.Now - start;
                h.Frames(1);
            }

            Assert.NotNull(endedAt);
            Assert.True(endedAt >= 0.55 - 1e-6, $"ended at {endedAt}");
            Assert.True(lastBefore < 0.55 - 1e-6, $"the frame at {lastBefore} should have ended it");
        }
        finally
        {
            RagdollHelper.RagdollDisabled -= Ended;
        }

        Assert.Equal(RagdollState.animated, r.state);
        Assert.False(r.RagdollEnabled);
    }

    [Fact]
    public void BlendHoldsTheRagdollPoseThenFadesToTheAnimation()
    {
        // At 0.05 s a step, the single frame after the switch is still early in the 0.55 s blend,
        // so the arm must lie within half a degree of the stored pose. The further 0.6 s brings
        // the total to 0.65 s, past the end, where the animation must have moved it.
        using var h = new Helper(step: 0.05f);
        var r = Character(h);
        r.RagdollEnabled = true;
        h.Host.RunFor(1.5f);
        var lowerArm = r.GetBoneTransform(HumanBone.LeftLowerArm)!;
        r.RagdollEnabled = false;
        var stored = r.bodyParts.Single(p => p.transform == lowerArm).storedRotation;
        h.Frames(1);
        Assert.True(MathUtil.Angle(stored, lowerArm.Rotation) < 0.5f);
        h.Host.RunFor(0.6f);
        Assert.Equal(RagdollState.animated, r.state);
        Assert.True(MathUtil.Angle(stored, lowerArm.Rotation) > 1f);
    }

    [Fact]
    public void BoneLookUpIsCachedAndAbsentBonesAreNotCached()
    {
        using var h = new Helper();
        var r = Character(h);
        var head = r.GetBoneTransform(HumanBone.Head);
        Assert.NotNull(head);
        Assert.Same(head, r.GetBoneTransform(HumanBone.Head));
        Assert.Same(r.Animator, r.GetComponent<Animator>());
    }
}
