/*
 * Checks how level steps are timed, stored in Preferences, batched to "/updatePlayerProgress" and
 * kept, resent or dropped depending on the answer. Tests call StartProgress and StopProgress, let
 * the ReportingFixture's clock run, then read the recorded forms and the preference keys. A
 * finished step goes into the stored batch, or under a waiting key while an earlier batch is still
 * being sent; with persistence on, running levels are saved under a non-finalized key as well.
 * Client and preferences are static, so the class shares a collection with the other tests that
 * use them.
 */
using System.Text.Json;
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

[Collection(ClientStatics.Name)]
public sealed class PlayerProgressTests
{
    /// <summary>
    /// Looked up at each use, because the client's progress object exists only after the fixture
    /// has started it; tests with start: false build their own first.
    /// </summary>
    private static KesGmPlayerProgress Progress => KesGm.PlayerProgress!;

    [Fact]
    public void The_first_level_start_ends_game_start_and_a_won_level_advances_the_tracked_level()
    {
        using var f = new ReportingFixture();
        f.Run(2);
        // Without an argument the tracked level is used, which is 1 on a fresh store. GameStart's
        // duration is matched as any number, since it includes the time the client took to start.
        Progress.StartProgress();
        f.Helper.Frames(2);
        var gameStart = Assert.Single(f.Forms("/updatePlayerProgress"));
        Assert.Matches("""^\[\{"stepName":"GameStart","stepCount":1,"stepDuration":\d+,"status":1\}\]$""", gameStart.Get("progress"));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "progress", "batchId"], gameStart.Fields.Select(x => x.Key));
        Assert.Equal(1, Preferences.GetInt("gmProgressGameStart"));

        f.Run(3);
        // A single argument to StopProgress is the status: 0 is a lost level and leaves the
        // tracked level at 1, while 1 below is a win and moves it to 2. The form with two
        // arguments takes the level first.
        Progress.StopProgress(0);
        Assert.Equal(1, Preferences.GetInt("gmProgressLevel", 1));
        Progress.StartProgress();
        f.Run(4);
        Progress.StopProgress(1);
        f.Helper.Frames(3);
        Assert.Equal(2, Preferences.GetInt("gmProgressLevel", 1));
        var sent = f.Forms("/updatePlayerProgress").Select(x => x.Get("progress")).ToList();
        // The loss and the win of L001 stay separate records with their own 3 and 4 seconds, as
        // the status is part of a step's key.
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":0}]""", sent[1]);
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":4,"status":1}]""", sent[2]);
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey));
    }

    /// <summary>
    /// Padding only fills up to three digits: 27 becomes L027, while 1234 keeps all four.
    /// </summary>
    [Theory]
    [InlineData(1, "L001")]
    [InlineData(27, "L027")]
    [InlineData(1234, "L1234")]
    public void Level_steps_are_named_with_at_least_three_digits(int level, string name) =>
        Assert.Equal(name, KesGmPlayerProgress.StepName(level));

    [Fact]
    public void Two_wins_of_one_level_before_the_client_is_ready_go_out_as_one_record()
    {
        // No controller is started yet, so the progress object is built by hand and can only store
        // its steps, not send them.
        using var f = new ReportingFixture(start: false);
        var progress = new KesGmPlayerProgress(false);
        for (var i = 0; i < 2; i++)
        {
            progress.StartProgress(1);
            f.Run(2);
            progress.StopProgress(1, 1);
        }

        Assert.Contains("[KesGm] : KesGm is NOT Initialized yet!", f.Helper.Errors);
        // The stored key is the step name followed by the status: L001 won gives "L0011".
        Assert.Contains("L0011", Preferences.GetString(KesGmPlayerProgress.PlayerProgressKey));
        // The client started here reads the same preference store and so picks up the steps saved
        // by the hand-built object.
        f.Start();
        f.Helper.Frames(3);
        var batch = JsonDocument.Parse(f.Forms("/updatePlayerProgress")[0].Get("progress")!).RootElement.EnumerateArray()
            .Single(r => r.GetProperty("stepName").GetString() == "L001");
        // Two wins of 2 seconds under one key add up to a count of 2 and a duration of 4.
        Assert.Equal((2, 4), (batch.GetProperty("stepCount").GetInt32(), batch.GetProperty("stepDuration").GetInt32()));
    }

    [Fact]
    public void A_rejected_batch_is_resent_unchanged_and_steps_finished_meanwhile_follow_in_the_next()
    {
        using var f = new ReportingFixture();
        // Status 200 alone is not success: a body that can't be parsed counts as a rejection.
        f.Answer = path => path == "/updatePlayerProgress" ? (200, "not json") : (200, ReportingFixture.Ok);
        Progress.StartProgress();
        f.Helper.Frames(3);
        Assert.Contains(f.Helper.Errors, e => e.StartsWith("[KesGm] : UpdatePlayerProgress REJECTED! responseCode: 200 errorCode: not json", StringComparison.Ordinal));
        var first = f.Forms("/updatePlayerProgress")[0];
        f.Run(1);
        Progress.StopProgress(1);
        // The rejected batch must go out again unchanged, so the level finished meanwhile is held
        // under the waiting key instead of being added to it.
        Assert.True(Preferences.HasKey(KesGmPlayerProgress.WaitingPlayerProgressKey));

        // Long enough for the first retry, which must repeat both the content and the batch id.
        f.Run(10.5);
        var retry = f.Forms("/updatePlayerProgress")[1];
        Assert.Equal((first.Get("progress"), first.Get("batchId")), (retry.Get("progress"), retry.Get("batchId")));

        // The second retry in a row waits twice as long, less up to a fifth.
        f.Answer = _ => (200, ReportingFixture.Ok);
        f.Run(20.5);
        var forms = f.Forms("/updatePlayerProgress");
        Assert.Contains("\"stepName\":\"L001\"", forms[^1].Get("progress"));
        // L001 belongs to a new batch and so carries a new id; once that is accepted, neither the
        // batch nor the waiting steps remain stored.
        Assert.NotEqual(first.Get("batchId"), forms[^1].Get("batchId"));
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey));
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.WaitingPlayerProgressKey));
    }

    /// <summary>
    /// The rows break one condition at a time: an error code, a wrong status despite code 0, a
    /// missing code, a negative code, and bodies that aren't JSON or are empty. A missing code must
    /// not be taken for 0.
    /// </summary>
    [Theory]
    [InlineData(200, """{"ServerReturnCode":5,"error":"busy"}""")]
    [InlineData(500, """{"ServerReturnCode":0}""")]
    [InlineData(200, """{"stored":1}""")]
    [InlineData(200, """{"ServerReturnCode":-1}""")]
    [InlineData(200, "not json")]
    [InlineData(200, "")]
    public void An_answer_other_than_status_200_with_code_0_keeps_the_batch_and_sends_it_again_under_its_id(int status, string body)
    {
        using var f = new ReportingFixture();
        f.Answer = path => path == "/updatePlayerProgress" ? (status, body) : (200, ReportingFixture.Ok);
        Progress.StartProgress();
        f.Helper.Frames(3);
        var first = Assert.Single(f.Forms("/updatePlayerProgress"));
        Assert.Contains(f.Helper.Errors, e => e.StartsWith("[KesGm] : UpdatePlayerProgress REJECTED! responseCode: " + status, StringComparison.Ordinal));
        Assert.Contains("GameStart1", Preferences.GetString(KesGmPlayerProgress.PlayerProgressKey));
        // The id is stored along with the batch, so the resend below can carry the same one.
        Assert.Equal(first.Get("batchId"), Preferences.GetString(KesGmPlayerProgress.BatchIdKey));

        f.Answer = _ => (200, ReportingFixture.Ok);
        f.Run(10.5);
        var again = f.Forms("/updatePlayerProgress")[^1];
        Assert.Equal((first.Get("progress"), first.Get("batchId")), (again.Get("progress"), again.Get("batchId")));
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void A_batch_the_service_can_not_read_is_dropped_with_the_reason_logged_and_later_steps_still_go()
    {
        using var f = new ReportingFixture();
        // Code 3 is treated differently from the codes in the test above: the batch is given up,
        // since sending the same unreadable content again could not succeed.
        const string refusal = """{"ServerReturnCode":3,"error":"a progress record lacks a text stepName"}""";
        f.Answer = path => path == "/updatePlayerProgress" ? (200, refusal) : (200, ReportingFixture.Ok);
        Progress.StartProgress();
        Progress.StopProgress(1);
        f.Helper.Frames(10);
        var sent = f.Forms("/updatePlayerProgress");
        Assert.Equal(2, sent.Count);
        Assert.Contains("[KesGm] : UpdatePlayerProgress REFUSED! The service can not read the batch, so it is dropped: " + sent[0].Get("progress") + " answer: " + refusal, f.Helper.Errors);
        // The refusal of the GameStart batch must not hold up L001, which was waiting behind it.
        // It gets the same answer and is dropped in turn, leaving no batch and no id stored.
        Assert.Contains("L001", sent[1].Get("progress"));
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey));
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.BatchIdKey));
        // Eleven seconds exceed the first retry wait, so an unchanged count of 2 shows that
        // nothing dropped is sent again.
        f.Run(11);
        Assert.Equal(2, f.Forms("/updatePlayerProgress").Count);
    }

    [Theory]
    [InlineData(KesGmPlayerProgress.PlayerProgressKey)]
    [InlineData(KesGmPlayerProgress.NonFinalizedPlayerProgressKey)]
    [InlineData(KesGmPlayerProgress.WaitingPlayerProgressKey)]
    public void A_stored_null_is_damage_kept_aside_and_the_client_still_starts_and_reports(string key)
    {
        using var f = new ReportingFixture(start: false);
        // The text "null" is valid JSON that deserializes to a null reference without an
        // exception, so it needs a check of its own.
        Preferences.SetString(key, "null");
        // Persistence is on because one of the three keys belongs to running levels, which are
        // kept only in that mode.
        f.Start(persistentProgress: true);
        Assert.Contains("[KesGm] : Stored progress CAN NOT be read: " + key + ": it is null", f.Helper.Errors);
        // The damaged text is moved to a key ending in "Damaged", which leaves the original key
        // free for new progress.
        Assert.Equal("null", Preferences.GetString(key + "Damaged"));
        Assert.False(Preferences.HasKey(key));

        Progress.StartProgress();
        f.Helper.Frames(3);
        Assert.Contains("GameStart", Assert.Single(f.Forms("/updatePlayerProgress")).Get("progress"));
    }

    [Fact]
    public void A_step_finished_while_a_send_runs_follows_one_physics_step_after_it()
    {
        using var f = new ReportingFixture();
        // Starting level 1 sends "GameStart"; the level won in the same frame waits for that send.
        Progress.StartProgress();
        Progress.StopProgress(1);
        f.Helper.Frames(10);
        var sent = f.Forms("/updatePlayerProgress").Select(x => x.Get("progress")!).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Contains("GameStart", sent[0]);
        Assert.Contains("L001", sent[1]);
        // The log entry shows that L0011 really took the detour through the waiting steps and did
        // not simply arrive in time for the first batch.
        Assert.Contains(f.Helper.Capture.Entries, e => e.Message.Contains("Adding Waiting Progress: L0011 to Finalized Dictionary", StringComparison.Ordinal));
    }

    [Fact]
    public void Persistent_progress_continues_a_level_after_a_restart_from_its_last_saved_seconds()
    {
        using var f = new ReportingFixture(persistentProgress: true);
        Progress.StartProgress();
        f.Run(5);
        // The pause saves the 5 seconds played so far; the 30 seconds that follow are spent paused
        // and must not count.
        f.Pause(true);
        f.Run(30);

        // A restart: the client's parts are built afresh over the same preference store.
        var progress = new KesGmPlayerProgress(true);
        progress.StartProgress();
        f.Run(3);
        progress.StopProgress(1);
        f.Helper.Frames(3);
        // 5 saved seconds plus 3 after the restart make 8, and the two stretches are still one
        // step with a count of 1.
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":8,"status":1}]""", f.Forms("/updatePlayerProgress")[^1].Get("progress"));
        Assert.DoesNotContain("L001", Preferences.GetString(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));
    }

    [Fact]
    public void Persistent_progress_keeps_a_level_s_seconds_through_a_quit_that_came_without_a_pause()
    {
        using var f = new ReportingFixture(persistentProgress: true);
        Progress.StartProgress();
        f.Run(5);
        // Quitting must save the seconds by itself, as no pause came before it. The saved record
        // has count 0 and status 0 because the level has not been finished.
        f.Helper.World.Quit();

        // What the next run starts the level from (see the restart test above).
        Assert.Contains("""{"stepName":"L001","stepCount":0,"stepDuration":5,"status":0}""", Preferences.GetString(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));
    }

    [Fact]
    public void Without_persistence_a_second_start_of_the_same_level_keeps_timing_the_first()
    {
        using var f = new ReportingFixture();
        Progress.StartProgress();
        // The second start is refused with an error and leaves the first timer alone, so the first
        // stop below still finds a step to finish.
        Progress.StartProgress();
        Assert.Contains("[KesGm] : Same progress with key: L001is ALREADY being tracked!", f.Helper.Errors);
        Progress.StopProgress(1, 1);
        // The step was removed by the stop before, so this one finds nothing and logs that; level
        // 0 in the next call is rejected as out of range.
        Progress.StopProgress(1, 1);
        Progress.StopProgress(0, 1);
        Assert.Contains("[KesGm] : Level can NOT be lower than 1!", f.Helper.Errors);
        Assert.Contains("[KesGm] [StopProgress]: Player progress with key L001 does NOT exist!", f.Helper.Errors);
    }

    [Fact]
    public void Progress_switched_off_at_the_service_discards_everything()
    {
        // The switch arrives with the service's answer at start, and progress recorded afterwards
        // is neither sent nor left in the store.
        using var f = new ReportingFixture(gameSettings: """{"trackProgress":false}""");
        Progress.StartProgress();
        f.Helper.Frames(3);
        Assert.Empty(f.Forms("/updatePlayerProgress"));
        Assert.Contains("[KesGm] : Player Progress is disabled in GM. Please enable it.", f.Helper.Errors);
        Assert.False(Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey));
    }
}
