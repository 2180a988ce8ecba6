using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Engine.Web;

namespace KestrixGM;

/// <summary>
/// Where the service is and who the game is there: base address, game id, secret key, and optionally the
/// service's own leaf certificate to pin (a local development service on loopback). Read from "gm-settings.json" in the data
/// folder (or the file named by CROWDRUNNER_GM_SETTINGS), then environment variables, then a command-line
/// address; later sources win. Never compiled in. The secret key is never shown by <see cref="ToString"/> nor
/// put into a message.
/// </summary>
public sealed class KesGmServiceSettings
{
    /// <summary>The settings file read from the data folder.</summary>
    public const string FileName = "gm-settings.json";

    /// <summary>The environment variable naming another settings file, in place of <see cref="FileName"/>.</summary>
    public const string SettingsFileVariable = "CROWDRUNNER_GM_SETTINGS";

    /// <summary>The environment variable of <see cref="BaseUrl"/>.</summary>
    public const string UrlVariable = "CROWDRUNNER_GM_URL";

    /// <summary>The environment variable of <see cref="GameId"/>.</summary>
    public const string GameIdVariable = "CROWDRUNNER_GM_GAME_ID";

    /// <summary>The environment variable of <see cref="SecretKey"/>.</summary>
    public const string SecretKeyVariable = "CROWDRUNNER_GM_SECRET_KEY";

    /// <summary>The environment variable of <see cref="TrustedCertificate"/>.</summary>
    public const string CertificateVariable = "CROWDRUNNER_GM_CERTIFICATE";

    /// <summary>The base address; empty runs the client offline.</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>The game's id at the service; 0 when not set.</summary>
    public int GameId { get; private set; }

    /// <summary>The game's secret key at the service; empty when not set. Never shown or logged.</summary>
    public string SecretKey { get; private set; } = string.Empty;

    /// <summary>
    /// A PEM or DER file holding the local service's own leaf certificate, pinned: that certificate alone is
    /// accepted, on a loopback host it names; nothing it issued is. Null when only the platform's roots are trusted.
    /// </summary>
    public string? TrustedCertificate { get; private set; }

    /// <summary>
    /// Reads the settings. Problems (an unreadable file, a malformed address or id) are logged, naming the source
    /// and the setting, and leave that setting empty; nothing is thrown.
    /// </summary>
    /// <param name="dataFolder">The game's data folder.</param>
    /// <param name="urlOverride">An address from the command line, or null.</param>
    /// <param name="environment">Reads an environment variable; the process's environment when null.</param>
    public static KesGmServiceSettings Load(string dataFolder, string? urlOverride = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new KesGmServiceSettings();
        var file = environment(SettingsFileVariable);
        var path = string.IsNullOrWhiteSpace(file) ? Path.Combine(dataFolder, FileName) : Path.GetFullPath(file);
        if (File.Exists(path))
        {
            settings.ReadFile(path);
        }

        settings.Set(UrlVariable, environment(UrlVariable), "url");
        settings.Set(GameIdVariable, environment(GameIdVariable), "gameId");
        settings.Set(SecretKeyVariable, environment(SecretKeyVariable), "secretKey");
        settings.Set(CertificateVariable, environment(CertificateVariable), "trustedCertificate");
        settings.Set("--gm-url", urlOverride, "url");
        return settings;
    }

    /// <summary>Points the client at the service: sets the base address and pins the certificate, if any.</summary>
    public void Apply()
    {
        KesGm.KesGmTrackerUrl = BaseUrl;
        if (string.IsNullOrEmpty(TrustedCertificate))
        {
            return;
        }

        try
        {
            WebClient.PinCertificateFile(TrustedCertificate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            Log.Error($"The service certificate \"{TrustedCertificate}\" is not pinned ({e.Message}); only the platform's roots are trusted.");
        }
    }

    /// <summary>The address and the game id, and only whether a secret key is set.</summary>
    public override string ToString() =>
        $"url: {(BaseUrl.Length == 0 ? "(none, offline)" : BaseUrl)}, gameId: {GameId.ToString(CultureInfo.InvariantCulture)}, secretKey: {(SecretKey.Length == 0 ? "(none)" : "(set)")}";

    private void ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Service settings \"{path}\" can not be read: {e.Message}");
            return;
        }

        if (JsonReader.ParseObject(text) is not { } json)
        {
            Log.Error($"Service settings \"{path}\" are not a JSON object; they are ignored.");
            return;
        }

        foreach (var name in new[] { "url", "gameId", "secretKey", "trustedCertificate" })
        {
            if (!json.TryGetValue(name, out var value) || value is null)
            {
                continue;
            }

            var valueText = value switch
            {
                string s => s,
                long l => l.ToString(CultureInfo.InvariantCulture),
                _ => null,
            };
            if (valueText is null)
            {
                Log.Error($"Service settings \"{path}\": \"{name}\" must be a text{(name == "gameId" ? " or a whole number" : string.Empty)}; it is ignored.");
                continue;
            }

            if (name == "trustedCertificate" && valueText.Length > 0 && !Path.IsPathRooted(valueText))
            {
                valueText = Path.Combine(Path.GetDirectoryName(path)!, valueText);
            }

            Set($"\"{path}\"", valueText, name);
        }
    }

    private void Set(string source, string? value, string name)
    {
        if (value is null)
        {
            return;
        }

        switch (name)
        {
            case "url":
                try
                {
                    BaseUrl = KesGm.NormaliseBaseAddress(value);
                }
                catch (ArgumentException e)
                {
                    BaseUrl = string.Empty;
                    Log.Error($"Service settings {source}: {e.Message} The client runs offline.");
                }

                break;
            case "gameId":
                if (int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id >= 0)
                {
                    GameId = id;
                }
                else
                {
                    Log.Error($"Service settings {source}: the game id must be a whole number of 0 or more; it is ignored.");
                }

                break;
            case "secretKey":
                SecretKey = value.Trim();
                break;
            default:
                TrustedCertificate = value.Length == 0 ? null : value;
                break;
        }
    }
}
