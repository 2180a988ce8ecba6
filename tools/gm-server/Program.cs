using System.Globalization;
using System.Runtime.InteropServices;
using GmServer;

// A local game-management service for development and tests: HTTPS on loopback, SQLite in its data folder.
var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "CrowdRunner", "gm-server");
var port = 47300;
var gameId = 1;
var faults = new List<Fault>();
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

await using var host = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = dataFolder, Port = port, GameId = gameId });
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
Console.WriteLine("database:        " + host.Database.Path);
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
var stop = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;
Console.WriteLine("gm-server stopped.");
return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

static string Usage() =>
    "usage: gm-server [--port N (default 47300, 0 = any free port)] [--data-dir DIR] [--game-id N] [--fail SPEC]...\n" +
    "  SPEC: mode[:value][@path][*count] — delay:SECONDS, status:CODE, garbage, code:N, missing:FIELD,FIELD, huge[:MIB], abort, refuse:SECONDS (close the port), none\n" +
    "  at run time: POST the SPEC to /_admin/fault; POST JSON to /_admin/config; GET /_admin/requests";
