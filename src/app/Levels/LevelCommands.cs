using CrowdRunner.Demos;
using Engine;
using Engine.Input;
using Game;
using Game.Levels;

namespace CrowdRunner.Levels;

/// <summary>The command-line tools for level authors: checking level files, playing one level, the level report.</summary>
public static class LevelCommands
{
    /// <summary>The folder level files are read from: <c>--levels-dir</c>, or the shipped one.</summary>
    public static string Folder(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return string.IsNullOrEmpty(options.LevelsDir) ? LevelLibrary.ShippedFolder : options.LevelsDir;
    }

    /// <summary>Checks every level file of the folder, prints each problem as "file: field: reason" and returns 1 if there was any.</summary>
    public static int Validate(AppOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var folder = string.IsNullOrEmpty(options.ValidateLevels) ? Folder(options) : options.ValidateLevels;
        var problems = LevelLibrary.CheckFolder(folder, out var files);
        foreach (var p in problems)
        {
            output.WriteLine(p);
        }

        var broken = problems.Select(p => p.File).Distinct(StringComparer.Ordinal).Count();
        output.WriteLine(problems.Count == 0
            ? $"{files} level file{(files == 1 ? "" : "s")} checked in {folder}: no problems."
            : $"{files} level file{(files == 1 ? "" : "s")} checked in {folder}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {broken} file{(broken == 1 ? "" : "s")}.");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Writes the top-down map of level <paramref name="name"/> to <paramref name="file"/>; a broken file prints its problems and returns 1.</summary>
    public static int Map(string name, string file, AppOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var folder = Folder(options);
        if (!LevelLibrary.IsValidName(name) || !File.Exists(LevelLibrary.FileOf(folder, name)))
        {
            Console.Error.WriteLine($"error: no level \"{name}\" in {folder}");
            return 2;
        }

        var problems = new LevelProblemList(name + ".json");
        if (LevelLibrary.Read(LevelLibrary.FileOf(folder, name), problems) is not { } level)
        {
            foreach (var p in problems.Problems)
            {
                output.WriteLine(p);
            }

            return 1;
        }

        LevelMap.Write(level, file);
        output.WriteLine($"Map of level {name} written to {file}");
        return 0;
    }

    /// <summary>Plays one level: in the window (mouse, keys or the bot), or headless until it ends, printing the tally.</summary>
    public static int Play(AppOptions options, ThreadPolicy threads)
    {
        ArgumentNullException.ThrowIfNull(options);
        var name = options.Level!;
        var folder = Folder(options);
        if (!LevelLibrary.IsValidName(name) || !File.Exists(LevelLibrary.FileOf(folder, name)))
        {
            var names = Directory.Exists(folder) ? LevelLibrary.LevelNames(folder) : null;
            var there = names switch
            {
                null => "(no such folder)",
                [] => "(no level files there)",
                _ => $"(levels there: {string.Join(", ", names)})",
            };
            Console.Error.WriteLine($"error: no level \"{name}\" in {folder} {there}");
            return 2;
        }

        LevelLibrary.InstallTemplates(folder);
        Screen.RenderScale = options.RenderScale ?? 1f;
        if (options.Headless)
        {
            LevelRun run;
            try
            {
                run = LevelSession.Play(name, options.Seed ?? 1, options.Autoplay);
            }
            catch (Exception e) when (e is LevelFileException or LevelSetupException)
            {
                Log.Error(e is LevelFileException f ? LevelRefusal.Describe(name, f) : e.Message);
                return 1;
            }

            Console.WriteLine(FormattableString.Invariant(
                $"Level \"{name}\" {(run.Won ? "won" : "lost")} by {(run.Bot ? "the bot" : "nobody steering")}: {run.Survivors} surviving, {run.Collected} collected, {run.Lost} lost, {run.Seconds:0.0} s."));
            return run.Won ? 0 : 1;
        }

        var world = threads.NewWorld();
        if (options.Watch)
        {
            LevelWatcher.Create(world, options, folder, name);
            new SceneObject("Keys").AddComponent<QuitOnEscape>();
            return WindowRun.Run(world, options, threads);
        }

        try
        {
            var session = LevelSession.Open(world, options, name);
            LevelBehaviour.Completed += _ => Console.WriteLine($"Level \"{name}\" {session.Tally}.");
        }
        catch (LevelFileException e)
        {
            // Refused, not skipped: the window shows why, and so does the log.
            LevelRefusal.Show(name, e);
        }
        catch (LevelSetupException e)
        {
            LevelRefusal.Show(name, new LevelFileException([new LevelProblem(name + ".json", LevelProblem.WholeFile, e.Message)]));
        }

        new SceneObject("Keys").AddComponent<QuitOnEscape>();
        return WindowRun.Run(world, options, threads);
    }

    /// <summary>How far the report's bot lets its aim wander, world units: a good player's hand, not a perfect one.</summary>
    public const float ReportImprecision = 0.6f;

    /// <summary>
    /// Plays every level of the folder headless, with the bot over several seeds and with nobody steering, prints
    /// the table and writes every run as CSV when a file is given. Returns 1 when a level is flagged.
    /// </summary>
    public static int Report(AppOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var folder = Folder(options);
        var names = LevelLibrary.LevelNames(folder);
        if (names.Count == 0)
        {
            Console.Error.WriteLine($"error: no level files in {folder}");
            return 2;
        }

        LevelLibrary.InstallTemplates(folder);
        var seeds = options.ReportSeeds ?? 5;
        var report = new LevelReport();
        foreach (var name in names)
        {
            if (LevelLibrary.Read(LevelLibrary.FileOf(folder, name), new LevelProblemList(name)) is { Teaching: true })
            {
                report.MarkTeaching(name);
            }

            try
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    report.Add(LevelSession.Play(name, seed, bot: true, ReportImprecision));
                }

                report.Add(LevelSession.Play(name, 1, bot: false));
            }
            catch (Exception e) when (e is LevelFileException or LevelSetupException)
            {
                output.WriteLine(e is LevelFileException f ? LevelRefusal.Describe(name, f) : e.Message);
                return 1;
            }

            Console.Error.WriteLine($"level {name}: played");
        }

        output.WriteLine(FormattableString.Invariant($"Level report: {names.Count} levels, the bot over {seeds} seeds (aim wandering up to {ReportImprecision} units), and once with nobody steering."));
        output.Write(report.Table());
        if (!string.IsNullOrEmpty(options.LevelReport))
        {
            try
            {
                File.WriteAllText(options.LevelReport, report.Csv());
                output.WriteLine("Every run written to " + options.LevelReport);
                var chart = LevelReportChart.BesideCsv(options.LevelReport);
                LevelReportChart.Write(report, chart);
                output.WriteLine("Chart written to " + chart);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The table above still holds the results of the whole run.
                Console.Error.WriteLine($"error: the report could not be written to \"{options.LevelReport}\": {e.Message}");
                return 1;
            }
        }

        return report.AnyFlags ? 1 : 0;
    }
}
