using Engine;
using GmServer;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>Foreground time of runs that never reach the service and that end without a pause, on a real data folder.</summary>
public sealed class ForegroundTimeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const float Step = 1f / 16f;
    private const string Duration = "gmSessionDuration";

    private GmServerHost Server => fixture.Server;

    [Fact]
    public void An_offline_run_that_quits_leaves_its_seconds_to_the_next_online_run_which_sends_them_once()
    {
        Server.Faults.Clear();
        using var folder = new TempFolder();
        var device = Guid.NewGuid().ToString("N");

        // No address: the handshake never succeeds, and the run ends with a desktop quit, without a pause.
        using (var h = Run(folder, device, baseAddress: null))
        {
            h.RunUntil(() => KesGmControllerBase.IsInitialized, 5f);
            h.Host.RunFor(65);
            Assert.Equal(60, Preferences.GetInt(Duration));
            h.Host.RunFor(10);
            h.World.Quit();
        }

        // What reached the disk is all the next run gets: unsaved changes go with the store.
        using var stored = PreferenceStore.OpenReadOnly(folder.Path);
        Assert.Equal(75, stored.GetInt(Duration));
        Assert.True(stored.HasKey(KesGmConfig.LastActiveAtKey));

        using (var h = Run(folder, device, Server.BaseAddress))
        {
            h.PumpUntil(() => KesGm.IsInitialized && Preferences.GetInt(Duration) == 0
                && Preferences.GetString("gmSentImpressionData") == "{}" && Preferences.GetString("gmUpdatedSessionDataKeys").Length == 0);
            using var db = Server.Database.OpenSqlite();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT COUNT(*), SUM(duration), COUNT(confirmed_at) FROM session_snapshots WHERE player_id = $p";
            command.Parameters.AddWithValue("$p", KesGm.PlayerId);
            using var reader = command.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal((1L, 75L, 1L), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
        }
    }

    private static GmHelper Run(TempFolder folder, string device, string? baseAddress)
    {
        var h = new GmHelper(baseAddress);
        h.Host.Step = Step;
        Preferences.Open(folder.Path);
        Preferences.SetString(KesGmConfig.DeviceIdKey, device);
        h.AddController();
        return h;
    }
}
