using System.Collections;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Measures foreground time and ad watches, keeps both in the preference store and reports them. The time goes
/// into its stored total at every pause, focus loss and quit, and every interval from the start whether the
/// service is reachable or not, so a killed app loses at most one interval. Legacy marketing posts one
/// fire-and-forget report per pause or focus loss; impression-based marketing turns each report into a keyed
/// snapshot, queues it persistently, sends the whole queue, drops what the service accepted and confirms the
/// accepted keys (KesGmSessionReporting.Send.cs).
/// Created and fed by <see cref="KesGmReporting"/>. Main thread only.
/// </summary>
public sealed partial class KesGmSessionReporting : IDisposable
{
    internal const string DurationKey = "gmSessionDuration";
    internal const string RawImpressionDataKey = "gmRawImpressionData";
    internal const string SentSessionDataKey = "gmSentImpressionData";
    internal const string UpdatedSessionDataKeysKey = "gmUpdatedSessionDataKeys";
    internal const string RetrySessionDataRoutineKey = "RetrySessionData";
    internal const string RetrySessionSuccessRoutineKey = "RetrySessionSuccess";
    private const string EmptyJson = "{}";
    private const int _sendSessionDataInterval = 30;

    private readonly RealTimeStopwatch _stopwatch = new();
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = [];
    private readonly List<string> _impressionOrder = [];
    private readonly KesLog _log = new(nameof(KesGmSessionReporting), DebugLevels.Debug);
    private bool _isSessionDataUpdateInProgress;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;
    private IEnumerator? _keepDurationEnumerator;
    private bool _subscribedToLifecycle;
    private bool _disposed;

    /// <summary>Creates the session reporter; it starts measuring once the readiness gate opens.</summary>
    public KesGmSessionReporting()
    {
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        KesGmControllerBase.DoAfterInitialized(() =>
        {
            if (_disposed)
            {
                return;
            }

            KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
            KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;
            KesGmControllerBase.ApplicationQuit += OnApplicationQuit;
            _subscribedToLifecycle = true;
            _stopwatch.Start();
            _keepDurationEnumerator = KeepDurationInInterval();
            CoroutineController.StartCoroutine(_keepDurationEnumerator);
        });
        KesGm.DoAfterInitialized(OnServiceInitialized);
        LoadStoredImpressions();
    }

    /// <summary>Whole seconds of foreground time not yet put into a report or snapshot.</summary>
    private static int Duration
    {
        get => Preferences.GetInt(DurationKey, 0);
        set => Preferences.SetInt(DurationKey, value);
    }

    /// <summary>JSON of the collected impressions; exactly "{}" when there are none.</summary>
    private static string RawImpressionData
    {
        get => Preferences.GetString(RawImpressionDataKey, EmptyJson);
        set => Preferences.SetString(RawImpressionDataKey, value);
    }

    /// <summary>JSON of the snapshots the service has not yet accepted; "{}" when there are none.</summary>
    private static string SentSessionData
    {
        get => Preferences.GetString(SentSessionDataKey, EmptyJson);
        set => Preferences.SetString(SentSessionDataKey, value);
    }

    /// <summary>Comma-separated keys the service accepted and that are not yet confirmed.</summary>
    private static string UpdatedSessionDataKeyString
    {
        get => Preferences.GetString(UpdatedSessionDataKeysKey, string.Empty);
        set => Preferences.SetString(UpdatedSessionDataKeysKey, value);
    }

    private static bool LegacyMarketing => KesGm.GameSettings.LegacyMarketingEnabled;

    /// <summary>Counts one watch of <paramref name="adFormat"/>.</summary>
    public void SaveAdWatched(AdFormat adFormat)
    {
        string label;
        switch (adFormat)
        {
            case AdFormat.Banner:
                label = "Banner";
                _bannerCountInCurrentSession++;
                break;
            case AdFormat.RewardedVideo:
                label = "Rewarded Video";
                _rewardedCountInCurrentSession++;
                break;
            case AdFormat.Interstitial:
                label = "Fullscreen";
                _interstitialCountInCurrentSession++;
                break;
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                return;
        }

        SaveAdWatched(new ImpressionData("NaN", null, label, 1, 0f, null));
        _log.Debug("Ad Watch is count");
    }

    /// <summary>Adds one impression aggregate, summed with earlier ones of the same network and format.</summary>
    public void SaveAdWatched(ImpressionData impressionData)
    {
        ArgumentNullException.ThrowIfNull(impressionData);
        SaveAdWatchedInMemory(impressionData);
        var container = new ImpressionDataContainer();
        foreach (var k in _impressionOrder)
        {
            container.impressionDataList.Add(_impressionDataCollection[k]);
        }

        RawImpressionData = RecordJson.Serialize(container, GmJson.Records);
        Preferences.SaveInBackground();
    }

    private void SaveAdWatchedInMemory(ImpressionData impressionData)
    {
        var key = impressionData.AdNetwork + "_" + impressionData.AdUnitFormat;
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            _impressionDataCollection[key] = new ImpressionData(
                stored.AdNetwork,
                stored.AdGroupType,
                stored.AdUnitFormat,
                stored.WatchCount + impressionData.WatchCount,
                stored.AdRevenue + impressionData.AdRevenue,
                stored.MopubSdkVersion);
        }
        else
        {
            _impressionDataCollection.Add(key, impressionData);
            _impressionOrder.Add(key);
        }
    }

    /// <summary>Unsubscribes from the client's events and stops the interval reports.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated -= OnIDFANativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (_subscribedToLifecycle)
        {
            KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
            KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
            KesGmControllerBase.ApplicationQuit -= OnApplicationQuit;
        }

        StopIntervalRoutine();
        if (_keepDurationEnumerator is not null && CoroutineController.IsCoroutineRunning(_keepDurationEnumerator))
        {
            CoroutineController.StopCoroutine(_keepDurationEnumerator);
        }

        _keepDurationEnumerator = null;
    }

    /// <summary>
    /// Takes up the impressions an earlier run stored but did not yet put into a snapshot: starting from an empty
    /// collection would overwrite them with this run's first ad watch.
    /// </summary>
    private void LoadStoredImpressions()
    {
        var raw = RawImpressionData;
        if (raw == EmptyJson || string.IsNullOrEmpty(raw))
        {
            return;
        }

        ImpressionDataContainer? stored;
        try
        {
            stored = RecordJson.Deserialize<ImpressionDataContainer?>(raw, GmJson.Records);
        }
        catch (FormatException e)
        {
            _log.Error("Stored impression data CAN NOT be read: " + e.Message);
            return;
        }

        if (stored is null)
        {
            _log.Error("Stored impression data CAN NOT be read: it is null");
            return;
        }

        foreach (var impression in stored.impressionDataList ?? [])
        {
            if (impression is not null)
            {
                SaveAdWatchedInMemory(impression);
            }
        }
    }

    private void OnServiceInitialized()
    {
        if (_disposed || LegacyMarketing)
        {
            return;
        }

        if (!string.IsNullOrEmpty(SentSessionData))
        {
            ReportSession(0, false);
        }
        else if (!string.IsNullOrEmpty(UpdatedSessionDataKeyString))
        {
            NotifyServerWithKeys();
        }

        StartIntervalRoutine();
    }

    private void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);

    private void OnFocusStateChanged(bool focused) => HandleTimerAndReportSession(!focused);

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    // A desktop quit comes without a pause or a focus loss. Nothing is sent, since the app is ending: the time
    // waits in the stored total (saved by the lifecycle component) for the next run's first report.
    private void OnApplicationQuit()
    {
        if (_stopwatch.IsRunning)
        {
            KeepElapsed();
        }
    }

    /// <summary>Stops the stopwatch and adds its whole seconds to the stored total (not yet saved).</summary>
    private void KeepElapsed()
    {
        _stopwatch.Stop();
        Duration += _stopwatch.ElapsedWholeSeconds;
    }

    private void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // The time behind the system's tracking prompt is dropped: the restart after its answer begins from zero.
        if (atStart)
        {
            _stopwatch.Stop();
        }
    }

    private void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop)
        {
            if (_stopwatch.IsRunning)
            {
                _stopwatch.Stop();
                ReportSession(_stopwatch.ElapsedWholeSeconds, true);
            }

            return;
        }

        if (!_stopwatch.IsRunning)
        {
            RestartTimer();
        }
    }

    private IEnumerator SendSessionDataInInterval()
    {
        while (true)
        {
            yield return Wait.Seconds(_sendSessionDataInterval);

            // While paused or out of focus the time was already reported and the app is not in use: reporting the
            // stopped stopwatch again would count it twice, and restarting it would count the paused time.
            if (!_stopwatch.IsRunning)
            {
                continue;
            }

            _log.Debug("Interval arrived. Send Session Data!");
            _stopwatch.Stop();
            ReportSession(_stopwatch.ElapsedWholeSeconds, true);
            RestartTimer();
        }
    }

    /// <summary>
    /// Adds the running stopwatch's time to the stored total every interval, whatever the service does: before the
    /// handshake (in a run whose handshake never succeeds, for the whole run), while a failed report waits for its
    /// retry, and in legacy mode. A killed app then loses at most one interval. While the interval report runs it
    /// takes the time in itself, and two routines rounding their own parts would count a different total.
    /// </summary>
    private IEnumerator KeepDurationInInterval()
    {
        while (true)
        {
            yield return Wait.Seconds(_sendSessionDataInterval);
            if (!_stopwatch.IsRunning || IsIntervalRoutineRunning)
            {
                continue;
            }

            KeepElapsed();
            Preferences.SaveInBackground();
            RestartTimer();
        }
    }

    private void ReportSession(int duration, bool updateDuration)
    {
        if (updateDuration)
        {
            Duration += duration;
            Preferences.SaveInBackground();
        }

        if (!KesGm.IsInitialized)
        {
            return;
        }

        if (LegacyMarketing)
        {
            ReportSessionForLegacyMarketing();
            return;
        }

        if (_isSessionDataUpdateInProgress)
        {
            _log.Error("Task Is Already Running!");
            return;
        }

        _isSessionDataUpdateInProgress = true;
        ReportSessionForImpressionBasedMarketing(updateDuration);
    }

    private void ReportSessionForLegacyMarketing()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrix GM is NOT initialized yet!");
            return;
        }

        var duration = Duration;
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            return;
        }

        var form = ReportRequest.PlayerForm();
        form.AddField("duration", duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
        form.AddField("rewardedWatched", _rewardedCountInCurrentSession.ToString(System.Globalization.CultureInfo.InvariantCulture));
        form.AddField("interstitialWatched", _interstitialCountInCurrentSession.ToString(System.Globalization.CultureInfo.InvariantCulture));
        form.AddField("bannerWatched", _bannerCountInCurrentSession.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Legacy reports are never retried, so they are cleared (and stored) before the post: a kill right after
        // sending can then never send the same seconds a second time.
        _rewardedCountInCurrentSession = _interstitialCountInCurrentSession = _bannerCountInCurrentSession = 0;
        ClearImpressionData();
        Preferences.Save();
        KesGm.SendRequest(KesGmEndpoints.UpdateSession, form, ReportRequest.UnsetTimeout, chunkedTransfer: true);
    }

    private void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        _impressionOrder.Clear();
        RawImpressionData = EmptyJson;
        Duration = 0;
    }

    private void RestartTimer() => _stopwatch.Restart();

    private void StartIntervalRoutine()
    {
        StopIntervalRoutine();
        if (_disposed)
        {
            return;
        }

        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        CoroutineController.StartCoroutine(_sendSessionDataInIntervalEnumerator);
    }

    private bool IsIntervalRoutineRunning =>
        _sendSessionDataInIntervalEnumerator is not null && CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator);

    private void StopIntervalRoutine()
    {
        if (IsIntervalRoutineRunning)
        {
            CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
            _sendSessionDataInIntervalEnumerator = null;
        }
    }
}
