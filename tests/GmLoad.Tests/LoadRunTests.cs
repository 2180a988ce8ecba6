using GmServer;
using Kestrix.GM.Tests.Storage;

namespace GmLoad.Tests;

/// <summary>
/// The load generator against the real service (started in-process on a free port): a clean run, and a run whose
/// service fails in every way a client must survive. Either way the service's tables must match the ledger.
/// </summary>
public sealed class LoadRunTests
{
    /// <summary>SQLite always; PostgreSQL where ./test.sh started one (and always in CI, where its absence fails).</summary>
    public static TheoryData<StorageEngine> Engines => TestDatabase.Engines;

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_clean_run_over_two_instances_delivers_everything_once(StorageEngine engine)
    {
        // Two instances on one database: on SQLite they share the data folder's file, on PostgreSQL a schema of this test's own.
        using var database = new TestDatabase(engine);
        await using var first = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = database.Folder, Port = 0, Database = database.ConnectionString });
        await using var second = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = database.Folder, Port = 0, Database = database.ConnectionString });

        var (code, lines) = await RunAsync(first, players: 6, seconds: 6, drain: 60, second.BaseAddress);

        Assert.True(code == LoadRun.Clean, string.Join('\n', lines));
        Assert.Equal(["lost 0", "duplicated 0"], lines[^2..]);
        Assert.Contains("extra 0", lines);
        var ledger = Assert.Single(lines, l => l.StartsWith("ledger:", StringComparison.Ordinal));
        Assert.Contains("6 of 6 players initialized", ledger, StringComparison.Ordinal);
        Assert.Contains("0 reports undelivered", ledger, StringComparison.Ordinal);
        Assert.DoesNotContain(" 0 progress batches", ledger, StringComparison.Ordinal);
        Assert.DoesNotContain(" 0 payments", ledger, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains(" s play ", StringComparison.Ordinal) && l.Contains("p99", StringComparison.Ordinal));
        // Players alternate between the addresses (a handshake that timed out on a busy machine is sent again).
        Assert.True(first.Context.ArrivalCount("/initialize") >= 3 && second.Context.ArrivalCount("/initialize") >= 3);
    }

    [Fact]
    public async Task Players_retry_through_faults_and_nothing_is_lost_or_counted_twice()
    {
        // Refusals, dropped connections, garbage, a 429 with Retry-After, and batches stored half-way before a 500:
        // each needs the client's retry, and a half-stored batch sent again must not count its first half twice.
        using var database = new TestDatabase(StorageEngine.Sqlite);
        await using var server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = database.Folder, Port = 0 });
        server.Faults.Add(new Fault(FaultMode.Status, "/initialize", 503, null, 2));
        server.Faults.Add(new Fault(FaultMode.Status, "/updateSessionData", 500, null, 3));
        server.Faults.Add(new Fault(FaultMode.Abort, "/updatePlayerProgress", 0, null, 2));
        server.Faults.Add(new Fault(FaultMode.Garbage, "/payment", 0, null, 2));
        server.Faults.Add(new Fault(FaultMode.RetryAfter, "/updateSessionDataSuccess", 429, ["1"], 2));
        server.Faults.Add(new Fault(FaultMode.Abort, "/updatePlayerPushAttributes", 0, null, 2));
        ReportingEndpoints.FaultsOf(server.Context).Set(4);

        var (code, lines) = await RunAsync(server, players: 6, seconds: 6, drain: 120);

        var text = string.Join('\n', lines);
        Assert.True(code == LoadRun.Clean, text);
        Assert.Equal(["lost 0", "duplicated 0"], lines[^2..]);
        Assert.Contains("extra 0", lines);
        Assert.Contains("0 reports undelivered", text, StringComparison.Ordinal);
        var errors = Assert.Single(lines, l => l.StartsWith("errors:", StringComparison.Ordinal)) + Assert.Single(lines, l => l.StartsWith("delivery:", StringComparison.Ordinal));
        foreach (var kind in new[] { "http 503 /initialize", "http 500 /updateSessionData", "reset /updatePlayerProgress", "not an envelope /payment", "http 429 /updateSessionDataSuccess" })
        {
            Assert.Contains(kind, errors, StringComparison.Ordinal);
        }

        Assert.Equal(0, ReportingEndpoints.FaultsOf(server.Context).Remaining);
    }

    private static async Task<(int Code, string[] Lines)> RunAsync(GmServerHost server, int players, double seconds, double drain, params string[] moreUrls)
    {
        var options = LoadOptions.Parse(
            ["--url", server.BaseAddress, .. moreUrls.SelectMany(u => new[] { "--url", u }), "--players", players.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--rate", (players * 5).ToString(), "--drain", drain.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trust", server.CertificatePath],
            out var error) ?? throw new InvalidOperationException(error);
        using var output = new StringWriter();
        var code = await LoadRun.RunAsync(options, output, environment: _ => null);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
