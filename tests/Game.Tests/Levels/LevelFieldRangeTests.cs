/*
 * Checks the numeric limits of level files by changing one field at a time in the JSON example of
 * docs/levels.md and looking at the problem the reader reports for that field. The rows of
 * `Ranges` drive the main theory, which sends each value through `ProblemAt`: parse a new example,
 * apply the row's edits, set the value, read it. Fields are addressed by text paths that `Locate`
 * resolves for both setting and removing. Other test classes start from the same example, so
 * editing that document changes their input too.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Levels;

namespace Game.Tests.Levels;

public class LevelFieldRangeTests
{
    // Every documented range of docs/levels.md, as (field in the documented example, low end, high end, whole).
    // Some rows first edit the example so that the field applies (a cylinder carried onward has a speed).
    public static TheoryData<string, double, double, bool, string> Ranges => new()
    {
        { "path.width", 2, 30, false, "" },
        { "crowd.startingAgentCount", 1, 300, true, "" },
        { "crowd.startingRowAgentCount", 1, 20, true, "" },
        { "crowd.rowWidth", 0.3, 3, false, "" },
        { "crowd.rowDepth", -3, 3, false, "" },
        { "crowd.movementSpeed", 1, 40, false, "" },
        { "crowd.horizontalMovementSpeed", -100, 100, false, "" },
        { "idleCharacters[0].offset", -50, 50, false, "" },
        { "idleCharacters[0].count", 1, 100, true, "" },
        { "idleCharacters[1].spacing", 0.4, 3, false, "" },
        { "obstacles[0].offset", -50, 50, false, "" },
        { "obstacles[0].yaw", -180, 180, false, "" },
        { "obstacles[0].impactForce", 0, 500, false, "" },
        { "obstacles[0].breakingForce", 0, 500, false, "" },
        { "obstacles[0].size[0]", 0.2, 30, false, "" },
        { "obstacles[0].size[1]", 0.2, 30, false, "" },
        { "obstacles[0].size[2]", 0.2, 30, false, "" },
        { "obstacles[1].angle", 1, 180, false, "" },
        { "obstacles[1].animationDuration", 0.2, 20, false, "" },
        { "obstacles[1].delay", 0, 60, false, "" },
        { "obstacles[1].pivotHeight", 3, 12, false, "" },
        { "obstacles[2].rotationAnglePerSecond", -2000, 2000, false, "" },
        { "obstacles[2].targetValue", -50, 50, false, "" },
        { "obstacles[2].animationDuration", 0.2, 20, false, "" },
        { "obstacles[2].delay", 0, 60, false, "" },
        { "obstacles[2].height", 0.3, 4, false, "" },
        { "obstacles[2].radius", 0.2, 2, false, "" },
        { "obstacles[3].targetValue", 0, 10, false, "" },
        { "obstacles[3].movementSpeed", 0.1, 40, false, "obstacles[3].jaggedCylinderMovement=\"onward\" -obstacles[3].targetValue" },
        { "obstacles[4].movementSpeed", 0.1, 40, false, "" },
        { "obstacles[4].size[0]", 0.2, 30, false, "" },
        { "obstacles[5].movementSpeed", 1, 60, false, "" },
        { "endPoints[0].offset", -20, 20, false, "" },
        { "endPoints[0].ahead", 0, 30, false, "" },
        { "endingCamera.position[1]", -60, 60, false, "" },
        { "endingCamera.lookAt[2]", -60, 60, false, "" },
        { "endingCamera.fieldOfView", 20, 100, false, "" },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void EachRangeTakesItsEndsAndRefusesJustPastThem(string field, double low, double high, bool whole, string edits)
    {
        // For `path.width`, 2 to 30, this tries 2, 2.01, 29.99 and 30 as accepted and 1.99 and
        // 30.01 as refused; a whole field steps by 1 instead.
        var step = whole ? 1 : 0.01;
        var bounds = whole ? $"from {low} to {high}" : $"from {Show(low)} to {Show(high)}";
        foreach (var taken in new[] { low, low + step, high - step, high })
        {
            var problem = ProblemAt(field, taken, edits);
            Assert.True(problem is null, $"{field} = {Show(taken)} is refused: {problem}");
        }

        foreach (var refused in new[] { low - step, high + step })
        {
            // The full text is compared, so a value that is wrongly accepted (null) fails as well
            // as one refused with other bounds.
            var problem = ProblemAt(field, refused, edits);
            Assert.Equal($"must be {bounds}, is {Show(refused)}", problem);
        }
    }

    /// <summary>
    /// The first two values do not fit a 32-bit integer, yet the message must still give the range
    /// and repeat the number in full.
    /// </summary>
    [Theory]
    [InlineData("1000000000000", "must be from 1 to 100, is 1000000000000")]
    [InlineData("-1000000000000", "must be from 1 to 100, is -1000000000000")]
    [InlineData("1.5", "must be a whole number, is 1.5")]
    [InlineData("\"4\"", "must be a whole number, is the text \"4\"")]
    public void AWholeNumberOutOfRangeIsCalledOutOfRangeNotAFraction(string json, string reason)
    {
        var level = DocumentedExample();
        Set(level, "idleCharacters[0].count", JsonNode.Parse(json));

        Assert.Equal(reason, ReadProblems(level).Single(p => p.Field == "idleCharacters[0].count").Reason);
    }

    /// <summary>
    /// Returns null when nothing is reported for this field. Problems on other fields are ignored,
    /// so a value that upsets a neighbouring field does not disturb the row.
    /// </summary>
    private static string? ProblemAt(string field, double value, string edits)
    {
        var level = DocumentedExample();
        // Edits are separated by spaces, so a JSON value in them cannot contain one. "-path"
        // removes a field and "path=json" sets it, with quotes kept around text.
        foreach (var edit in edits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (edit.StartsWith('-'))
            {
                Remove(level, edit[1..]);
            }
            else
            {
                var at = edit.IndexOf('=', StringComparison.Ordinal);
                Set(level, edit[..at], JsonNode.Parse(edit[(at + 1)..]));
            }
        }

        // Adding or subtracting 0.01 can leave a binary residue; rounding removes it, so the file
        // holds 1.99 and not a long tail of digits.
        Set(level, field, JsonValue.Create(Math.Round(value, 6)));
        return ReadProblems(level).FirstOrDefault(p => p.Field == field)?.Reason;
    }

    /// <summary>
    /// Calls the reader without `LevelValidator.Check`, and drops the level because the list of
    /// problems is the result.
    /// </summary>
    private static IReadOnlyList<LevelProblem> ReadProblems(JsonNode level)
    {
        var problems = new LevelProblemList("range.json");
        _ = LevelFileReader.Read(level.ToJsonString(), "range.json", "range", problems);
        return problems.Problems;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder with the solution file, then cuts the first json
    /// block out of the document. It parses anew on each call, so callers may change the result
    /// freely.
    /// </summary>
    internal static JsonNode DocumentedExample()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "CrowdRunner.slnx")))
        {
            // `GetDirectoryName` gives null above the drive's root, which ends the search with an
            // error instead of an endless loop.
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
        }

        var doc = File.ReadAllText(Path.Combine(root, "docs", "levels.md"));
        var start = doc.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        return JsonNode.Parse(doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)])!;
    }

    // A path such as "obstacles[0].size[2]": names and list indices.
    private static (JsonNode Parent, string? Name, int Index) Locate(JsonNode root, string path)
    {
        // A dot before each bracket makes every index its own step: "obstacles[0].size[2]" becomes
        // "obstacles", "[0]", "size", "[2]".
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = root;
        // Stops one step early to return the parent, so the last name may be a field that does not
        // exist yet; the steps before it must exist.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1], CultureInfo.InvariantCulture)]! : node[steps[i]]!;
        }

        var last = steps[^1];
        // A null name tells the caller to use the index; with a name the index is -1.
        return last.StartsWith('[') ? (node, null, int.Parse(last[1..^1], CultureInfo.InvariantCulture)) : (node, last, -1);
    }

    /// <summary>
    /// Adds or replaces a named field, but a list index must already exist.
    /// </summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        var (parent, name, index) = Locate(root, path);
        if (name is null)
        {
            parent[index] = value;
        }
        else
        {
            parent[name] = value;
        }
    }

    /// <summary>
    /// Works for named fields only, since a path ending in an index has a list as its parent.
    /// Removing an absent field does nothing.
    /// </summary>
    private static void Remove(JsonNode root, string path)
    {
        var (parent, name, _) = Locate(root, path);
        _ = parent.AsObject().Remove(name!);
    }

    /// <summary>
    /// At most three decimals with a point in any culture, so 30 shows as "30" and 1.99 as "1.99",
    /// as the expected messages need.
    /// </summary>
    private static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
