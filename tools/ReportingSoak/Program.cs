using System.Globalization;
using KestrixGM;
using ReportingSoak;

// A headless client that plays a fixed pattern of foreground time, ad watches and levels against a game service,
// keeping a ledger of what it did in its own preference store. It is meant to be killed at any moment and
// started again on the same data folder; a final --drain run sends what is left and prints the ledger.
// The service's address, game id, secret key and certificate come from the settings file and the environment,
// as the game's do: a key on the command line would be in every user's process list.
const string Usage = "usage: ReportingSoak --data-dir DIR [--url URL] [--seed N] [--levels N] [--drain]\n"
    + "  the service (\"url\", \"gameId\", \"secretKey\", \"trustedCertificate\") is read from " + KesGmServiceSettings.FileName
    + " in DIR or the file " + KesGmServiceSettings.SettingsFileVariable + " names, then from " + KesGmServiceSettings.UrlVariable + ", "
    + KesGmServiceSettings.GameIdVariable + ", " + KesGmServiceSettings.SecretKeyVariable + " and " + KesGmServiceSettings.CertificateVariable;
var options = new Dictionary<string, string>(StringComparer.Ordinal);
var drain = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--secret")
    {
        Console.Error.WriteLine("error: --secret is not taken: the command line is in every user's process list. Put \"secretKey\" in "
            + KesGmServiceSettings.FileName + " (in the data folder, or the file " + KesGmServiceSettings.SettingsFileVariable
            + " names) or set " + KesGmServiceSettings.SecretKeyVariable + ".");
        return 2;
    }

    if (args[i] == "--drain")
    {
        drain = true;
    }
    else if (args[i] is "--data-dir" or "--url" or "--seed" or "--levels" && i + 1 < args.Length)
    {
        options[args[i][2..]] = args[++i];
    }
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

int Number(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

if (!options.TryGetValue("data-dir", out var dataFolder))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var service = KesGmServiceSettings.Load(dataFolder, options.GetValueOrDefault("url"));
if (service.BaseUrl.Length == 0 || service.SecretKey.Length == 0)
{
    Console.Error.WriteLine("error: no service " + (service.BaseUrl.Length == 0 ? "address" : "secret key") + " is set.\n" + Usage);
    return 2;
}

var soak = new SoakClient(dataFolder, service);
return drain ? soak.Drain() : soak.Play(Number("seed", 1), Number("levels", 0));
