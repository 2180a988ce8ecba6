using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using OpenTelemetry.Metrics;

namespace GmServer;

/// <summary>
/// A running server: HTTPS on loopback (or the address it was told to bind) with its own leaf certificate, SQLite
/// in its data folder or a PostgreSQL database it may share with other instances. Tests start one in-process (port
/// 0 picks a free port) and pin <see cref="CertificatePath"/>. Its metrics are on "/metrics" in Prometheus text.
/// </summary>
public sealed class GmServerHost : IAsyncDisposable
{
    public const string SecretFileName = "server-secret.txt";
    public const string ClientSettingsFileName = "gm-settings.json";

    private readonly X509Certificate2 _serverCertificate;
    private readonly AdminGuard _guard;
    private readonly IPAddress _bind;
    /// <summary>
    /// The port actually bound, not the one asked for: after a start with port 0, reopening must
    /// return to the address clients already hold.
    /// </summary>
    private readonly int _port;
    private readonly CancellationTokenSource _disposing = new();
    /// <summary>
    /// Held while _app is stopped or launched, so that closing, reopening and disposing cannot
    /// overlap.
    /// </summary>
    private readonly SemaphoreSlim _switch = new(1, 1);
    /// <summary>
    /// Null while the port is closed and after disposal.
    /// </summary>
    private WebApplication? _app;

    private GmServerHost(WebApplication app, GmServerContext context, X509Certificate2 serverCertificate, string? replacedCertificate, string dataFolder, AdminGuard guard, IPAddress bind, string adminToken, int port)
    {
        _guard = guard;
        _bind = bind;
        AdminToken = adminToken;
        ReplacedCertificate = replacedCertificate;
        _app = app;
        _serverCertificate = serverCertificate;
        _port = port;
        Context = context;
        Certificate = X509CertificateLoader.LoadCertificate(serverCertificate.RawData);
        DataFolder = dataFolder;
        // Bound to every address, the service is still reached by this machine's tools on loopback.
        var shown = IPAddress.IsLoopback(bind) || bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any) ? IPAddress.Loopback : bind;
        BaseAddress = "https://" + new IPEndPoint(shown, port);
        context.RefuseConnections = RefuseConnectionsAsync;
    }

    /// <summary>"https://127.0.0.1:port" (the bound address instead when it is one other than loopback or any), no trailing slash.</summary>
    public string BaseAddress { get; }

    public string DataFolder { get; }

    /// <summary>What the admin endpoints want in "X-Admin-Token"; kept in <see cref="AdminTokenPath"/>.</summary>
    public string AdminToken { get; }

    /// <summary>The file holding the admin token, readable by the owner only.</summary>
    public string AdminTokenPath => Path.Combine(DataFolder, AdminGuard.TokenFileName);

    public GmServerContext Context { get; }

    /// <summary>The server's certificate (public part); clients pin it.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>Why the certificate stored in the data folder was replaced by a new one at this start; null when it was kept or first made.</summary>
    public string? ReplacedCertificate { get; }

    /// <summary>The PEM file clients pin (the settings file's "trustedCertificate").</summary>
    public string CertificatePath => Path.Combine(DataFolder, CertificateStore.PemName);

    /// <summary>A settings file for the game pointing at this server (address, game id, secret key, certificate).</summary>
    public string ClientSettingsPath => Path.Combine(DataFolder, ClientSettingsFileName);

    public GmDatabase Database => Context.Database;

    public FaultPlan Faults => Context.Faults;

    public GmGameConfig Config => Context.Config;

    public static async Task<GmServerHost> StartAsync(GmServerOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataFolder = Path.GetFullPath(options.DataFolder);
        Directory.CreateDirectory(dataFolder);
        var certificate = CertificateStore.LoadOrCreate(dataFolder, out var replaced);
        var secretKey = options.SecretKey ?? LoadOrCreateSecret(dataFolder);
        var adminToken = AdminGuard.LoadOrCreateToken(dataFolder);
        var bind = options.Bind ?? IPAddress.Loopback;
        var guard = new AdminGuard(adminToken, options.Bind);
        var context = new GmServerContext(options.GameId, secretKey, GmDatabase.Create(dataFolder, options.Database));
        var app = await LaunchAsync(context, certificate, dataFolder, guard, bind, options.Port, cancellation);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var host = new GmServerHost(app, context, certificate, replaced, dataFolder, guard, bind, adminToken, new Uri(address).Port);
        host.WriteClientSettings(options.GameId, secretKey);
        return host;
    }

    /// <summary>
    /// Closes the port for <paramref name="duration"/>: connections are refused (not answered with an error) until
    /// the server listens again on the same port.
    /// </summary>
    public async Task RefuseConnectionsAsync(TimeSpan duration)
    {
        // Awaited, so the port is already closed when the caller continues; the wait and the
        // reopening run in the background.
        await StopListeningAsync();
        // With overlapping calls the earliest end reopens the port: after a call for 10 seconds
        // and, 2 seconds later, one for 3, it listens again at second 5, and the first call then
        // finds a running application and leaves it.
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(duration, _disposing.Token);
                await ListenAgainAsync();
            }
            catch (OperationCanceledException)
            {
                // Disposed while refusing: nothing to reopen.
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _disposing.CancelAsync();
        await StopListeningAsync();

        // The request log is written behind the answers: what is queued goes in before the process ends, unless the database is away.
        await Context.Database.FlushRequestLogAsync().WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    private static async Task<WebApplication> LaunchAsync(GmServerContext context, X509Certificate2 certificate, string dataFolder, AdminGuard guard, IPAddress bind, int port, CancellationToken cancellation)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = dataFolder });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, ManualLifetime>();
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "System.Runtime", StorageMetrics.MeterName)
            .AddPrometheusExporter());
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = 1 << 20;
            kestrel.Listen(bind, port, listen => listen.UseHttps(certificate));
        });
        var app = builder.Build();
        app.Use(guard.InvokeAsync);
        app.MapPrometheusScrapingEndpoint("/metrics");
        foreach (var area in Areas())
        {
            area.Map(app, context);
        }

        await app.StartAsync(cancellation);
        return app;
    }

    private async Task StopListeningAsync()
    {
        // Waits without the disposal token, because DisposeAsync calls this after cancelling it.
        await _switch.WaitAsync();
        try
        {
            // An already closed port needs no work, so closing twice or disposing while closed
            // does nothing.
            if (_app is { } app)
            {
                _app = null;
                await app.StopAsync();
                await app.DisposeAsync();
            }
        }
        finally
        {
            _switch.Release();
        }
    }

    private async Task ListenAgainAsync()
    {
        await _switch.WaitAsync(_disposing.Token);
        try
        {
            _app ??= await LaunchAsync(Context, _serverCertificate, DataFolder, _guard, _bind, _port, _disposing.Token);
        }
        finally
        {
            _switch.Release();
        }
    }

    /// <summary>
    /// Finds the endpoint areas by reflection, so a new concrete class implementing IEndpointArea
    /// is mapped without being listed here. It needs a public parameterless constructor, and
    /// ordinal name order keeps the mapping order stable.
    /// </summary>
    private static IEnumerable<IEndpointArea> Areas() =>
        typeof(GmServerHost).Assembly.GetTypes()
            .Where(t => typeof(IEndpointArea).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IEndpointArea)Activator.CreateInstance(t)!);

    /// <summary>
    /// Reuses the stored secret so that it survives restarts. A missing file, or one with fewer
    /// than 16 characters after trimming, gets a new secret: 24 random bytes written as 48 hex
    /// digits.
    /// </summary>
    private static string LoadOrCreateSecret(string dataFolder)
    {
        var path = Path.Combine(dataFolder, SecretFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 16)
            {
                return stored;
            }
        }

        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        WritePrivate(path, secret + "\n");
        return secret;
    }

    // The client settings hold the secret key, so they are written for the owner only.
    private void WriteClientSettings(int gameId, string secretKey)
    {
        var json = JsonSerializer.Serialize(
            new Dictionary<string, object> { ["url"] = BaseAddress, ["gameId"] = gameId, ["secretKey"] = secretKey, ["trustedCertificate"] = CertificatePath },
            new JsonSerializerOptions { WriteIndented = true });
        WritePrivate(ClientSettingsPath, json + "\n");
    }

    private static void WritePrivate(string path, string text) => PrivateFile.Write(path, Encoding.UTF8.GetBytes(text));
}
