using System.Collections;
using System.Globalization;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

// Sending finished steps. A batch is frozen from its first attempt until the service has taken it: it keeps its
// records and its batch id (sent beside the records, so the service can tell a repeat from new data), and steps
// finished meanwhile wait in their own stored dictionary for the next batch. Every batch is stored before it
// leaves, so a kill during a send re-sends the same batch with the same id after the restart.
public partial class KesGmPlayerProgress
{
    /// <summary>Preference key of the open batch's id.</summary>
    public const string BatchIdKey = "gmPlayerProgressBatchId";

    /// <summary>Preference key of the steps finished while a batch was open.</summary>
    public const string WaitingPlayerProgressKey = "gmWaitingPlayerProgress";

    private const float RequestTimeout = 30f;
    private string? _batchId;

    /// <summary>A batch has been sent at least once and the service has not yet taken it.</summary>
    private bool IsBatchOpen => _batchId is not null || CoroutineController.IsCoroutineRunning(SendCoroutineKey);

    private void SendProgress(PlayerProgress playerProgress)
    {
        if (IsBatchOpen)
        {
            AddTo(_waitingToBeSentProgressList, playerProgress);
            SaveWaiting();
            return;
        }

        AddProgressToFinalizedDictionary(playerProgress);
        SendProgress();
    }

    private void SendProgress()
    {
        _playerProgressCollection.ProgressList = GetPlayerProgressList();
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", nameof(SendProgress));
            return;
        }

        if (CoroutineController.IsCoroutineRunning(SendCoroutineKey))
        {
            return;
        }

        SaveProgress();
        SendProgress(RecordJson.Serialize(_playerProgressCollection, GmJson.Records));
    }

    private void SendProgress(string playerProgress) =>
        CoroutineController.StartCoroutine(SendProgressRoutine(playerProgress), SendCoroutineKey, false);

    private IEnumerator SendProgressRoutine(string playerProgress)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("KesGm is NOT Initialized yet!");
            KesGm.DoAfterInitialized(SendProgress);
            SaveProgress();
            yield break;
        }

        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            _batchId = null;
            DeleteProgress();
            if (_isPersistent)
            {
                Preferences.DeleteKey(NonFinalizedPlayerProgressKey);
                Preferences.Save();
            }

            yield break;
        }

        // From here the batch is frozen: the service may store it even if its answer never arrives. It leaves only
        // once it is on disk with its id (written off the main thread), so a restart sends it again under that id.
        if (_batchId is null)
        {
            _batchId = Guid.NewGuid().ToString("N");
            SaveProgress();
        }

        var written = Preferences.Store.BackgroundWrites;
        yield return Wait.Until(() => written.IsCompleted);

        var body = playerProgress.Replace("\"ProgressList\":", string.Empty, StringComparison.Ordinal);
        body = body.Length >= 2 ? body[1..^1] : "[]";
        var form = ReportRequest.PlayerForm();
        form.AddField("progress", body);
        form.AddField("batchId", _batchId);
        var request = KesGm.SendRequest(KesGmEndpoints.UpdatePlayerProgress, form, RequestTimeout, chunkedTransfer: false);
        Log.Debug("Sending UpdatePlayerProgress request");
        yield return request;

        switch (ReportRequest.Outcome(request))
        {
            case ReportRequest.Delivery.SendAgain:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, KesGmHelper.FailureText(request)));
                SaveProgress();
                CoroutineController.DoAfterGivenTime(KesGm.RetryDelay(KesGmEndpoints.UpdatePlayerProgress), SendProgress, RetryCoroutineKey, true);
                yield break;
            case ReportRequest.Delivery.Refused:
                // Sent again it would be refused again, and every later step would wait behind it; the log keeps it.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REFUSED! The service can not read the batch, so it is dropped: {0} answer: {1}", body, KesGmHelper.ForLog(request.Text ?? string.Empty)));
                break;
        }

        _finalizedPlayerProgressDictionary.Clear();
        _batchId = null;
        foreach (var waiting in _waitingToBeSentProgressList.Values)
        {
            Log.Debug("Adding Waiting Progress: " + waiting.Key + " to Finalized Dictionary");
            AddProgressToFinalizedDictionary(waiting);
        }

        _waitingToBeSentProgressList.Clear();

        // One write: the delivered batch goes, the waiting steps become the next (unsent) batch.
        if (_finalizedPlayerProgressDictionary.Count > 0)
        {
            SaveProgress();
        }
        else
        {
            DeleteProgress();
        }

        if (_finalizedPlayerProgressDictionary.Count > 0)
        {
            CoroutineController.DoAfterFixedUpdate(SendProgress, null);
        }
    }

    private List<PlayerProgress> GetPlayerProgressList() => [.. _finalizedPlayerProgressDictionary.Values];

    private void AddProgressToFinalizedDictionary(PlayerProgress progress) => AddTo(_finalizedPlayerProgressDictionary, progress);

    private static void AddTo(SerializableDictionary<string, PlayerProgress> dictionary, PlayerProgress progress)
    {
        if (dictionary.TryGetValue(progress.Key, out var stored))
        {
            stored.stepCount += progress.stepCount;
            stored.stepDuration += progress.stepDuration;
        }
        else
        {
            dictionary.Add(progress.Key, progress);
        }
    }

    /// <summary>Stores the batch, its id and the waiting steps in one write, made off the main thread.</summary>
    private void SaveProgress()
    {
        Preferences.SetString(PlayerProgressKey, RecordJson.Serialize(_finalizedPlayerProgressDictionary, GmJson.Records));
        if (_batchId is null)
        {
            Preferences.DeleteKey(BatchIdKey);
        }
        else
        {
            Preferences.SetString(BatchIdKey, _batchId);
        }

        WriteWaiting();
        Preferences.SaveInBackground();
    }

    private void SaveWaiting()
    {
        WriteWaiting();
        Preferences.SaveInBackground();
    }

    private void WriteWaiting()
    {
        if (_waitingToBeSentProgressList.Count > 0)
        {
            Preferences.SetString(WaitingPlayerProgressKey, RecordJson.Serialize(_waitingToBeSentProgressList, GmJson.Records));
        }
        else
        {
            Preferences.DeleteKey(WaitingPlayerProgressKey);
        }
    }

    /// <summary>
    /// Deletes the stored batch. The unfinished steps stay stored: a delivered batch says nothing about the level
    /// being played, whose time must survive a kill.
    /// </summary>
    private void DeleteProgress()
    {
        Preferences.DeleteKey(PlayerProgressKey);
        Preferences.DeleteKey(BatchIdKey);
        WriteWaiting();
        Preferences.SaveInBackground();
    }
}
