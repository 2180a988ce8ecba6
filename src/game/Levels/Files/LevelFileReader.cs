using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Levels;

/// <summary>
/// Turns the text of a level file into a <see cref="LevelFile"/>, reporting every problem it finds (not just the
/// first) as file, field path and reason. Only the layout and ranges of single fields are checked here; where
/// things stand on the road is <see cref="LevelValidator"/>'s business.
/// </summary>
public static class LevelFileReader
{
    /// <summary>How far a drag shifts the crowd when a file leaves it out (negative: the crowd follows the finger).</summary>
    public const float DefaultHorizontalMovementSpeed = -1.2f;

    public static readonly Color DefaultBelow = Color.FromHex("#2A9FD0");
    public static readonly Color DefaultCloth = Color.FromHex("#2E86FF");
    public static readonly Color DefaultHair = Color.FromHex("#FFD23F");
    public static readonly Vector3 DefaultBlockSize = new(2f, 1.4f, 1.4f);
    /// <summary>
    /// Also supplies single colours: a scenery section that names only some of them takes each
    /// missing one from here.
    /// </summary>
    public static readonly LevelScenery DefaultScenery = new(Color.FromHex("#E9E4DA"), Color.FromHex("#FF5A5F"), Color.FromHex("#B9B2A6"), Color.FromHex("#FFC93C"));
    /// <summary>
    /// Stands 17 beyond the path's end and 5 up, looking back to a point 4 beyond it, so survivors
    /// are seen from the front.
    /// </summary>
    public static readonly LevelEndingCamera DefaultEndingCamera = new(new Vector3(0f, 5f, 17f), new Vector3(0f, 1f, 4f), 50f);

    /// <summary>
    /// Pairs each type's text with its index in ObstacleReaders.Kinds. ReadObstacle uses the chosen
    /// number to index that same list, so the numbers must stay positions in it.
    /// </summary>
    private static readonly (string, int)[] KindChoices = [.. ObstacleReaders.Kinds.Select((k, i) => (k.Type, i))];

    /// <summary>
    /// Trailing commas, comments and nesting deeper than 32 make Parse throw, so they are reported
    /// as invalid JSON rather than as field problems.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 32 };

    /// <summary>Reads <paramref name="text"/>, naming problems after <paramref name="file"/>.</summary>
    /// <param name="text">The file's text.</param>
    /// <param name="file">How problems name the file.</param>
    /// <param name="name">The level's name (the file name without ".json").</param>
    /// <param name="problems">Collects what is wrong.</param>
    /// <returns>The level, or null when something is wrong.</returns>
    public static LevelFile? Read(string text, string file, string name, LevelProblemList problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(problems);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            // JsonException appends its own position to the message, counted from zero. It is cut
            // off here because the position is added again below, counted from one.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }

            var where = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            problems.Add(LevelProblem.WholeFile, $"is not valid JSON: {message}{where}");
            return null;
        }

        // Elements are views into the document and die with it, so ReadLevel must have copied out
        // everything it needs before this block ends.
        using (doc)
        {
            // The list may already hold entries, such as the bad file name
            // LevelLibrary.CheckFolder adds first. Only growth counts: with one entry before and
            // one after, the level is still returned.
            var before = problems.Problems.Count;
            var level = ReadLevel(doc.RootElement, name, problems);
            return problems.Problems.Count == before ? level : null;
        }
    }

    private static LevelFile? ReadLevel(JsonElement root, string name, LevelProblemList problems)
    {
        var top = JsonFields.Open(root, "", problems);
        if (top is null)
        {
            return null;
        }

        var title = top.Text("title", 40, "Level " + name);
        var teaching = top.Boolean("teaching", false);
        var sky = ReadSky(top, problems);
        var scenery = ReadScenery(top, problems);
        var path = ReadPath(top, problems);
        var crowd = ReadCrowd(top, problems);
        // Select is lazy; ToArray makes the entries be read now, while the document is open,
        // before top.Close and in the order problems should be listed.
        var idle = top.List("idleCharacters", 0, 200, required: true).Select(i => ReadIdleGroup(i.Item, i.Path, problems)).ToArray();
        var obstacles = top.List("obstacles", 0, 200, required: true).Select(i => ReadObstacle(i.Item, i.Path, problems)).ToArray();
        var ends = top.List("endPoints", 1, 20, required: true).Select(i => ReadEndPoint(i.Item, i.Path, problems)).ToArray();
        var camera = ReadEndingCamera(top, problems);
        top.Close();
        // An item reader returns null for an entry it cannot use, and the "!" merely quiets the
        // compiler. Every such null has to come with a recorded problem, or it would reach the
        // level's lists.
        return new LevelFile(name, title, sky, scenery, path, crowd, idle!, obstacles!, ends!, camera, teaching);
    }

    private static LevelSky ReadSky(JsonFields top, LevelProblemList problems)
    {
        var fallback = new LevelSky(Color.FromHex("#3B7BE0"), Color.FromHex("#CDE6FA"), DefaultBelow);
        if (!top.TryGet("sky", true, out var e) || JsonFields.Open(e, top.PathOf("sky"), problems) is not { } f)
        {
            return fallback;
        }

        var sky = new LevelSky(f.Colour("top", null), f.Colour("horizon", null), f.Colour("below", DefaultBelow));
        f.Close();
        return sky;
    }

    private static LevelScenery ReadScenery(JsonFields top, LevelProblemList problems)
    {
        var d = DefaultScenery;
        if (!top.TryGet("scenery", false, out var e) || JsonFields.Open(e, top.PathOf("scenery"), problems) is not { } f)
        {
            return d;
        }

        var scenery = new LevelScenery(f.Colour("road", d.Road), f.Colour("kerb", d.Kerb), f.Colour("pillar", d.Pillar), f.Colour("platform", d.Platform));
        f.Close();
        return scenery;
    }

    private static LevelPath ReadPath(JsonFields top, LevelProblemList problems)
    {
        // A straight road of 100 units, there only to let reading continue.
        var fallback = new LevelPath(6f, [Vector2.Zero, new Vector2(0f, 100f)]);
        if (!top.TryGet("path", true, out var e) || JsonFields.Open(e, top.PathOf("path"), problems) is not { } f)
        {
            return fallback;
        }

        var width = f.Number("width", 2f, 30f, null);
        var points = new List<Vector2>();
        foreach (var (item, path) in f.List("points", 2, 500, required: true))
        {
            // An unreadable point is skipped and the loop goes on, so later bad points are
            // reported too.
            if (f.ReadNumbers(item, path, 2, -10000f, 10000f) is { } xz)
            {
                points.Add(new Vector2(xz[0], xz[1]));
            }
        }

        f.Close();
        return points.Count >= 2 ? new LevelPath(width, points) : fallback with { Width = width };
    }

    private static LevelCrowd ReadCrowd(JsonFields top, LevelProblemList problems)
    {
        var fallback = new LevelCrowd(1, 1, 0.8f, -0.8f, 8f, DefaultHorizontalMovementSpeed, DefaultCloth, DefaultHair);
        if (!top.TryGet("crowd", true, out var e) || JsonFields.Open(e, top.PathOf("crowd"), problems) is not { } f)
        {
            return fallback;
        }

        var crowd = new LevelCrowd(
            f.Integer("startingAgentCount", 1, 300, null),
            f.Integer("startingRowAgentCount", 1, 20, null),
            f.Number("rowWidth", 0.3f, 3f, null),
            f.Number("rowDepth", -3f, 3f, null),
            f.Number("movementSpeed", 1f, 40f, null),
            f.Number("horizontalMovementSpeed", -100f, 100f, DefaultHorizontalMovementSpeed),
            f.Colour("clothColor", DefaultCloth),
            f.Colour("hairColor", DefaultHair));
        // The allowed range runs through zero, so the gap around it needs its own test: -0.2 is
        // refused, -0.3 passes. Has keeps a missing rowDepth from being reported for its size as
        // well.
        if (MathF.Abs(crowd.RowDepth) < 0.3f && f.Has("rowDepth"))
        {
            problems.Add(f.PathOf("rowDepth"), $"must be at least 0.3 away from 0 (rows would stand inside each other), is {JsonFields.Show(crowd.RowDepth)}");
        }

        // Either sign is allowed, as it sets which way a drag moves the crowd. A missing field
        // gives -1.2 and so passes.
        if (crowd.HorizontalMovementSpeed == 0f)
        {
            problems.Add(f.PathOf("horizontalMovementSpeed"), "must not be 0 (the crowd could not be steered)");
        }

        f.Close();
        return crowd;
    }

    private static LevelIdleGroup? ReadIdleGroup(JsonElement item, string path, LevelProblemList problems)
    {
        if (JsonFields.Open(item, path, problems) is not { } f)
        {
            return null;
        }

        var group = new LevelIdleGroup(f.Number("distance", 0f, 100000f, null), f.Number("offset", -50f, 50f, null), f.Integer("count", 1, 100, 1), f.Number("spacing", 0.4f, 3f, 0.8f));
        f.Close();
        return group;
    }

    private static ObstacleSettings? ReadObstacle(JsonElement item, string path, LevelProblemList problems)
    {
        if (JsonFields.Open(item, path, problems) is not { } f)
        {
            return null;
        }

        if (!f.TryGet("type", true, out _))
        {
            return null;
        }

        // Choice yields a plain index, and 0 is a real kind, so the value cannot signal failure; a
        // grown problem count does.
        var before = problems.Problems.Count;
        var kind = f.Choice("type", KindChoices, (int?)null);
        if (problems.Problems.Count > before)
        {
            // Without a known kind the other fields cannot be judged; one problem says it all.
            return null;
        }

        var (_, canBreak, read) = ObstacleReaders.Kinds[kind];
        var distance = f.Number("distance", 0f, 100000f, null);
        var offset = f.Number("offset", -50f, 50f, null);
        var yaw = f.Number("yaw", -180f, 180f, 0f);
        var impact = f.Number("impactForce", 0f, 500f, 50f);
        // For a kind that cannot break, neither field is even asked for: the obstacle gets false
        // and a force of 40.
        var breakable = canBreak && f.Boolean("breakable", false);
        var breaking = canBreak ? f.Number("breakingForce", 0f, 500f, 40f) : 40f;
        // The kind's own reader builds the settings from its fields, then the shared values are
        // laid over them. Whatever that reader sets for these six properties is overwritten.
        var settings = read(f, offset) with { Distance = distance, Side = offset, Yaw = yaw, ImpactForce = impact, Breakable = breakable, BreakingForce = breaking };
        f.Close();
        return settings;
    }

    private static LevelEndPoint? ReadEndPoint(JsonElement item, string path, LevelProblemList problems)
    {
        if (JsonFields.Open(item, path, problems) is not { } f)
        {
            return null;
        }

        var point = new LevelEndPoint(f.Number("offset", -20f, 20f, null), f.Number("ahead", 0f, 30f, null));
        f.Close();
        return point;
    }

    private static LevelEndingCamera ReadEndingCamera(JsonFields top, LevelProblemList problems)
    {
        if (!top.TryGet("endingCamera", false, out var e) || JsonFields.Open(e, top.PathOf("endingCamera"), problems) is not { } f)
        {
            return DefaultEndingCamera;
        }

        // The section may be left out whole, but once present it must give both position and
        // lookAt. The defaults here only keep the distance test below working.
        var position = f.Vector("position", -60f, 60f, required: true) ?? DefaultEndingCamera.Position;
        var lookAt = f.Vector("lookAt", -60f, 60f, required: true) ?? DefaultEndingCamera.LookAt;
        var fov = f.Number("fieldOfView", 20f, 100f, DefaultEndingCamera.FieldOfView);
        // The distance is squared, so the limit is 0.1 units: points 0.05 apart give 0.0025 and
        // are refused.
        if (Vector3.DistanceSquared(position, lookAt) < 0.01f)
        {
            problems.Add(f.PathOf("lookAt"), "must lie away from the camera's position (it would have no direction)");
        }

        f.Close();
        return new LevelEndingCamera(position, lookAt, fov);
    }
}
