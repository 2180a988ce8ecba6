using System.Globalization;

namespace CrowdRunner.Demos;

/// <summary>The command line of the showcase: <c>--demo scene [--headless] [--screenshot FILE] [--frames N] [--crowd N] [--stats] [--render-scale X] [--side-camera]</c>.</summary>
public sealed record ShowcaseArguments
{
    public bool Headless { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run: the screenshot's frame, or how long a headless run lasts; null for no limit (headless: 600).</summary>
    public int? Frames { get; init; }

    public int Crowd { get; init; } = 300;

    public bool ShowStats { get; init; }

    public float RenderScale { get; init; } = 1f;

    /// <summary>Start with the second camera live instead of the following one.</summary>
    public bool SideCamera { get; init; }

    /// <summary>True when the command line asks for the scene showcase (<c>--demo scene</c>).</summary>
    public static bool IsShowcase(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var i = Array.IndexOf(args, "--demo");
        return i >= 0 && i + 1 < args.Length && args[i + 1] == "scene";
    }

    /// <exception cref="ArgumentException">An option is unknown, lacks its value, or has a value out of range; the message names it.</exception>
    public static ShowcaseArguments Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new ShowcaseArguments();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    Value(args, ref i);
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--side-camera":
                    result = result with { SideCamera = true };
                    break;
                case "--stats":
                    result = result with { ShowStats = true };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = Value(args, ref i) };
                    break;
                case "--frames":
                    result = result with { Frames = Positive(args, ref i) };
                    break;
                case "--crowd":
                    result = result with { Crowd = Positive(args, ref i) };
                    break;
                case "--render-scale":
                    var text = Value(args, ref i);
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale > 0f && scale <= 1f))
                    {
                        throw new ArgumentException($"--render-scale takes a number in (0, 1], not \"{text}\".", nameof(args));
                    }

                    result = result with { RenderScale = scale };
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{args[i]}\".", nameof(args));
            }
        }

        return result;
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length)
        {
            throw new ArgumentException($"{args[i]} needs a value.", nameof(args));
        }

        return args[++i];
    }

    private static int Positive(string[] args, ref int i)
    {
        var option = args[i];
        var text = Value(args, ref i);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            throw new ArgumentException($"{option} takes a whole number of 1 or more, not \"{text}\".", nameof(args));
        }

        return n;
    }
}
