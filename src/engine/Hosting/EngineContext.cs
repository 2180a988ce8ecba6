using Engine.Audio;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The engine state a run keeps beside its scene: the current world, the screen, pointer, keys and cursor as the host
/// reports them, the window, the random source, the preference store, the templates, the layer names, the platform
/// facts, the log sinks, the clock of request time-outs, the audio mixer and its sound bank. The static names
/// (<see cref="Input.Screen"/>, <see cref="Rand"/>, <see cref="Preferences"/>, <see cref="AudioMixer"/>, …) are facades
/// over the current context, as <see cref="Rendering.RenderSettings"/> is over the current world's render scene; every
/// world holds the context it was made in.
/// </summary>
/// <remarks>
/// A context is current for one flow of execution (a thread and the tasks and threads it starts), else the process's
/// own serves: the app uses that one. <see cref="EngineState.Reset"/> gives the calling flow a fresh context, so tests
/// that each start from the reset share nothing and may run side by side.
/// </remarks>
public sealed class EngineContext
{
    private static readonly EngineContext Process = new(seed: null);
    private static readonly AsyncLocal<EngineContext?> Flow = new();
    private PreferenceStore? _preferenceStore;

    private EngineContext(int? seed)
    {
        Random = seed is { } s ? new Random(s) : new Random();
        Mixer = new MixerState(Sounds);
    }

    /// <summary>The calling flow's context; the process's own when the flow was given none.</summary>
    public static EngineContext Current => Flow.Value ?? Process;

    /// <summary>The current world of this context; null before the first is made.</summary>
    public World? World { get; internal set; }

    /// <summary>The state behind <see cref="Input.Screen"/>.</summary>
    public ScreenState Screen { get; } = new();

    /// <summary>The state behind <see cref="PointerInput"/>.</summary>
    public PointerQueue Pointer { get; } = new();

    /// <summary>The state behind <see cref="KeyInput"/>.</summary>
    public KeyState Keys { get; } = new();

    /// <summary>The state behind <see cref="Input.Cursor"/>.</summary>
    public CursorState Cursor { get; } = new();

    /// <summary>The state behind <see cref="AppWindow"/>.</summary>
    public WindowState Window { get; } = new();

    /// <summary>The source behind <see cref="Rand"/>; replaced when it is seeded.</summary>
    public Random Random { get; internal set; }

    /// <summary>The registry behind <see cref="Engine.Templates"/>.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>The names behind <see cref="Engine.Layers"/>.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>The facts and overrides behind <see cref="PlatformInfo"/>.</summary>
    public PlatformFacts Platform { get; } = new();

    /// <summary>The bank behind <see cref="SoundBank"/>, whose sounds <see cref="Mixer"/> plays.</summary>
    public SoundBankState Sounds { get; } = new();

    /// <summary>The mixer behind <see cref="AudioMixer"/>; it plays nothing until a host gives it a backend.</summary>
    public MixerState Mixer { get; }

    /// <summary>The sinks behind <see cref="Log"/>; the console alone at first.</summary>
    internal List<ILogSink> LogSinks { get; } = [new ConsoleLogSink()];

    /// <summary>The clock request time-outs run on (see <see cref="Web.WebClient.Clock"/>).</summary>
    internal TimeProvider RequestClock { get; set; } = TimeProvider.System;

    /// <summary>The store behind <see cref="Preferences"/>; an in-memory one until another is set. Replacing it disposes the one it replaces.</summary>
    internal PreferenceStore PreferenceStore
    {
        get => _preferenceStore ??= PreferenceStore.InMemory();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(_preferenceStore, value))
            {
                _preferenceStore?.Dispose();
            }

            _preferenceStore = value;
        }
    }

    /// <summary>
    /// Gives the calling flow a fresh context seeded with <paramref name="seed"/>, carrying the current world over to
    /// it; the context it replaces lets go of its preference store (its data folder) and its mixer's backend (its device).
    /// </summary>
    internal static EngineContext Renew(int seed)
    {
        var previous = Current;
        var fresh = new EngineContext(seed) { World = previous.World };
        if (fresh.World is { } world)
        {
            world.Context = fresh;
        }

        previous._preferenceStore?.Dispose();
        previous._preferenceStore = null;
        previous.Mixer.ReleaseBackend();
        Flow.Value = fresh;
        return fresh;
    }

    /// <summary>Makes this context the calling flow's (a world made current brings its context with it).</summary>
    internal void MakeCurrent()
    {
        if (!ReferenceEquals(Current, this))
        {
            Flow.Value = this;
        }
    }
}
