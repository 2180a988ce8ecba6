/*
 * Defines the character's motions in code and joins them into one state machine, built when
 * Machine is first read and then kept. Most clips are formulas over a phase p that runs from 0 to
 * 1 across the clip, while GetUp sets explicit keys at times in seconds. Build registers the
 * get-up parameters, adds the states and then links them. State names come from AnimationData,
 * whose constants AnimationBehaviour also passes to the animator, so the two stay in step only
 * through those constants.
 */
using System.Numerics;
using Engine.Animation;

namespace Game;

/// <summary>
/// The character's state machine, shared by every character and by the crowd's reference animator (so that the
/// "Player_dance" loop has the same timing on all of them). Rotations are relative to the rest pose: limbs hang
/// down, a positive x turn swings a limb backwards, a negative one forwards.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>Parameter that starts the get-up from lying on the back.</summary>
    public const string GetUpFromBack = "GetUpFromBack";

    /// <summary>Parameter that starts the get-up from lying face down.</summary>
    public const string GetUpFromBelly = "GetUpFromBelly";

    /// <summary>Seconds of one "Player_idle" cycle.</summary>
    public const float IdleLength = 1.2f;

    /// <summary>Seconds of one "Player_dance" cycle.</summary>
    public const float DanceLength = 1f;

    /// <summary>
    /// Null until Machine is first read. Later reads return the same object, so a change made to it
    /// reaches each animator that uses it.
    /// </summary>
    private static StateMachine? _machine;

    /// <summary>The shared state machine, built on first use.</summary>
    public static StateMachine Machine => _machine ??= Build();

    /// <summary>
    /// Turns a phase in cycles into radians, so p = 0.25 is a quarter turn: Sin gives 1 and Cos
    /// gives 0.
    /// </summary>
    private static float Tau(float p) => p * MathF.Tau;

    /// <summary>
    /// A looping clip must end where it began, which holds for whole multiples of p. Idle's head
    /// turn uses p * 0.5f and still closes, because the sine is 0 at both ends; the head therefore
    /// turns to one side only.
    /// </summary>
    private static float Sin(float p) => MathF.Sin(Tau(p));

    private static float Cos(float p) => MathF.Cos(Tau(p));

    // 0 → 1 → 0 twice per cycle.
    private static float Bounce(float p) => 0.5f - (0.5f * MathF.Cos(2f * Tau(p)));

    private static Vector3 X(float deg) => new(deg, 0f, 0f);

    private static Vector3 Y(float deg) => new(0f, deg, 0f);

    /// <summary>
    /// Mirrored poses take opposite z signs on the left and right limbs but the same x sign, as the
    /// arms in Idle and Celebrate show.
    /// </summary>
    private static Vector3 Z(float deg) => new(0f, 0f, deg);

    private static StateMachine Build()
    {
        var m = new StateMachine();
        // Each get-up constant names a parameter, a state and a clip alike, so changing its value
        // renames the three together.
        m.AddFloat(GetUpFromBack);
        m.AddFloat(GetUpFromBelly);
        var layer = m.BaseLayer;
        layer.AddState(AnimationData.PlayerIdle, Idle());
        layer.AddState(AnimationData.PlayerRun, Run());
        layer.AddState(AnimationData.PlayerDance, Dance());
        layer.AddState(AnimationData.PlayerCelebrate, Celebrate());
        // A one-shot clip needs a state to go on to; the looping states above have none and are
        // left only on request.
        layer.AddState(AnimationData.PlayerExcitement, Excitement()).NextState = AnimationData.PlayerIdle;
        layer.AddState(GetUpFromBack, GetUp(GetUpFromBack, onBack: true)).NextState = AnimationData.PlayerIdle;
        layer.AddState(GetUpFromBelly, GetUp(GetUpFromBelly, onBack: false)).NextState = AnimationData.PlayerIdle;
        layer.AddParameterTransition(GetUpFromBack, GetUpFromBack, 0.05f);
        layer.AddParameterTransition(GetUpFromBelly, GetUpFromBelly, 0.05f);
        return m;
    }

    // Short, because the run's cross-fade out of it lasts a quarter of its length while the crowd already moves.
    private static AnimationClip Idle() => new ClipBuilder(AnimationData.PlayerIdle, IdleLength, loop: true, keys: 8)
        .Bone(HumanBone.Spine, p => X(2f * Sin(p)))
        .Bone(HumanBone.Chest, p => X(1.5f * Sin(p + 0.1f)))
        .Bone(HumanBone.Head, p => new Vector3(-2f * Sin(p), 6f * Sin(p * 0.5f), 0f))
        .Bone(HumanBone.LeftUpperArm, p => new Vector3(2f * Sin(p), 0f, -6f - (2f * Sin(p))))
        .Bone(HumanBone.RightUpperArm, p => new Vector3(-2f * Sin(p), 0f, 6f + (2f * Sin(p))))
        .Bone(HumanBone.LeftLowerArm, _ => X(-10f))
        .Bone(HumanBone.RightLowerArm, _ => X(-10f))
        .Hips(p => new Vector3(0f, -0.01f * (1f + Sin(p)), 0f))
        .Build();

    /// <summary>
    /// Arms swing against the legs: at p = 0.25 the left thigh is at -38 (forward) and the left arm
    /// at +42 (back). Each knee bends between 5 and 85 degrees, the left one most at p = 0, when
    /// its thigh passes the vertical on the way forward. The quarter-cycle shift in Bounce puts the
    /// hips at 0 as the legs pass and at -0.04 when they are furthest apart.
    /// </summary>
    private static AnimationClip Run() => new ClipBuilder(AnimationData.PlayerRun, 0.7f, loop: true, keys: 12)
        .Bone(HumanBone.Hips, p => Y(-6f * Sin(p)))
        .Bone(HumanBone.Spine, _ => X(12f))
        .Bone(HumanBone.Chest, p => Y(10f * Sin(p)))
        .Bone(HumanBone.Head, _ => X(-8f))
        .Bone(HumanBone.LeftUpperLeg, p => X(-38f * Sin(p)))
        .Bone(HumanBone.RightUpperLeg, p => X(38f * Sin(p)))
        .Bone(HumanBone.LeftLowerLeg, p => X(45f + (40f * Cos(p))))
        .Bone(HumanBone.RightLowerLeg, p => X(45f - (40f * Cos(p))))
        .Bone(HumanBone.LeftFoot, p => X(-12f * Sin(p)))
        .Bone(HumanBone.RightFoot, p => X(12f * Sin(p)))
        .Bone(HumanBone.LeftUpperArm, p => new Vector3(42f * Sin(p), 0f, -8f))
        .Bone(HumanBone.RightUpperArm, p => new Vector3(-42f * Sin(p), 0f, 8f))
        .Bone(HumanBone.LeftLowerArm, _ => X(-75f))
        .Bone(HumanBone.RightLowerArm, _ => X(-75f))
        .Hips(p => new Vector3(0f, -0.04f + (0.04f * Bounce(p + 0.25f)), 0f))
        .Build();

    /// <summary>
    /// Thigh, knee and foot pitches add up to zero throughout, which keeps the soles level during
    /// the knee bends: at full bounce -16 + 32 - 16 = 0. Change one and the other two must follow.
    /// The spine leans against the hips' roll, and both upper arms add the same +18 term, so they
    /// sway to one side together instead of mirroring each other.
    /// </summary>
    private static AnimationClip Dance() => new ClipBuilder(AnimationData.PlayerDance, DanceLength, loop: true, keys: 12)
        .Bone(HumanBone.Hips, p => Z(8f * Sin(p)))
        .Bone(HumanBone.Spine, p => Z(-10f * Sin(p)))
        .Bone(HumanBone.Head, p => new Vector3(-5f * Bounce(p), 0f, 6f * Sin(p)))
        .Bone(HumanBone.LeftUpperArm, p => Z(-150f + (18f * Sin(p))))
        .Bone(HumanBone.RightUpperArm, p => Z(150f + (18f * Sin(p))))
        .Bone(HumanBone.LeftLowerArm, p => Z(-25f * Bounce(p)))
        .Bone(HumanBone.RightLowerArm, p => Z(25f * Bounce(p)))
        .Bone(HumanBone.LeftUpperLeg, p => X(-6f - (10f * Bounce(p))))
        .Bone(HumanBone.RightUpperLeg, p => X(-6f - (10f * Bounce(p))))
        .Bone(HumanBone.LeftLowerLeg, p => X(12f + (20f * Bounce(p))))
        .Bone(HumanBone.RightLowerLeg, p => X(12f + (20f * Bounce(p))))
        .Bone(HumanBone.LeftFoot, p => X(-6f - (10f * Bounce(p))))
        .Bone(HumanBone.RightFoot, p => X(-6f - (10f * Bounce(p))))
        .Hips(p => new Vector3(0f, -0.015f - (0.05f * Bounce(p)), 0f))
        .Build();

    /// <summary>
    /// The sign of Sin(p) splits the cycle into a jump and a crouch. In the first half the hips
    /// rise, to 0.2 at p = 0.25, with the legs straight; in the second they sink, to -0.12 at p =
    /// 0.75, while thighs and knees bend. The arms wave twice per cycle in mirror image.
    /// </summary>
    private static AnimationClip Celebrate() => new ClipBuilder(AnimationData.PlayerCelebrate, 0.8f, loop: true, keys: 12)
        .Bone(HumanBone.Head, _ => X(-15f))
        .Bone(HumanBone.Spine, p => X(-6f * MathF.Max(0f, Sin(p))))
        .Bone(HumanBone.LeftUpperArm, p => Z(-160f + (12f * Sin(2f * p))))
        .Bone(HumanBone.RightUpperArm, p => Z(160f - (12f * Sin(2f * p))))
        .Bone(HumanBone.LeftLowerArm, _ => Z(-15f))
        .Bone(HumanBone.RightLowerArm, _ => Z(15f))
        .Bone(HumanBone.LeftUpperLeg, p => X(-25f * MathF.Max(0f, -Sin(p))))
        .Bone(HumanBone.RightUpperLeg, p => X(-25f * MathF.Max(0f, -Sin(p))))
        .Bone(HumanBone.LeftLowerLeg, p => X(50f * MathF.Max(0f, -Sin(p))))
        .Bone(HumanBone.RightLowerLeg, p => X(50f * MathF.Max(0f, -Sin(p))))
        .Hips(p => new Vector3(0f, (0.2f * MathF.Max(0f, Sin(p))) - (0.12f * MathF.Max(0f, -Sin(p))), 0f))
        .Build();

    /// <summary>
    /// MathF.Sin(MathF.PI * p) is a half wave, 0 at both ends and 1 in the middle, so the clip
    /// starts and finishes in the rest pose and passes smoothly to idle. The Sin(2f * p) term makes
    /// the arms alternate: at p = 0.125 the left is at about -38 and the right at about -23. The
    /// hips hop twice, peaking at p = 1/6 and 5/6, and stay down in the middle third.
    /// </summary>
    private static AnimationClip Excitement() => new ClipBuilder(AnimationData.PlayerExcitement, 1f, loop: false, keys: 12)
        .Bone(HumanBone.Spine, p => X(-8f * MathF.Sin(MathF.PI * p)))
        .Bone(HumanBone.Head, p => X(-12f * MathF.Sin(MathF.PI * p)))
        .Bone(HumanBone.LeftUpperArm, p => new Vector3(-100f * MathF.Sin(MathF.PI * p) * (0.8f + (0.2f * Sin(2f * p))), 0f, -20f * MathF.Sin(MathF.PI * p)))
        .Bone(HumanBone.RightUpperArm, p => new Vector3(-100f * MathF.Sin(MathF.PI * p) * (0.8f - (0.2f * Sin(2f * p))), 0f, 20f * MathF.Sin(MathF.PI * p)))
        .Bone(HumanBone.LeftLowerArm, p => X(-100f * MathF.Sin(MathF.PI * p)))
        .Bone(HumanBone.RightLowerArm, p => X(-100f * MathF.Sin(MathF.PI * p)))
        .Hips(p => new Vector3(0f, 0.1f * MathF.Max(0f, MathF.Sin(3f * MathF.PI * p)), 0f))
        .Build();

    // Lying (on the back or face down) → sitting or on all fours → crouching → standing.
    private static AnimationClip GetUp(string name, bool onBack)
    {
        // The length equals the last key time used below. The four bone groups and the hips offset
        // share the times 0, 0.6, 1.2 and 1.8, so a retimed pose must be moved in each of them.
        var clip = new AnimationClip(name, 1.8f, loop: false);
        // A negative x turn tips the upright body backwards onto its back, a positive one forwards
        // onto its face.
        var lie = onBack ? -90f : 90f;
        // Only the second key depends on the side: sitting keeps the hips low at -0.75, all fours
        // lifts them to -0.5. From 1.2 s on both variants share the same crouch.
        clip.SetHipsOffsetKeys(
            new PositionKey(0f, new Vector3(0f, -0.82f, 0f)),
            new PositionKey(0.6f, new Vector3(0f, onBack ? -0.75f : -0.5f, 0f)),
            new PositionKey(1.2f, new Vector3(0f, -0.45f, 0f)),
            new PositionKey(1.8f, Vector3.Zero));
        clip.SetRotationKeys(
            HumanBone.Hips,
            new RotationKey(0f, X(lie)),
            new RotationKey(0.6f, X(onBack ? -15f : 30f)),
            new RotationKey(1.2f, X(5f)),
            new RotationKey(1.8f, Vector3.Zero));
        // Spine turns add to those of the hips. At 0.6 s the trunk leans 30 degrees when sitting
        // (-15 + 45) and 80 on all fours (30 + 50); the crouch leans 40.
        clip.SetRotationKeys(
            HumanBone.Spine,
            new RotationKey(0f, Vector3.Zero),
            new RotationKey(0.6f, X(onBack ? 45f : 50f)),
            new RotationKey(1.2f, X(35f)),
            new RotationKey(1.8f, Vector3.Zero));
        foreach (var leg in new[] { HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg })
        {
            clip.SetRotationKeys(
                leg,
                new RotationKey(0f, Vector3.Zero),
                new RotationKey(0.6f, X(onBack ? -80f : -90f)),
                new RotationKey(1.2f, X(-100f)),
                new RotationKey(1.8f, Vector3.Zero));
        }

        // Knee angles stay positive because a positive turn folds the shin backwards. In the
        // crouch, hips 5, thigh -100 and knee 120 leave the shin leaning 25 degrees.
        foreach (var knee in new[] { HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg })
        {
            clip.SetRotationKeys(
                knee,
                new RotationKey(0f, Vector3.Zero),
                new RotationKey(0.6f, X(onBack ? 30f : 90f)),
                new RotationKey(1.2f, X(120f)),
                new RotationKey(1.8f, Vector3.Zero));
        }

        // The side factor mirrors the spread: the left arm starts at z = -30, the right at +30. At
        // 0.6 s the arms reach behind the trunk when rising from the back and forwards when rising
        // from the belly.
        foreach (var (arm, side) in new[] { (HumanBone.LeftUpperArm, -1f), (HumanBone.RightUpperArm, 1f) })
        {
            clip.SetRotationKeys(
                arm,
                new RotationKey(0f, Z(side * 30f)),
                new RotationKey(0.6f, onBack ? new Vector3(30f, 0f, side * 15f) : X(-60f)),
                new RotationKey(1.2f, X(-40f)),
                new RotationKey(1.8f, Vector3.Zero));
        }

        return clip;
    }
}
