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

    /// <summary>A file to write the input the game saw to, one line per key, pointer change and click.</summary>
    public string? InputLog { get; init; }

    /// <summary>The fraction of the window's size the 3D scene is rendered at.</summary>
    public float? RenderScale { get; init; }

    public const string Usage =
        "usage: CrowdRunner [--headless] [--frames N] [--demo core|scene|characters|navigation] [--data-dir DIR] [--seed N]\n" +
        "                   [--screenshot FILE --frames N] [--crowd N] [--stats] [--render-scale X] [--side-camera]\n" +
        "                   [--input-log FILE]";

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
                case "--side-camera":
                    o = o with { SideCamera = true };
                    break;
                case "--stats":
                    o = o with { ShowStats = true };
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
                case "--data-dir":
                case "--screenshot":
                case "--input-log":
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = a + " needs a value";
                        return null;
                    }

                    o = a switch
                    {
                        "--demo" => o with { Demo = v },
                        "--data-dir" => o with { DataDir = v },
                        "--input-log" => o with { InputLog = v },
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
