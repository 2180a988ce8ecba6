using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json;
using GmServer;

// A game-management service for development, tests and a studio's own use: HTTPS on loopback (or the address given
// with --bind), SQLite in its data folder or a PostgreSQL database that several instances share.
var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "CrowdRunner", "gm-server");
var port = 47300;
var gameId = 1;
var faults = new List<Fault>();
string? database = null;
IPAddress? bind = null;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    try
    {
        switch (args[i])
        {
            case "--data-dir":
                dataFolder = Value();
                break;
            case "--port":
                port = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "--game-id":
                gameId = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "--database":
                database = Value();
                break;
            case "--bind":
                bind = IPAddress.Parse(Value());
                break;
            case "--fail":
                faults.Add(Fault.Parse(Value()));
                break;
            case "--help":
            case "-h":
                Console.WriteLine(Usage());
                return 0;
            default:
                throw new ArgumentException($"unknown argument \"{args[i]}\"");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine("error: " + e.Message);
        Console.Error.WriteLine(Usage());
        return 2;
    }
}

// The settings file in the data folder names what the command line did not: a connection string with a password
// belongs there (readable by its owner only), not on a command line every user can read in the process list.
var settingsPath = Path.Combine(dataFolder, SettingsFileName);
if (File.Exists(settingsPath))
{
    try
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(settingsPath));
        if (database is null && settings.RootElement.TryGetProperty("database", out var stored) && stored.ValueKind == JsonValueKind.String)
        {
            database = stored.GetString();
            if (PrivateFile.IsOpenToOthers(settingsPath) && database!.Contains("password", StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine("error: " + settingsPath + " holds a database password but others may read it: chmod 600 it");
                return 2;
            }
        }

        if (bind is null && settings.RootElement.TryGetProperty("bind", out var address) && address.ValueKind == JsonValueKind.String)
        {
            bind = IPAddress.Parse(address.GetString()!);
        }
    }
    catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
    {
        Console.Error.WriteLine("error: " + settingsPath + ": " + e.Message);
        return 2;
    }
}

await using var host = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = dataFolder, Port = port, GameId = gameId, Bind = bind, Database = database });
foreach (var fault in faults)
{
    if (fault.Mode == FaultMode.Refuse)
    {
        await host.RefuseConnectionsAsync(TimeSpan.FromSeconds(fault.Value));
    }
    else
    {
        host.Faults.Add(fault);
    }
}

Console.WriteLine("gm-server listening on " + host.BaseAddress);
Console.WriteLine("data folder:     " + host.DataFolder);
Console.WriteLine("database:        " + host.Database.Description);
Console.WriteLine("admin token:     " + host.AdminTokenPath + " (send it as " + AdminGuard.TokenHeader + " to /_admin/…)");
Console.WriteLine("metrics:         " + host.BaseAddress + "/metrics");
Console.WriteLine("certificate:     " + host.CertificatePath + " (a leaf for the loopback names; clients pin it)");
if (host.ReplacedCertificate is { } why)
{
    Console.WriteLine("                 new: the stored certificate was replaced because " + why + "; a client pinning a copy of the old one must pin this file");
}

Console.WriteLine("client settings: " + host.ClientSettingsPath);
Console.WriteLine("run the game:    CROWDRUNNER_GM_SETTINGS=" + host.ClientSettingsPath + " dotnet run --project src/app -c Release -- --gm-url " + host.BaseAddress);
if (faults.Count > 0)
{
    Console.WriteLine("failing:         " + string.Join(", ", faults));
}

Console.WriteLine("Ctrl+C stops it.");
// Completed by the signal handler, which keeps the main flow waiting without polling.
var stop = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;
Console.WriteLine("gm-server stopped.");
return 0;

void Stop(PosixSignalContext context)
{
    // Cancelling the default handling keeps the process alive long enough to dispose the host.
    // TrySetResult tolerates a second signal, where SetResult would throw.
    context.Cancel = true;
    stop.TrySetResult();
}

static string Usage() =>
    "usage: gm-server [--port N (default 47300, 0 = any free port)] [--data-dir DIR] [--game-id N] [--database CONNECTION-STRING] [--bind ADDRESS] [--fail SPEC]...\n" +
    "  --database: a PostgreSQL connection string (Host=…;Port=…;Username=…;Database=…); SQLite in the data folder without it\n" +
    "  --bind: listen on ADDRESS (0.0.0.0 = every address) instead of loopback; the admin endpoints and the dashboard stay loopback-only\n" +
    "  DIR/" + SettingsFileName + " may hold {\"database\": …, \"bind\": …} for what the command line does not give\n" +
    "  SPEC: mode[:value][@path][*count] — delay:SECONDS, status:CODE, garbage, code:N, missing:FIELD,FIELD, huge[:MIB], abort, refuse:SECONDS (close the port), none\n" +
    "  at run time, with the header X-Admin-Token: (DIR/admin-token): POST the SPEC to /_admin/fault; POST JSON to /_admin/config; GET /_admin/requests, /_admin/ledger";

public partial class Program
{
    /// <summary>The service's own settings in its data folder.</summary>
    public const string SettingsFileName = "gm-server.json";
}
