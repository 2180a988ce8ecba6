/*
 * Draws a level as a flat picture without playing it. Write lays the level's waypoints into a
 * temporary path component and hands it to Draw, which samples that path for the road, obstacles,
 * idle groups and end points. Shapes placed along the road go through At, which turns a distance
 * along the path and an offset across it into world x and z. The path's scene object must live
 * until Draw has finished reading it, and is destroyed even when drawing or saving throws.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Paths;
using Game.Levels;
using ScottPlot;

namespace CrowdRunner.Levels;

/// <summary>
/// A top-down picture of a level: the road, each obstacle's ground coloured by kind, the idle groups with their
/// counts, the end points, and the axes in world units as the distance scale.
/// </summary>
public static class LevelMap
{
    // By the kinds' names; a kind not listed is drawn grey.
    private static readonly (string Name, ScottPlot.Color Colour)[] Kinds =
    [
        ("block", Colors.DarkOrange), ("pendulum", Colors.Purple), ("jagged cylinder", Colors.Crimson),
        ("onward block", Colors.Gold), ("car", Colors.DodgerBlue),
    ];

    /// <summary>Writes the map of <paramref name="level"/> to <paramref name="file"/> as a PNG.</summary>
    public static void Write(LevelFile level, string file, int width = 420, int height = 1100)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(file);
        if (!World.HasCurrent)
        {
            _ = new World();
        }

        var probe = new SceneObject("_levelMap", active: false);
        try
        {
            var path = probe.AddComponent<PathComponent>();
            path.Width = level.Path.Width;
            // Level points are two-dimensional: their Y becomes world z, and the height is 0.
            path.SetWaypoints(level.Path.Points.Select(p => new Vector3(p.X, 0f, p.Y)));
            Draw(level, path).SavePng(file, width, height);
        }
        finally
        {
            probe.Destroy();
        }
    }

    private static Plot Draw(LevelFile level, PathComponent path)
    {
        var plot = new Plot();
        var half = level.Path.Width * 0.5f;
        var left = new List<Coordinates>();
        var right = new List<Coordinates>();
        // Samples each edge once per unit and stops short of the end, which is added after the
        // loop. A path 10.5 long gives 0 to 10 and then 10.5; one 10 long gives 0 to 9 and then
        // 10, with no duplicate.
        for (var d = 0f; d < path.Length; d += 1f)
        {
            left.Add(At(path, d, -half));
            right.Add(At(path, d, half));
        }

        left.Add(At(path, path.Length, -half));
        right.Add(At(path, path.Length, half));
        // The outline runs up the left edge and back down the right one; without the reversal the
        // polygon would cross itself.
        right.Reverse();
        var road = plot.Add.Polygon([.. left, .. right]);
        road.FillColor = Colors.LightGray;
        road.LineColor = Colors.Salmon;

        foreach (var name in level.Obstacles.Select(o => o.KindName).Distinct())
        {
            var colour = Kinds.FirstOrDefault(k => k.Name == name).Colour;
            // The lookup yields a default colour, not null, for an unlisted kind, so a second
            // check picks grey.
            colour = Kinds.Any(k => k.Name == name) ? colour : Colors.Gray;
            var first = true;
            foreach (var o in level.Obstacles.Where(o => o.KindName == name))
            {
                var f = LevelFootprint.Of(o, level.Path.Width);
                var box = plot.Add.Polygon([At(path, f.AlongMin, f.AcrossMin), At(path, f.AlongMin, f.AcrossMax), At(path, f.AlongMax, f.AcrossMax), At(path, f.AlongMax, f.AcrossMin)]);
                box.FillColor = colour.WithAlpha(0.8);
                box.LineColor = colour;
                // Only the first box of a kind carries the legend text, giving one entry per kind.
                box.LegendText = first ? name : "";
                first = false;
            }
        }

        var firstGroup = true;
        foreach (var g in level.IdleCharacters)
        {
            var centre = At(path, g.Distance, g.Offset);
            // The radius is at least 0.4, so a group with a reach of 0.1 still shows.
            var circle = plot.Add.Circle(centre, MathF.Max(0.4f, g.Reach));
            circle.FillColor = Colors.SeaGreen.WithAlpha(0.5);
            circle.LineColor = Colors.SeaGreen;
            circle.LegendText = firstGroup ? "idle group (count)" : "";
            firstGroup = false;
            var count = plot.Add.Text(g.Count.ToString(CultureInfo.InvariantCulture), centre);
            count.LabelFontSize = 11;
            count.LabelBold = true;
            count.LabelAlignment = Alignment.MiddleCenter;
        }

        var end = path.Length;
        // End points are laid out straight from the path's end, not along it, so the tangent is
        // flattened and normalised to keep Ahead in ground units.
        var forward = Vector3.Normalize(path.GetTangentAtDistance(end) with { Y = 0f });
        var side = path.GetRightAtDistance(end);
        var origin = path.GetPositionAtDistance(end);
        var ends = level.EndPoints.Select(e => origin + (forward * e.Ahead) + (side * e.Offset)).ToArray();
        var points = plot.Add.ScatterPoints(ends.Select(p => (double)p.X).ToArray(), ends.Select(p => (double)p.Z).ToArray());
        points.Color = Colors.Black;
        points.MarkerShape = MarkerShape.FilledDiamond;
        points.MarkerSize = 7;
        points.LegendText = "end points";

        plot.Title($"{level.Name}: {level.Title}");
        plot.Axes.Left.Label.Text = "z (units)";
        plot.Axes.Bottom.Label.Text = "x (units)";
        // One unit takes the same length on both axes, so circles stay round and distances compare
        // in any direction.
        plot.Axes.SquareUnits();
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    private static Coordinates At(PathComponent path, float distance, float offset)
    {
        // A negative offset falls on the opposite side from the path's right vector; height is
        // dropped.
        var p = path.GetPositionAtDistance(distance) + (path.GetRightAtDistance(distance) * offset);
        return new Coordinates(p.X, p.Z);
    }
}
