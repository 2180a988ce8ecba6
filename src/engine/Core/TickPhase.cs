namespace Engine;

/// <summary>The phases of <see cref="World.Tick"/> that <see cref="TickTimings"/> reports.</summary>
internal enum TickPhase
{
    StartsAndPhysics,
    Updates,
    Tweens,
    Animation,
    AfterAnimation,
}
