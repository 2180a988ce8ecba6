/*
 * Drives AppCommandLine.Run with argument arrays and checks the four things it gives back:
 * options, exit code, output and errors. The Run helper captures both texts in writers of its own,
 * so these tests never replace the process's console. Refusals and help both return null options
 * and differ in the exit code and in which of the two texts is filled. The README test parses the
 * help output and the document's table into dictionaries with the two regular expressions at the
 * end and compares them.
 */
using System.Text.RegularExpressions;

namespace CrowdRunner.Tests;

/// <summary>The game's command line as a player meets it: refusals with exit code 2, help per mode, completions, the README's table.</summary>
public partial class CommandLineTests
{
    private static (AppOptions? Options, int Exit, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var options = new AppCommandLine().Run(args, output, errors, out var exit);
        return (options, exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each row gives the arguments, the option the error must name and a detail it must contain:
    /// the rejected value in quotes, a suggestion for a near miss, or what is missing. Some values
    /// lie just past a limit: 100000001 frames and 101 report seeds are one more than
    /// TheEndsOfEveryRangeAreTaken accepts. In the --level row the following --data-dir is reported
    /// and not taken as the level's name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "-1" }, "--levels", "\"-1\"")]
    [InlineData(new[] { "--frames", "abc" }, "--frames", "\"abc\"")]
    [InlineData(new[] { "--frames", "100000001" }, "--frames", "\"100000001\"")]
    [InlineData(new[] { "--render-scale", "0" }, "--render-scale", "\"0\"")]
    [InlineData(new[] { "--render-scale", "1.5" }, "--render-scale", "\"1.5\"")]
    [InlineData(new[] { "--crowd", "100000" }, "--crowd", "\"100000\"")]
    [InlineData(new[] { "--report-seeds", "101" }, "--report-seeds", "\"101\"")]
    [InlineData(new[] { "--seed", "x1" }, "--seed", "\"x1\"")]
    [InlineData(new[] { "--demo", "scen" }, "--demo", "did you mean scene?")]
    [InlineData(new[] { "--levl", "3" }, "'--levl'", "did you mean --level?")]
    [InlineData(new[] { "--headles" }, "'--headles'", "did you mean --headless?")]
    [InlineData(new[] { "--level-map", "12", "--levels-dir", "d" }, "--level-map", "Required argument missing")]
    [InlineData(new[] { "--level", "--data-dir", "d" }, "--level", "(--data-dir)")]
    [InlineData(new[] { "--watch" }, "--watch", "--level NAME")]
    public void RefusalsNameTheValueAndExitWithTwo(string[] args, string named, string detail)
    {
        var (options, exit, output, errors) = Run(args);
        Assert.Null(options);
        Assert.Equal(AppCommandLine.UsageExitCode, exit);
        Assert.Equal("", output);
        Assert.Contains(named, errors);
        Assert.Contains(detail, errors);
    }

    /// <summary>
    /// The counterpart of the misspelling rows above: "--headles" is one letter short and gets a
    /// suggestion, while "--fast" resembles no option closely enough.
    /// </summary>
    [Fact]
    public void FarFromEveryOptionSuggestsNone()
    {
        Assert.DoesNotContain("did you mean", Run("--fast").Errors);
    }

    [Fact]
    public void TheEndsOfEveryRangeAreTaken()
    {
        // These values are the accepted extremes, so changing a limit means changing this line and
        // the refusal rows together. The seed is int.MinValue, whose digits without the sign would
        // overflow an int.
        var (options, exit, _, errors) = Run("--frames", "100000000", "--levels", "10000", "--crowd", "2000", "--render-scale", "1", "--report-seeds", "100", "--seed", "-2147483648");
        Assert.Equal("", errors);
        Assert.Equal(0, exit);
        Assert.Equal(new AppOptions { Frames = 100_000_000, Levels = 10_000, Crowd = 2000, RenderScale = 1f, ReportSeeds = 100, Seed = int.MinValue }, options);
        Assert.Equal(300, Run("--frames=300").Options!.Frames);
        // A leading @ must reach the option as plain text and not be taken as a reference to a
        // file of arguments.
        Assert.Equal("@notes", Run("--data-dir", "@notes").Options!.DataDir);
    }

    /// <summary>
    /// The second array lists labels that must appear, the third those that must not. A mode named
    /// before --help narrows the list to its own options, and --level or --level-map may then lack
    /// the values they otherwise require.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, new[] { "--headless", "--demo NAME", "--level NAME", "--level-map NAME FILE", "--mute", "--version" }, new string[0])]
    [InlineData(new[] { "--demo", "scene", "--help" }, new[] { "--demo NAME", "--crowd N", "--render-scale X", "--headless" }, new[] { "--watch", "--level-map" })]
    [InlineData(new[] { "--level", "--help" }, new[] { "--level NAME", "--watch", "--levels-dir DIR", "--autoplay" }, new[] { "--crowd", "--report-seeds" })]
    [InlineData(new[] { "--validate-levels", "-h" }, new[] { "--validate-levels [DIR]", "--levels-dir DIR" }, new[] { "--crowd", "--watch" })]
    [InlineData(new[] { "--level-report", "--help" }, new[] { "--level-report [FILE]", "--report-seeds N" }, new[] { "--crowd", "--watch" })]
    [InlineData(new[] { "--level-map", "--help" }, new[] { "--level-map NAME FILE", "--levels-dir DIR" }, new[] { "--crowd", "--report-seeds" })]
    public void HelpListsTheGameOrTheMode(string[] args, string[] listed, string[] left)
    {
        var (options, exit, output, errors) = Run(args);
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Equal("", errors);
        foreach (var label in listed)
        {
            // The spaces around the label tie it to a whole entry of the option column, so a
            // longer option that merely begins the same way does not count.
            Assert.Contains("  " + label + " ", output);
        }

        foreach (var label in left)
        {
            Assert.DoesNotContain(label, output);
        }
    }

    /// <summary>
    /// The "x" takes the place of the program's name. The number in [suggest:N] is the cursor
    /// position, here the end of the line: "x --demo " has 9 characters, so the cursor stands after
    /// the space and the values of --demo are offered. In the second row it stands right after
    /// "--au", which is completed as an option.
    /// </summary>
    [Theory]
    [InlineData("x --demo ", new[] { "characters", "core", "level", "navigation", "scene", "service" })]
    [InlineData("x --headless --au", new[] { "--audio-log", "--autoplay" })]
    public void CompletesOptionsAndTheirValues(string line, string[] words)
    {
        var (_, exit, output, _) = Run($"[suggest:{line.Length}]", line);
        Assert.Equal(0, exit);
        Assert.Equal(words, Words(output));
    }

    [Fact]
    public void CompletesLevelNamesFromTheLevelsFolder()
    {
        var folder = Directory.CreateTempSubdirectory("cli-levels-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "bridge.json"), "{}");
            File.WriteAllText(Path.Combine(folder.FullName, "canyon.json"), "{}");
            // The folder is given earlier on the very line being completed, so completion has to
            // take --levels-dir into account. Names come without ".json", and a started word
            // filters them: "b" leaves only bridge.
            var line = $"x --levels-dir {folder.FullName} --level ";
            Assert.Equal(["bridge", "canyon"], Words(Run($"[suggest:{line.Length}]", line).Output));
            line = $"x --levels-dir {folder.FullName} --level-map b";
            Assert.Equal(["bridge"], Words(Run($"[suggest:{line.Length}]", line).Output));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static string[] Words(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The README's "Running options" table and <c>--help</c> list the same options with the same meanings.</summary>
    [Fact]
    public void ReadmeTableMatchesHelp()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Cuts out the text from this heading to the next one of the same level. Both headings
        // must exist, because IndexOf gives -1 otherwise and the slice throws.
        var section = readme[readme.IndexOf("## Running options", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        // Only rows whose first cell starts with a backtick are options, which drops the header
        // and divider rows. Backticks are removed because the help has none, and an option listed
        // twice makes ToDictionary throw.
        var table = TableRow().Matches(section)
            .Where(m => m.Groups[1].Value.StartsWith('`'))
            .ToDictionary(m => m.Groups[1].Value.Replace("`", ""), m => m.Groups[2].Value.Replace("`", ""));

        var help = Rows(Run("--help").Output);
        // Compared first and in sorted order, so that the order of rows is free and the lookup
        // table[option] below cannot miss a key.
        Assert.Equal(help.Keys.Order(), table.Keys.Order());
        foreach (var (option, meaning) in help)
        {
            Assert.True(meaning == table[option], $"{option}\n  --help: {meaning}\n  README: {table[option]}");
        }
    }

    /// <summary>The help's two columns, each meaning joined back from its wrapped lines.</summary>
    private static Dictionary<string, string> Rows(string help)
    {
        // current is the option whose meaning is still being collected. A row line starts a new
        // entry, a line indented by at least ten spaces is appended to it after one space, and any
        // other line ends it, so indented text elsewhere in the help is not added to an option.
        var rows = new Dictionary<string, string>();
        string? current = null;
        foreach (var line in help.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            if (HelpRow().Match(line) is { Success: true } row)
            {
                current = row.Groups[1].Value;
                rows[current] = row.Groups[2].Value;
            }
            else if (current is not null && line.StartsWith("          ", StringComparison.Ordinal))
            {
                rows[current] += " " + line.Trim();
            }
            else
            {
                current = null;
            }
        }

        return rows;
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one that holds CrowdRunner.slnx,
    /// and throws once there is no parent left.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrowdRunner.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// The first cell ends at the first " | " and the second takes the rest, so a meaning may
    /// itself contain a bar: "| a | b | c |" gives "a" and "b | c".
    /// </summary>
    [GeneratedRegex(@"^\| (.+?) \| (.+) \|$", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    /// <summary>
    /// The label runs to the first gap of two or more spaces, so single spaces stay inside it: "
    /// --level-map NAME FILE   Text" gives "--level-map NAME FILE" and "Text". Wrapped lines do not
    /// match, since a dash must follow exactly two spaces.
    /// </summary>
    [GeneratedRegex(@"^  (-\S.*?)  +(\S.*)$")]
    private static partial Regex HelpRow();
}
