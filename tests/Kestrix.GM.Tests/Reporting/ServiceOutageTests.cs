using Engine;
using GmServer;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>Reporting against the local service while it refuses, answers garbage or stores half a batch.</summary>
public sealed class ServiceOutageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const float Step = 1f / 16f;

    private GmServerHost Server => fixture.Server;

    [Fact]
    public void A_service_refusing_for_a_minute_then_recovering_receives_everything_once()
    {
        ResetFaults();
        using var h = Connect();
        var ledger = Baseline();
        var refused = new[] { "/updateSessionData", "/updatePlayerProgress", "/updateSessionDataSuccess" };
        foreach (var path in refused)
        {
            Server.Faults.Add(new Fault(FaultMode.Status, path, 503));
        }

        var outageStart = h.World.Time.RealNow;
        var level = 0;
        while (h.World.Time.RealNow - outageStart < 60)
        {
            Level(h, ledger, ++level, won: level % 2 == 0);
        }

        Assert.True(Server.Database.Requests("/updateSessionData").Count(r => r.Status == 503) >= 5, "the client did not keep retrying");
        foreach (var path in refused)
        {
            Server.Faults.Add(new Fault(FaultMode.None, path));
        }

        Drain(h);
        AssertStored(h, ledger);
    }

    [Fact]
    public void Progress_batches_answered_with_an_error_code_stay_stored_until_the_service_takes_them()
    {
        ResetFaults();
        using var h = Connect();
        var ledger = Baseline();
        Server.Faults.Add(new Fault(FaultMode.ReturnCode, "/updatePlayerProgress", 5));
        for (var level = 1; level <= 3; level++)
        {
            Level(h, ledger, level, won: true);
        }

        Assert.True(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey), "a batch the service did not take was dropped");
        Server.Faults.Clear();
        Drain(h);
        AssertStored(h, ledger);
    }

    [Fact]
    public void Garbage_answers_and_half_stored_batches_lose_nothing_and_count_nothing_twice()
    {
        ResetFaults();
        using var h = Connect();
        var ledger = Baseline();
        Server.Faults.Add(new Fault(FaultMode.Status, "/updateSessionData", 500));
        Server.Faults.Add(new Fault(FaultMode.Status, "/updatePlayerProgress", 500));
        for (var level = 1; level <= 3; level++)
        {
            Level(h, ledger, level, won: true);
        }

        // The queue now holds several snapshots and the progress batch several records: the service stores half
        // of the next of each and fails, then answers garbage, then recovers.
        Server.Faults.Clear();
        ReportingEndpoints.FaultsOf(Server.Context).Set(2);
        Server.Faults.Add(new Fault(FaultMode.Garbage, "/updateSessionData", 0, null, 1));
        Server.Faults.Add(new Fault(FaultMode.Garbage, "/updatePlayerProgress", 0, null, 1));
        Drain(h);
        AssertStored(h, ledger);
        using var db = Server.Database.OpenSqlite();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT MAX(times_received) FROM session_snapshots WHERE player_id = $p";
        command.Parameters.AddWithValue("$p", KesGm.PlayerId);
        Assert.True((long)command.ExecuteScalar()! > 1, "no snapshot was sent twice: the half-stored batch did not happen");
    }

    private static void Frames(GmHelper h, int n)
    {
        // Each frame is 1/16 s on the test clock; the short sleep lets real answers come back within a frame or two.
        for (var i = 0; i < n; i++)
        {
            h.Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    private static void Level(GmHelper h, Ledger ledger, int level, bool won)
    {
        var progress = KesGm.PlayerProgress!;
        progress.StartProgress(level);
        var since = h.World.Time.RealNow;
        Frames(h, 48);
        ledger.Foreground += (int)Math.Round(h.World.Time.RealNow - since, MidpointRounding.ToEven);
        var key = "L" + level.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + (won ? "1" : "0");
        ledger.Progress[key] = (int)Math.Round(h.World.Time.RealNow - since, MidpointRounding.ToEven);
        progress.StopProgress(level, won ? 1 : 0);
        h.Host.Pause(true);
        Frames(h, 16);
        h.Host.Pause(false);
    }

    private static void Drain(GmHelper h)
    {
        h.Host.Pause(true);
        // Retries back off after repeated failures, so the last may come minutes after the service recovered.
        var deadline = h.World.Time.RealNow + 600;
        while (!(Preferences.GetString("gmSentImpressionData", "{}") == "{}"
            && Preferences.GetString("gmUpdatedSessionDataKeys") == string.Empty
            && !Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey)
            && !Preferences.HasKey(KesGmPlayerProgress.WaitingPlayerProgressKey)))
        {
            Assert.True(h.World.Time.RealNow < deadline, "the client did not deliver everything within ten minutes of test time");
            Frames(h, 1);
        }
    }

    private Ledger Baseline() => new() { StoredBefore = Stored() };

    private (long Seconds, Dictionary<string, (long Count, long Duration)> Progress) Stored()
    {
        using var db = Server.Database.OpenSqlite();
        using var seconds = db.CreateCommand();
        seconds.CommandText = "SELECT COALESCE(SUM(duration), 0) FROM session_snapshots WHERE player_id = $p";
        seconds.Parameters.AddWithValue("$p", KesGm.PlayerId);
        using var progress = db.CreateCommand();
        progress.CommandText = "SELECT step_name || status, SUM(step_count), SUM(step_duration) FROM progress_records WHERE player_id = $p GROUP BY 1";
        progress.Parameters.AddWithValue("$p", KesGm.PlayerId);
        var steps = new Dictionary<string, (long, long)>();
        using (var reader = progress.ExecuteReader())
        {
            while (reader.Read())
            {
                steps[reader.GetString(0)] = (reader.GetInt64(1), reader.GetInt64(2));
            }
        }

        return ((long)seconds.ExecuteScalar()!, steps);
    }

    private void AssertStored(GmHelper h, Ledger ledger)
    {
        var (seconds, progress) = Stored();
        Assert.Equal(ledger.Foreground, seconds - ledger.StoredBefore.Seconds);
        foreach (var (key, duration) in ledger.Progress)
        {
            var before = ledger.StoredBefore.Progress.GetValueOrDefault(key);
            Assert.Equal((1L, (long)duration), (progress[key].Count - before.Count, progress[key].Duration - before.Duration));
        }

        using var db = Server.Database.OpenSqlite();
        using var unconfirmed = db.CreateCommand();
        unconfirmed.CommandText = "SELECT COUNT(*) FROM session_snapshots WHERE player_id = $p AND confirmed_at IS NULL";
        unconfirmed.Parameters.AddWithValue("$p", KesGm.PlayerId);
        Assert.Equal(0L, (long)unconfirmed.ExecuteScalar()!);
        Assert.DoesNotContain(h.Capture.Entries, e => e.Message.Contains(GmHelper.SecretKey, StringComparison.Ordinal));
    }

    private void ResetFaults()
    {
        Server.Faults.Clear();
        ReportingEndpoints.FaultsOf(Server.Context).Set(0);
    }

    private GmHelper Connect()
    {
        var h = new GmHelper(Server.BaseAddress);
        h.Host.Step = Step;

        // A device of its own makes a player of its own: the test runs many times faster than the wall clock, so
        // its snapshot keys run ahead of it and another test's player could have made the same ones.
        Preferences.SetString(KesGmConfig.DeviceIdKey, Guid.NewGuid().ToString("N"));
        h.AddController();
        h.PumpUntil(() => KesGm.IsInitialized && KesGmControllerBase.IsInitialized);

        // Scaled time stops so that every foreground stretch is reported by its pause, as the ledger counts it;
        // the first pause reports the time since the gate opened, which the ledger starts from.
        Frames(h, 2);
        h.World.Time.Scale = 0f;
        h.Host.Pause(true);
        h.Host.Pause(false);
        return h;
    }

    private sealed class Ledger
    {
        public int Foreground { get; set; }

        public (long Seconds, Dictionary<string, (long Count, long Duration)> Progress) StoredBefore { get; init; }

        public Dictionary<string, int> Progress { get; } = [];
    }
}
