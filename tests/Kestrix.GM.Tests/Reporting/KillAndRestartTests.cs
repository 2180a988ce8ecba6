/*
 * Starts the soak client as a separate process against the test service, kills it under various
 * faults, and compares what the service stored with the ledger the client prints in a last
 * "--drain" run. Start launches a process and records its id, WaitForLine synchronises on its
 * output, and AssertServiceMatches reads the service's SQLite tables through Scalar and Texts. The
 * runs of one test share a data folder, so one process must be gone before the next starts. The
 * second test covers where the client accepts its secret key from.
 */
using System.Diagnostics;
using System.Text.Json;
using GmServer;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>
/// A real client process (the reporting soak tool) killed at several instants — mid-request, after the service
/// stored but before the client heard, half-way through a batch — and started again on the same data folder. A
/// final run sends what is left; the service must then hold exactly what the client's ledger says it reported.
/// </summary>
public sealed class KillAndRestartTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    // Disposing a Process only lets go of it, and a failed assertion disposes it on its way out: a client still
    // running then would go on reporting. Kept by id, so that they can be found again at the end.
    private readonly List<int> _started = [];

    private GmServerHost Server => fixture.Server;

    /// <summary>
    /// xUnit builds a new instance of the class per test and disposes it afterwards, so the list
    /// holds just the processes of the test that has ended.
    /// </summary>
    public void Dispose()
    {
        foreach (var id in _started)
        {
            try
            {
                using var process = Process.GetProcessById(id);
                process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // It has exited already.
            }
        }
    }

    [Fact]
    public void Every_report_arrives_exactly_once_across_kills()
    {
        // The server is shared by the tests of this class, so faults left by an earlier test must
        // go before this one starts.
        Server.Faults.Clear();
        var data = Directory.CreateTempSubdirectory("soak-").FullName;
        // A row gives the faults to set, the seconds to wait before the kill, and whether that
        // wait begins at the client's READY line or right after the process starts. The second
        // row, for example, delays "/updateSessionData" and kills 1.0 s after READY; the row with
        // 0.4 and false aims at a client that is still starting up.
        var runs = new (Action Faults, double KillAfter, bool WaitReady)[]
        {
            (() => { }, 2.5, true),
            (() => Server.Faults.Add(new Fault(FaultMode.Delay, "/updateSessionData", 4, null, 1)), 1.0, true),
            (() => ReportingEndpoints.FaultsOf(Server.Context).Set(2), 3.0, true),
            (() => Server.Faults.Add(new Fault(FaultMode.Status, "/updatePlayerProgress", 500)), 2.5, true),
            (() => Server.Faults.Add(new Fault(FaultMode.Delay, "/updateSessionDataSuccess", 4, null, 2)), 2.0, true),
            (() => Server.Faults.Add(new Fault(FaultMode.Garbage, "/updatePlayerProgress", 0, null, 3)), 3.5, true),
            (() => { }, 0.4, false),
            (() => Server.Faults.Add(new Fault(FaultMode.Delay, "/updatePlayerProgress", 4, null, 1)), 4.0, true),
        };
        try
        {
            foreach (var (faults, killAfter, waitReady) in runs)
            {
                // Both kinds of fault are reset before the row's own are set, since a fault the
                // killed client never used up would otherwise spill into the next run.
                Server.Faults.Clear();
                ReportingEndpoints.FaultsOf(Server.Context).Set(0);
                faults();
                using var soak = Start(data, ServerSettings);
                if (waitReady)
                {
                    WaitForLine(soak, "READY", 60);
                }

                Thread.Sleep(TimeSpan.FromSeconds(killAfter));
                soak.Kill(entireProcessTree: true);
                // Kill only requests the end of the process. Without this wait the next run could
                // open the data folder while the old one still holds it.
                soak.WaitForExit();
            }

            Server.Faults.Clear();
            ReportingEndpoints.FaultsOf(Server.Context).Set(0);
            // With the faults gone, this run is left to end by itself: it delivers what the killed
            // runs left in the folder and then prints the ledger.
            using var drain = Start(data, ServerSettings, "--drain");
            var output = drain.StandardOutput.ReadToEnd();
            Assert.True(drain.WaitForExit(TimeSpan.FromSeconds(120)), "the drain run did not finish");
            Assert.True(drain.ExitCode == 0, "drain failed: " + drain.StandardError.ReadToEnd() + output);
            // The ledger is the last line of the output. Trimming first keeps a trailing newline
            // from producing an empty last element.
            var ledger = JsonSerializer.Deserialize<Dictionary<string, int>>(output.Trim().Split('\n')[^1])!;
            AssertServiceMatches(ledger);
        }
        finally
        {
            Server.Faults.Clear();
            ReportingEndpoints.FaultsOf(Server.Context).Set(0);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_soak_client_takes_its_key_from_the_settings_or_the_environment_never_the_command_line()
    {
        var data = Directory.CreateTempSubdirectory("soak-key-").FullName;
        try
        {
            // ServerSettings already supplies a usable key, so the refusal can only come from the
            // key given as an argument and not from a missing one.
            using (var refused = Start(data, ServerSettings, "--secret", GmHelper.SecretKey))
            {
                var error = refused.StandardError.ReadToEnd();
                Assert.True(refused.WaitForExit(TimeSpan.FromSeconds(60)), "the refusing run did not finish");
                Assert.Equal(2, refused.ExitCode);
                // The message has to name both accepted places for the key, the settings file and
                // the environment variable.
                Assert.Contains("\"secretKey\" in gm-settings.json", error, StringComparison.Ordinal);
                Assert.Contains(KesGmServiceSettings.SecretKeyVariable, error, StringComparison.Ordinal);
            }

            // The settings file in the data folder names the service; the key comes from the environment alone.
            File.WriteAllText(Path.Combine(data, KesGmServiceSettings.FileName), JsonSerializer.Serialize(new { url = Server.BaseAddress, gameId = 1, trustedCertificate = Server.CertificatePath }));
            // The settings-file variable is not passed this time, so the address has to come from
            // the file just written into the data folder, which holds no key.
            using var soak = Start(data, new() { [KesGmServiceSettings.SecretKeyVariable] = GmHelper.SecretKey });
            WaitForLine(soak, "READY", 60);
            soak.Kill(entireProcessTree: true);
            soak.WaitForExit();
            // The service's request log holds a verdict in the key's field; the last "/initialize"
            // entry is the one from the client just killed.
            Assert.Equal("(valid)", Server.Database.Requests("/initialize")[^1].Fields["secretKey"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Compares totals instead of single reports: a lost report makes a sum too small, and one
    /// counted twice makes it too large.
    /// </summary>
    private void AssertServiceMatches(Dictionary<string, int> ledger)
    {
        var player = ledger["playerId"];
        // Eight runs are killed before the drain, and one of them may die before it has recorded
        // anything, so the bound is set below the full number.
        Assert.True(ledger["runs"] >= 7);
        Assert.True(ledger["foreground"] > 20, "the runs played too little to show anything");
        using var db = Server.Database.OpenSqlite();
        // SUM over no rows is NULL, which Scalar could not cast to long; COALESCE turns it into 0,
        // so that an empty table fails as a plain mismatch.
        Assert.Equal((long)ledger["foreground"], Scalar(db, "SELECT COALESCE(SUM(duration), 0) FROM session_snapshots WHERE player_id = $p", player));
        Assert.Equal(0L, Scalar(db, "SELECT COUNT(*) FROM session_snapshots WHERE player_id = $p AND confirmed_at IS NULL", player));

        var banners = 0L;
        foreach (var impressions in Texts(db, "SELECT impressions FROM session_snapshots WHERE player_id = $p", player))
        {
            // A snapshot without an "impressionDataList" adds nothing to the banner total.
            if (!JsonDocument.Parse(impressions).RootElement.TryGetProperty("impressionDataList", out var list))
            {
                continue;
            }

            foreach (var item in list.EnumerateArray())
            {
                banners += item.GetProperty("f").GetString() == "Banner" ? item.GetProperty("c").GetInt32() : 0;
            }
        }

        // A ledger without a "banner" entry counts as 0, so the service must then hold no banners
        // either.
        Assert.Equal(ledger.GetValueOrDefault("banner"), banners);

        var stored = new Dictionary<string, long>();
        using (var command = db.CreateCommand())
        {
            // Name and status are joined to match the ledger's keys: step L001 with status 1
            // becomes "L0011" and is stored below as "progress.L0011.count". GROUP BY 1 groups by
            // that joined column.
            command.CommandText = "SELECT step_name || status, SUM(step_count), SUM(step_duration) FROM progress_records WHERE player_id = $p GROUP BY 1";
            command.Parameters.AddWithValue("$p", player);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                stored["progress." + reader.GetString(0) + ".count"] = reader.GetInt64(1);
                // The comparison below demands the same keys on both sides, so GameStart1 takes
                // part with its count alone and its duration is left out.
                if (reader.GetString(0) != "GameStart1")
                {
                    stored["progress." + reader.GetString(0) + ".duration"] = reader.GetInt64(2);
                }
            }
        }

        var expected = ledger.Where(kv => kv.Key.StartsWith("progress.", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => (long)kv.Value);
        // Dictionaries promise no order, so both sides are sorted by key before they are compared
        // as sequences.
        Assert.Equal(expected.OrderBy(kv => kv.Key), stored.OrderBy(kv => kv.Key));
        // However many times the client was restarted on this folder, the start of the game must
        // have been reported once.
        Assert.Equal(1L, stored["progress.GameStart1.count"]);

        // The faults made the client send some reports again; the service kept one of each.
        Assert.True(Scalar(db, "SELECT COALESCE(MAX(times_received), 0) FROM session_snapshots WHERE player_id = $p", player) > 1);
    }

    private static long Scalar(Microsoft.Data.Sqlite.SqliteConnection db, string sql, long player)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", player);
        // SQLite integers come back as long, so the queries passed here must yield a non-null
        // integer.
        return (long)command.ExecuteScalar()!;
    }

    private static List<string> Texts(Microsoft.Data.Sqlite.SqliteConnection db, string sql, long player)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", player);
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read())
        {
            list.Add(reader.GetString(0));
        }

        return list;
    }

    // The address, key and certificate come from the settings file the service wrote, as the game's do.
    private Dictionary<string, string> ServerSettings => new() { [KesGmServiceSettings.SettingsFileVariable] = Server.ClientSettingsPath };

    /// <summary>
    /// Runs the soak client through the dotnet host from the test's output folder. The given
    /// variables are added to the inherited environment, and the caller disposes the returned
    /// process.
    /// </summary>
    private Process Start(string data, Dictionary<string, string> environment, params string[] extra)
    {
        var soak = Path.Combine(AppContext.BaseDirectory, "ReportingSoak.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { soak, "--data-dir", data }.Concat(extra))
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        var process = Process.Start(info)!;
        // Recorded straight after the start, so that Dispose can still find the process if the
        // caller's next step fails.
        _started.Add(process.Id);
        return process;
    }

    /// <summary>
    /// Returns once the client prints exactly this line; fails when its output ends first or the
    /// time runs out.
    /// </summary>
    private static void WaitForLine(Process process, string line, double seconds)
    {
        var clock = Stopwatch.StartNew();
        // The reader allows one pending read at a time, so the same task is polled in 200 ms
        // slices and replaced only after it has delivered a line.
        var read = process.StandardOutput.ReadLineAsync();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (read.Wait(TimeSpan.FromMilliseconds(200)))
            {
                if (read.Result == line)
                {
                    return;
                }

                // A null line means the output has ended: the client exited before printing what
                // was awaited, so waiting longer is pointless.
                Assert.NotNull(read.Result);
                read = process.StandardOutput.ReadLineAsync();
            }
        }

        Assert.Fail("the client never printed " + line);
    }
}
