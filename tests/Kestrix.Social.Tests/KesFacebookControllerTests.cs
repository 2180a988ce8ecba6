/*
 * Checks when the Facebook controller activates its SDK, which events it logs once per
 * installation, and what it holds back until activation. The controller and the preferences are
 * static, so the constructor points the preferences at a new temporary folder and resets the
 * controller, and Dispose resets it again. StartRun plays the part of a program start, and with
 * reopened preferences that of a later one. The tests then read the lines the SDK recorded, or use
 * small fakes for the tracking decision and for an SDK that does not start.
 */
using Engine;
using Kestrix.Foundation;

namespace Kestrix.Social.Tests;

public sealed class KesFacebookControllerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("social-").FullName;
    private readonly WorldFixture _host = new();

    public KesFacebookControllerTests()
    {
        // The preferences have to point at this test's own folder before a run starts, because the
        // once-only markers are read from there.
        Preferences.Open(_dir);
        KesLog.IsDebugModeOn = true;
        KesFacebookController.Reset();
    }

    public void Dispose()
    {
        KesFacebookController.Reset();
        KesLog.IsDebugModeOn = false;
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void First_open_is_logged_once_per_installation_after_activation()
    {
        var sdk = StartRun();
        Assert.True(KesFacebookController.IsFirstSession);
        Assert.Equal(["FB_FirstOpen"], Events(sdk));

        // The marker is on disk: the next process sees a later run.
        sdk = StartRun(reopenPreferences: true);
        Assert.False(KesFacebookController.IsFirstSession);
        Assert.Empty(Events(sdk));
        // The default of -1 tells a stored zero apart from a missing key.
        Assert.Equal(0, Preferences.GetInt("gmFbIsFirstTime", -1));
    }

    [Fact]
    public void First_level_is_reported_once_across_runs()
    {
        var sdk = StartRun();
        KesFacebookController.ReportFirstLevelCompleted();
        // The repeat within the same run must be ignored as well, not just the one after a
        // restart.
        KesFacebookController.ReportFirstLevelCompleted();
        Assert.Equal(["FB_FirstOpen", "FB_FirstLevelCompleted"], Events(sdk));

        sdk = StartRun(reopenPreferences: true);
        KesFacebookController.ReportFirstLevelCompleted();
        Assert.Empty(Events(sdk));
        Assert.Equal(1, Preferences.GetInt("facebookFirstLevelCompleted"));
    }

    /// <summary>
    /// Only a stored 1 counts as already reported: 2 and 0 both let the event through.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void First_level_flag_reads_true_only_for_a_stored_one(int stored, bool reported)
    {
        Preferences.SetInt("facebookFirstLevelCompleted", stored);
        var sdk = StartRun();
        KesFacebookController.ReportFirstLevelCompleted();
        Assert.Equal(reported, Events(sdk).Contains("FB_FirstLevelCompleted"));
    }

    [Fact]
    public void Without_tracking_authorization_the_flag_is_set_true_before_activation()
    {
        var sdk = StartRun();
        Assert.True(sdk.AdvertiserTrackingEnabled);
        var kinds = sdk.Lines.Select(Kind).ToList();
        Assert.True(kinds.IndexOf("advertiserTracking") < kinds.IndexOf("activate"));
    }

    [Fact]
    public void A_report_before_activation_is_logged_after_the_activation_line()
    {
        // Authorization is needed and IsAuthorized is still null, so Initialize leaves the SDK
        // inactive until Decided is raised.
        var tracking = new FakeTracking { Needed = true };
        KesFacebookController.TrackingAuthorization = tracking;
        var sdk = StartRun();
        KesFacebookController.Report("Early", 2.5f, new Dictionary<string, object?> { ["where"] = "menu" });
        Assert.False(KesFacebookController.IsActivated);
        Assert.Empty(Events(sdk));
        Assert.True(_host.Capture.Contains("Wait for authorization!"));

        // A refusal activates the SDK too; it only sets the advertiser tracking flag to false.
        tracking.Decide(false);
        Assert.True(KesFacebookController.IsActivated);
        Assert.False(sdk.AdvertiserTrackingEnabled);
        // The held report follows the first-open event, although it was made before activation.
        Assert.Equal(["FB_FirstOpen", "Early"], Events(sdk));
        var messages = _host.Capture.Entries.Select(e => e.Message).ToList();
        Assert.True(messages.FindIndex(m => m.Contains("Facebook activated")) < messages.FindIndex(m => m.Contains("Early logged")));
        // Early is the last event logged, so its value and parameters are on the last line.
        Assert.Contains("\"valueToSum\":2.5", sdk.Lines[^1]);
        Assert.Contains("\"where\":\"menu\"", sdk.Lines[^1]);

        // The handler removed itself: a second decision activates nothing again.
        tracking.Decide(true);
        Assert.Equal(1, sdk.Lines.Count(l => Kind(l) == "activate"));
    }

    [Fact]
    public void A_decided_authorization_sets_the_flag_at_once()
    {
        // The decision is already known, so activation happens inside Initialize without waiting
        // for the Decided event.
        KesFacebookController.TrackingAuthorization = new FakeTracking { Needed = true, IsAuthorized = true };
        var sdk = StartRun();
        Assert.True(KesFacebookController.IsActivated);
        Assert.True(sdk.AdvertiserTrackingEnabled);
        Assert.True(_host.Capture.Contains("AdvertiserTrackingEnabled: True"));
    }

    [Fact]
    public void A_failed_sdk_start_keeps_events_held()
    {
        var sdk = new FailingSdk();
        KesFacebookController.Sdk = sdk;
        KesFacebookController.Initialize();
        // Init has reported completion, but IsInitialized is false, so the event must not reach
        // the SDK.
        KesFacebookController.Report("Held");
        Assert.True(_host.Capture.Contains("Failed to Initialize the Facebook SDK"));
        Assert.Empty(sdk.Logged);
    }

    [Fact]
    public void The_sdk_hiding_the_game_freezes_time()
    {
        var sdk = new FailingSdk();
        KesFacebookController.Sdk = sdk;
        KesFacebookController.Initialize();
        // The argument says whether the game is visible: false stops time at scale 0 and true
        // brings it back to 1.
        sdk.Hide!(false);
        Assert.Equal(0f, _host.World.Time.Scale);
        sdk.Hide(true);
        Assert.Equal(1f, _host.World.Time.Scale);
    }

    [Fact]
    public void Events_land_in_the_data_folder_log()
    {
        KesFacebookController.Sdk = DesktopFacebookSdk.InDataFolder();
        KesFacebookController.Initialize();
        // The log is expected in the folder that was passed to Preferences.Open.
        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopFacebookSdk.FileName));
        Assert.Contains(lines, l => l.Contains("\"name\":\"FB_FirstOpen\""));
    }

    private static string Kind(string line) => (string)JsonReader.ParseObject(line)!["kind"]!;

    /// <summary>
    /// Keeps only lines of kind "event", in the order logged, so activation and tracking lines do
    /// not disturb the comparisons.
    /// </summary>
    private static List<string> Events(DesktopFacebookSdk sdk) =>
        sdk.Lines.Select(l => JsonReader.ParseObject(l)!).Where(o => (string)o["kind"]! == "event").Select(o => (string)o["name"]!).ToList();

    private DesktopFacebookSdk StartRun(bool reopenPreferences = false)
    {
        if (reopenPreferences)
        {
            // Reset drops the tracking source too, so it is saved and put back to keep the
            // simulated restart under the same conditions.
            var tracking = KesFacebookController.TrackingAuthorization;
            KesFacebookController.Reset();
            KesFacebookController.TrackingAuthorization = tracking;
            // Opening the same folder again makes the controller work from what was saved to disk.
            Preferences.Open(_dir);
        }

        var sdk = new DesktopFacebookSdk(null);
        // The SDK has to be in place before Initialize, which starts it.
        KesFacebookController.Sdk = sdk;
        KesFacebookController.Initialize();
        return sdk;
    }

    private sealed class FakeTracking : ITrackingAuthorization
    {
        public event Action<bool>? Decided;

        public bool Needed { get; init; }

        public bool? IsAuthorized { get; set; }

        public bool IsAuthorizationNeeded() => Needed;

        public void Decide(bool authorized)
        {
            // Set before the event is raised, so a handler that reads the property already sees
            // the decision.
            IsAuthorized = authorized;
            Decided?.Invoke(authorized);
        }
    }

    /// <summary>
    /// Reports the end of its start-up while IsInitialized stays false, which is how the controller
    /// recognises a failed start. It also keeps the hide callback so that a test can call it.
    /// </summary>
    private sealed class FailingSdk : IFacebookSdk
    {
        public List<string> Logged { get; } = [];

        public Action<bool>? Hide { get; private set; }

        public bool IsInitialized => false;

        public void Init(Action onInitComplete, Action<bool> onHideUnity)
        {
            Hide = onHideUnity;
            // Completion is signalled inside Init, so the result is known as soon as Initialize
            // returns.
            onInitComplete();
        }

        public void ActivateApp()
        {
        }

        public void SetAdvertiserTrackingEnabled(bool enabled)
        {
        }

        public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) => Logged.Add(eventName);
    }
}
