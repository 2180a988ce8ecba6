/*
 * Tests limits that concern a level as a whole: end points too close together and the total number
 * of characters. Each test edits the documented example in memory and passes it to `Check`, which
 * reads it and then validates it.
 */
using System.Text.Json.Nodes;
using Game.Levels;

namespace Game.Tests.Levels;

public class LevelValidatorLimitTests
{
    [Fact]
    public void EndPointsStackedOnOneSpotGiveOneLineEach()
    {
        var level = LevelFieldRangeTests.DocumentedExample();
        level["endPoints"] = new JsonArray(Enumerable.Range(0, 20).Select(_ => (JsonNode)new JsonObject { ["offset"] = 0, ["ahead"] = 3 }).ToArray());

        var problems = Check(level);

        // The first point stands and the other 19 are each reported once against it; reporting
        // every pair would give 190 lines.
        Assert.Equal(Enumerable.Range(1, 19).Select(i => $"endPoints[{i}]"), problems.Select(p => p.Field));
        Assert.All(problems, p => Assert.Contains("from endPoints[0]", p.Reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LevelValidator.MaxCharacters, false)]
    [InlineData(LevelValidator.MaxCharacters + 1, true)]
    public void ALevelHoldsNoMoreCharactersThanTheGameDrawsAtFullSpeed(int total, bool refused)
    {
        // The example's crowd of 5 plus idle groups of up to 100 at the road's sides, far from its obstacles.
        var level = LevelFieldRangeTests.DocumentedExample();
        var idle = new JsonArray();
        // A total of 255 leaves 250 after the crowd, split into groups of 100, 100 and 50.
        for (var left = total - 5; left > 0; left -= 100)
        {
            idle.Add(new JsonObject { ["distance"] = 150 + (idle.Count % 2 * 8), ["offset"] = 0, ["count"] = Math.Min(100, left), ["spacing"] = 0.4 });
        }

        level["idleCharacters"] = idle;
        level["path"]!["width"] = 30;
        level["obstacles"] = new JsonArray();

        var problems = Check(level);

        Assert.Equal(refused, problems.Any(p => p.Field == "idleCharacters" && p.Reason.Contains($"{total} characters", StringComparison.Ordinal)));
        // The exact name matters: a problem on a single group, such as `idleCharacters[0]`, would
        // fail here.
        Assert.DoesNotContain(problems, p => p.Field != "idleCharacters");
    }

    /// <summary>
    /// The edited level must still be readable, or the validator would not be reached.
    /// </summary>
    private static IReadOnlyList<LevelProblem> Check(JsonNode level)
    {
        var problems = new LevelProblemList("limits.json");
        var file = LevelFileReader.Read(level.ToJsonString(), "limits.json", "limits", problems);
        Assert.NotNull(file);
        LevelValidator.Check(file, problems);
        return problems.Problems;
    }
}
