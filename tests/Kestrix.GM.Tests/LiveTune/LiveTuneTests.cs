/*
 * Exercises KesGmLiveTune, which turns a measured frame rate into a quality setting from 1 to 10.
 * The host's Step decides the rate it measures, the event handlers note results in _applied and
 * _completed, and Preferences keeps the final setting. Enable lets the tune load and measure by
 * itself; EnableWaitingForService holds that back, so a test steers it with pairs of Snapshot and
 * ApplyResult. A tuning goes on over such pairs until the target is reached or a setting comes
 * round again.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Kestrix.Foundation;
using KestrixGM;

namespace Kestrix.GM.Tests.LiveTune;

[Collection(ClientStatics.Name)]
public sealed class LiveTuneTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly HeadlessHost _host;
    private readonly List<int> _applied = [];
    private readonly List<(int Setting, int Fps, LiveTuneSource Source)> _completed = [];

    public LiveTuneTests()
    {
        // Clears the static engine state first, so that the host and the screen size are set up on
        // a clean start.
        EngineState.Reset();
        _host = new HeadlessHost();
        // Offline is the default here: with a connection but no handshake the tune would wait for
        // the service, and the quick-tune tests would see nothing applied.
        InternetConnectionController.HasConnection = false;
        Screen.SetSize(540, 960);
        Log.RemoveConsole();
        Log.AddSink(_capture);
        KesLog.IsDebugModeOn = true;
    }

    public void Dispose()
    {
        KesLog.IsDebugModeOn = false;
        EngineState.Reset();
    }

    /// <summary>
    /// The expected values fit a rounded line from 1 at zero to 10 at the target: 45 of 60 gives 1
    /// + 9 * 0.75 = 7.75, so 8. The share of the target counts, not the rate itself, and rates
    /// above it stay at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f, 1)]
    [InlineData(3f, 60f, 1)]
    [InlineData(30f, 60f, 6)]
    [InlineData(45f, 60f, 8)]
    [InlineData(60f, 60f, 10)]
    [InlineData(200f, 60f, 10)]
    [InlineData(18f, 30f, 6)]
    public void The_setting_grows_with_the_frame_rate_and_stays_within_one_to_ten(float fps, float target, int expected) =>
        Assert.Equal(expected, KesGmLiveTune.CalculateQualitySetting(fps, target));

    /// <summary>
    /// Null stands for "nothing applied", where the setting stays at its starting value of 10.
    /// Measured against 60, 32 fps gives 1 + 9 * 32 / 60 = 5.8, so 6. A quick tune is provisional,
    /// hence the tuning is not completed afterwards.
    /// </summary>
    [Theory]
    [InlineData(50, null)]
    [InlineData(32, 6)]
    [InlineData(16, 3)]
    public void Quick_tune_applies_a_setting_only_when_the_rate_is_well_below_target(int fps, int? setting)
    {
        var tune = Enable(fps);
        _host.RunFor(5f);
        Assert.Equal(setting is { } s ? [s] : [], _applied);
        Assert.False(tune.IsTuningCompleted);
        Assert.Equal(setting ?? 10, tune.CurrentQualitySetting);
    }

    [Fact]
    public void A_stored_result_is_applied_one_physics_step_after_start_without_sampling_or_report()
    {
        // Has to be stored before Enable, which starts the loading that looks for it.
        Preferences.SetInt(KesGmLiveTune.QualitySettingKey, 7);
        var tune = Enable(12);
        Assert.Empty(_applied);
        _host.Frames(4);
        Assert.Equal([7], _applied);
        Assert.True(tune.IsTuningCompleted);
        _host.RunFor(3f);
        Assert.Equal([7], _applied);
        // At 12 fps a measurement would yield a low setting, so the missing messages and the
        // single 7 show that the stored value ended the matter.
        Assert.DoesNotContain(_capture.Entries, e => e.Message.Contains("QuickTune is started", StringComparison.Ordinal) || e.Message.Contains("PerformanceReport", StringComparison.Ordinal));

        tune.TakeSnapshot(1);
        Assert.Contains(_capture.Entries, e => e.Message.Contains("Tuning is already completed", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_locally_nothing_is_ever_applied()
    {
        // The local switch wins over the liveTuneEnabled = true that the service sends below.
        var tune = new KesGmLiveTune { IsLiveTuneEnabled = false };
        tune.QualitySettingsApplied += _applied.Add;
        tune.OnServiceInitialized(new Dictionary<string, object?>(), new KesGmGameSettings { liveTuneEnabled = true });
        _host.RunFor(3f);
        Assert.Empty(_applied);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt(KesGmLiveTune.LiveTuneEnabledKey, -1));
        Assert.Equal(0, tune.InitialWidth);
    }

    /// <summary>
    /// At 16 fps the target drops to 30, and 1 + 9 * 16 / 30 = 5.8 rounds to 6. Against a target of
    /// 60 the same rate would give 3.
    /// </summary>
    [Fact]
    public void A_weak_device_aims_for_thirty_and_drops_to_the_setting_its_rate_allows()
    {
        var tune = EnableWaitingForService();
        Snapshot(tune, 16);
        tune.ApplyResult();
        Assert.Equal(30, tune.TargetFps);
        Assert.Equal(6, tune.CurrentQualitySetting);
        Assert.Equal([6], _applied);
        Assert.Contains(_capture.Entries, e => e.Message.Contains("Got better", StringComparison.Ordinal));
        Assert.Equal((540, 960), (tune.InitialWidth, tune.InitialHeight));
    }

    [Fact]
    public void Coming_back_to_a_sampled_setting_finalises_the_best_sample_once()
    {
        var tune = EnableWaitingForService();
        Snapshot(tune, 16);
        tune.ApplyResult();
        Snapshot(tune, 12);
        tune.ApplyResult();

        // 12 fps at 6 is a little worse than 16 at 10: back to 10, which was sampled, so the best sample (10) wins.
        Assert.Equal([6, 10], _applied);
        Assert.Equal([(10, 16, LiveTuneSource.Runtime)], _completed);
        Assert.True(tune.IsTuningCompleted);
        Assert.Equal(10, Preferences.GetInt(KesGmLiveTune.QualitySettingKey));
        // The frame rate is capped at what the winning sample reached, not at the target of 30.
        Assert.Equal(16, _host.World.Time.TargetFrameRate);
        Assert.Contains(_capture.Entries, e => e.Message.Contains("We are in a loop", StringComparison.Ordinal));
    }

    [Fact]
    public void Reaching_the_target_finalises_the_current_setting()
    {
        var tune = EnableWaitingForService();
        // 64 fps is above the target of 60, so the first ApplyResult already finalises.
        Snapshot(tune, 64);
        tune.ApplyResult();
        Assert.Equal([(10, 64, LiveTuneSource.Runtime)], _completed);
        Assert.Equal(10, Preferences.GetInt(KesGmLiveTune.QualitySettingKey));

        // The report waits for nothing: without an initialized client it is logged and dropped.
        _host.Frames(3);
        Assert.Contains(_capture.Entries, e => e.Message.Contains("KesGm is NOT Initialized yet!", StringComparison.Ordinal));
        // Once completed, another ApplyResult must not raise TuningCompleted again.
        tune.ApplyResult();
        Assert.Single(_completed);
    }

    /// <summary>
    /// A finished snapshot has to be consumed by ApplyResult before the next one may start.
    /// </summary>
    [Fact]
    public void A_snapshot_is_refused_while_a_result_is_pending()
    {
        var tune = EnableWaitingForService();
        Snapshot(tune, 40);
        tune.TakeSnapshot(1);
        Assert.Contains(_capture.Entries, e => e.Channel == LogChannel.Warning && e.Message.Contains("There is unapplied results", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets the frame length and the handlers before OnServiceInitialized, because that call starts
    /// the tuning and an earlier event would be missed.
    /// </summary>
    private KesGmLiveTune Enable(int fps)
    {
        _host.Step = 1f / fps;
        var tune = new KesGmLiveTune();
        tune.QualitySettingsApplied += _applied.Add;
        tune.TuningCompleted += (q, f, s) => _completed.Add((q, f, s));
        tune.OnServiceInitialized(new Dictionary<string, object?>(), new KesGmGameSettings { liveTuneEnabled = true });
        return tune;
    }

    // With a connection but no handshake yet, loading waits for the service, so only the host's snapshots run.
    private KesGmLiveTune EnableWaitingForService()
    {
        InternetConnectionController.HasConnection = true;
        var tune = Enable(60);
        _host.Frames(3);
        return tune;
    }

    /// <summary>
    /// Leaves a pending result behind: 2.5 seconds are enough for the sampling to end, and applying
    /// it is left to the caller.
    /// </summary>
    private void Snapshot(KesGmLiveTune tune, int fps)
    {
        _host.Step = 1f / fps;
        tune.TakeSnapshot(1);
        _host.RunFor(2.5f);
    }
}
