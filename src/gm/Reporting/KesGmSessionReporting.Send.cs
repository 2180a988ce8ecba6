using System.Collections;
using System.Globalization;
using Engine;
using Engine.Web;
using Kestrix.Foundation;

namespace KestrixGM;

// The impression-based report and the key confirmation. The rules that make delivery exactly-once: a snapshot
// leaves the stored queue only after the service accepted it; the queue with a new snapshot (and the time it took
// out of the duration) is stored in one write, made off the main thread, that finishes before the request leaves;
// what follows an answer may be lost to a kill, which only means sending again, and the service recognises a
// snapshot sent again by its key. A kill at any instant therefore re-sends a snapshot or has recorded its acceptance.
public sealed partial class KesGmSessionReporting
{
    /// <summary>
    /// The most snapshots the stored queue holds. The queue is sent whole on every attempt, so it must stay small;
    /// a snapshot is made per pause or focus loss at most, so 64 covers weeks of offline play. A full queue makes
    /// no new snapshot: the time and impressions keep adding up in their own stored totals (which are bounded in
    /// size) and go into the next snapshot once the service has taken some, so nothing is lost.
    /// </summary>
    internal const int MaxQueuedSnapshots = 64;

    /// <summary>
    /// The most accepted keys waiting for confirmation. When the service accepts reports but keeps refusing the
    /// confirmation, new reports wait (in the bounded queue) until the confirmations go through.
    /// </summary>
    internal const int MaxUnconfirmedKeys = 256;

    /// <summary>Preference key of the time part of the last snapshot key made, so a restart never reuses one.</summary>
    internal const string LastSnapshotSecondsKey = "gmLastSessionDataKeySeconds";

    private const float RequestTimeout = 10f;

    private void ReportSessionForImpressionBasedMarketing(bool updateDuration)
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrix GM is NOT initialized yet!");
            _isSessionDataUpdateInProgress = false;
            return;
        }

        var duration = Duration;
        if (updateDuration && duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            _isSessionDataUpdateInProgress = false;
            return;
        }

        StopIntervalRoutine();
        var queue = ReadQueue();
        var rawImpressionData = RawImpressionData;
        var queueJson = SentSessionData;
        if ((duration > 0 || rawImpressionData != EmptyJson) && queue.impressionDataList.Count < MaxQueuedSnapshots)
        {
            var snapshot = new SentSessionData(NextSnapshotKey(), duration, rawImpressionData);
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, rawImpressionData));
            queue.impressionDataList.Add(snapshot);
            queueJson = RecordJson.Serialize(queue, GmJson.Records);
            SentSessionData = queueJson;
            ClearImpressionData();
            Preferences.SaveInBackground();
        }

        var keys = queue.impressionDataList.Select(s => s.Key).ToList();
        if (keys.Count == 0)
        {
            // Keys a killed run left unconfirmed would otherwise wait for the next report that sends something.
            if (!string.IsNullOrEmpty(UpdatedSessionDataKeyString) && !CoroutineController.IsCoroutineRunning(NotifyServerWithKeysRoutine()))
            {
                NotifyServerWithKeys();
            }

            _isSessionDataUpdateInProgress = false;
            return;
        }

        if (SplitKeys(UpdatedSessionDataKeyString).Count >= MaxUnconfirmedKeys)
        {
            // The confirmation that brings the keys down sends the queue (see NotifyServerWithKeysRoutine).
            _log.Error("Too many unconfirmed keys! Session data waits for the confirmation.");
            if (!CoroutineController.IsCoroutineRunning(NotifyServerWithKeysRoutine()))
            {
                NotifyServerWithKeys();
            }

            _isSessionDataUpdateInProgress = false;
            return;
        }

        CoroutineWorker.Instance.StartRoutine(SendImpressionBasedReport(queueJson, keys, duration));
    }

    private IEnumerator SendImpressionBasedReport(string queueJson, List<string> keys, int duration)
    {
        // The queue goes out only once it is on disk (written off the main thread): sent before, a kill could
        // leave the service holding a snapshot whose seconds the next run snapshots again under a new key.
        var written = Preferences.Store.BackgroundWrites;
        yield return Wait.Until(() => written.IsCompleted);
        _log.Debug("Sending Session Data:\n" + queueJson);
        var form = ReportRequest.PlayerForm();
        form.AddField("sessionData", queueJson);
        var request = KesGm.SendRequest(KesGmEndpoints.UpdateSessionData, form, RequestTimeout, chunkedTransfer: true);
        yield return request;
        if (_disposed)
        {
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        if (!IsAccepted(request))
        {
            _log.Error("ReportSessionForNewMarketing FAILED!\n" + ReportRequest.Describe(request));
            ScheduleRetry(duration);
            _isSessionDataUpdateInProgress = false;
            yield break;
        }

        // Reread: the stored queue is the truth, and only the snapshots this request carried are taken out.
        var queue = ReadQueue();
        foreach (var key in keys)
        {
            var index = queue.impressionDataList.FindLastIndex(s => s.Key == key);
            if (index >= 0)
            {
                queue.impressionDataList.RemoveAt(index);
            }
        }

        SentSessionData = queue.impressionDataList.Count > 0 ? RecordJson.Serialize(queue, GmJson.Records) : EmptyJson;
        var pending = UpdatedSessionDataKeyString;
        UpdatedSessionDataKeyString = string.IsNullOrEmpty(pending) ? string.Join(",", keys) : pending + "," + string.Join(",", keys);
        Preferences.SaveInBackground();
        NotifyServerWithKeys();
        StartIntervalRoutine();
        _isSessionDataUpdateInProgress = false;
    }

    /// <summary>
    /// What the delivery rule takes, or HTTP 200 with an empty body: these endpoints promise no more than the
    /// status. The service keeps one snapshot per key, so whatever else comes back is sent again.
    /// </summary>
    private static bool IsAccepted(WebRequest request) =>
        (request.StatusCode == 200 && string.IsNullOrWhiteSpace(request.Text)) || ReportRequest.Outcome(request) == ReportRequest.Delivery.Taken;

    private void ScheduleRetry(int duration) =>
        CoroutineController.DoAfterGivenTime(KesGm.RetryDelay(KesGmEndpoints.UpdateSessionData), () => ReportSession(duration, false), RetrySessionDataRoutineKey, false);

    private void NotifyServerWithKeys()
    {
        if (string.IsNullOrEmpty(UpdatedSessionDataKeyString))
        {
            _log.Error("No keys to notify server!", "NotifyServer");
            return;
        }

        CoroutineController.StartCoroutine(NotifyServerWithKeysRoutine());
    }

    private IEnumerator NotifyServerWithKeysRoutine()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrix GM is NOT initialized yet!");
            yield break;
        }

        var list = UpdatedSessionDataKeyString;
        _log.Debug("Sending UpdateSessionDataSuccess with: " + list);
        var form = KesGm.CreateRequest();
        form.AddField("keys", list);
        var request = KesGm.SendRequest(KesGmEndpoints.UpdateSessionDataSuccess, form, RequestTimeout, chunkedTransfer: true);
        yield return request;
        if (_disposed)
        {
            yield break;
        }

        if (!IsAccepted(request))
        {
            _log.Error("NotifyServer FAILED!\n" + ReportRequest.Describe(request));
            CoroutineController.DoAfterGivenTime(KesGm.RetryDelay(KesGmEndpoints.UpdateSessionDataSuccess), NotifyServerWithKeys, RetrySessionSuccessRoutineKey, false);
            yield break;
        }

        _log.Debug("UpdateSessionDataSuccess successful");

        // Only the keys this request carried are confirmed; keys accepted while it was under way stay for the next one.
        var sent = SplitKeys(list).ToHashSet(StringComparer.Ordinal);
        var remaining = SplitKeys(UpdatedSessionDataKeyString).Where(k => !sent.Contains(k)).ToList();
        UpdatedSessionDataKeyString = string.Join(",", remaining);
        Preferences.SaveInBackground();
        if (remaining.Count > 0)
        {
            CoroutineController.DoAfterFixedUpdate(NotifyServerWithKeys, null);
        }
        else if (!_isSessionDataUpdateInProgress && ReadQueue().impressionDataList.Count > 0)
        {
            // Snapshots that waited while too many keys were unconfirmed go now.
            ReportSession(0, false);
        }
    }

    private static List<string> SplitKeys(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private SentSessionDataContainer ReadQueue()
    {
        var json = SentSessionData;
        if (string.IsNullOrEmpty(json) || json == EmptyJson)
        {
            return new SentSessionDataContainer();
        }

        SentSessionDataContainer? queue;
        try
        {
            queue = RecordJson.Deserialize<SentSessionDataContainer?>(json, GmJson.Records);
        }
        catch (FormatException e)
        {
            return KeepQueueAside(json, e.Message);
        }

        if (queue is null)
        {
            return KeepQueueAside(json, "it is null");
        }

        queue.impressionDataList ??= [];
        queue.impressionDataList.RemoveAll(s => s is null);
        return queue;
    }

    // A damaged queue cannot be sent as it stands; it is kept aside so that nothing is silently dropped.
    private SentSessionDataContainer KeepQueueAside(string json, string reason)
    {
        _log.Error("Stored session data CAN NOT be read: " + reason);
        Preferences.SetString(SentSessionDataKey + "Damaged", json);
        SentSessionData = EmptyJson;
        Preferences.Save();
        return new SentSessionDataContainer();
    }

    /// <summary>
    /// The player id and the service's time in whole seconds. Two snapshots made within one second (or a restart
    /// within the second of the last one) would share a key, and the service keeps one snapshot per key, so the
    /// time part never repeats one made before: it is stored with the queue and moves on by at least a second.
    /// </summary>
    private static string NextSnapshotKey()
    {
        var seconds = new DateTimeOffset(DateTime.SpecifyKind(KesGm.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        seconds = Math.Max(seconds, Preferences.GetLong(LastSnapshotSecondsKey) + 1);
        Preferences.SetLong(LastSnapshotSecondsKey, seconds);
        return KesGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture);
    }
}
