using System.Globalization;
using ScottPlot;

namespace CrowdRunner.Levels;

/// <summary>
/// The level report as a picture: per level the bot's average survivors and losses as bars, its win rate as a line
/// on the right axis, and the survivors of the run with nobody steering as dots.
/// </summary>
public static class LevelReportChart
{
    /// <summary>Writes the chart of <paramref name="report"/> to <paramref name="file"/> as a PNG.</summary>
    public static void Write(LevelReport report, string file, int width = 1400, int height = 700)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(file);
        var levels = report.Levels;
        var plot = new Plot();
        var survivors = new List<Bar>();
        var lost = new List<Bar>();
        var wins = new double[levels.Count];
        var unsteered = new double[levels.Count];
        var xs = new double[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var bot = report.Runs.Where(r => r.Level == levels[i] && r.Bot).ToArray();
            var none = report.Runs.Where(r => r.Level == levels[i] && !r.Bot).ToArray();
            xs[i] = i;
            survivors.Add(new Bar { Position = i - 0.2, Value = bot.Length == 0 ? 0 : bot.Average(r => r.Survivors), Size = 0.4, FillColor = Colors.SteelBlue });
            lost.Add(new Bar { Position = i + 0.2, Value = bot.Length == 0 ? 0 : bot.Average(r => r.Lost), Size = 0.4, FillColor = Colors.IndianRed });
            wins[i] = bot.Length == 0 ? 0 : 100.0 * bot.Count(r => r.Won) / bot.Length;
            unsteered[i] = none.Length == 0 ? 0 : none.Average(r => r.Survivors);
        }

        var s = plot.Add.Bars(survivors);
        s.LegendText = "bot: survivors (average)";
        var l = plot.Add.Bars(lost);
        l.LegendText = "bot: lost (average)";
        var n = plot.Add.ScatterPoints(xs, unsteered);
        n.LegendText = "no input: survivors";
        n.Color = Colors.Black;
        n.MarkerSize = 8;
        var w = plot.Add.Scatter(xs, wins);
        w.LegendText = "bot win rate (%, right axis)";
        w.Color = Colors.SeaGreen;
        w.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "bot win rate, %";
        plot.Axes.Left.Label.Text = "characters";
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Bottom.SetTicks(xs, [.. levels]);
        plot.Axes.Margins(bottom: 0);
        plot.Axes.AutoScale();
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Right);
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"Level report: {levels.Count} levels"));
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(file, width, height);
    }

    /// <summary>The chart's file beside a CSV: the same name with ".png".</summary>
    public static string BesideCsv(string csv) => Path.ChangeExtension(csv, ".png");
}
