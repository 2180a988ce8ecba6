using System.Globalization;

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

    public const string Usage =
        "usage: CrowdRunner [--headless] [--frames N] [--demo core|scene|characters|navigation|level|service] [--data-dir DIR] [--seed N] [--gm-url URL] [--debug-log]\n" +
        "                   [--autoplay] [--levels N] [--screenshot FILE --frames N] [--crowd N] [--stats] [--uncapped] [--render-scale X] [--side-camera]\n" +
        "                   [--level NAME [--autoplay]] [--levels-dir DIR] [--validate-levels [DIR]] [--level-report [FILE] [--report-seeds N]] [--input-log FILE]\n" +
        "                   [--mute] [--audio-log FILE] [--sounds-dir DIR]";

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and a message naming the argument.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    o = o with { Frames = frames };
                    break;
                case "--validate-levels":
                    o = o with { ValidateLevels = Value() ?? "" };
                    break;
                case "--level-map":
                    if (Value() is not { } mapName || Value() is not { } mapFile)
                    {
                        error = "--level-map needs a level name and a PNG file";
                        return null;
                    }

                    o = o with { LevelMap = (mapName, mapFile) };
                    break;
                case "--level-report":
                    o = o with { LevelReport = Value() ?? "" };
                    break;
                case "--report-seeds":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var seeds) || seeds <= 0 || seeds > 100)
                    {
                        error = "--report-seeds needs a whole number from 1 to 100";
                        return null;
                    }

                    o = o with { ReportSeeds = seeds };
                    break;
                case "--side-camera":
                    o = o with { SideCamera = true };
                    break;
                case "--watch":
                    o = o with { Watch = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--levels":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var levels) || levels <= 0)
                    {
                        error = "--levels needs a positive whole number";
                        return null;
                    }

                    o = o with { Levels = levels };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--stats":
                    o = o with { ShowStats = true };
                    break;
                case "--uncapped":
                    o = o with { Uncapped = true };
                    break;
                case "--debug-log":
                    o = o with { DebugLog = true };
                    break;
                case "--crowd":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var crowd) || crowd <= 0)
                    {
                        error = "--crowd needs a positive whole number";
                        return null;
                    }

                    o = o with { Crowd = crowd };
                    break;
                case "--render-scale":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale > 0f && scale <= 1f))
                    {
                        error = "--render-scale needs a number above 0 and at most 1";
                        return null;
                    }

                    o = o with { RenderScale = scale };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o = o with { Seed = seed };
                    break;
                case "--demo":
                case "--gm-url":
                case "--data-dir":
                case "--screenshot":
                case "--input-log":
                case "--audio-log":
                case "--sounds-dir":
                case "--level":
                case "--levels-dir":
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = a + " needs a value";
                        return null;
                    }

                    o = a switch
                    {
                        "--demo" => o with { Demo = v },
                        "--gm-url" => o with { GmUrl = v },
                        "--data-dir" => o with { DataDir = v },
                        "--input-log" => o with { InputLog = v },
                        "--audio-log" => o with { AudioLog = v },
                        "--sounds-dir" => o with { SoundsDir = v },
                        "--level" => o with { Level = v },
                        "--levels-dir" => o with { LevelsDir = v },
                        _ => o with { Screenshot = v },
                    };
                    break;
                default:
                    error = $"unknown argument \"{a}\"";
                    return null;
            }
        }

        if (o.Screenshot is not null && o.Frames is null)
        {
            error = "--screenshot needs --frames N (the frame to capture)";
            return null;
        }

        return o;
    }
}
