namespace Engine;

/// <summary>One <see cref="World.Tick"/> in milliseconds, phase by phase.</summary>
/// <param name="StartsAndPhysics">First-frame callbacks and the physics steps with their callbacks.</param>
/// <param name="Updates">Pointer events, every-frame callbacks and routines.</param>
/// <param name="Tweens">Tweens.</param>
/// <param name="Animation">Animation.</param>
/// <param name="AfterAnimation">After-animation callbacks and the end of the frame (routines waiting for it, destruction).</param>
public readonly record struct TickTimings(double StartsAndPhysics, double Updates, double Tweens, double Animation, double AfterAnimation)
{
    internal TickTimings(PhaseTimer<TickPhase> t)
        : this(t[TickPhase.StartsAndPhysics], t[TickPhase.Updates], t[TickPhase.Tweens], t[TickPhase.Animation], t[TickPhase.AfterAnimation])
    {
    }
}
