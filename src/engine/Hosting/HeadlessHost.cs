namespace Engine.Hosting;

/// <summary>
/// Drives a world without a window at a fixed step, so that every run is deterministic: tests, autoplay and
/// benchmarks use it. Pause, focus and quit are injected as a platform would report them.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="step">Real seconds per frame; 1/60 by default.</param>
    /// <param name="world">The world to drive; a new one by default.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="step"/> is not positive.</exception>
    public HeadlessHost(float step = 1f / 60f, World? world = null)
    {
        if (!float.IsFinite(step) || step <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "The frame step must be a positive number of seconds.");
        }

        Step = step;
        World = world ?? new World();
    }

    /// <summary>The world the host made and drives.</summary>
    public World World { get; }

    /// <summary>Real seconds per frame.</summary>
    public float Step { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the world asked to quit.</summary>
    public void Frames(int frames = 1)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.Tick(Step);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = World.Time.RealNow + seconds - (Step * 0.001);
        while (World.Time.RealNow < end && !World.QuitRequested)
        {
            World.Tick(Step);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if <paramref name="maxSeconds"/> of real time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = World.Time.RealNow + maxSeconds;
        while (!condition())
        {
            if (World.Time.RealNow >= end || World.QuitRequested)
            {
                return false;
            }

            World.Tick(Step);
        }

        return true;
    }

    /// <inheritdoc cref="World.SetPaused"/>
    public void Pause(bool paused) => World.SetPaused(paused);

    /// <inheritdoc cref="World.SetFocused"/>
    public void Focus(bool focused) => World.SetFocused(focused);

    /// <inheritdoc cref="World.Quit"/>
    public void Quit() => World.Quit();
}
