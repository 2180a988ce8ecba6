using System.Globalization;

namespace GmLoad;

/// <summary>The command line. The secret key is never one of its options: it comes from the service's settings file or the environment.</summary>
internal sealed record LoadOptions
{
    public const string Usage =
        "usage: gm-load --url URL [--url URL]... --players N --seconds S --trust CERTIFICATE.pem\n"
        + "               [--rate REQUESTS-PER-SECOND] [--admin-token FILE] [--connections N] [--drain SECONDS] [--ramp SECONDS] [--seed N] [--ledger-url URL]\n"
        + "  players are spread over the URLs (instances of one service); the rate is for all players together (default: one\n"
        + "  request per player per second); --connections is each URL's pool (default 256); after the seconds of play the run\n"
        + "  delivers what is left for at most --drain seconds (default 60), then compares its ledger with the service's.\n"
        + "  --ramp spreads the players' first requests over that many seconds (default: one request slot), as players who\n"
        + "  start their games through a busy hour rather than all at once.\n"
        + "  The game id and secret key are read as the game reads them: gm-settings.json beside the certificate (or the file\n"
        + "  CROWDRUNNER_GM_SETTINGS names), then CROWDRUNNER_GM_GAME_ID and CROWDRUNNER_GM_SECRET_KEY. The admin token is the\n"
        + "  file \"admin-token\" beside the certificate unless --admin-token names another.";

    public List<string> Urls { get; init; } = [];

    public int Players { get; init; } = 10;

    public double Seconds { get; init; } = 30;

    /// <summary>Requests per second for all players together; null for one per player per second.</summary>
    public double? Rate { get; init; }

    public string? Trust { get; init; }

    public string? AdminToken { get; init; }

    public int Connections { get; init; } = 256;

    public double DrainSeconds { get; init; } = 60;

    /// <summary>Seconds over which the players' first requests are spread; 0 spreads them over one request slot.</summary>
    public double RampSeconds { get; init; }

    public int Seed { get; init; } = 1;

    public string? LedgerUrl { get; init; }

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they are not usable.</summary>
    public static LoadOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = string.Empty;
        var urls = new List<string>();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--secret")
            {
                error = "--secret is not taken: the command line is in every user's process list. Put \"secretKey\" in gm-settings.json or set CROWDRUNNER_GM_SECRET_KEY.";
                return null;
            }

            if (name is not ("--url" or "--players" or "--seconds" or "--rate" or "--trust" or "--admin-token" or "--connections" or "--drain" or "--ramp" or "--seed" or "--ledger-url"))
            {
                error = $"unknown argument \"{name}\"";
                return null;
            }

            if (i + 1 >= args.Count)
            {
                error = name + " needs a value";
                return null;
            }

            if (name == "--url")
            {
                urls.Add(args[++i].TrimEnd('/'));
            }
            else
            {
                values[name] = args[++i];
            }
        }

        try
        {
            var options = new LoadOptions
            {
                Urls = urls,
                Players = values.TryGetValue("--players", out var p) ? Positive(int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture), "--players") : 10,
                Seconds = values.TryGetValue("--seconds", out var s) ? Positive(double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), "--seconds") : 30,
                Rate = values.TryGetValue("--rate", out var r) ? Positive(double.Parse(r, NumberStyles.Float, CultureInfo.InvariantCulture), "--rate") : null,
                Trust = values.GetValueOrDefault("--trust"),
                AdminToken = values.GetValueOrDefault("--admin-token"),
                Connections = values.TryGetValue("--connections", out var c) ? Positive(int.Parse(c, NumberStyles.None, CultureInfo.InvariantCulture), "--connections") : 256,
                DrainSeconds = values.TryGetValue("--drain", out var d) ? double.Parse(d, NumberStyles.Float, CultureInfo.InvariantCulture) : 60,
                RampSeconds = values.TryGetValue("--ramp", out var ramp) ? Math.Max(0, double.Parse(ramp, NumberStyles.Float, CultureInfo.InvariantCulture)) : 0,
                Seed = values.TryGetValue("--seed", out var seed) ? int.Parse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture) : 1,
                LedgerUrl = values.GetValueOrDefault("--ledger-url")?.TrimEnd('/'),
            };
            if (options.Trust is null)
            {
                error = "--trust CERTIFICATE.pem is required: the service's own certificate, pinned";
                return null;
            }

            return options;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    private static T Positive<T>(T value, string name)
        where T : System.Numerics.INumber<T> =>
        value > T.Zero ? value : throw new ArgumentException(name + " must be more than 0");
}
