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
}
