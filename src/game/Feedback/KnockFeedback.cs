using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrix.Foundation;

namespace Game;

/// <summary>How a knock reads: the knocked character flashes white, and its fling stays where the follow camera looks.</summary>
public static class KnockFeedback
{
    /// <summary>Knocks in one moment that shake the camera.</summary>
    public const int ShakeKnocks = 5;

    /// <summary>How long a knocked character shows white.</summary>
    public const float FlashSeconds = 0.12f;

    /// <summary>The most a fling carries a ragdoll along the running direction, ahead (where the camera looks) and back.</summary>
    public const float MaxAhead = 9f, MaxBack = 2.5f;

    /// <summary>The most a fling carries it sideways (the road's half-width stays in the shot), and its lift.</summary>
    public const float MaxSideways = 6f, Lift = 7f;

    private static readonly BodyPartGroup[] Groups = [BodyPartGroup.Skin, BodyPartGroup.Cloth, BodyPartGroup.Hair, BodyPartGroup.Shoes];

    /// <summary>
    /// The velocity a hit along <paramref name="hitDir"/> at <paramref name="force"/> gives a ragdoll so that it stays
    /// in the follow shot: a high arc ahead of or beside the crowd rather than a throw tens of units off the road.
    /// The sideways sense and the ahead-or-back sense of the hit are kept.
    /// </summary>
    public static Vector3 FlingInView(Vector3 hitDir, float force, Vector3 running)
    {
        running.Y = 0f;
        running = running.LengthSquared() > 1e-9f ? Vector3.Normalize(running) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, running);
        var v = hitDir * force;
        var ahead = Math.Clamp(Vector3.Dot(v, running), -MaxBack, MaxAhead);
        var sideways = Math.Clamp(Vector3.Dot(v, side), -MaxSideways, MaxSideways);
        var up = MathF.Min(Lift, MathF.Max(0f, force));
        return (running * ahead) + (side * sideways) + (Vector3.UnitY * up);
    }

    /// <summary>Shows <paramref name="character"/> white for <see cref="FlashSeconds"/>, then in its own colours again.</summary>
    public static void Flash(CharacterBehaviour character)
    {
        if (character.Look is not { } look)
        {
            return;
        }

        var before = new Material?[Groups.Length];
        for (var i = 0; i < Groups.Length; i++)
        {
            before[i] = look.MaterialOf(Groups[i]);
            look.SetMaterial(Groups[i], Color.White);
        }

        CoroutineController.DoAfterGivenTime(FlashSeconds, () =>
        {
            if (look.IsDestroyed)
            {
                return;
            }

            for (var i = 0; i < Groups.Length; i++)
            {
                look.SetMaterial(Groups[i], before[i]!);
            }
        }, key: null, overrideIfExists: false, ignoreTimeScale: false);
    }
}
