/*
 * Covers the level report from its figures to its files, and the commands that play, report on and
 * map levels. The report tests feed hand-made LevelRun records to a LevelReport and compare its
 * flags, table, CSV and chart, so no level has to be played for them. The command tests call
 * LevelCommands on temporary level folders and check the exit code with the text printed. Those
 * that expect an error message replace Console.Error and restore it in a finally block.
 */
using CrowdRunner.Levels;

namespace CrowdRunner.Tests;

// Swaps the process's standard output and error.
[Collection(ProcessState.Name)]
public class LevelReportTests
{
    [Theory]
    [InlineData(true, 3, false)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, true)]
    public void ATeachingLevelIsWonWithLossesWithNoInput(bool won, int lost, bool flagged)
    {
        var report = new LevelReport();
        report.MarkTeaching("1");
        report.Add(new LevelRun("1", 1, Bot: true, Won: true, Survivors: 12, Collected: 20, Lost: 8, Seconds: 25f));
        report.Add(new LevelRun("1", 1, Bot: false, Won: won, Survivors: won ? 4 : 0, Collected: 0, Lost: lost, Seconds: 20f));

        // The list must match exactly: a teaching level won without input after losing 3 gets no
        // flag at all, not even the one an ordinary level gets for such a win. Losing the level,
        // or winning it with 0 lost, gives the teaching flag alone.
        Assert.Equal(flagged ? ["TEACHING LEVEL NOT WON WITH LOSSES WITH NO INPUT"] : [], report.Flags("1"));
    }

    [Fact]
    public void FlagsALevelWonWithNoInputAndOneTheBotNeverWins()
    {
        var report = new LevelReport();
        report.Add(new LevelRun("1", 1, Bot: true, Won: true, Survivors: 12, Collected: 20, Lost: 8, Seconds: 25f));
        // Level 1 is won by the bot on one seed of two, which is enough to keep it unflagged;
        // level 2 has no bot win.
        report.Add(new LevelRun("1", 2, Bot: true, Won: false, Survivors: 0, Collected: 10, Lost: 15, Seconds: 12f));
        report.Add(new LevelRun("1", 1, Bot: false, Won: false, Survivors: 0, Collected: 0, Lost: 5, Seconds: 6f));
        report.Add(new LevelRun("2", 1, Bot: true, Won: false, Survivors: 0, Collected: 3, Lost: 9, Seconds: 8f));
        report.Add(new LevelRun("2", 1, Bot: false, Won: false, Survivors: 0, Collected: 0, Lost: 5, Seconds: 6f));
        report.Add(new LevelRun("3", 1, Bot: true, Won: true, Survivors: 4, Collected: 9, Lost: 9, Seconds: 30f));
        report.Add(new LevelRun("3", 1, Bot: false, Won: true, Survivors: 2, Collected: 0, Lost: 3, Seconds: 30f));

        Assert.Empty(report.Flags("1"));
        Assert.Equal(["BOT NEVER WINS"], report.Flags("2"));
        Assert.Equal(["WON WITH NO INPUT"], report.Flags("3"));
        Assert.True(report.AnyFlags);

        var lines = report.Table().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Index 2 is level 1's row, below two heading lines. Its bot figures are wins out of runs,
        // then means over both seeds: survivors (12 + 0) / 2 = 6.0, collected (20 + 10) / 2 =
        // 15.0, lost (8 + 15) / 2 = 11.5, seconds (25 + 12) / 2 = 18.5. The run without input
        // follows, with its result, survivors and seconds.
        Assert.Equal(["1", "1/2", "6.0", "15.0", "11.5", "18.5", "|", "lost", "0.0", "6.0", "|", "ok"], lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("level,seed,player,won,survivors,collected,lost,seconds", report.Csv().Split('\n')[0]);
        // A run without the bot has "none" as its player, a win is written as 1, and seconds have
        // two decimals with a point.
        Assert.Contains("3,1,none,1,2,0,3,30.00", report.Csv(), StringComparison.Ordinal);
    }

    [Fact]
    public void AReportFileThatCannotBeWrittenEndsWithAnErrorAfterTheTableInsteadOfACrash()
    {
        using var fixture = new WorldFixture();
        using var folder = new TempFolder();
        // One level and one seed keep the amount of real play small, since this command runs the
        // levels itself.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "1.json"), Path.Combine(folder.Path, "1.json"));
        var output = new StringWriter();
        var error = new StringWriter();
        var console = Console.Error;
        Console.SetError(error);
        try
        {
            // The parent folder is never created, so opening the file for writing fails on any
            // platform and for any user.
            var file = Path.Combine(folder.Path, "no such folder", "report.csv");
            Assert.Equal(1, LevelCommands.Report(new AppOptions { LevelReport = file, LevelsDir = folder.Path, ReportSeeds = 1 }, output));
            Assert.Contains("Level report: 1 levels", output.ToString(), StringComparison.Ordinal);
            Assert.Contains($"error: the report could not be written to \"{file}\"", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(console);
        }
    }

    [Theory]
    [InlineData("missing", "(no such folder)")]
    [InlineData("empty", "(no level files there)")]
    [InlineData("one", "(levels there: 1)")]
    public void PlayingALevelThatIsNotThereSaysWhatTheFolderHolds(string folderKind, string reason)
    {
        using var fixture = new WorldFixture();
        using var folder = new TempFolder();
        // The "missing" case only names a folder, while "empty" uses the temporary one as it is.
        var levels = folderKind == "missing" ? Path.Combine(folder.Path, "no such folder") : folder.Path;
        if (folderKind == "one")
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "1.json"), Path.Combine(folder.Path, "1.json"));
        }

        var error = new StringWriter();
        var console = Console.Error;
        Console.SetError(error);
        try
        {
            var options = new AppOptions { Level = "7", LevelsDir = levels, Headless = true };
            Assert.Equal(2, LevelCommands.Play(options, ThreadPolicy.For(options)));
            // Equality rather than Contains also shows that nothing else went to standard error.
            Assert.Equal($"error: no level \"7\" in {levels} {reason}", error.ToString().Trim());
        }
        finally
        {
            Console.SetError(console);
        }
    }

    [Fact]
    public void TheChartIsAPngBesideTheCsv()
    {
        using var folder = new TempFolder();
        var report = new LevelReport();
        report.Add(new LevelRun("1", 1, Bot: true, Won: true, Survivors: 12, Collected: 20, Lost: 8, Seconds: 25f));
        report.Add(new LevelRun("1", 1, Bot: false, Won: false, Survivors: 0, Collected: 0, Lost: 5, Seconds: 6f));
        report.Add(new LevelRun("2", 1, Bot: true, Won: false, Survivors: 0, Collected: 3, Lost: 9, Seconds: 8f));
        report.Add(new LevelRun("2", 1, Bot: false, Won: false, Survivors: 0, Collected: 0, Lost: 5, Seconds: 6f));
        var chart = LevelReportChart.BesideCsv(Path.Combine(folder.Path, "report.csv"));

        LevelReportChart.Write(report, chart, 400, 200);

        Assert.Equal(Path.Combine(folder.Path, "report.png"), chart);
        // A PNG file begins with the byte 0x89 followed by the letters PNG, so four bytes tell the
        // format without decoding the image.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(chart)[..4]);
    }

    [Fact]
    public void TheMapOfAShippedLevelIsAPngAndABrokenLevelGivesItsProblems()
    {
        using var folder = new TempFolder();
        var map = Path.Combine(folder.Path, "22.png");
        var output = new StringWriter();

        // With no LevelsDir in the options, the level comes from the shipped ones.
        Assert.Equal(0, LevelCommands.Map("22", map, new AppOptions(), output));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(map)[..4]);

        // An empty object is valid JSON, so the failure comes from the level's missing fields and
        // not from parsing.
        File.WriteAllText(Path.Combine(folder.Path, "7.json"), "{ }");
        Assert.Equal(1, LevelCommands.Map("7", map, new AppOptions { LevelsDir = folder.Path }, output));
        Assert.Contains("7.json: sky: is missing", output.ToString(), StringComparison.Ordinal);
    }
}
