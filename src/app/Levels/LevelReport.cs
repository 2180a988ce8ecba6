using System.Globalization;
using System.Text;

namespace CrowdRunner.Levels;

/// <summary>
/// The level report: each level played with the bot over several seeds and with no steering at all, summed up
/// one line per level, with a flag on a level that is won without steering or that the bot never wins.
/// </summary>
public sealed class LevelReport
{
    private readonly List<LevelRun> _runs = [];
    private readonly HashSet<string> _teaching = new(StringComparer.Ordinal);

    public IReadOnlyList<LevelRun> Runs => _runs;

    public void Add(LevelRun run) => _runs.Add(run);

    /// <summary>Marks a teaching level, which one who never steers should win (losing some of the crowd).</summary>
    public void MarkTeaching(string level) => _teaching.Add(level);

    /// <summary>The flags of one level: what makes it a bad level.</summary>
    public IReadOnlyList<string> Flags(string level)
    {
        var flags = new List<string>();
        var teaching = _teaching.Contains(level);
        if (!teaching && _runs.Any(r => r.Level == level && !r.Bot && r.Won))
        {
            flags.Add("WON WITH NO INPUT");
        }

        if (teaching && _runs.Any(r => r.Level == level && !r.Bot && (!r.Won || r.Lost == 0)))
        {
            flags.Add("TEACHING LEVEL NOT WON WITH LOSSES WITH NO INPUT");
        }

        if (!_runs.Any(r => r.Level == level && r.Bot && r.Won))
        {
            flags.Add("BOT NEVER WINS");
        }

        return flags;
    }

    /// <summary>The levels in the order their runs were added.</summary>
    public IReadOnlyList<string> Levels => _runs.Select(r => r.Level).Distinct(StringComparer.Ordinal).ToArray();

    public bool AnyFlags => Levels.Any(l => Flags(l).Count > 0);

    /// <summary>One line per level: bot wins over seeds, average survivors, collected, lost and time; the run with no input; flags.</summary>
    public string Table()
    {
        var s = new StringBuilder();
        s.AppendLine("level  bot won  survivors  collected  lost   time s | no input: result  survivors  time s | flags");
        s.AppendLine("-----  -------  ---------  ---------  -----  ------ | ----------------  ---------  ------ | -----");
        foreach (var level in Levels)
        {
            var bot = _runs.Where(r => r.Level == level && r.Bot).ToArray();
            var none = _runs.Where(r => r.Level == level && !r.Bot).ToArray();
            var wins = bot.Count(r => r.Won);
            s.Append(Invariant($"{level,-5}  {wins,3}/{bot.Length,-3}  {Avg(bot, r => r.Survivors),9:0.0}  {Avg(bot, r => r.Collected),9:0.0}  {Avg(bot, r => r.Lost),5:0.0}  {Avg(bot, r => r.Seconds),6:0.0} | "));
            var noneWins = none.Count(r => r.Won);
            s.Append(Invariant($"{(none.Length == 0 ? "-" : noneWins == 0 ? "lost" : $"won {noneWins}/{none.Length}"),-16}  {Avg(none, r => r.Survivors),9:0.0}  {Avg(none, r => r.Seconds),6:0.0} | "));
            var flags = Flags(level);
            s.AppendLine(flags.Count == 0 ? "ok" : string.Join(", ", flags));
        }

        return s.ToString();
    }

    /// <summary>Every run, one CSV row each, with a header.</summary>
    public string Csv()
    {
        var s = new StringBuilder("level,seed,player,won,survivors,collected,lost,seconds\n");
        foreach (var r in _runs)
        {
            s.Append(Invariant($"{r.Level},{r.Seed},{(r.Bot ? "bot" : "none")},{(r.Won ? 1 : 0)},{r.Survivors},{r.Collected},{r.Lost},{r.Seconds:0.00}\n"));
        }

        return s.ToString();
    }

    private static double Avg(LevelRun[] runs, Func<LevelRun, double> value) => runs.Length == 0 ? 0 : runs.Average(value);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
