using Engine;
using Engine.Particles;

namespace Game.Tests.Effects;

/// <summary>
/// A world stepped at 1/64 s (exact in binary, so waits end on a known frame) with confetti systems whose
/// firing shows: each holds one leftover particle until it is stopped, cleared and played again.
/// </summary>
internal sealed class ConfettiScene : WorldFixture
{
    public new const float Step = 1f / 64f;

    public ConfettiScene()
        : base(Step, seed: 99)
    {
    }

    /// <summary>A looping system that emits nothing by itself, holding one long-lived particle.</summary>
    public static ParticleSystem Confetti(string name, Transform? parent = null)
    {
        var p = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        p.EmissionRate = 0f;
        p.Lifetime = 1000f;
        p.Emit(1);
        return p;
    }

    public static bool Fired(ParticleSystem p) => p.IsPlaying && p.ParticleCount == 0;

    /// <summary>Puts the leftover particle back, so that the next firing shows again.</summary>
    public static void Rearm(ParticleSystem p)
    {
        p.Stop();
        p.Emit(1);
    }

    public ConfettiBehaviour Launcher(float delayAfterSequence, params ConfettiBatch[] batches)
    {
        var c = new SceneObject("Confetti").AddComponent<ConfettiBehaviour>();
        c.Batches = batches;
        c.DelayAfterSequence = delayAfterSequence;
        return c;
    }

    // Confetti components subscribe to a class-wide event; tearing the scene down unsubscribes them.
    protected override void TearDown() => World.LoadScene(null);
}
