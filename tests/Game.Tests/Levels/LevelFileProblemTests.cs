/*
 * Pins down how level files are refused and which ones must pass. Broken fixtures go through
 * `LevelLibrary.Read`, which has to return no level and a single problem naming file, field and
 * reason. The shipped folder goes through `LevelLibrary.CheckFolder`, and the documented example
 * through the reader and then the validator, both expecting an empty list of problems.
 */
using Game.Levels;

namespace Game.Tests.Levels;

public class LevelFileProblemTests
{
    /// <summary>
    /// Looked up beside the test binaries, so a new fixture must be copied to the output folder.
    /// </summary>
    private static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures");

    // Each fixture is the documented example with one thing broken; it must be reported alone, under its field.
    [Theory]
    [InlineData("not-json", LevelProblem.WholeFile, "is not valid JSON")]
    [InlineData("not-json", LevelProblem.WholeFile, "(line 7, column 5)")]
    [InlineData("not-an-object", LevelProblem.WholeFile, "must be an object")]
    [InlineData("unknown-field", "speed", "is not a known field")]
    [InlineData("missing-field", "crowd.movementSpeed", "is missing")]
    [InlineData("wrong-type", "path.width", "must be a number, is the text \"wide\"")]
    [InlineData("bad-colour", "sky.top", "\"#RRGGBB\"")]
    [InlineData("out-of-range", "obstacles[1].delay", "must be from 0 to 60, is -1")]
    [InlineData("unknown-kind", "obstacles[0].type", "must be one of")]
    [InlineData("field-not-for-kind", "obstacles[1].movementSpeed", "is not a known field")]
    [InlineData("road-turns-back", "path.points[2]", "away from forward")]
    [InlineData("obstacle-off-path", "obstacles[0].offset", "off the road")]
    [InlineData("character-off-path", "idleCharacters[0].offset", "off the road")]
    [InlineData("character-in-obstacle", "idleCharacters[0]", "stands inside obstacles[1]")]
    [InlineData("overlapping-obstacles", "obstacles[1]", "overlaps obstacles[0]")]
    [InlineData("onward-block-off-road", "obstacles[4]", "slides off the road")]
    [InlineData("character-in-sliding-lane", "idleCharacters[2]", "stands inside obstacles[4] (the onward block at distance 205, with the road it slides over")]
    [InlineData("no-end-points", "endPoints", "must hold from 1")]
    [InlineData("end-points-missing", "endPoints", "is missing")]
    public void EachBrokenFileIsReportedWithItsFileFieldAndReason(string fixture, string field, string reason)
    {
        var file = fixture + ".json";
        var problems = new LevelProblemList(file);

        // The fixtures mix unreadable content with placement errors, such as a character inside an
        // obstacle, so this one call has to find both kinds.
        var level = LevelLibrary.Read(Path.Combine(Fixtures, file), problems);

        Assert.Null(level);
        var problem = Assert.Single(problems.Problems);
        Assert.Equal(file, problem.File);
        Assert.Equal(field, problem.Field);
        // Rows give only the telling part of a message, which lets "not-json" appear twice to
        // check two parts of one reason.
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        Assert.Equal($"{file}: {field}: {problem.Reason}", problem.ToString());
    }

    [Fact]
    public void EveryShippedLevelReadsWithoutProblems()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");

        var problems = LevelLibrary.CheckFolder(folder, out var files);

        Assert.Empty(problems);
        // An empty list of problems proves little if files were passed over, so the number checked
        // must match the number of level names.
        Assert.Equal(files, LevelLibrary.LevelNames(folder).Count);
    }

    [Fact]
    public void TheDocumentedExampleIsAValidLevel()
    {
        var json = LevelFieldRangeTests.DocumentedExample().ToJsonString();
        var problems = new LevelProblemList("levels.md");

        var level = LevelFileReader.Read(json, "levels.md", "example", problems);
        // When the reader gives no level, the validator is skipped and the assertion below shows
        // the reader's problems instead of a null error.
        if (level is not null)
        {
            LevelValidator.Check(level, problems);
        }

        Assert.Empty(problems.Problems);
        // The range table addresses `obstacles[0]` to `obstacles[5]`, so it relies on these six.
        Assert.Equal(6, level!.Obstacles.Count);
    }
}
