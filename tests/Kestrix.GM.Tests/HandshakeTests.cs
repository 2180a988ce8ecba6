/*
 * Runs the client that GmHelper builds against the GmServerHost of the class fixture and compares
 * the client's statuses and logged errors with the requests the service recorded. The service and
 * its database are shared by the tests here, so a test first clears the faults, then adds its own,
 * and only then lets AddController start the handshake. From there it waits on KesGm.Status or on
 * the controller's gate, and HoldUntil waits without letting game time pass. KesGm is static, so
 * the ClientStatics collection keeps these tests from running in parallel with others that use it.
 */
using Engine;
using GmServer;
using KestrixGM;
using static KestrixGM.KesGm.InitializationStatus;

namespace Kestrix.GM.Tests;

/// <summary>The handshake against the local service: success, time-outs and retries, every way it can fail.</summary>
[Collection(ClientStatics.Name)]
public sealed class HandshakeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private GmServerHost Server => fixture.Server;

    /// <summary>
    /// Tries a TCP connection to the port of the given address on loopback; the address's own host
    /// is ignored. Only a SocketException counts as "not listening", so a malformed address still
    /// throws.
    /// </summary>
    private static bool Listening(string address)
    {
        try
        {
            using var client = new System.Net.Sockets.TcpClient();
            client.Connect("127.0.0.1", new Uri(address).Port);
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void HandshakeOpensTheGateAndTheServiceRecordsEveryField()
    {
        Server.Faults.Clear();
        using var h = new GmHelper(Server.BaseAddress);
        // The database may already hold handshakes of other tests, so only the growth by one is
        // checked.
        var before = Server.Database.Requests("/initialize").Count;
        h.AddController();
        h.PumpUntil(() => KestrixGM.KesGmControllerBase.IsInitialized);

        Assert.True(KesGm.IsInitialized);
        Assert.True(KesGm.PlayerId > 0);
        Assert.Equal([Initializing, Initialized], h.Statuses);
        Assert.Equal(1, KesGm.Config!.AbTestId);
        Assert.InRange(KesGm.Config.AbTestGroup, 1, 2);
        Assert.Equal("1000000000", KesGm.GameSettings.AppStoreId);
        Assert.True(Preferences.HasKey("settings"));

        var recorded = Server.Database.Requests("/initialize");
        Assert.Equal(before + 1, recorded.Count);
        var fields = recorded[^1].Fields;
        // Compares the names in sequence, so an added, dropped or reordered field fails the test.
        Assert.Equal(
            ["clientApiVersion", "secretKey", "gameId", "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "refSource", "adjustId"],
            fields.Keys);
        Assert.Equal("1.2", fields["clientApiVersion"]);
        // The service records a verdict in place of the key: "(valid)" here, "(wrong)" in the test
        // of a bad key.
        Assert.Equal("(valid)", fields["secretKey"]);
        Assert.Equal("3", fields["environment"]);
        Assert.Equal("1.2", fields["clientVersion"]);
        Assert.Equal("NotIntegrated", fields["refSource"]);
        Assert.DoesNotContain(h.Capture.Entries, e => e.Message.Contains(GmHelper.SecretKey, StringComparison.Ordinal));
    }

    [Fact]
    public void TimedOutAttemptsFailAfterFiveThenTenSecondsAndRetryEveryTenSeconds()
    {
        Server.Faults.Clear();
        // The first two handshakes run into this fault and the third gets through, which is why
        // the status list ends in Initialized.
        Server.Faults.Add(new Fault(FaultMode.Delay, "/initialize", 120, null, 2));
        using var h = new GmHelper(Server.BaseAddress);
        h.TimeRequestsOnTheWorldsClock();
        var arrived = Server.Context.ArrivalCount("/initialize");

        // Each attempt is held (no time passes) until it reached the service, so the test clock alone decides its time-out.
        h.AddController();
        h.Frames(1);
        Assert.Equal(Initializing, KesGm.Status);
        // Start of the first time-out. The upper bounds below leave 0.05 seconds because a status
        // change is only noticed at a frame.
        var sent = h.World.Time.RealNow;
        h.HoldUntil(() => Server.Context.ArrivalCount("/initialize") == arrived + 1);

        h.RunUntil(() => KesGm.Status == Failed);
        Assert.InRange(h.World.Time.RealNow - sent, 5.0, 5.05);
        Assert.Contains("[KesGm] : Initialization FAILED!\nresponseCode: 0\nerror: Request timeout\ntext: ", h.Errors);
        var failed = h.World.Time.RealNow;

        h.RunUntil(() => KesGm.Status == RetryingToSolveConnectionProblems);
        Assert.InRange(h.World.Time.RealNow - failed, 10.0, 10.05);
        // Counted from the first send, the attempt fails at about 5 seconds, is sent again at 15,
        // fails at 25 and is sent once more at 35.
        var resent = h.World.Time.RealNow;
        h.HoldUntil(() => Server.Context.ArrivalCount("/initialize") == arrived + 2);

        h.RunUntil(() => KesGm.Status == Failed);
        Assert.InRange(h.World.Time.RealNow - resent, 10.0, 10.05);

        h.RunUntil(() => KesGm.Status == RetryingToSolveConnectionProblems);
        h.PumpUntil(() => KesGm.IsInitialized);
        // A retry passes through Initializing before it reports RetryingToSolveConnectionProblems.
        // Failed is left each time, so the second wait for Failed cannot end on the first failure.
        Assert.Equal([Initializing, Failed, Initializing, RetryingToSolveConnectionProblems, Failed, Initializing, RetryingToSolveConnectionProblems, Initialized], h.Statuses);
    }

    [Theory]
    [InlineData("status:500", "responseCode: 500")]
    [InlineData("garbage", "Server Error! ServerReturnCode: -1")]
    [InlineData("code:7", "Server Error! ServerReturnCode: 7 result[\"ServerReturnCode\"] = 7")]
    [InlineData("missing:playerId", "NO usable playerId")]
    [InlineData("missing:gameSettings", "NO usable gameSettings")]
    [InlineData("abort", "responseCode: 0")]
    [InlineData("huge", "error: Cannot write more bytes to the buffer than the configured maximum buffer size: 1048576")]
    public void EveryFailureIsLoggedAndRetriedUntilTheServiceAnswers(string fault, string logged)
    {
        Server.Faults.Clear();
        // Builds a fault for one request, such as "code:7@/initialize*1"; the retry then meets a
        // working service.
        Server.Faults.Add(Fault.Parse(fault + "@/initialize*1"));
        using var h = new GmHelper(Server.BaseAddress);
        h.AddController();
        h.PumpUntil(() => KesGm.Status == Failed);
        Assert.Contains(h.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Contains(h.Errors, e => e.StartsWith("[KesGm] : Initialization FAILED!", StringComparison.Ordinal));
        Assert.False(KesGm.IsInitialized);
        // The group data comes with a successful answer; until then the id is 0, where the success
        // test sees 1.
        Assert.Equal(0, KesGm.Config!.AbTestId);

        // The gate does not wait for the service: it opened on the (empty) stored settings.
        h.RunUntil(() => KestrixGM.KesGmControllerBase.IsInitialized, 1f);
        // Eleven seconds leave room for the ten-second pause before a retry.
        h.RunUntil(() => KesGm.Status == RetryingToSolveConnectionProblems, 11f);
        h.PumpUntil(() => KesGm.IsInitialized);
    }

    [Fact]
    public async Task WhileTheServiceRefusesConnectionsTheGameStartsOfflineAndConnectsOnceItListensAgain()
    {
        Server.Faults.Clear();
        await Server.RefuseConnectionsAsync(TimeSpan.FromSeconds(2));
        using var h = new GmHelper(Server.BaseAddress);
        // Stored before the controller starts, so the offline start has a value that differs from
        // the default of 3 asked for below.
        Preferences.SetString("settings", """{"idfaAuthorizationInterval":9}""");
        h.AddController();
        h.PumpUntil(() => KesGm.Status == Failed);
        Assert.Contains(h.Errors, e => e.StartsWith("[KesGm] : Initialization FAILED!\nresponseCode: 0\nerror: Connection refused", StringComparison.Ordinal));
        h.RunUntil(() => KestrixGM.KesGmControllerBase.IsInitialized, 1f);
        Assert.Equal(9, KesGm.RemoteSettings.GetInt("idfaAuthorizationInterval", 3));

        // The refusal ends by real time while the retry is due by game time. Without this hold the
        // retry could come too early and be refused again.
        h.HoldUntil(() => Listening(Server.BaseAddress), 10);
        h.RunUntil(() => KesGm.Status == RetryingToSolveConnectionProblems, 11f);
        h.PumpUntil(() => KesGm.IsInitialized);
        // The default is 0 here, so 3 can only have come from the service, whose settings replaced
        // the stored 9.
        Assert.Equal(3, KesGm.RemoteSettings.GetInt("idfaAuthorizationInterval", 0));
    }

    [Fact]
    public void WrongSecretKeyIsRefusedByTheService()
    {
        Server.Faults.Clear();
        using var h = new GmHelper(Server.BaseAddress);
        h.AddController(secretKey: "not-the-key");
        h.PumpUntil(() => KesGm.Status == Failed);
        // The refusal is a return code inside an answer, not a failed connection. The service
        // records the refused request too, so the last entry is this one.
        Assert.Contains(h.Errors, e => e.Contains("ServerReturnCode: 2", StringComparison.Ordinal));
        Assert.Equal("(wrong)", Server.Database.Requests("/initialize")[^1].Fields["secretKey"]);
    }
}
