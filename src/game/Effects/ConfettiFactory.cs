using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Builds the confetti cannons of the scenes: a burst of tumbling paper rectangles in party colours that
/// flutter down slowly, with a child system of smaller squares played along with it.
/// </summary>
public static class ConfettiFactory
{
    private static readonly Color[] Palette =
    [
        Color.FromHex("#FF3B4E"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"), Color.FromHex("#2E86FF"),
        Color.FromHex("#FF6FB5"), Color.FromHex("#FF8C1A"), Color.FromHex("#9B5DE5"), Color.FromHex("#00D9FF"),
    ];

    /// <summary>Creates a cannon that does not play by itself.</summary>
    /// <param name="parent">The object it is mounted on, or null for a root object.</param>
    /// <param name="localPosition">Where, in the parent's space.</param>
    /// <param name="direction">Which way it shoots, in the parent's space.</param>
    /// <param name="name">The cannon object's name; its child system is named after it.</param>
    /// <param name="pieces">Paper pieces of the main burst; the child system adds half as many.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="pieces"/> is negative.</exception>
    public static ParticleSystem CreateCannon(Transform? parent, Vector3 localPosition, Vector3 direction, int pieces = 120, string name = "Confetti")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pieces);
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalRotation = MathUtil.LookRotation(direction, MathF.Abs(Vector3.Normalize(direction).Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        var main = root.AddComponent<ParticleSystem>();
        Configure(main, pieces, size: new FloatRange(0.14f, 0.22f), aspect: 0.55f, speed: new FloatRange(11f, 17f));

        var child = new SceneObject(name + " Bits", root.Transform).AddComponent<ParticleSystem>();
        Configure(child, pieces / 2, size: new FloatRange(0.08f, 0.12f), aspect: 1f, speed: new FloatRange(7f, 12f));
        child.ConeAngle = 30f;
        return main;
    }

    private static void Configure(ParticleSystem p, int pieces, FloatRange size, float aspect, FloatRange speed)
    {
        p.Looping = false;
        p.Duration = 1f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, pieces)];
        p.Capacity = Math.Max(1, pieces);
        p.Lifetime = new FloatRange(2.8f, 4.2f);
        p.Speed = speed;
        p.Size = size;
        p.QuadAspect = aspect;
        p.Spin = new FloatRange(300f, 900f);
        p.Palette = Palette;
        p.ColorOverLife = new ColorGradient(new ColorKey(0f, Color.White), new ColorKey(0.8f, Color.White), new ColorKey(1f, Color.White.WithAlpha(0f)));

        // Strong air resistance against weak gravity: a quick pop upwards, then a slow flutter down.
        p.Gravity = new Vector3(0f, -4.5f, 0f);
        p.Drag = 2.2f;
        p.ConeAngle = 20f;
        p.EmitterRadius = 0.15f;
        p.Facing = ParticleFacing.Tumbling;
        p.Lit = true;
    }
}
