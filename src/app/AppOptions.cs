namespace CrowdRunner;

/// <summary>The command line of the app.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    public string? Demo { get; init; }

    public string? DataDir { get; init; }

    public string? Screenshot { get; init; }

    public int? Seed { get; init; }

    /// <summary>The scene showcase's crowd size.</summary>
    public int? Crowd { get; init; }

    /// <summary>Start the scene showcase on its side camera.</summary>
    public bool SideCamera { get; init; }

    /// <summary>Draw frame statistics in the window.</summary>
    public bool ShowStats { get; init; }

    /// <summary>No frame-rate cap in the window: as many frames as the machine makes, each next tick run while the frame before is rasterised.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Let the studio libraries' loggers write (service client, navigation, keyed routines); they are silent by default.</summary>
    public bool DebugLog { get; init; }

    /// <summary>A file to write the input the game saw to, one line per key, pointer change and click.</summary>
    public string? InputLog { get; init; }

    /// <summary>A file to write every sound started to, one line each: time, name, group, volume.</summary>
    public string? AudioLog { get; init; }

    /// <summary>Start with all sound muted (M unmutes).</summary>
    public bool Mute { get; init; }

    /// <summary>Where the sound bank's WAV files are read from instead of the shipped assets/sounds.</summary>
    public string? SoundsDir { get; init; }

    /// <summary>Let the bot play the level demo or the level of <c>--level</c>.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With --level: rebuild the level in place whenever its file is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>The fraction of the window's size the 3D scene is rendered at.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Check the level files of a folder and exit; "" checks the shipped ones.</summary>
    public string? ValidateLevels { get; init; }

    /// <summary>Play this one level (by name) instead of the game.</summary>
    public string? Level { get; init; }

    /// <summary>Play every level headless with the bot and with no input, print a table and exit; a file name also writes it as CSV.</summary>
    public string? LevelReport { get; init; }

    /// <summary>The level whose top-down map --level-map writes, and the PNG it writes.</summary>
    public (string Name, string File)? LevelMap { get; init; }

    /// <summary>Where level files are read from instead of the shipped folder.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>Seeds a level report plays each level with; 5 by default.</summary>
    public int? ReportSeeds { get; init; }

    /// <summary>Levels the game plays before it exits (with <see cref="Headless"/>: one line per level and the stored values).</summary>
    public int? Levels { get; init; }

    /// <summary>The game-management service's base address, over the settings file and environment.</summary>
    public string? GmUrl { get; init; }

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and a message naming the argument or value.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error) => new AppCommandLine().Parse(args, out error);
}
