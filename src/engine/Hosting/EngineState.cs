using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The one reset of the engine's process-wide state. Everything the engine keeps outside a <see cref="World"/>
/// is listed here, so a test, a tool or a second run in one process starts from the same place; new global state
/// is added here or, better, kept on the world.
/// </summary>
public static class EngineState
{
    /// <summary>The seed tests use unless they say otherwise.</summary>
    public const int DefaultSeed = 1234;

    /// <summary>
    /// Screen back to 540 × 960 at 96 dpi (render scale 1, vsync 1, multi-touch on, no resize handlers); pointer
    /// queue, pressed state and position cleared; key handlers removed; cursor at the origin and shown; the
    /// random source seeded with <paramref name="seed"/>; a fresh in-memory preference store; no templates or
    /// template providers; only the built-in layer names; the console as the only log sink; window not fullscreen,
    /// with no requests; platform facts back to what the machine reports, with no overrides; the audio mixer silent
    /// and back to its defaults, with an empty sound bank; request time-outs on the wall clock.
    /// </summary>
    public static void Reset(int seed = DefaultSeed)
    {
        Screen.Reset();
        AppWindow.Reset();
        PointerInput.ResetAll();
        KeyInput.Reset();
        Cursor.Reset();
        Rand.Seed(seed);
        Preferences.UseInMemory();
        Templates.Clear();
        Layers.Reset();
        Log.Reset();
        PlatformInfo.Reset();
        Audio.AudioMixer.Reset();
        Web.WebClient.Clock = TimeProvider.System;
    }
}
