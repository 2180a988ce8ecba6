/*
 * Turns the argument list into an AppOptions record, or into printed help, a version, completions
 * or an error with an exit code. The constructor declares the options, files them in groups and
 * records a label for each; parsing, help and the search for a near option all read those groups.
 * Parse and Run both pick a command through Command, which is built from the groups on first use,
 * and both finish in Read, which converts the accepted text to typed values. Values are checked
 * during parsing, so Read must be called only on a result without errors.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Game.Levels;

namespace CrowdRunner;

/// <summary>
/// The game's command line: every option with its meaning, the ranges of its values, help for the game and for each
/// mode, completion through the <c>[suggest]</c> directive and the closest option for a mistyped one.
/// </summary>
/// <remarks>
/// The modes stay flags (<c>--demo NAME</c>, <c>--level NAME</c>, …) as players and scripts know them, so each mode's
/// help is the help of its option group: <c>--level --help</c> lists what applies to one level.
/// </remarks>
public sealed class AppCommandLine
{
    /// <summary>The exit code of a command line that was refused.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The showcases <c>--demo</c> takes.</summary>
    public static readonly string[] Demos = ["core", "scene", "characters", "navigation", "level", "service"];

    /// <summary>
    /// These limits are inclusive. The option descriptions below repeat them as digits, so a
    /// changed limit needs its help text changed too.
    /// </summary>
    public const int MaxFrames = 100_000_000;
    public const int MaxLevels = 10_000;
    public const int MaxCrowd = 2_000;
    public const int MaxReportSeeds = 100;

    private const string Description = "Crowd Runner: lead a crowd along the road, collect the ones waiting, get past the obstacles.";

    private readonly Option<string?> help;
    private readonly Option<string?> version;
    private readonly Action<CommandResult> validator;
    /// <summary>
    /// Both commands are built on first use and then kept. They hold the same option objects, so
    /// the fields below find their results whichever command parsed the line.
    /// </summary>
    private Command? plain;
    private Command? completing;
    /// <summary>
    /// The order of the groups is the order of the help, and it also settles ties in Closest and
    /// which mode's help is shown when a line names two modes.
    /// </summary>
    private readonly List<Group> groups = [];
    /// <summary>
    /// The left column of the help. LabelOf indexes it directly, so an option that is in a group
    /// but has no label makes the help throw.
    /// </summary>
    private readonly Dictionary<Option, string> labels = [];

    /// <summary>
    /// These objects are the keys by which Read and the validators look up results. Numbers are
    /// held as text too and become int or float only in Read.
    /// </summary>
    private readonly Option<string?> headless;
    private readonly Option<string?> frames;
    private readonly Option<string?> autoplay;
    private readonly Option<string?> levels;
    private readonly Option<string?> demo;
    private readonly Option<string?> screenshot;
    private readonly Option<string?> uncapped;
    private readonly Option<string?> crowd;
    private readonly Option<string?> sideCamera;
    private readonly Option<string?> stats;
    private readonly Option<string?> renderScale;
    private readonly Option<string?> debugLog;
    private readonly Option<string?> inputLog;
    private readonly Option<string?> mute;
    private readonly Option<string?> audioLog;
    private readonly Option<string?> soundsDir;
    private readonly Option<string?> dataDir;
    private readonly Option<string?> seed;
    private readonly Option<string?> gmUrl;
    private readonly Option<string?> level;
    private readonly Option<string?> watch;
    private readonly Option<string[]?> levelMap;
    private readonly Option<string?> levelsDir;
    private readonly Option<string?> validateLevels;
    private readonly Option<string?> levelReport;
    private readonly Option<string?> reportSeeds;

    /// <summary>
    /// Mode is null for a group that has no help of its own. For a mode, Options[0] must be the
    /// option that selects it, because WriteHelp tests and labels that one. AlsoApplying names
    /// options that belong to other groups; it is used for help only, so they are not added to the
    /// command a second time.
    /// </summary>
    private sealed record Group(string Title, string? Mode, List<Option> Options, List<Option> AlsoApplying);

    public AppCommandLine()
    {
        // Not the library's help option: its text comes from the library's resources, and loading those costs the
        // start a few milliseconds. This one's meaning is the game's own and the help is written below.
        help = new Option<string?>("--help", "-h", "-?")
        {
            Arity = ArgumentArity.Zero,
            Description = "print the options and exit; after a mode's option (--demo, --level, --validate-levels, --level-report, --level-map) only the options of that mode",
        };

        headless = Flag("--headless", "run without a window at a fixed time step (autoplay, tests, benchmarks)");
        frames = Whole("--frames", "N", "stop after N frames (1 to 100000000)", 1, MaxFrames);
        autoplay = Flag("--autoplay", "the bot plays the game (or a --level): drags to start, steers, presses the game-over panel's button");
        levels = Whole("--levels", "N", "stop after N levels (1 to 10000); with --headless --autoplay one line per level (name, won or lost, score, coins, player level) and the stored values at the end (exit 3 when they were not stored, see Saves); it stops with exit code 1 once no level file loads", 1, MaxLevels);
        screenshot = Text("--screenshot", "FILE", "write a PNG of frame N (with --frames N) and exit (works under xvfb-run)");
        uncapped = Flag("--uncapped", "no frame-rate cap in the window: each next frame's tick runs while the frame before is rasterised");
        seed = Whole("--seed", "N", "seed the random source, for repeatable runs (any whole number)", int.MinValue, int.MaxValue);
        gmUrl = Text("--gm-url", "URL", "the game-management service's base address (over the settings file and the environment, below)");
        // The lists take the option objects as they are at this moment, so an option has to be
        // created before any group that names it, including in a later group's last list.
        Add(new Group("Playing", null, [headless, frames, autoplay, levels, screenshot, uncapped, seed, gmUrl], []));

        demo = Text("--demo", "NAME", "run a showcase instead of the game: scene (road, crowd of 300, cameras, confetti, UI), level (the built-in gameplay level: curved road, idle groups to collect, one of each obstacle, end points; with --autoplay a bot plays it through the same pointer input, and --headless prints characters collected, lost and surviving, repeatable per --seed), characters (animation states, a crowd dancing in step, ragdolls), navigation (panels, popups, overlays, dimming), core (headless engine summary), service (the service client alone, headless: handshake statuses, when the readiness gate opened, the longest frame, warm handshake round trips)");
        demo.CompletionSources.Add(Demos);
        // This runs beside the validator Text adds. A value starting with -- is left to that one,
        // so a swallowed option gives one message and not two.
        demo.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: var v }] && !Demos.Contains(v) && !v.StartsWith("--", StringComparison.Ordinal))
            {
                // The hint appears only within two edits: "scen" is one from "scene" and gets it,
                // while "xyz" is four from its nearest name, "core", and gets just the list.
                var near = Demos.MinBy(d => Distance(v, d));
                r.AddError($"--demo needs one of {string.Join(", ", Demos)}, not \"{v}\"" + (Distance(v, near!) <= 2 ? $" (did you mean {near}?)" : ""));
            }
        });
        crowd = Whole("--crowd", "N", "scene and level showcases: crowd size (1 to 2000)", 1, MaxCrowd);
        sideCamera = Flag("--side-camera", "scene showcase: start on the side camera (the characters showcase: on the close-up)");
        stats = Flag("--stats", "scene showcase: draw frame statistics");
        // Built by hand because Whole takes only integers. It keeps the text, which Read parses
        // again.
        renderScale = new Option<string?>("--render-scale")
        {
            HelpName = "X",
            Description = "scene showcase: render the 3D scene at X times the window's size (above 0, at most 1)",
            CustomParser = r => ParseScale(r),
        };
        Label(renderScale);
        Add(new Group("Showcases", "--demo", [demo, crowd, sideCamera, stats, renderScale], [headless, frames, autoplay, screenshot, uncapped, seed, gmUrl]));

        levelsDir = Text("--levels-dir", "DIR", "read level files from DIR instead of the shipped folder");
        level = Text("--level", "NAME", "play one level file (assets/levels/NAME.json) in the window, or --headless until it ends; --autoplay lets the bot steer");
        // The folder is read from the line being completed, so the names offered after
        // --levels-dir DIR are those of DIR.
        level.CompletionSources.Add(c => LevelNames(c.ParseResult.GetValue(levelsDir)));
        watch = Flag("--watch", "with --level: rebuild the level in place whenever its file is saved and show a broken file's problems on screen");
        Add(new Group("One level", "--level", [level, watch, levelsDir], [headless, autoplay, frames, screenshot, uncapped, seed]));

        validateLevels = Optional("--validate-levels", "DIR", "check every level file (the shipped ones by default) and print each problem as file: field: reason; exits 1 when there is any");
        Add(new Group("Checking levels", "--validate-levels", [validateLevels], [levelsDir]));

        levelReport = Optional("--level-report", "FILE", "play every level headless with the bot over N seeds (5 by default) and once with nobody steering; print a table, flag levels won with no input (teaching levels excepted) or never won by the bot, and write every run as CSV to FILE with a chart beside it (FILE with .png)");
        reportSeeds = Whole("--report-seeds", "N", "with --level-report: the seeds each level is played with (1 to 100)", 1, MaxReportSeeds);
        Add(new Group("Level report", "--level-report", [levelReport, reportSeeds], [levelsDir]));

        // The arity of exactly two, with several arguments allowed per token, lets one --level-map
        // take both NAME and FILE. For completion, a single token equal to the word being typed is
        // still the first value; a single token that differs from it means the second value has
        // begun, and no level names are offered.
        levelMap = new Option<string[]?>("--level-map")
        {
            Description = "write a top-down PNG of a level: road, obstacles by kind, idle groups with their counts, end points",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
            CustomParser = r => ParseMap(r),
        };
        // Level names for the first value only; the second is the PNG to write.
        levelMap.CompletionSources.Add(c => c.ParseResult.GetResult(levelMap)?.Tokens is not { } given || given.Count == 0 || (given.Count == 1 && given[0].Value == c.WordToComplete)
            ? LevelNames(c.ParseResult.GetValue(levelsDir))
            : []);
        // The label is given in full because the default one has room for only one value name.
        Label(levelMap, "--level-map NAME FILE");
        Add(new Group("Level map", "--level-map", [levelMap], [levelsDir]));

        mute = Flag("--mute", "start with all sound muted (M in the window mutes and unmutes)");
        audioLog = Text("--audio-log", "FILE", "write one line per sound started to FILE: seconds since the log opened (wall clock), name, group (effects, music, ui), final volume (0 when muted); the first line gives the Unix time of time 0 (used by tools/audio-check)");
        soundsDir = Text("--sounds-dir", "DIR", "read the sound bank's WAV files (NAME.wav for \"Sounds/NAME\") from DIR instead of assets/sounds");
        Add(new Group("Sound", null, [mute, audioLog, soundsDir], []));

        dataDir = Text("--data-dir", "DIR", "keep preferences and logs in DIR instead of the user's data folder");
        debugLog = Flag("--debug-log", "let the studio libraries' loggers write to the console and the log file (service client, navigation, keyed routines): silent by default");
        inputLog = Text("--input-log", "FILE", "write every key, pointer press/release, drag begin/end and button click the game saw to FILE (used by tools/input-check)");
        Add(new Group("Files and logs", null, [dataDir, debugLog, inputLog], []));

        Label(help, "-h, --help");
        version = Flag("--version", "print the game's version and exit");
        Add(new Group("Help", null, [help, version], []));

        // Rules that tie two options together; Build attaches them to the command. They test
        // presence, not value: with --screenshot a.png --frames 0 the range error of --frames is
        // not joined by a claim that --frames is missing.
        validator = r =>
        {
            if (r.GetResult(screenshot) is not null && r.GetResult(frames) is null)
            {
                r.AddError("--screenshot needs --frames N (the frame to capture)");
            }

            if (r.GetResult(watch) is not null && r.GetResult(level) is null)
            {
                r.AddError("--watch works only with --level NAME");
            }
        };

    }

    /// <summary>Every option, each once, in the order <c>--help</c> lists them.</summary>
    public IEnumerable<Option> Options => groups.SelectMany(g => g.Options);

    /// <summary>What the help shows in the option's column: its name and the names of its values.</summary>
    public string LabelOf(Option option) => labels[option];

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and messages naming the bad argument or value.</summary>
    public AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Unlike Run, this gives --help and --version no special treatment: they are valid
        // options, so a line holding only them returns an AppOptions with nothing set.
        var result = Command(args).Parse(args, Configuration);
        if (result.Errors.Count > 0)
        {
            error = Describe(result);
            return null;
        }

        error = null;
        return Read(result);
    }

    /// <summary>
    /// Runs the command line as the game's start: help, the version and completions print and end the run (exit 0),
    /// a refused line prints why and the closest option (exit 2); otherwise returns the options with no exit code.
    /// </summary>
    public AppOptions? Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var result = Command(args).Parse(args, Configuration);
        // The raw arguments are searched before errors are looked at, so a line with mistakes
        // still gets its help and exit code 0. The name is tested separately because Aliases does
        // not include it.
        if (args.Any(help.Aliases.Contains) || args.Contains(help.Name))
        {
            // Also when the help token was taken as an option's value (--level --help): the help of that mode.
            WriteHelp(result, output, HelpWidth());
            exitCode = 0;
            return null;
        }

        // Also ahead of the error check: --version wins over a mistake elsewhere on the line.
        if (result.GetResult(version) is not null)
        {
            // Prints the attribute uncut, so a part after a plus sign shows here although
            // AppVersion.Text drops it.
            output.WriteLine(typeof(AppCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
            exitCode = 0;
            return null;
        }

        // The game's options set no action of their own. A refused line carries the library's
        // error action, which is passed over here so that Describe words the messages below.
        if (result.Action is not null and not System.CommandLine.Invocation.ParseErrorAction)
        {
            // A completion request: the library's own action, which also answers for a line with mistakes.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            return null;
        }

        if (result.Errors.Count > 0)
        {
            errors.WriteLine(Describe(result));
            errors.WriteLine("Run CrowdRunner --help for the options.");
            exitCode = UsageExitCode;
            return null;
        }

        // Zero is also the code after help and the version, so a caller must tell a run to start
        // from a finished one by the returned options, not by the code.
        exitCode = 0;
        return Read(result);
    }

    // No response files: a value starting with @ is a value like any other.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Flags carry no value, so their presence is what counts. --validate-levels and --level-report
    /// have three states: absent gives null, given alone gives "", and given with a value gives
    /// that value. Testing the value alone would merge the first two, and the mode would not start
    /// without an argument.
    /// </summary>
    private AppOptions Read(ParseResult r) => new()
    {
        Headless = r.GetResult(headless) is not null,
        Frames = Whole(r.GetValue(frames)),
        Demo = r.GetValue(demo),
        DataDir = r.GetValue(dataDir),
        Screenshot = r.GetValue(screenshot),
        Seed = Whole(r.GetValue(seed)),
        Crowd = Whole(r.GetValue(crowd)),
        SideCamera = r.GetResult(sideCamera) is not null,
        ShowStats = r.GetResult(stats) is not null,
        Uncapped = r.GetResult(uncapped) is not null,
        DebugLog = r.GetResult(debugLog) is not null,
        InputLog = r.GetValue(inputLog),
        AudioLog = r.GetValue(audioLog),
        Mute = r.GetResult(mute) is not null,
        SoundsDir = r.GetValue(soundsDir),
        Autoplay = r.GetResult(autoplay) is not null,
        Watch = r.GetResult(watch) is not null,
        RenderScale = r.GetValue(renderScale) is { } scale ? float.Parse(scale, NumberStyles.Float, CultureInfo.InvariantCulture) : null,
        ValidateLevels = r.GetResult(validateLevels) is null ? null : r.GetValue(validateLevels) ?? "",
        Level = r.GetValue(level),
        LevelReport = r.GetResult(levelReport) is null ? null : r.GetValue(levelReport) ?? "",
        LevelMap = r.GetValue(levelMap) is [var name, var file] ? (name, file) : null,
        LevelsDir = r.GetValue(levelsDir),
        ReportSeeds = Whole(r.GetValue(reportSeeds)),
        Levels = Whole(r.GetValue(levels)),
        GmUrl = r.GetValue(gmUrl),
    };

    // The parsers above took only text that reads as a number in range.
    private static int? Whole(string? text) => text is null ? null : int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// One line per error, in the order of the parse.
    /// </summary>
    private string Describe(ParseResult result)
    {
        var lines = new List<string>();
        foreach (var e in result.Errors)
        {
            var line = "error: " + e.Message;
            // The hint is tied to an error by finding the unmatched token in single quotes inside
            // the library's message. If the message quoted it differently, the error would still
            // print, only without the hint.
            if (result.UnmatchedTokens.FirstOrDefault(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal)) is { } unknown
                && Closest(unknown) is { } closest)
            {
                line += $" (did you mean {closest}?)";
            }

            // Compared with the hint included, so a mistake repeated on the line is told once.
            if (!lines.Contains(line))
            {
                lines.Add(line);
            }
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The option nearest to a mistyped one, by edits; none when every option is far from it.</summary>
    public string? Closest(string token)
    {
        // A value attached with = or : is cut off first, so --autoply=1 is compared as --autoply.
        // The limit is a third of the length without dashes, and at least 1: "autoply" allows 2
        // edits and is 1 from --autoplay. Swapped letters count as two edits, so --frmaes (limit
        // 2) finds --frames, but --levle (limit 1) finds nothing.
        var word = token.Split('=', ':')[0];
        string? best = null;
        var bestDistance = int.MaxValue;
        // Short aliases are left out: with so few letters, one edit would turn almost anything
        // into them.
        foreach (var name in Options.SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith("--", StringComparison.Ordinal)))
        {
            var d = Distance(word, name);
            // Strictly less, so of two equally near names the one listed first wins: --levelx is
            // one edit from both --levels and --level, and --levels is suggested because the first
            // group holds it.
            if (d < bestDistance)
            {
                (best, bestDistance) = (name, d);
            }
        }

        // A third of the word changed is still a typo; more is another word.
        return bestDistance <= Math.Max(1, word.TrimStart('-').Length / 3) ? best : null;
    }

    /// <summary>
    /// Levenshtein distance, ignoring case: the fewest insertions, deletions and replacements that
    /// turn a into b. One row of the table is kept and overwritten in place.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            // Row zero: making the first j letters of b out of nothing takes j insertions.
            row[j] = j;
        }

        // After pass i, row[j] is the distance between the first i letters of a and the first j of
        // b. For "ab" and "b" the row goes from 0 1 to 1 1 to 2 1, and the result is 1.
        for (var i = 1; i <= a.Length; i++)
        {
            // The previous row's value one column to the left, saved before it is overwritten.
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                // On the right, row[j] is still the previous row's value (a deletion), row[j - 1]
                // is already this row's (an insertion), and diagonal is a match or a replacement.
                // Going from right to left would break this.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }

    /// <summary>Writes the help of the game, or of the mode whose option <paramref name="result"/> holds.</summary>
    public void WriteHelp(ParseResult? result, TextWriter o, int width)
    {
        // The first group in listing order whose leading option is on the line. Options that only
        // belong to a mode do not select it: --crowd 5 --help prints the general help, as does a
        // null result.
        var mode = result is null ? null : groups.FirstOrDefault(g => g.Mode is not null && result.GetResult(g.Options[0]) is not null);
        if (mode is null)
        {
            o.WriteLine(Description);
            o.WriteLine();
            o.WriteLine("Usage: CrowdRunner [options]   (from a checkout: dotnet run --project src/app -c Release -- [options])");
            foreach (var g in groups)
            {
                o.WriteLine();
                // A mode's heading also names its option, as in "Showcases (--demo NAME):".
                o.WriteLine(g.Title + (g.Mode is null ? ":" : $" ({LabelOf(g.Options[0])}):"));
                WriteColumns(o, g.Options, width);
            }

            o.WriteLine();
            o.WriteLine("A mode's own help: CrowdRunner --demo --help (or --level, --validate-levels, --level-report, --level-map).");
            return;
        }

        o.WriteLine($"Usage: CrowdRunner {LabelOf(mode.Options[0])} [options]");
        o.WriteLine();
        o.WriteLine(mode.Title + ":");
        WriteColumns(o, mode.Options, width);
        o.WriteLine();
        o.WriteLine("Also for this mode:");
        WriteColumns(o, mode.AlsoApplying, width);
        o.WriteLine();
        o.WriteLine("The sound, files and logs options apply to every mode; CrowdRunner --help lists every option.");
    }

    private void WriteColumns(TextWriter o, IReadOnlyList<Option> options, int width)
    {
        // Measured over all labels, not just the ones printed, so that the columns line up from
        // group to group. The 4 is the indent of two and a gap of at least two: the longest label,
        // "--validate-levels [DIR]", has 23 characters and gives 27.
        var first = labels.Values.Max(x => x.Length) + 4;
        // At a width of 100 the descriptions get 73 columns. The minimum of 30 applies to widths
        // below 57, where lines then run past the given width.
        var second = Math.Max(30, width - first);
        foreach (var option in options)
        {
            var label = "  " + LabelOf(option);
            var line = new System.Text.StringBuilder(label.PadRight(first));
            foreach (var word in (option.Description ?? "").Split(' '))
            {
                // A length above first means the line already holds a word. Without that test, a
                // word wider than the column would first push out an empty line.
                if (line.Length > first && line.Length + 1 + word.Length > first + second)
                {
                    o.WriteLine(line.ToString());
                    line.Clear().Append(' ', first);
                }

                if (line.Length > first)
                {
                    line.Append(' ');
                }

                line.Append(word);
            }

            o.WriteLine(line.ToString());
        }
    }

    private void Add(Group g) => groups.Add(g);

    /// <summary>
    /// The command the line is parsed with. Only a completion request (a line starting with a directive such as
    /// <c>[suggest]</c>) needs the library's root command, whose start-up loads the library's resources; every
    /// other start uses a plain command with the same options.
    /// </summary>
    private Command Command(IReadOnlyList<string> args)
    {
        // Only the first argument is looked at, so a value such as "[x]" further along keeps the
        // plain command.
        if (args.Count > 0 && args[0].StartsWith('['))
        {
            return completing ??= Build(new RootCommand(Description));
        }

        return plain ??= Build(new Command("CrowdRunner", Description));
    }

    /// <summary>
    /// Runs after the constructor has filled the groups, since it takes its options from them. An
    /// option left out of every group is not accepted on the command line.
    /// </summary>
    private Command Build(Command command)
    {
        // The root command's own help and version options give way to the game's.
        command.Options.Clear();
        foreach (var option in Options)
        {
            command.Options.Add(option);
        }

        command.Validators.Add(validator);
        return command;
    }

    /// <summary>
    /// Redirected output gets a fixed width, so help sent to a file does not depend on the
    /// terminal. Asking for the window width can throw an IOException where there is no console,
    /// and the same 100 is used then.
    /// </summary>
    private static int HelpWidth()
    {
        try
        {
            return Console.IsOutputRedirected ? 100 : Math.Clamp(Console.WindowWidth, 60, 160);
        }
        catch (IOException)
        {
            return 100;
        }
    }

    /// <summary>
    /// HelpName has to be set before this is called, or the value's name is missing from the label:
    /// "--frames N" would read "--frames".
    /// </summary>
    private void Label(Option option, string? label = null) =>
        labels[option] = label ?? (option.HelpName is { } h ? $"{option.Name} {h}" : option.Name);

    /// <summary>
    /// With an arity of zero the value stays null whether or not the flag is given, so callers must
    /// test GetResult, not GetValue.
    /// </summary>
    private Option<string?> Flag(string name, string description)
    {
        // Every option holds text: one generic instantiation of the parser's code to compile at start, not one per value type.
        var o = new Option<string?>(name) { Description = description, Arity = ArgumentArity.Zero };
        Label(o);
        return o;
    }

    /// <summary>
    /// The name of the value is used both in the label and in the error messages.
    /// </summary>
    private Option<string?> Text(string name, string value, string description)
    {
        var o = new Option<string?>(name) { HelpName = value, Description = description, Arity = ArgumentArity.ExactlyOne };
        o.Validators.Add(r =>
        {
            // The next option can arrive as this one's value: --data-dir --mute is refused with a
            // message naming --mute, instead of using a folder called "--mute". A single leading
            // dash is accepted.
            if (r.Tokens is [{ Value: var v }] && string.IsNullOrWhiteSpace(v))
            {
                r.AddError($"{name} needs a {value}, not an empty text");
            }
            else if (r.Tokens is [{ Value: var option }] && option.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError($"{name} needs a {value} before the next option ({option})");
            }
        });
        Label(o);
        return o;
    }

    /// <summary>
    /// The brackets in the label mark the value as optional, which is why Label is not used. The
    /// option given alone parses to null, and Read turns that into "".
    /// </summary>
    private Option<string?> Optional(string name, string value, string description)
    {
        var o = new Option<string?>(name) { HelpName = value, Description = description, Arity = ArgumentArity.ZeroOrOne };
        labels[o] = $"{name} [{value}]";
        return o;
    }

    /// <summary>
    /// Checks the number but returns its text; both limits are inclusive. The one-argument Whole
    /// converts it later and must keep the same number style and culture, or text accepted here
    /// could make it throw.
    /// </summary>
    private Option<string?> Whole(string name, string value, string description, int min, int max)
    {
        var o = new Option<string?>(name)
        {
            HelpName = value,
            Description = description,
            CustomParser = r =>
            {
                // Without exactly one token there is no text to check, and no message is added
                // here.
                if (r.Tokens is not [{ Value: var text }])
                {
                    return null;
                }

                if (text.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError($"{name} needs a whole number {value} before the next option ({text})");
                    return null;
                }

                // A leading sign is allowed, but spaces, separators and decimals are not: "+5"
                // passes, "1,000" and "5.0" do not. Text beyond the range of int fails TryParse
                // and takes the same path as --crowd 2001.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
                {
                    return text;
                }

                // A minimum of int.MinValue marks an option without a range of its own (--seed),
                // so its message leaves the limits out.
                r.AddError(min == int.MinValue
                    ? $"{name} needs a whole number, not \"{text}\""
                    : $"{name} needs a whole number from {min} to {max}, not \"{text}\"");
                return null;
            },
        };
        Label(o);
        return o;
    }

    /// <summary>
    /// Uses the invariant culture, so "0.5" and "5e-1" are accepted on any system and "0,5" is
    /// refused. NaN fails both comparisons and is refused too. Read parses the text again with the
    /// same style.
    /// </summary>
    private static string? ParseScale(ArgumentResult r)
    {
        if (r.Tokens is not [{ Value: var text }])
        {
            return null;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v <= 1f)
        {
            return text;
        }

        r.AddError($"--render-scale needs a number above 0 and at most 1, not \"{text}\"");
        return null;
    }

    /// <summary>
    /// Returns the level name and the PNG file in that order, which Read unpacks into the LevelMap
    /// pair.
    /// </summary>
    private static string[]? ParseMap(ArgumentResult r)
    {
        // A value starting with -- is taken for the next option, so --level-map intro --mute is
        // refused rather than writing a file named "--mute".
        if (r.Tokens.Count != 2 || r.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal)))
        {
            r.AddError("--level-map needs a level name and a PNG file");
            return null;
        }

        return [r.Tokens[0].Value, r.Tokens[1].Value];
    }

    /// <summary>
    /// Serves completion only. Null means the shipped folder. A missing folder raises an
    /// IOException, which here gives no suggestions instead of ending the completion request with
    /// an error.
    /// </summary>
    private static IEnumerable<string> LevelNames(string? folder)
    {
        try
        {
            return LevelLibrary.LevelNames(folder ?? LevelLibrary.ShippedFolder);
        }
        catch (IOException)
        {
            return [];
        }
    }
}
