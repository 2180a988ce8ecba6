using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Game.Levels;

/// <summary>
/// The level files on disk: the shipped ones in play order, reading and checking a file, checking a folder,
/// and the template provider that answers "Levels/Level_" + name from "name.json".
/// </summary>
public static class LevelLibrary
{
    /// <summary>Resource paths of level templates begin with this; the level's name follows.</summary>
    public const string ResourcePrefix = "Levels/Level_";

    // Files read and parsed on a worker ahead of their first load, by path; each is taken once.
    private static readonly ConcurrentDictionary<string, Task<(LevelFile? Level, LevelProblemList Problems)?>> Prefetched = new(StringComparer.Ordinal);

    /// <summary>The folder the game ships its level files in, beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>The names of the shipped levels in play order.</summary>
    public static IReadOnlyList<string> ShippedLevelNames() => LevelNames(ShippedFolder);

    /// <summary>
    /// The level names in <paramref name="folder"/> (its ".json" files without the extension) in play order:
    /// names that are numbers first, by value, then the others in ordinal order. Empty when the folder is missing.
    /// </summary>
    public static IReadOnlyList<string> LevelNames(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(IsValidName)
            .OrderBy(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : int.MaxValue)
            .ThenBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// Whether <paramref name="name"/> can name a level: letters, digits, '-' and '_', at most 64 of them. Names come
    /// from the command line and from resource paths, and must never reach outside the levels folder.
    /// </summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The path of the file of level <paramref name="name"/> in <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The name is not a valid level name.</exception>
    public static string FileOf(string folder, string name)
    {
        if (!IsValidName(name))
        {
            throw new ArgumentException($"\"{name}\" is not a level name (letters, digits, '-' and '_').", nameof(name));
        }

        return Path.Combine(folder, name + ".json");
    }

    /// <summary>Reads and checks the level file at <paramref name="filePath"/>.</summary>
    /// <param name="filePath">The file.</param>
    /// <param name="problems">Collects what is wrong; its file name is how problems name the file.</param>
    /// <returns>The level, or null when anything is wrong with it.</returns>
    public static LevelFile? Read(string filePath, LevelProblemList problems)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(problems);
        string text;
        try
        {
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(LevelProblem.WholeFile, "cannot be read: " + e.Message);
            return null;
        }

        return Check(LevelFileReader.Read(text, problems.File, Path.GetFileNameWithoutExtension(filePath), problems), problems);
    }

    /// <summary>
    /// Starts reading and parsing the file of level <paramref name="name"/> in <paramref name="folder"/> on a worker,
    /// so that its first load as a template (the first level, at start) finds it parsed and only checks it against a
    /// scene then. Nothing for a name that is not a level name.
    /// </summary>
    public static void Prefetch(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!IsValidName(name))
        {
            return;
        }

        var file = FileOf(folder, name);
        Prefetched.TryAdd(file, Task.Run<(LevelFile?, LevelProblemList)?>(() =>
        {
            try
            {
                var problems = new LevelProblemList(name + ".json");
                var text = File.ReadAllText(file);
                return (LevelFileReader.Read(text, problems.File, name, problems), problems);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Read again at the load, which says what is wrong.
                return null;
            }
        }));
    }

    private static LevelFile? Check(LevelFile? level, LevelProblemList problems)
    {
        if (level is null)
        {
            return null;
        }

        LevelValidator.Check(level, problems);
        return problems.Any ? null : level;
    }

    // The prefetched file when there is one (its checks run here, on the main thread), otherwise the file read now.
    private static LevelFile? ReadOrTakePrefetched(string file, string name, out LevelProblemList problems)
    {
        if (Prefetched.TryRemove(file, out var prefetched) && prefetched.Result is { } parsed)
        {
            problems = parsed.Problems;
            return Check(parsed.Level, problems);
        }

        problems = new LevelProblemList(name + ".json");
        return Read(file, problems);
    }

    /// <summary>Reads and checks every level file in <paramref name="folder"/>.</summary>
    /// <param name="folder">The folder of ".json" files.</param>
    /// <param name="files">How many files were checked.</param>
    /// <returns>Every problem, file by file; a missing or empty folder is a problem of its own.</returns>
    public static IReadOnlyList<LevelProblem> CheckFolder(string folder, out int files)
    {
        ArgumentNullException.ThrowIfNull(folder);
        files = 0;
        if (!Directory.Exists(folder))
        {
            return [new LevelProblem(folder, LevelProblem.WholeFile, "is not a folder that exists")];
        }

        var all = new List<LevelProblem>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            files++;
            var problems = new LevelProblemList(Path.GetFileName(file));
            if (!IsValidName(Path.GetFileNameWithoutExtension(file)))
            {
                problems.Add(LevelProblem.WholeFile, "has a name that cannot name a level (use letters, digits, '-' and '_')");
            }

            Read(file, problems);
            all.AddRange(problems.Problems);
        }

        if (files == 0)
        {
            all.Add(new LevelProblem(folder, LevelProblem.WholeFile, "holds no level files (*.json)"));
        }

        return all;
    }

    /// <summary>
    /// Answers resource paths "Levels/Level_" + name with a template built from "name.json" in <paramref name="folder"/>.
    /// The file is read and checked once, when the path is first loaded; each instantiation then builds a fresh
    /// level. A file with problems still gives a template, whose instantiation throws a
    /// <see cref="LevelFileException"/> listing them, so that whoever plays it can show why it cannot be played.
    /// </summary>
    public static void InstallTemplates(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Templates.AddProvider(path =>
        {
            if (!path.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            {
                return null;
            }

            var name = path[ResourcePrefix.Length..];
            if (!IsValidName(name) || !File.Exists(FileOf(folder, name)))
            {
                return null;
            }

            var level = ReadOrTakePrefetched(FileOf(folder, name), name, out var problems);
            if (level is null)
            {
                var error = new LevelFileException(problems.Problems);
                return new Template(path, () => throw error);
            }

            return LevelBuilder.CreateTemplate(level.ToSettings());
        });
    }
}
