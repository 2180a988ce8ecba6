/*
 * Checks state playback, cross-fades, parameter transitions and clip sampling. Machine builds a
 * small state graph and Rigged attaches it to a figure with a single bound bone, the head, so the
 * yaw of that bone tells which clips are blended and how far. The animator tests advance time with
 * the frames of a Helper, mostly 0.05 s each, and compare normalized times worked out from the
 * frame count. The clip tests at the end need no world and call Sample directly.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    // Two one-second loops that swing the head 90° about y, and a one-shot "wave" of half a second.
    private static StateMachine Machine()
    {
        var m = new StateMachine();
        m.AddFloat("Wave");
        var layer = m.BaseLayer;
        layer.AddState("idle", new AnimationClip("idle", 1f, loop: true)
            .SetRotationKeys(HumanBone.Head, new RotationKey(0f, Vector3.Zero)));
        layer.AddState("turn", new AnimationClip("turn", 1f, loop: true)
            .SetRotationKeys(HumanBone.Head, new RotationKey(0f, new Vector3(0f, 90f, 0f))));
        var wave = layer.AddState("wave", new AnimationClip("wave", 0.5f, loop: false)
            .SetRotationKeys(HumanBone.Head, new RotationKey(0f, Vector3.Zero), new RotationKey(0.5f, new Vector3(0f, -90f, 0f))));
        // When the one-shot ends, the layer goes back to idle by itself; no parameter is needed
        // for the way back.
        wave.NextState = "idle";
        layer.AddParameterTransition("Wave", "wave", 0.1f);
        return m;
    }

    private static (Animator Animator, Transform Head) Rigged()
    {
        // Callers create their Helper before this, because the objects made here have to live in
        // its world.
        var root = new SceneObject("figure");
        var head = new SceneObject("head", root.Transform);
        var rig = new HumanRig();
        rig.Bind(HumanBone.Head, head.Transform);
        var a = root.AddComponent<Animator>();
        a.Rig = rig;
        a.StateMachine = Machine();
        return (a, head.Transform);
    }

    /// <summary>
    /// Wrapped to the half turn around zero, so a swing to the negative side reads as -90 and not
    /// as 270.
    /// </summary>
    private static float HeadYaw(Transform head) => MathUtil.Wrap180(head.LocalEulerAngles.Y);

    [Fact]
    public void NormalizedTimeCountsLoopsAndPlayStartsWhereAsked()
    {
        using var h = new Helper(step: 0.05f);
        var (a, _) = Rigged();
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        // 50 frames of 0.05 s are 2.5 s of a one-second loop: the normalized time keeps the whole
        // loops and reads 2.5, not 0.5.
        h.Frames(50);
        Assert.Equal(2.5f, a.GetCurrentStateInfo(0).NormalizedTime, 0.001f);

        a.Play("turn", 0, 0.75f);
        var info = a.GetCurrentStateInfo(0);
        // IsName accepts the state name with its layer in front as well as the bare name used
        // above.
        Assert.True(info.IsName("Base Layer.turn"));
        Assert.Equal(0.75f, info.NormalizedTime);

        // Playing the state that already plays, with no time given, keeps its time.
        a.Play("turn");
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime);
        h.Frames(1);
        Assert.Equal(0.8f, a.GetCurrentStateInfo(0).NormalizedTime, 0.001f);
    }

    [Fact]
    public void CrossFadeBlendsOverAFractionOfTheCurrentStateAndReportsItsTransition()
    {
        using var h = new Helper(step: 0.05f);
        var (a, head) = Rigged();
        h.Frames(2);
        // Fades over half of the current state's length, on layer 0, with the target entering at a
        // quarter of its cycle.
        a.CrossFade("Base Layer.turn", 0.5f, 0, 0.25f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        Assert.True(a.GetNextStateInfo(0).IsName("turn"));
        Assert.Equal(0.25f, a.GetNextStateInfo(0).NormalizedTime);

        // Half of the one-second idle cycle: 0.5 s, so halfway through after 0.25 s.
        h.Frames(5);
        Assert.True(a.IsInTransition(0));
        // Halfway between idle at 0 degrees and turn at 90 degrees.
        Assert.Equal(45f, HeadYaw(head), 0.5f);
        h.Frames(5);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("turn"));
        // The target keeps running during its fade: 0.25 at the start plus ten frames of 0.05 s
        // gives 0.75.
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 0.001f);
        Assert.Equal(90f, HeadYaw(head), 0.5f);
    }

    [Fact]
    public void UnknownStatesAreLoggedAndIgnored()
    {
        using var h = new Helper();
        var (a, _) = Rigged();
        a.Play(null);
        a.CrossFade("Base Layer.nothing", 0.2f);
        a.SetFloat("Nope", 1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        Assert.False(a.IsInTransition(0));
        // One warning for each of the three calls above: the null state, the unknown state and the
        // unknown parameter.
        Assert.Equal(3, h.Capture.Messages(LogChannel.Warning).Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentStateInfo(1));
        // A layer index out of range is answered with false here, while asking for state info
        // throws.
        Assert.False(a.IsInTransition(7));
    }

    [Fact]
    public void ParameterStartsAOneShotThatReturnsToItsNextState()
    {
        using var h = new Helper(step: 0.05f);
        var (a, head) = Rigged();
        a.SetFloat("Wave", 1f);
        h.Frames(1);
        Assert.True(a.GetNextStateInfo(0).IsName("wave"));
        // Starting the transition uses the parameter up: it reads 0 again, so the wave does not
        // start anew once idle is back.
        Assert.Equal(0f, a.GetFloat("Wave"));
        h.Frames(4);
        Assert.True(a.GetCurrentStateInfo(0).IsName("wave"));
        // The wave swings from 0 to -90 degrees in 0.5 s and has run for at most 0.25 s, so the
        // bound lies well short of the full swing.
        Assert.True(HeadYaw(head) < -20f);
        // One more second outlasts the rest of the half-second clip and the return to idle.
        h.Frames(20);
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        Assert.Equal(0f, HeadYaw(head), 0.5f);
    }

    [Fact]
    public void DisabledAnimatorKeepsItsTimeAndLeavesBonesAlone()
    {
        using var h = new Helper(step: 0.05f);
        var (a, head) = Rigged();
        a.Play("turn");
        h.Frames(2);
        var t = a.GetCurrentStateInfo(0).NormalizedTime;
        a.Enabled = false;
        // Set by hand while the animator is off; had it gone on writing its pose, this would be
        // back at 90 degrees.
        head.LocalRotation = Quaternion.Identity;
        h.Frames(10);
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
        a.Enabled = true;
        h.Frames(1);
        Assert.Equal(90f, HeadYaw(head), 0.5f);
        Assert.Same(head, a.GetBoneTransform(HumanBone.Head));
        // Only the head was bound in the rig, and an unbound bone gives null.
        Assert.Null(a.GetBoneTransform(HumanBone.LeftToes));
    }

    [Fact]
    public void LoopingKeysWrapFromTheLastKeyToTheFirst()
    {
        var clip = new AnimationClip("swing", 1f, loop: true)
            .SetRotationKeys(HumanBone.Spine, new RotationKey(0f, Vector3.Zero), new RotationKey(0.5f, new Vector3(40f, 0f, 0f)));
        var pose = new Quaternion[HumanRig.BoneCount];
        var hips = Vector3.Zero;
        // 1.75 s wraps to 0.75 s, halfway between the last key at 0.5 s and the first key coming
        // round again at 1 s. Halfway from 40 back to 0 degrees is 20.
        clip.Sample(1.75f, pose, ref hips);
        Assert.Equal(20f, MathUtil.ToEuler(pose[(int)HumanBone.Spine]).X, 0.1f);
        // Keys have to be given in rising time order; 0.5 before 0.2 is refused.
        Assert.Throws<ArgumentException>(() => clip.SetRotationKeys(HumanBone.Head, new RotationKey(0.5f, Vector3.Zero), new RotationKey(0.2f, Vector3.Zero)));
    }

    [Fact]
    public void ASecondSampleAtTheSameTimeSeesKeysChangedInBetween()
    {
        var clip = new AnimationClip("nod", 1f, loop: true).SetRotationKeys(HumanBone.Head, new RotationKey(0f, new Vector3(30f, 0f, 0f)));
        var first = new Quaternion[HumanRig.BoneCount];
        var hips = Vector3.Zero;
        clip.Sample(0.5f, first, ref hips);

        // The same time again, into a pose that still holds other bones: only the animated bones are written.
        var second = new Quaternion[HumanRig.BoneCount];
        second[(int)HumanBone.Spine] = Quaternion.Identity;
        clip.Sample(0.5f, second, ref hips);
        Assert.Equal(first[(int)HumanBone.Head], second[(int)HumanBone.Head]);
        Assert.Equal(Quaternion.Identity, second[(int)HumanBone.Spine]);

        // The keys change while the sample time stays 0.5, so a result remembered by time alone
        // would still show 30 degrees.
        clip.SetRotationKeys(HumanBone.Head, new RotationKey(0f, new Vector3(-30f, 0f, 0f)))
            .SetHipsOffsetKeys(new PositionKey(0f, new Vector3(0f, 0.2f, 0f)));
        clip.Sample(0.5f, second, ref hips);
        // ToEuler reports -30 degrees as 330, hence the subtraction of a full turn.
        Assert.Equal(-30f, MathUtil.ToEuler(second[(int)HumanBone.Head]).X - 360f, 0.1f);
        Assert.Equal(0.2f, hips.Y, 4);
    }
}
