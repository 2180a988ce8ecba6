using System.Globalization;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Times each step of the game (first launch to first level, then each level) with stopwatches that pause with
/// the app, aggregates finished steps per name and outcome, and sends them to the service in batches
/// (KesGmPlayerProgress.Send.cs). With persistent progress the unfinished steps survive a restart too.
/// </summary>
public partial class KesGmPlayerProgress
{
    /// <summary>Preference key of the finished steps not yet delivered.</summary>
    public const string PlayerProgressKey = "gmPlayerProgress";

    /// <summary>Preference key of the steps being timed, kept with persistent progress.</summary>
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";

    /// <summary>Keyed-routine key of the pending retry of a rejected send.</summary>
    public const string RetryCoroutineKey = "gmRetrySendProgress";

    /// <summary>Keyed-routine key of the send under way.</summary>
    public const string SendCoroutineKey = "gmSendProgress";

    /// <summary>Preference key of the flag that the first launch's step is finished.</summary>
    public const string GameStartKey = "gmProgressGameStart";

    /// <summary>Preference key of the level the level-less operations time; 1 when never stored.</summary>
    public const string ProgressLevel = "gmProgressLevel";
    private const string GameStartStep = "GameStart";

    private readonly bool _isPersistent;
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    /// <summary>
    /// Keyed by step name alone, since the outcome is unknown until the step stops; one name can
    /// therefore have only one running record.
    /// </summary>
    private SerializableDictionary<string, PlayerProgress> _nonFinalizedProgressDictionary;
    /// <summary>
    /// Keyed by name and outcome, so equal results add up: two stops of level 3 with status 1 share
    /// "L0031" with a stepCount of 2, while status 2 gets its own "L0032".
    /// </summary>
    private SerializableDictionary<string, PlayerProgress> _finalizedPlayerProgressDictionary;
    private SerializableDictionary<string, PlayerProgress> _waitingToBeSentProgressList;
    /// <summary>
    /// False until the game settings arrive. The send routine tests it only after initialization,
    /// and if it is still false then, drops the collected steps and their stored copies.
    /// </summary>
    private bool _isTrackProgressActive;

    /// <summary>Starts timing the first launch's step (once per installation) and sends the steps a previous run left undelivered.</summary>
    /// <param name="persistentProgressEnabled">Whether steps being timed are stored too, so that a step spanning several runs keeps its time.</param>
    public KesGmPlayerProgress(bool persistentProgressEnabled)
    {
        Log = new KesLog(nameof(KesGm), DebugLevels.Debug);
        _isPersistent = persistentProgressEnabled;
        KesGm.DoAfterInitialized((_, gameSettings) => _isTrackProgressActive = gameSettings.TrackProgress);
        KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        KesGmControllerBase.ApplicationQuit += PauseAllProgresses;
        _nonFinalizedProgressDictionary = [];
        _finalizedPlayerProgressDictionary = [];
        _waitingToBeSentProgressList = [];
        if (!_gameStartTracked)
        {
            StartProgress(GameStartStep);
        }

        if (Preferences.HasKey(WaitingPlayerProgressKey))
        {
            _waitingToBeSentProgressList = Read(WaitingPlayerProgressKey) ?? [];
        }

        if (Preferences.HasKey(PlayerProgressKey))
        {
            _finalizedPlayerProgressDictionary = Read(PlayerProgressKey) ?? [];
            _batchId = Preferences.HasKey(BatchIdKey) && _finalizedPlayerProgressDictionary.Count > 0 ? Preferences.GetString(BatchIdKey) : null;
            SendProgress();
        }
        else if (_waitingToBeSentProgressList.Count > 0)
        {
            // Steps that waited behind a batch that was delivered just before a kill.
            foreach (var waiting in _waitingToBeSentProgressList.Values)
            {
                AddProgressToFinalizedDictionary(waiting);
            }

            _waitingToBeSentProgressList.Clear();
            SendProgress();
        }

        if (_isPersistent && Preferences.HasKey(NonFinalizedPlayerProgressKey))
        {
            _nonFinalizedProgressDictionary = Read(NonFinalizedPlayerProgressKey) ?? _nonFinalizedProgressDictionary;
        }
    }

    /// <summary>The progress logger (under the facade's name, "KesGm", level Debug).</summary>
    public KesLog Log { get; }

    private static bool _gameStartTracked
    {
        get => Preferences.GetInt(GameStartKey) == 1;
        set => Preferences.SetInt(GameStartKey, value ? 1 : 0);
    }

    /// <summary>
    /// The level used by the overloads without a level number; 1 until a stop with status 1 has
    /// advanced it.
    /// </summary>
    private static int _progressLevel
    {
        get => Preferences.GetInt(ProgressLevel, 1);
        set => Preferences.SetInt(ProgressLevel, value);
    }

    /// <summary>Starts timing the current level (see <see cref="StartProgress(int)"/>).</summary>
    public void StartProgress() => StartProgress(_progressLevel);

    /// <summary>Starts timing <paramref name="level"/>; the first start also finishes the first launch's step. A level below 1 is logged and ignored.</summary>
    public void StartProgress(int level)
    {
        if (!IsValidLevel(level))
        {
            return;
        }

        // The first valid level start also ends GameStart with status 1. The flag is set first so
        // that the save made while stopping stores it too.
        if (!_gameStartTracked)
        {
            _gameStartTracked = true;
            StopProgress(GameStartStep, 1);
        }

        StartProgress(StepName(level));
    }

    /// <summary>Pauses timing the current level.</summary>
    public void PauseProgress() => PauseProgress(_progressLevel);

    /// <summary>Pauses timing <paramref name="level"/>; a level below 1 or one not being timed is logged and ignored.</summary>
    public void PauseProgress(int level)
    {
        if (IsValidLevel(level))
        {
            PauseProgress(StepName(level));
        }
    }

    /// <summary>Resumes timing the current level.</summary>
    public void ResumeProgress() => ResumeProgress(_progressLevel);

    /// <summary>Resumes timing <paramref name="level"/>; a level below 1 or one not being timed is logged and ignored.</summary>
    public void ResumeProgress(int level)
    {
        if (IsValidLevel(level))
        {
            ResumeProgress(StepName(level));
        }
    }

    /// <summary>Finishes the current level with <paramref name="status"/> (1 won, 0 lost); a win moves the current level on by one.</summary>
    public void StopProgress(int status) => StopProgress(_progressLevel, status);

    /// <summary>Finishes <paramref name="level"/> with <paramref name="status"/> (1 won, 0 lost) and sends it; a win moves the current level on by one. A level below 1 or one not being timed is logged and ignored.</summary>
    public void StopProgress(int level, int status)
    {
        if (IsValidLevel(level))
        {
            StopProgress(StepName(level), status);
        }
    }

    /// <summary>Unsubscribes from the lifecycle events (a host replacing the client in one process).</summary>
    public void Dispose()
    {
        KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
        KesGmControllerBase.ApplicationQuit -= PauseAllProgresses;
    }

    /// <summary>"L" and the level with at least three digits: 1 → "L001", 1234 → "L1234".</summary>
    internal static string StepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    private bool IsValidLevel(int level)
    {
        if (level <= 0)
        {
            Log.Error("Level can NOT be lower than 1!");
            return false;
        }

        return true;
    }

    private void StartProgress(string stepName)
    {
        var progress = new PlayerProgress(stepName);
        Log.Debug("Progress Started: " + stepName);
        AddProgressToNonFinalizedDictionary(progress);
    }

    /// <summary>
    /// On a name already present the new record is discarded. With persistence the stored one
    /// resumes and keeps its earlier seconds; without it the repeated start is only logged.
    /// </summary>
    private void AddProgressToNonFinalizedDictionary(PlayerProgress progress)
    {
        if (!_nonFinalizedProgressDictionary.TryGetValue(progress.stepName, out var stored))
        {
            _nonFinalizedProgressDictionary.Add(progress.stepName, progress);
        }
        else if (_isPersistent)
        {
            stored.Resume();
        }
        else
        {
            Log.Error("Same progress with key: " + progress.stepName + "is ALREADY being tracked!");
        }
    }

    private PlayerProgress? GetNonFinalizedProgress(string stepName)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var progress))
        {
            return progress;
        }

        Log.Error("Player progress with key " + stepName + " does NOT exist!", nameof(GetNonFinalizedProgress));
        return null;
    }

    private void PauseProgress(string stepName)
    {
        if (GetNonFinalizedProgress(stepName) is { } progress)
        {
            progress.Pause();
            return;
        }

        Log.Error("Player progress with key " + stepName + " does NOT exist!", nameof(PauseProgress));
    }

    private void ResumeProgress(string stepName)
    {
        if (GetNonFinalizedProgress(stepName) is { } progress)
        {
            progress.Resume();
            return;
        }

        Log.Error("Player progress with key " + stepName + " does NOT exist!", nameof(ResumeProgress));
    }

    private void StopProgress(string stepName, int status)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", nameof(StopProgress));
            return;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        // Has to come before SendProgress, which files the record under a key containing the
        // status set here.
        progress.Finalize(status);
        _nonFinalizedProgressDictionary.Remove(stepName);
        if (_isPersistent)
        {
            // The finished step must not come back as unfinished after a restart and be counted again.
            WriteNonFinalized();
        }

        SendProgress(progress);
        // Only level names contain a capital L, so ending "GameStart" with status 1 leaves the
        // level alone. The stored level goes up by one from its own value, whatever level number
        // was stopped.
        if (status == 1 && stepName.Contains('L', StringComparison.Ordinal))
        {
            _progressLevel++;
            Preferences.SaveInBackground();
        }
    }

    private void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused)
        {
            PauseAllProgresses();
        }
        else
        {
            ResumeAllProgresses();
        }
    }

    /// <summary>
    /// The flag has the opposite sense to the pause event: true resumes, false pauses.
    /// </summary>
    private void OnFocusStateChanged(bool isFocused)
    {
        if (isFocused)
        {
            ResumeAllProgresses();
        }
        else
        {
            PauseAllProgresses();
        }
    }

    /// <summary>
    /// Saving already stops the stopwatches; the loop does the work when progress is not
    /// persistent.
    /// </summary>
    private void PauseAllProgresses()
    {
        if (_isPersistent)
        {
            SaveNonFinalizedProgress();
        }

        foreach (var progress in _nonFinalizedProgressDictionary.Values)
        {
            progress.Pause();
        }
    }

    private void ResumeAllProgresses()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
        {
            progress.Resume();
        }
    }

    /// <summary>
    /// Moves the running time into stepDuration, the part that is stored. Each call rounds on its
    /// own, so 2.5 seconds add 2 and 3.5 add 4, and a second call in a row adds nothing because the
    /// stopwatch was reset.
    /// </summary>
    private void SaveNonFinalizedProgress()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
        {
            progress.SaveDuration();
        }

        WriteNonFinalized();
    }

    private void WriteNonFinalized()
    {
        Preferences.SetString(NonFinalizedPlayerProgressKey, RecordJson.Serialize(_nonFinalizedProgressDictionary, GmJson.Records));
        Preferences.SaveInBackground();
    }

    private SerializableDictionary<string, PlayerProgress>? Read(string key)
    {
        var json = Preferences.GetString(key);
        SerializableDictionary<string, PlayerProgress>? dictionary;
        try
        {
            dictionary = RecordJson.Deserialize<SerializableDictionary<string, PlayerProgress>?>(json, GmJson.Records);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException)
        {
            return KeepAside(key, json, e.Message);
        }

        if (dictionary is null)
        {
            return KeepAside(key, json, "it is null");
        }

        foreach (var k in dictionary.Keys.Where(k => dictionary[k] is null).ToList())
        {
            dictionary.Remove(k);
        }

        return dictionary;
    }

    // Kept aside rather than dropped, so a damaged entry can still be looked at.
    private SerializableDictionary<string, PlayerProgress>? KeepAside(string key, string json, string reason)
    {
        Log.Error("Stored progress CAN NOT be read: " + key + ": " + reason);
        Preferences.SetString(key + "Damaged", json);
        Preferences.DeleteKey(key);
        Preferences.Save();
        return null;
    }

    /// <summary>The finished records in their stored envelope, whose JSON is {"ProgressList":[…]}.</summary>
    [Serializable]
    public class PlayerProgressCollection
    {
        /// <summary>The finished records, in the order sent.</summary>
        public List<PlayerProgress> ProgressList = [];
    }
}
