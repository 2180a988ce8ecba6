using Engine.Particles;

namespace Game;

/// <summary>Confetti fired together: the particle systems of one batch and the scaled seconds waited before it fires.</summary>
public readonly record struct ConfettiBatch(ParticleSystem[] Confettis, float Delay);
