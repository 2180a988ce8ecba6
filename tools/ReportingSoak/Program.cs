using System.Globalization;
using ReportingSoak;

// A headless client that plays a fixed pattern of foreground time, ad watches and levels against a game service,
// keeping a ledger of what it did in its own preference store. It is meant to be killed at any moment and
// started again on the same data folder; a final --drain run sends what is left and prints the ledger.
var options = new Dictionary<string, string>(StringComparer.Ordinal);
var drain = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--drain")
    {
        drain = true;
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length)
    {
        options[args[i][2..]] = args[++i];
    }
    else
    {
        Console.Error.WriteLine("usage: ReportingSoak --data-dir DIR --url URL --cert PEM --secret KEY [--game-id N] [--seed N] [--levels N] [--drain]");
        return 2;
    }
}

string Option(string name) => options.TryGetValue(name, out var v) ? v : throw new ArgumentException("--" + name + " is required");
int Number(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

var soak = new SoakClient(Option("data-dir"), Option("url"), Option("cert"), Number("game-id", 1), Option("secret"));
return drain ? soak.Drain() : soak.Play(Number("seed", 1), Number("levels", 0));
