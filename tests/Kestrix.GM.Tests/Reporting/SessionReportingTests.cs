/*
 * Drives the client's session reporting through ReportingFixture, which plays the app's life cycle
 * (Run, Pause, Focus), answers requests through Answer and keeps the posted forms for reading.
 * Foreground seconds become snapshots in a stored queue, which is posted to /updateSessionData.
 * Once the service accepts them, their keys wait in a second stored value until
 * /updateSessionDataSuccess is accepted too. The tests check both ends of that path: the forms
 * sent and the values left in Preferences. Legacy mode is checked on its own, since it posts to
 * /updateSession and only on a pause.
 */
using System.Text.RegularExpressions;
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>
/// The tests work on the static KesGm and Preferences. xUnit runs tests of one collection one after
/// another, so classes that carry this name do not disturb each other's state.
/// </summary>
[Collection(ClientStatics.Name)]
public sealed class SessionReportingTests
{
    /// <summary>
    /// Holds the snapshots as JSON until the service accepts them, and reads "{}" when nothing is
    /// queued.
    /// </summary>
    private const string Queue = "gmSentImpressionData";
    /// <summary>
    /// Holds accepted but unconfirmed snapshot keys joined by commas, and is an empty string when
    /// none wait.
    /// </summary>
    private const string Keys = "gmUpdatedSessionDataKeys";

    [Fact]
    public void The_first_run_sends_nothing_at_start_then_one_confirmed_snapshot_per_interval()
    {
        using var f = new ReportingFixture();
        Assert.Empty(f.Forms("/updateSessionData"));
        // Running 31 s crosses one reporting interval, so exactly one form is expected.
        f.Run(31);

        var sent = Assert.Single(f.Forms("/updateSessionData"));
        Assert.Equal("7", sent.Get("playerId"));
        // The pattern fixes the order of the JSON fields and a key made of the player id, an
        // underscore and digits. The "i" value is a string holding "{}", because no ad was
        // watched.
        var match = Regex.Match(sent.Get("sessionData")!, """^\{"impressionDataList":\[\{"k":"(7_\d+)","d":(\d+),"i":"\{\}"\}\]\}$""");
        Assert.True(match.Success, sent.Get("sessionData"));
        Assert.InRange(int.Parse(match.Groups[2].Value), 29, 31);
        Assert.Equal(match.Groups[1].Value, Assert.Single(f.Forms("/updateSessionDataSuccess")).Get("keys"));
        Assert.Equal("{}", Preferences.GetString(Queue));
        Assert.Equal(string.Empty, Preferences.GetString(Keys));
        // The comparison is by sequence, so a changed field order fails as surely as a missing
        // field.
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "sessionData"], sent.Fields.Select(x => x.Key));
    }

    /// <summary>
    /// Halves go to the even neighbour: 10.5 gives 10 and 11.5 gives 12. A run of 0.25 s rounds to
    /// 0, which is below the least duration of 1, so it logs an error and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(10.5, 10)]
    [InlineData(11.5, 12)]
    [InlineData(0.25, null)]
    public void A_pause_reports_the_foreground_seconds_rounded_half_to_even(double seconds, int? reported)
    {
        using var f = new ReportingFixture();
        // Pausing and resuming first makes the timed run begin at a resume rather than at the
        // client's start.
        f.Pause(true);
        f.Pause(false);
        f.Run(seconds);
        // Counted after the run and before the pause, so that the null case can show the pause
        // itself added no form.
        var before = f.Forms("/updateSessionData").Count;
        f.Pause(true);
        f.Helper.Frames(2);
        var forms = f.Forms("/updateSessionData");
        if (reported is null)
        {
            Assert.Equal(before, forms.Count);
            Assert.Contains("[KesGmSessionReporting] : Duration can NOT be lower than 1!", f.Helper.Errors);
            return;
        }

        Assert.Contains($"\"d\":{reported},", forms[^1].Get("sessionData"));
    }

    /// <summary>
    /// Going to the background can raise both events. The focus loss already reports the 3 s, so
    /// the pause that follows must find nothing left to send.
    /// </summary>
    [Fact]
    public void Focus_loss_then_pause_reports_once()
    {
        using var f = new ReportingFixture();
        f.Run(3);
        f.Focus(false);
        f.Pause(true);
        f.Helper.Frames(3);
        Assert.Single(f.Forms("/updateSessionData"));
    }

    [Fact]
    public void Ad_watches_of_one_format_add_up_and_travel_inside_the_next_snapshot()
    {
        using var f = new ReportingFixture();
        KesGm.Reporting!.SaveAdWatched(AdFormat.Banner);
        KesGm.Reporting.SaveAdWatched(AdFormat.Banner);
        // AdFormat.None is refused with an error and must not touch the stored count, which stays
        // at 2 from the two banner watches.
        KesGm.Reporting.SaveAdWatched(AdFormat.None);
        const string impressions = """{"impressionDataList":[{"n":"NaN","g":"","f":"Banner","c":2,"r":0,"v":""}]}""";
        Assert.Equal(impressions, Preferences.GetString("gmRawImpressionData"));
        Assert.Contains("[KesGmSessionReporting] : Enter a valid AdFormat! Current AdFormat: None", f.Helper.Errors);

        f.Run(2);
        f.Pause(true);
        f.Helper.Frames(2);
        // The stored impressions travel as a string value inside the snapshot, not as a nested
        // object. Serializing the text again gives the escaped form that has to appear in the
        // request.
        Assert.Contains("\"i\":" + System.Text.Json.JsonSerializer.Serialize(impressions), f.Forms("/updateSessionData")[^1].Get("sessionData"));
        // Once a snapshot has taken the impressions over, their store is reset. Otherwise the next
        // snapshot would report them a second time.
        Assert.Equal("{}", Preferences.GetString("gmRawImpressionData"));
    }

    [Fact]
    public void Impressions_stored_by_a_killed_run_survive_a_watch_made_before_the_first_report()
    {
        // The client is not started yet, so the value written next is already there when the
        // controller is added, as after an earlier run.
        using var f = new ReportingFixture(start: false);
        Preferences.SetString("gmRawImpressionData", """{"impressionDataList":[{"n":"NaN","g":"","f":"Banner","c":3,"r":0,"v":""}]}""");
        f.Helper.AddController();
        KesGm.Reporting!.SaveAdWatched(AdFormat.Banner);
        // The 3 stored watches plus this one make 4. Had the client begun from an empty count, it
        // would have written 1 over the stored 3.
        Assert.Contains("\"c\":4", Preferences.GetString("gmRawImpressionData"));
        f.Helper.RunUntil(() => f.Forms("/updateSessionData").Count > 0, 5f);
        var queue = System.Text.Json.JsonDocument.Parse(f.Forms("/updateSessionData")[0].Get("sessionData")!).RootElement;
        Assert.Contains("\"c\":4", queue.GetProperty("impressionDataList")[0].GetProperty("i").GetString());
    }

    /// <summary>
    /// The text null is valid JSON, so parsing it does not fail but gives no object. The client has
    /// to treat that like unreadable data, log it and go on with an empty store.
    /// </summary>
    [Theory]
    [InlineData(Queue)]
    [InlineData("gmRawImpressionData")]
    public void A_stored_null_is_taken_for_damage_and_the_client_still_starts_and_reports(string key)
    {
        using var f = new ReportingFixture(start: false);
        Preferences.SetString(key, "null");
        f.Start();
        f.Run(2);
        f.Pause(true);
        f.Helper.Frames(2);
        Assert.Contains(f.Helper.Errors, e => e.StartsWith("[KesGmSessionReporting] : Stored ", StringComparison.Ordinal) && e.EndsWith(" CAN NOT be read: it is null", StringComparison.Ordinal));
        Assert.Contains("\"d\":", f.Forms("/updateSessionData")[^1].Get("sessionData"));
        Assert.Equal("{}", Preferences.GetString(Queue));
    }

    [Fact]
    public void A_refused_queue_is_kept_and_sent_whole_on_every_retry_growing_only_with_new_time()
    {
        using var f = new ReportingFixture();
        // A draw of 0 takes nothing off the waits, which makes the retry times below exact.
        KesGm.RetryRandom = () => 0;
        f.Answer = path => path == "/updateSessionData" ? (503, "busy") : (200, ReportingFixture.Ok);
        f.Run(2);
        f.Pause(true);
        f.Helper.Frames(2);
        var first = f.Now;
        // The first attempt goes out at the pause, the second 10 s later and the third 20 s after
        // that. The two runs cover 30.5 s, enough for three attempts and too short for the 40 s
        // wait that follows.
        f.Run(10.5);
        f.Run(20.0);
        var attempts = f.Forms("/updateSessionData").Select(x => x.Get("sessionData")!).ToList();
        Assert.Equal(3, attempts.Count);
        // The app stays paused between attempts, so no foreground time is added and the queue must
        // be resent unchanged, with the same keys.
        Assert.All(attempts, a => Assert.Equal(attempts[0], a));
        Assert.Contains("[KesGmSessionReporting] : ReportSessionForNewMarketing FAILED!\nresponseCode: 503\nerror: \ntext: busy", f.Helper.Errors);
        Assert.True(f.Now - first >= 30);

        // New foreground time becomes a second snapshot in the same queue.
        f.Pause(false);
        f.Run(3);
        f.Pause(true);
        f.Helper.Frames(2);
        var last = f.Forms("/updateSessionData")[^1].Get("sessionData")!;
        Assert.Equal(2, Regex.Matches(last, "\"k\":").Count);

        // The pending retry is the third in a row: 40 s after the second.
        f.Answer = _ => (200, ReportingFixture.Ok);
        f.Run(41);
        Assert.Equal("{}", Preferences.GetString(Queue));
        // Both snapshots are confirmed by one request that carries their two keys joined by a
        // comma.
        Assert.Equal(2, f.Forms("/updateSessionDataSuccess")[^1].Get("keys")!.Split(',').Length);
        Assert.Equal(string.Empty, Preferences.GetString(Keys));
    }

    [Fact]
    public void The_stored_queue_stops_at_its_bound_and_later_time_waits_in_the_duration()
    {
        using var f = new ReportingFixture();
        // Only the data endpoint refuses. Each round adds one foreground second, so the queue
        // fills to its bound and the seconds of the six extra rounds have to stay in the stored
        // duration.
        f.Answer = path => path == "/updateSessionData" ? (503, string.Empty) : (200, ReportingFixture.Ok);
        var foreground = 0;
        for (var i = 0; i < KesGmSessionReporting.MaxQueuedSnapshots + 6; i++)
        {
            f.Pause(false);
            f.Run(1);
            foreground++;
            f.Pause(true);
            f.Run(1);
        }

        var queued = System.Text.Json.JsonDocument.Parse(Preferences.GetString(Queue)).RootElement.GetProperty("impressionDataList");
        Assert.Equal(KesGmSessionReporting.MaxQueuedSnapshots, queued.GetArrayLength());
        Assert.True(Preferences.GetInt("gmSessionDuration") >= 6, "the time beyond the bound was dropped");

        // Seventy failures in a row: the pending retry waits up to the five-minute cap.
        f.Answer = _ => (200, ReportingFixture.Ok);
        f.Run(301);
        // The queue has room again, so another resume and pause turns the seconds held in the
        // duration into a snapshot. No time passes between the two calls, so the expected total
        // stays the same.
        f.Pause(false);
        f.Pause(true);
        f.Run(1);
        Assert.Equal("{}", Preferences.GetString(Queue));
        Assert.Equal(0, Preferences.GetInt("gmSessionDuration"));
        var confirmed = f.Forms("/updateSessionDataSuccess").SelectMany(x => x.Get("keys")!.Split(',')).ToHashSet();
        // Every second reached the service once: count each confirmed key's snapshot once, however often it was sent.
        var seconds = f.Forms("/updateSessionData")
            .SelectMany(x => System.Text.Json.JsonDocument.Parse(x.Get("sessionData")!).RootElement.GetProperty("impressionDataList").EnumerateArray())
            .Where(x => confirmed.Contains(x.GetProperty("k").GetString()!))
            .DistinctBy(x => x.GetProperty("k").GetString())
            .Sum(x => x.GetProperty("d").GetInt32());
        Assert.Equal(foreground, seconds);
    }

    [Fact]
    public void Accepted_keys_waiting_for_confirmation_stop_at_their_bound_and_new_data_waits_in_the_queue()
    {
        using var f = new ReportingFixture();
        // Snapshots are accepted but their confirmation is refused, so each round leaves one more
        // key waiting. At the bound the client stops sending data, and the next snapshots stay in
        // the queue.
        f.Answer = path => path == "/updateSessionDataSuccess" ? (500, string.Empty) : (200, ReportingFixture.Ok);
        for (var i = 0; i < KesGmSessionReporting.MaxUnconfirmedKeys + 3; i++)
        {
            f.Pause(false);
            f.Run(1);
            f.Pause(true);
            f.Helper.Frames(3);
        }

        Assert.Equal(KesGmSessionReporting.MaxUnconfirmedKeys, Preferences.GetString(Keys).Split(',').Length);
        Assert.NotEqual("{}", Preferences.GetString(Queue));
        Assert.Contains("[KesGmSessionReporting] : Too many unconfirmed keys! Session data waits for the confirmation.", f.Helper.Errors);

        // Hundreds of refused confirmations in a row: the pending retry waits up to the five-minute cap.
        f.Answer = _ => (200, ReportingFixture.Ok);
        f.Run(301);
        // One run empties both stores: the accepted confirmation frees the key list, which lets
        // the queued snapshots be sent and confirmed in turn.
        Assert.Equal("{}", Preferences.GetString(Queue));
        Assert.Equal(string.Empty, Preferences.GetString(Keys));
    }

    [Fact]
    public void A_refused_confirmation_keeps_its_keys_and_is_retried()
    {
        using var f = new ReportingFixture();
        f.Answer = path => path == "/updateSessionDataSuccess" ? (500, string.Empty) : (200, ReportingFixture.Ok);
        f.Run(2);
        f.Pause(true);
        f.Helper.Frames(2);
        var key = Preferences.GetString(Keys);
        // The pattern allows a single key and no comma, so exactly one snapshot is waiting here.
        Assert.Matches("^7_\\d+$", key);
        f.Answer = _ => (200, ReportingFixture.Ok);
        // The first retry waits 10 s whatever the random draw, so 11 s is enough without fixing
        // RetryRandom.
        f.Run(11);
        Assert.Equal(string.Empty, Preferences.GetString(Keys));
        Assert.Equal(key, f.Forms("/updateSessionDataSuccess")[^1].Get("keys"));
    }

    [Fact]
    public void A_garbage_or_error_answer_with_status_200_does_not_drop_the_queue()
    {
        using var f = new ReportingFixture();
        // Status 200 with a body that is not the service's answer, as a proxy might give. The
        // client must judge the body too, or it would clear a queue the service never stored.
        f.Answer = path => path == "/updateSessionData" ? (200, "<html>proxy</html>") : (200, ReportingFixture.Ok);
        f.Run(2);
        f.Pause(true);
        f.Helper.Frames(2);
        Assert.NotEqual("{}", Preferences.GetString(Queue));
        Assert.Empty(f.Forms("/updateSessionDataSuccess"));
    }

    [Fact]
    public void In_legacy_mode_only_pauses_report_and_only_whole_seconds()
    {
        using var f = new ReportingFixture(gameSettings: """{"legacyMarketingEnabled":true,"trackProgress":true}""");
        // This is longer than the interval that triggers a report in the normal mode, so an empty
        // list shows that legacy mode has no timed reports.
        f.Run(31);
        Assert.Empty(f.Forms("/updateSession"));
        KesGm.Reporting!.SaveAdWatched(AdFormat.RewardedVideo);
        f.Pause(true);
        f.Helper.Frames(2);
        var form = Assert.Single(f.Forms("/updateSession"));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "duration", "rewardedWatched", "interstitialWatched", "bannerWatched"], form.Fields.Select(x => x.Key));
        Assert.Equal(("1", "0", "0"), (form.Get("rewardedWatched"), form.Get("interstitialWatched"), form.Get("bannerWatched")));
        Assert.InRange(int.Parse(form.Get("duration")!), 31, 34);
        Assert.Empty(f.Forms("/updateSessionData"));

        // No time passes between resume and pause, so there is no whole second to report and the
        // count of forms stays at one.
        f.Pause(false);
        f.Pause(true);
        Assert.Single(f.Forms("/updateSession"));
    }
}
