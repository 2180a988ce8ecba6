namespace Engine;

/// <summary>The current world's clock, for code that has no world at hand.</summary>
public static class GameTime
{
    private static GameClock Clock => World.Current.Time;

    /// <inheritdoc cref="GameClock.Now"/>
    public static double Now => Clock.Now;

    /// <inheritdoc cref="GameClock.RealNow"/>
    public static double RealNow => Clock.RealNow;

    /// <inheritdoc cref="GameClock.Delta"/>
    public static float Delta => Clock.Delta;

    /// <inheritdoc cref="GameClock.RealDelta"/>
    public static float RealDelta => Clock.RealDelta;

    /// <inheritdoc cref="GameClock.FrameCount"/>
    public static int FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="GameClock.Scale"/>
    public static float Scale
    {
        get => Clock.Scale;
        set => Clock.Scale = value;
    }

    /// <inheritdoc cref="GameClock.PhysicsInterval"/>
    public static float PhysicsInterval
    {
        get => Clock.PhysicsInterval;
        set => Clock.PhysicsInterval = value;
    }

    /// <inheritdoc cref="GameClock.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
