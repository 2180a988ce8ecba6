using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Paths;

namespace Game.Levels;

/// <summary>
/// Checks where things stand in a level that read well field by field: the road runs forward, the run lasts a
/// sensible time, the starting crowd fits on the road, idle characters and obstacles stand on it and within its
/// length, obstacles do not overlap one another or stand on idle characters, and the end points are apart.
/// </summary>
public static class LevelValidator
{
    /// <summary>The sharpest heading away from +z the road may take, degrees: the crowd always faces +z and drags along x.</summary>
    public const float MaxHeading = 50f;

    /// <summary>Shortest and longest run, seconds at the crowd's speed.</summary>
    public const float MinRunSeconds = 10f;

    public const float MaxRunSeconds = 60f;

    /// <summary>Ground kept clear ahead of the crowd's starting front row.</summary>
    public const float StartClearance = 4f;

    /// <summary>Half a character's width, the margin a standing character keeps from edges and obstacles.</summary>
    public const float CharacterRadius = 0.3f;

    /// <summary>
    /// The most characters (starting crowd plus idle) a level may hold: the window draws a crowd of 300 with 300 more
    /// waiting in view within a 60 fps frame, and not with 600 more.
    /// </summary>
    public const int MaxCharacters = 600;

    /// <summary>Checks <paramref name="level"/>, adding what is wrong to <paramref name="problems"/>.</summary>
    /// <remarks>Measures the road with a path object made and destroyed in the current world (one is created when none exists).</remarks>
    public static void Check(LevelFile level, LevelProblemList problems)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(problems);
        if (!World.HasCurrent)
        {
            _ = new World();
        }

        var probe = new SceneObject("_levelCheck", active: false);
        try
        {
            var path = probe.AddComponent<PathComponent>();
            if (!CheckPoints(level.Path, problems))
            {
                return;
            }

            path.Width = level.Path.Width;
            path.SetWaypoints(level.Path.Points.Select(p => new Vector3(p.X, 0f, p.Y)));
            CheckCurve(path, problems);
            CheckRun(level, path.Length, problems);
            CheckCrowd(level, problems);
            var footprints = CheckObstacles(level, path.Length, problems);
            CheckSlides(level, path, problems);
            CheckIdleCharacters(level, path.Length, footprints, problems);
            CheckEndPoints(level, problems);
            CheckCharacterCount(level, problems);
        }
        finally
        {
            probe.Destroy();
        }
    }

    /// <summary>The number of rows and the widest row's slot count of a starting crowd.</summary>
    public static (int Rows, int WidestRow) StartingRows(LevelCrowd crowd)
    {
        var rows = 0;
        var seated = 0;
        while (seated < crowd.StartingAgentCount)
        {
            seated += crowd.StartingRowAgentCount + rows;
            rows++;
        }

        return (rows, crowd.StartingRowAgentCount + rows - 1);
    }

    private static bool CheckPoints(LevelPath road, LevelProblemList problems)
    {
        var ok = true;
        for (var i = 1; i < road.Points.Count; i++)
        {
            var d = road.Points[i] - road.Points[i - 1];
            if (d.LengthSquared() < 0.01f)
            {
                problems.Add($"path.points[{i}]", $"stands on the point before it ({Show(road.Points[i].X)}, {Show(road.Points[i].Y)})");
                ok = false;
                continue;
            }

            var heading = Heading(d);
            if (heading > MaxHeading)
            {
                problems.Add($"path.points[{i}]", $"turns the road {Show(heading)}° away from forward (+z) after point {i - 1}; at most {Show(MaxHeading)}°, since the crowd always faces +z");
                ok = false;
            }
        }

        return ok;
    }

    private static void CheckCurve(PathComponent path, LevelProblemList problems)
    {
        // The smooth curve overshoots between sharp waypoints; check it as the crowd will run it.
        for (var d = 0f; d <= path.Length; d += 1f)
        {
            var t = path.GetTangentAtDistance(d);
            var heading = Heading(new Vector2(t.X, t.Z));
            if (heading > MaxHeading + 10f)
            {
                problems.Add("path.points", $"the curve heads {Show(heading)}° away from forward (+z) near distance {Show(d)}; spread the waypoints there");
                return;
            }
        }
    }

    private static void CheckRun(LevelFile level, float length, LevelProblemList problems)
    {
        var seconds = length / level.Crowd.MovementSpeed;
        if (seconds < MinRunSeconds || seconds > MaxRunSeconds)
        {
            problems.Add("crowd.movementSpeed", $"runs the road ({Show(length)} long) in {Show(seconds)} s; a level runs from {Show(MinRunSeconds)} to {Show(MaxRunSeconds)} s");
        }
    }

    private static void CheckCrowd(LevelFile level, LevelProblemList problems)
    {
        var (_, widest) = StartingRows(level.Crowd);
        var width = ((widest - 1) * level.Crowd.RowWidth) + (2f * CharacterRadius);
        if (width > level.Path.Width)
        {
            problems.Add("crowd.startingAgentCount", $"makes a starting crowd {Show(width)} wide (rows up to {widest} across), wider than the road ({Show(level.Path.Width)})");
        }
    }

    private static LevelFootprint[] CheckObstacles(LevelFile level, float length, LevelProblemList problems)
    {
        var half = level.Path.Width * 0.5f;
        var count = level.Obstacles.Count;
        var still = new LevelFootprint[count];
        var swept = new LevelFootprint[count];
        for (var i = 0; i < count; i++)
        {
            var o = level.Obstacles[i];
            var f = LevelFootprint.Of(o, level.Path.Width);
            still[i] = f;
            swept[i] = LevelFootprint.Of(o, level.Path.Width, level.Crowd.MovementSpeed);
            var name = $"obstacles[{i}]";
            if (MathF.Abs(o.Side) > half)
            {
                problems.Add(name + ".offset", $"puts the {o.KindName} off the road: {Show(o.Side)} from the centre line, the edge is at {Show(half)}");
            }

            o.Check(name, level.Path.Width, problems);

            if (f.AlongMin < StartClearance)
            {
                problems.Add(name + ".distance", $"puts the {o.KindName} where the crowd starts (its near edge at {Show(f.AlongMin)}); keep it at least {Show(StartClearance)} ahead");
            }
            else if (f.AlongMax > length)
            {
                problems.Add(name + ".distance", $"puts the {o.KindName} past the end of the road (reaching {Show(f.AlongMax)}, the road is {Show(length)} long)");
            }

            for (var j = 0; j < i; j++)
            {
                // Two sliding obstacles move together, so only where they start can clash; one sliding into one
                // that stands counts with all the road it slides over before the crowd comes.
                var bothMove = still[i] != swept[i] && still[j] != swept[j];
                if (bothMove ? f.Overlaps(still[j]) : swept[i].Overlaps(swept[j]))
                {
                    var how = bothMove || (still[i] == swept[i] && still[j] == swept[j]) ? "overlaps" : still[i] != swept[i] ? "slides into" : "stands where it is slid into by";
                    problems.Add(name, $"{how} obstacles[{j}] (the {level.Obstacles[j].KindName} at distance {Show(level.Obstacles[j].Distance)})");
                }
            }
        }

        return swept;
    }

    /// <summary>
    /// An onward block slides in a straight line along its heading while the road may bend: it must stay on the
    /// road until the crowd meets it.
    /// </summary>
    private static void CheckSlides(LevelFile level, PathComponent path, LevelProblemList problems)
    {
        var half = level.Path.Width * 0.5f;
        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            var still = LevelFootprint.Of(o, level.Path.Width);
            var swept = LevelFootprint.Of(o, level.Path.Width, level.Crowd.MovementSpeed);
            if (still == swept)
            {
                continue;
            }

            var start = path.GetPositionAtDistance(o.Distance) + (path.GetRightAtDistance(o.Distance) * o.Side);
            var tangent = path.GetTangentAtDistance(o.Distance);
            var heading = Vector3.Transform(Vector3.Normalize(tangent with { Y = 0f }), Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.Yaw * MathF.PI / 180f));
            var travel = MathF.Max(swept.AlongMax - still.AlongMax, still.AlongMin - swept.AlongMin);
            for (var k = 1f; k <= travel; k += 1f)
            {
                var p = start + (heading * k);
                var along = o.Distance + (Vector3.Dot(heading, tangent) * k);
                var centre = path.GetPositionAtDistance(along);
                var lateral = MathF.Abs(Vector3.Dot(p - centre, path.GetRightAtDistance(along)));
                // Its middle past the edge: half of it hangs over the water.
                if (lateral > half)
                {
                    problems.Add($"obstacles[{i}]", $"slides off the road: the {o.KindName} goes straight on while the road bends, and leaves it {Show(k)} units after it starts (it slides {Show(travel)} before the crowd meets it)");
                    break;
                }
            }
        }
    }

    private static void CheckIdleCharacters(LevelFile level, float length, LevelFootprint[] footprints, LevelProblemList problems)
    {
        var edge = (level.Path.Width * 0.5f) - CharacterRadius;
        for (var i = 0; i < level.IdleCharacters.Count; i++)
        {
            var g = level.IdleCharacters[i];
            var name = $"idleCharacters[{i}]";
            var reach = MathF.Abs(g.Offset) + g.Reach;
            if (reach > edge)
            {
                problems.Add(name + ".offset", $"puts characters off the road: they reach {Show(reach)} from the centre line, the edge (less a character's half width) is at {Show(edge)}");
            }

            if (g.Distance - g.Reach < StartClearance || g.Distance + g.Reach > length)
            {
                problems.Add(name + ".distance", $"puts characters outside the road's length (from {Show(g.Distance - g.Reach)} to {Show(g.Distance + g.Reach)}; the road runs from {Show(StartClearance)} past the start to {Show(length)})");
            }

            for (var j = 0; j < footprints.Length; j++)
            {
                if (footprints[j].Touches(g.Distance, g.Offset, g.Reach + CharacterRadius))
                {
                    var slides = LevelFootprint.Of(level.Obstacles[j], level.Path.Width) != footprints[j] ? ", with the road it slides over before the crowd comes" : "";
                    problems.Add(name, $"stands inside obstacles[{j}] (the {level.Obstacles[j].KindName} at distance {Show(level.Obstacles[j].Distance)}{slides}), which would knock them over first");
                }
            }
        }
    }

    private static void CheckCharacterCount(LevelFile level, LevelProblemList problems)
    {
        var idle = level.IdleCharacters.Sum(g => g.Count);
        var total = level.Crowd.StartingAgentCount + idle;
        if (total > MaxCharacters)
        {
            problems.Add("idleCharacters", $"bring the level to {total} characters ({level.Crowd.StartingAgentCount} in the crowd and {idle} idle); at most {MaxCharacters}, the most the game draws at 60 frames a second");
        }
    }

    private static void CheckEndPoints(LevelFile level, LevelProblemList problems)
    {
        var ends = level.EndPoints;
        for (var i = 0; i < ends.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                var d = new Vector2(ends[i].Offset - ends[j].Offset, ends[i].Ahead - ends[j].Ahead).Length();
                if (d < 2f * CharacterRadius * 1.5f)
                {
                    // One line per crowded point, naming the first it crowds: a stack of twenty reads as twenty.
                    problems.Add($"endPoints[{i}]", $"stands {Show(d)} from endPoints[{j}]; two dancers need at least {Show(2f * CharacterRadius * 1.5f)}");
                    break;
                }
            }
        }
    }

    private static float Heading(Vector2 direction) => MathF.Atan2(MathF.Abs(direction.X), direction.Y) * 180f / MathF.PI;

    private static string Show(float v) => LevelFootprint.Show(v);
}
