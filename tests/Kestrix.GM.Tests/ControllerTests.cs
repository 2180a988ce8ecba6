/*
 * Drives KesGmController through scripted frames and checks two separate milestones: the gate
 * (KesGmControllerBase.IsInitialized), which also opens when the service can't be reached, and the
 * handshake (KesGm.IsInitialized), which needs a successful answer. Tests set up reachability,
 * canned answers and stored values first, because AddController activates the component and so
 * starts the sequence. RunUntil then advances world time until a milestone is reached, and the
 * checks look at events, statuses, logged errors and the requests sent. WaitingReport, at the end,
 * counts callbacks for the test of queued actions.
 */
using Engine;
using Engine.Input;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>The lifecycle component: readiness gate, minimum version, pause, focus, quit and quality.</summary>
[Collection(ClientStatics.Name)]
public sealed class ControllerTests
{
    /// <summary>
    /// GmHelper sets the client version to 1.2, so 1.3 demands an update while an equal 1.2 does
    /// not. Text that is no version counts as no requirement. The value is spliced into the JSON
    /// unquoted, which is why that case carries its own quotes.
    /// </summary>
    [Theory]
    [InlineData("1.3", true)]
    [InlineData("1.2", false)]
    [InlineData("0", false)]
    [InlineData("\"not a version\"", false)]
    public void MinimumVersionAboveTheClientRaisesUpdateRequiredOnceTheGateOpens(string minVersion, bool required)
    {
        using var h = new GmHelper("https://gm.test");
        GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody(gameSettings: "{\"minClientVersion\":" + minVersion + "}")));
        var raised = 0;
        KesGmControllerBase.UpdateRequired += () => raised++;
        var controller = h.AddController();
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 2f);
        // Extra frames give a late or repeated event time to show up, so both 0 and 1 are
        // meaningful counts.
        h.Frames(5);
        Assert.Equal(required ? 1 : 0, raised);
        Assert.Equal(required, controller.IsUpdateRequired());
        Assert.Equal(required, h.Errors.Contains("[KesGmController] : Min Client Version requirement does NOT satisfied!"));
    }

    [Fact]
    public void AHandshakeThatSucceedsAfterTheGateOpenedOfflineStillChecksTheMinimumVersion()
    {
        using var h = new GmHelper("https://gm.test");
        var attempts = 0;
        // The first attempt gets 503 and opens the gate offline; later attempts get 200 with a
        // minimum of 1.3, above the client's 1.2. The version check must therefore run again after
        // the handshake, not just when the gate opens.
        GmTestAccess.Answer(_ => ++attempts == 1 ? (503, "busy") : (200, GmTestAccess.InitializeBody(gameSettings: """{"minClientVersion":1.3}""")));
        var raised = 0;
        KesGmControllerBase.UpdateRequired += () => raised++;
        h.AddController();
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 2f);
        Assert.False(KesGm.IsInitialized);
        Assert.Equal(0, raised);

        // The wait covers the pause before the client tries again by itself; nothing in the test
        // asks for the second attempt.
        h.RunUntil(() => KesGm.IsInitialized, 15f);
        h.Frames(5);
        Assert.Equal(1, raised);
        Assert.Contains("[KesGmController] : Min Client Version requirement does NOT satisfied!", h.Errors);
    }

    [Fact]
    public void UpdateCheckBeforeInitializationHasNoValue()
    {
        using var h = new GmHelper();
        var controller = h.AddController();
        // The result is nullable: null means not known yet, which callers must keep apart from
        // false, meaning no update is needed.
        Assert.Null(controller.IsUpdateRequired());
        Assert.Contains("[KesGmController] : Kestrix GM is not initialized yet!", h.Errors);
    }

    [Fact]
    public void OfflineStartOpensTheGateFromTheStoredSettings()
    {
        using var h = new GmHelper();
        // Must be stored before AddController, since the offline start reads it while the gate
        // opens. The false seen on the controller below comes from this text.
        Preferences.SetString("settings", """{"idfaAuthenticationOnInitialize":false}""");
        var opened = 0;
        KesGmControllerBase.DoAfterInitialized(() => opened++);
        var controller = h.AddController();
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 1f);
        Assert.Equal(1, opened);
        Assert.False(controller.IdfaAuthenticationOnInitialize);
        // With the gate already open the action runs inside this call; no frame passes before the
        // count is checked.
        KesGmControllerBase.DoAfterInitialized(() => opened++);
        Assert.Equal(2, opened);
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
    }

    [Fact]
    public void AListenerThatTripsOverTheAnswerDoesNotStopTheHandshake()
    {
        using var h = new GmHelper("https://gm.test");
        // Keeps the world from rethrowing the listener's exception, so the test can go on to check
        // the status and the logged error.
        h.World.RethrowExceptions = false;
        GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody(settings: """{"count":1}""")));
        KesGm.Initialized += (_, _) => throw new InvalidOperationException("listener bug");
        h.AddController();
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 2f);
        Assert.Equal(KesGm.InitializationStatus.Initialized, KesGm.Status);
        // Reading the remote value shows that the rest of the answer was still applied, not only
        // the status.
        Assert.Equal(1, KesGm.RemoteSettings.GetInt("count", 0));
        Assert.Contains("[KesGm] : An Initialized listener FAILED: InvalidOperationException: listener bug", h.Errors);
    }

    [Fact]
    public void OnIOSTheFirstRequestCarriesTheAdvertisingIdAndMarksItSent()
    {
        using var h = new GmHelper("https://gm.test");
        PlatformInfo.Kind = PlatformKind.IOS;
        PlatformInfo.AdvertisingIdSource = () => ("6f1c1d2e-0000-4000-8000-000000000002", true, string.Empty);
        var sent = GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody()));
        h.AddController();
        h.RunUntil(() => KesGm.IsInitialized, 6f);
        // Single also proves that no earlier request went out without the id: the handshake waited
        // for the advertising lookup.
        var form = sent.Single().Form;
        Assert.Equal("6f1c1d2e-0000-4000-8000-000000000002", form.Get("advertiserId"));
        Assert.Equal("1", form.Get("platform"));
        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);
    }

    [Fact]
    public void WithoutInternetTheHandshakeWaitsAndStartsWhenAConnectionAppears()
    {
        var now = new DateTime(2026, 7, 1, 9, 0, 0, DateTimeKind.Utc);
        using var h = new GmHelper("https://gm.test", now);
        h.Reachability = NetworkReachability.NotReachable;
        var sent = GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody()));
        var early = new List<long>();
        // Registered before the controller exists, so this action has to wait in the queue through
        // the offline phase until the handshake completes.
        KesGm.DoAfterInitialized((p, _) => early.Add((long)p["playerId"]!));
        h.AddController();
        h.Frames(2);
        Assert.Equal([KesGm.InitializationStatus.WaitingToConnectInternet], h.Statuses);
        // The gate opens although the status is still waiting for a connection, so game code is
        // not held up by a missing network.
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 1f);
        Assert.Empty(sent);

        h.Reachability = NetworkReachability.ViaCarrierData;
        h.RunUntil(() => KesGm.IsInitialized, 2f);
        Assert.Equal([KesGm.InitializationStatus.WaitingToConnectInternet, KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.Initialized], h.Statuses);
        // The canned answer leaves out the test group and server time, so both ids read 0 and
        // server time equals the device clock.
        Assert.Equal((0, 0), (KesGm.Config!.AbTestId, KesGm.Config.AbTestGroup));
        Assert.Equal(now, KesGm.ServerTimeNow);

        var late = new List<long>();
        KesGm.DoAfterInitialized((p, _) => late.Add((long)p["playerId"]!));
        // A repeated Initialize is refused with an error: it sends no second request and does not
        // run the early action again.
        KesGm.Initialize(KesGm.Config);
        h.Frames(2);
        Assert.Equal([7L], early);
        Assert.Equal([7L], late);
        Assert.Single(sent);
        Assert.Contains("[KesGm] [Initialize]: Already initialized!", h.Errors);
    }

    [Fact]
    public void ActionsWaitingForTheHandshakeAreKeptOnceEachAndDroppedWithTheirDestroyedObject()
    {
        using var h = new GmHelper("https://gm.test");
        h.Reachability = NetworkReachability.NotReachable;
        GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody()));
        h.AddController();
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 1f);
        // The controller may have registered handlers of its own, so the counts below are taken
        // relative to this number.
        var baseline = KesGm.InitializedHandlerCount;

        // An offline report asks again on every level; so does one whose scene object is gone by the handshake.
        var report = new WaitingReport();
        var level = new SceneObject("level").AddComponent<WaitingReport>();
        var once = 0;
        // Each pass creates new delegates, but those with the same target and method are equal, so
        // 600 registrations leave three entries. The lambda below makes the fourth.
        for (var i = 0; i < 200; i++)
        {
            KesGm.DoAfterInitialized(report.Send);
            KesGm.DoAfterInitialized(report.SendWith);
            KesGm.DoAfterInitialized(level.Send);
        }

        KesGm.DoAfterInitialized(() => once++);
        Assert.Equal(baseline + 4, KesGm.InitializedHandlerCount);
        level.SceneObject.Destroy();
        h.Frames(1);
        // Registering a known action adds nothing, while the destroyed level's entry is gone by
        // now: 4 becomes 3.
        KesGm.DoAfterInitialized(report.Send);
        Assert.Equal(baseline + 3, KesGm.InitializedHandlerCount);

        h.Reachability = NetworkReachability.ViaLocalArea;
        h.RunUntil(() => KesGm.IsInitialized, 2f);
        Assert.Equal((1, 1, 0, 1), (report.Sent, report.SentWith, level.Sent, once));
        // The queue is emptied after the handshake, so it no longer holds on to its targets. Less
        // than the baseline is fine, as earlier handlers may be released too.
        Assert.True(KesGm.InitializedHandlerCount <= baseline);
    }

    [Fact]
    public void AMissingGameIdStopsTheHandshakeButStillOpensTheGate()
    {
        using var h = new GmHelper("https://gm.test");
        var sent = GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody()));
        h.AddController(gameId: 0);
        h.RunUntil(() => KesGmControllerBase.IsInitialized, 1f);
        // Runs on well past the gate to show that a missing game id is final: no later attempt
        // sends a request or changes the status.
        h.RunFor(15f);
        Assert.Empty(sent);
        Assert.Equal([KesGm.InitializationStatus.Failed], h.Statuses);
        Assert.Contains("[KesGm] : Please change default gameId to a valid value!", h.Errors);
    }

    [Fact]
    public void PauseAndFocusAreWithheldDuringTheFirstFrameThenForwarded()
    {
        var now = new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc);
        using var h = new GmHelper(now: now);
        var events = new List<string>();
        KesGmControllerBase.PauseStateChanged += p => events.Add("pause:" + p);
        KesGmControllerBase.FocusStateChanged += f => events.Add("focus:" + f);
        KesGmControllerBase.ApplicationQuit += () => events.Add("quit");
        h.AddController();
        // No frame has run yet, so both calls are swallowed with a warning and the last-active
        // date is not written.
        h.Host.Pause(true);
        h.Host.Focus(false);
        Assert.Empty(events);
        Assert.Contains("[DEBUG] [KesGmController] : On first frame. Will not fire Pause event.", h.Capture.Messages(LogChannel.Warning));
        Assert.False(Preferences.HasKey(KesGmConfig.LastActiveAtKey));

        // Returns the host to its normal state still before the first frame, so these two calls
        // leave no events in the final list either.
        h.Host.Pause(false);
        h.Host.Focus(true);
        h.Frames(3);
        h.Now = now.AddDays(2);
        h.Host.Pause(true);
        // Pausing stores the current day: 4 May plus two days.
        Assert.Equal("06 May 2026", Preferences.GetString(KesGmConfig.LastActiveAtKey));
        h.Host.Pause(false);
        h.Host.Focus(false);
        h.Host.Quit();
        h.Frames(1);
        Assert.Equal(["pause:True", "pause:False", "focus:False", "quit"], events);
    }

    /// <summary>
    /// The expected scales fit a straight line from 0.5 at quality 1 to 1 at quality 10. Quality 5
    /// gives 0.5 + 4/18 = 0.7222, so 540 becomes 390 and 960 becomes 693 (693.33 without its
    /// fraction). At full scale nothing changes, so no event is raised, though the resolution is
    /// still logged.
    /// </summary>
    [Theory]
    [InlineData(10, 540, 960, 1f, false)]
    [InlineData(1, 270, 480, 0.5f, true)]
    [InlineData(5, 390, 693, 0.7222222f, true)]
    public void QualitySettingScalesTheInitialResolution(int quality, int width, int height, float scale, bool raised)
    {
        using var h = new GmHelper();
        h.AddController();
        var changes = new List<(int, int)>();
        KesGmControllerBase.ResolutionChanged += (w, hh) => changes.Add((w, hh));
        KesGm.LiveTune!.InitialWidth = 540;
        KesGm.LiveTune.InitialHeight = 960;
        KesGm.LiveTune.ApplyQualitySetting(quality);
        Assert.Equal(raised ? [(width, height)] : [], changes);
        Assert.Equal(scale, Screen.RenderScale, 4);
        Assert.Contains($"[DEBUG] [KesGmController] : Resolution is set. W: {width}, H: {height}", h.Capture.Messages(LogChannel.Warning));
        Screen.RenderScale = 1f;
    }
}

/// <summary>Something that reports once the service client is initialized.</summary>
internal sealed class WaitingReport : Component
{
    public int Sent { get; private set; }

    public int SentWith { get; private set; }

    /// <summary>
    /// Counts calls instead of setting a flag, so a test can tell a repeated call from a single
    /// one.
    /// </summary>
    public void Send() => Sent++;

    /// <summary>
    /// Has the two-parameter callback shape, so it is queued as an entry separate from Send on the
    /// same object.
    /// </summary>
    public void SendWith(Dictionary<string, object?> parameters, KesGmGameSettings settings) => SentWith++;
}
