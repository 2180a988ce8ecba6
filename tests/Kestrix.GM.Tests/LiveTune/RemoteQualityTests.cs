/*
 * Follows a quality setting from the handshake's answer through KesGm.LiveTune to the /performance
 * report. ReportingFixture answers with the prepared body and collects the forms the client sends.
 * It is created with start: false, so the test adds the controller itself and can set the frame
 * length beforehand.
 */
using System.Text.Json;
using Engine;
using Kestrix.GM.Tests.Reporting;
using KestrixGM;

namespace Kestrix.GM.Tests.LiveTune;

[Collection(ClientStatics.Name)]
public sealed class RemoteQualityTests
{
    /// <summary>
    /// The game settings are JSON text inside a JSON string, not a nested object. The quality is
    /// passed as an object so that a test can send a usable value or a broken one.
    /// </summary>
    private static string Body(object quality) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["ServerReturnCode"] = 0,
        ["playerId"] = 7,
        ["gameSettings"] = """{"liveTuneEnabled":true,"trackProgress":true}""",
        ["qualitySetting"] = quality,
    });

    [Fact]
    public void A_service_setting_is_applied_and_a_final_equal_to_it_keeps_the_remote_source()
    {
        var applied = new List<int>();
        var completed = new List<(int, int, LiveTuneSource)>();
        using var f = new ReportingFixture(start: false, initializeBody: Body("7"));
        f.Helper.Host.Step = 1f / 64f;
        f.Helper.AddController();
        // Subscribed after AddController has created the tune but before a frame runs, so the
        // first applied setting is not missed.
        KesGm.LiveTune!.QualitySettingsApplied += applied.Add;
        KesGm.LiveTune.TuningCompleted += (q, fps, source) => completed.Add((q, fps, source));
        f.Helper.RunUntil(() => applied.Count > 0, 5f);
        Assert.Equal([7], applied);
        Assert.False(KesGm.LiveTune.IsTuningCompleted);

        // After a received setting the first snapshot only sets the baseline; the second, on target, finalises.
        for (var i = 0; i < 2; i++)
        {
            KesGm.LiveTune.TakeSnapshot(1);
            f.Run(1.5);
            KesGm.LiveTune.ApplyResult();
        }

        f.Helper.Frames(3);
        // The final 7 equals the setting the service sent, so the source stays Remote. Tunings
        // without such a setting report Runtime.
        Assert.Equal([(7, 64, LiveTuneSource.Remote)], completed);
        var report = Assert.Single(f.Forms("/performance"));
        Assert.Equal(
            ["clientApiVersion", "secretKey", "gameId", "deviceModel", "deviceOs", "qualitySetting", "initialFps", "finalFps"],
            report.Fields.Select(x => x.Key));
        // Baseline and final rate agree because the frame length never changes: a step of 1/64
        // second gives 64 in both snapshots.
        Assert.Equal(("7", "64", "64"), (report.Get("qualitySetting"), report.Get("initialFps"), report.Get("finalFps")));
        Assert.Equal(7, Preferences.GetInt(KesGmLiveTune.QualitySettingKey));
    }

    [Fact]
    public void A_malformed_service_setting_is_logged_and_the_device_is_measured_instead()
    {
        // "seven" cannot be read as a number, whereas the text "7" is accepted above.
        using var f = new ReportingFixture(start: false, initializeBody: Body("seven"));
        f.Helper.AddController();
        f.Helper.RunUntil(() => KesGm.IsInitialized, 5f);
        f.Helper.Frames(4);
        Assert.Contains("[KesGmLiveTune] : Server returned MALFORMED QualitySetting", f.Helper.Errors);
        Assert.Contains(f.Helper.Capture.Entries, e => e.Message.Contains("QuickTune is started", StringComparison.Ordinal));
    }
}
