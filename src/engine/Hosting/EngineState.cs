namespace Engine.Hosting;

/// <summary>
/// The one reset of the engine's state. What the engine keeps beside a <see cref="World"/> lives on the
/// <see cref="EngineContext"/>, so a reset gives the calling flow a fresh one; state a library keeps in its own
/// statics is reset through what it registered with <see cref="AddReset"/>. A test, a tool or a second run in one
/// process starts from the same place; new global state goes onto the context, not into statics.
/// </summary>
public static class EngineState
{
    /// <summary>The seed tests use unless they say otherwise.</summary>
    public const int DefaultSeed = 1234;

    private static readonly List<Action> Resets = [];
    private static readonly Lock ResetsLock = new();

    /// <summary>
    /// Adds a reset of class-wide state kept outside the engine (a library's statics) to <see cref="Reset"/>. A type
    /// registers from its static constructor, so one never used has nothing to reset and is not asked.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="reset"/> is null.</exception>
    public static void AddReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (ResetsLock)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>
    /// The registered library resets first, then a fresh engine context for the calling flow (the current world is
    /// carried over): screen back to 540 × 960 at 96 dpi (render scale 1, vsync 1, multi-touch on, no resize
    /// handlers); pointer queue, pressed state and position cleared; no keys held and no key handlers; cursor at the
    /// origin and shown; the random source seeded with <paramref name="seed"/>; a fresh in-memory preference store
    /// (the previous one released); no templates or template providers; only the built-in layer names; the console as
    /// the only log sink; platform facts back to what the machine reports, with no overrides; request time-outs on the
    /// wall clock; the window not fullscreen, with no requests; the audio mixer at its defaults (no voices or listeners,
    /// every volume 1, not muted, a backend that plays nothing; the previous backend disposed), with an empty sound bank.
    /// </summary>
    public static void Reset(int seed = DefaultSeed)
    {
        Action[] resets;
        lock (ResetsLock)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }

        EngineContext.Renew(seed);
    }
}
