/*
 * Sends HTTPS requests to a running service to check who may use its admin endpoints and what the
 * ledger and metrics report. The tests share the class fixture's server, so they clear its faults
 * or use a fresh player to keep out of each other's way; the loopback test starts its own server,
 * since it needs a different bind address. The Client helpers build the HTTP clients, and a test
 * adds the admin token as a header itself.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.Json;
using GmServer;

namespace Kestrix.GM.Tests;

/// <summary>
/// The admin endpoints answer the developer's tools only: the token from the data folder, no other site's page
/// (a browser names it in "Origin"), and loopback only when the service listens beyond it. The ledger and the
/// metrics are what a load test reads.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AdminEndpointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private GmServerHost Server => fixture.Server;

    /// <summary>
    /// A missing or wrong token gives Unauthorized, while the right token with a foreign origin
    /// gives Forbidden. The text "null" is what browsers send for a page without a usable origin,
    /// and the same host on another port is a different origin. The test swaps "(token)" and
    /// "(own)" for the server's token and address, which are known only once it runs.
    /// </summary>
    public static TheoryData<string?, string?, HttpStatusCode> Callers => new()
    {
        { null, null, HttpStatusCode.Unauthorized },
        { "wrong", null, HttpStatusCode.Unauthorized },
        { "(token)", "https://evil.example", HttpStatusCode.Forbidden },
        { "(token)", "null", HttpStatusCode.Forbidden },
        { "(token)", "https://127.0.0.1:1", HttpStatusCode.Forbidden },
        { "(token)", "(own)", HttpStatusCode.OK },
        { "(token)", null, HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public async Task A_fault_is_set_only_with_the_token_and_from_no_foreign_page(string? token, string? origin, HttpStatusCode expected)
    {
        // The fault list belongs to the shared server. Emptying it first makes the count below
        // exactly 0 or 1, and emptying it again at the end leaves no fault for the next test.
        Server.Faults.Clear();
        using var client = Client();
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.BaseAddress + "/_admin/fault") { Content = new StringContent("status:500@/nowhere") };
        if (token is not null)
        {
            request.Headers.Add(AdminGuard.TokenHeader, token == "(token)" ? Server.AdminToken : token);
        }

        if (origin is not null)
        {
            request.Headers.Add("Origin", origin == "(own)" ? Server.BaseAddress : origin);
        }

        using var answer = await client.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
        // The status alone is not enough: a refused request must not have set the fault either.
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, Server.Faults.Active().Count);
        Server.Faults.Clear();
    }

    [Fact]
    public void The_token_is_kept_for_the_owner_only_and_survives_a_restart()
    {
        Assert.Equal(PrivateFile.OwnerOnly, File.GetUnixFileMode(Server.AdminTokenPath));
        Assert.Equal(Server.AdminToken, File.ReadAllText(Server.AdminTokenPath).Trim());
        // Loading again from the same folder does what a restart does, and must find the existing
        // token instead of making a new one.
        Assert.Equal(Server.AdminToken, AdminGuard.LoadOrCreateToken(Server.DataFolder));
    }

    [Fact]
    public async Task The_ledger_and_the_metrics_show_what_was_counted()
    {
        var database = Server.Database;
        // The random name gives a player of its own, so the single payment and the event count of
        // 1 hold whatever else the shared server has stored.
        var player = database.PlayerFor(1, "ledger-" + Guid.NewGuid().ToString("N"));
        new ReportingStore(database).StorePayment(player, false, "admin-receipt-" + player, "1.50", "EUR", true);
        using var client = Client();
        client.DefaultRequestHeaders.Add(AdminGuard.TokenHeader, Server.AdminToken);

        using var ledger = JsonDocument.Parse(await client.GetStringAsync(Server.BaseAddress + "/_admin/ledger?offset=0&limit=1000"));
        var entry = ledger.RootElement.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("id").GetInt64() == player);
        // The names are compared in order, so adding, renaming or moving a ledger field breaks
        // this line.
        Assert.Equal(["id", "sessions", "progressBatches", "events", "payments"], entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal("admin-receipt-" + player, Assert.Single(entry.GetProperty("payments").EnumerateArray()).GetProperty("receipt").GetString());
        Assert.Equal(1, entry.GetProperty("events").GetInt64());
        // A limit of zero is refused, not answered with an empty page.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(Server.BaseAddress + "/_admin/ledger?limit=0")).StatusCode);

        var metrics = await client.GetStringAsync(Server.BaseAddress + "/metrics");
        Assert.Contains("http_server_request_duration_seconds_bucket", metrics);
        Assert.Contains("gm_db_duration_seconds_bucket{", metrics);
        Assert.Contains("operation=\"payment\"", metrics);
    }

    [Fact]
    public async Task Beyond_loopback_the_admin_endpoints_and_the_dashboard_are_refused()
    {
        // Takes the first IPv4 address of an interface that is up and not loopback. Where there is
        // none, the test fails with a message and is not skipped.
        var address = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        Assert.True(address is not null, "this machine has no address but loopback to reach the service on");
        using var folder = new TempFolder();
        // Binding to any address lets the same server be reached both from the outside address and
        // over loopback.
        await using var server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = folder.Path, Port = 0, SecretKey = GmHelper.SecretKey, Bind = IPAddress.Any });
        using var client = Client(server);
        client.DefaultRequestHeaders.Add(AdminGuard.TokenHeader, server.AdminToken);
        var port = new Uri(server.BaseAddress).Port;
        var outside = $"https://{address}:{port}";

        // The client and token are the same for all five requests, so only the address and path
        // decide. From outside, the admin requests and the dashboard are refused and the metrics
        // stay readable; over loopback, the first two answer.
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetAsync(outside + "/_admin/requests")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetAsync(outside + "/")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(outside + "/metrics")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseAddress + "/_admin/requests")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseAddress + "/")).StatusCode);
    }

    private HttpClient Client() => Client(Server);

    // Trusts exactly the service's own certificate, under whichever address it was reached.
    private static HttpClient Client(GmServerHost server) => new(new HttpClientHandler
    {
        ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate is not null && certificate.RawData.AsSpan().SequenceEqual(server.Certificate.RawData),
    });
}
