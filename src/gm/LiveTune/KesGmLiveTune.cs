using Engine;
using Engine.Input;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Picks a rendering quality setting between 1 and 10 from measured frame rates, or takes it from an earlier
/// run or from the service, and announces it through <see cref="QualitySettingsApplied"/>; the lifecycle
/// component turns the setting into a resolution relative to <see cref="InitialWidth"/> × <see cref="InitialHeight"/>.
/// A completed tuning is stored and reported. This file holds the configuration and the quick tune; the
/// iterative snapshot/apply cycle is in KesGmLiveTune.Iterative.cs and the service report in KesGmLiveTune.Report.cs.
/// </summary>
public partial class KesGmLiveTune
{
    /// <summary>Samples per second of a snapshot.</summary>
    public const int SampleRate = 10;

    /// <summary>Preference key of the final setting, and parameter name in the service's answer.</summary>
    public const string QualitySettingKey = "qualitySetting";

    /// <summary>Preference key of the local switch (int 1 on, 0 off).</summary>
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";

    /// <summary>True once a final setting exists (stored or found).</summary>
    public bool IsTuningCompleted;

    private readonly int _minInitialFpsLimit = 20;
    private readonly Dictionary<int, float> _previousSamples = [];
    private readonly KesGmFpsSampler _fpsSampler = new();
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialFps = -1;
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = 10;
    private int _currentQualitySetting = 10;

    /// <summary>Creates the tuner; it starts once the service client is initialized.</summary>
    public KesGmLiveTune()
    {
        Log = new KesLog(nameof(KesGmLiveTune), DebugLevels.Debug);
        KesGm.DoAfterInitialized(OnServiceInitialized);
    }

    /// <summary>Raised whenever a setting is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised when tuning finalises, with the setting, the frame rate reached and the setting's origin.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    /// <summary>The tuner's logger ("KesGmLiveTune", level Debug).</summary>
    public KesLog Log { get; }

    /// <summary>The local switch (stored, on when never set) and the service's switch together; writing sets the local one.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                _isLiveTuneEnabled = Preferences.HasKey(LiveTuneEnabledKey) ? Preferences.GetInt(LiveTuneEnabledKey) : 1;
            }

            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }

        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Preferences.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>The display's width when tuning was enabled; 0 before.</summary>
    public int InitialWidth { get; internal set; }

    /// <summary>The display's height when tuning was enabled; 0 before.</summary>
    public int InitialHeight { get; internal set; }

    /// <summary>The setting in force.</summary>
    public int CurrentQualitySetting => _currentQualitySetting;

    /// <summary>The frame rate aimed at: 60, or 30 once the device has proved weak.</summary>
    public int TargetFps => _targetFps;

    /// <summary>The final setting a completed tuning stored, or null when there is none (a host applies it before the service answers).</summary>
    public static int? StoredQualitySetting =>
        Preferences.HasKey(QualitySettingKey) && Preferences.GetInt(QualitySettingKey) >= 0 ? Math.Clamp(Preferences.GetInt(QualitySettingKey), 1, 10) : null;

    /// <summary>The fraction of the initial resolution a setting renders at: (setting + 8) / 18, so 10 is full size and 1 half.</summary>
    public static float ResolutionMultiplier(int qualitySetting) => (qualitySetting + 8) / 18f;

    /// <summary>Measures two seconds of frames and, when the rate is well below the target, applies a setting derived from it.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned())
        {
            return;
        }

        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(30, 15, averageFps =>
        {
            RecordSample(_currentQualitySetting, averageFps);
            if (averageFps / _targetFps > 0.75f)
            {
                Log.Debug("Average FPS: " + Text(averageFps) + ", No need to QuickTune!");
                return;
            }

            _initialFps = (int)averageFps;
            var q = CalculateQualitySetting(averageFps, _targetFps);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(averageFps) + ", QualitySetting: " + q);
            SetQualitySetting(q);
        });
    }

    /// <summary>The setting whose resolution should reach <paramref name="targetFps"/> from <paramref name="averageFps"/>: 9a/t + 1, rounded half to even, within 1…10.</summary>
    internal static int CalculateQualitySetting(float averageFps, float targetFps) =>
        Math.Clamp((int)MathF.Round((averageFps * 9f / targetFps) + 1f, MidpointRounding.ToEven), 1, 10);

    /// <summary>Applies <paramref name="qualitySetting"/> (clamped to 1…10); coming back to a setting already sampled finalises the best one seen.</summary>
    protected virtual void SetQualitySetting(int qualitySetting)
    {
        var q = Math.Clamp(qualitySetting, 1, 10);
        if (q == _currentQualitySetting)
        {
            ApplyQualitySetting(_currentQualitySetting);
            return;
        }

        var inLoop = _previousSamples.ContainsKey(q);
        if (inLoop)
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var best = (Setting: 0, Fps: 0f);
            foreach (var (setting, fps) in _previousSamples)
            {
                if (fps > best.Fps)
                {
                    best = (setting, fps);
                }
            }

            Log.Debug("## BEST SAMPLE: QualitySetting: " + best.Setting + ", FPS: " + Text(best.Fps));
            q = best.Setting;
            _fpsOnlastSnapshot = best.Fps;
        }

        Log.Debug("Set QualitySetting: " + q);
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = q;
        ApplyQualitySetting(q);
        if (inLoop)
        {
            SetFinalQualitySetting(q);
        }
    }

    /// <summary>Takes the service's switch and, when tuning is on, loads the configuration one physics step later.</summary>
    internal void OnServiceInitialized(IReadOnlyDictionary<string, object?> parameters, KesGmGameSettings gameSettings)
    {
        _isLiveTuneEnabledFromGameSettings = gameSettings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled)
        {
            return;
        }

        InitialWidth = Screen.Width;
        InitialHeight = Screen.Height;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(LoadConfig, null);
    }

    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void LoadConfig()
    {
        _isConfigApplied = ApplyLocalConfig();
        if (_isConfigApplied)
        {
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }

        KesGm.DoAfterInitialized((parameters, _) =>
        {
            _isConfigApplied = ApplyRemoteConfig(parameters);
            if (!_isConfigApplied)
            {
                QuickTune();
            }
        });
    }

    private bool ApplyLocalConfig()
    {
        if (!Preferences.HasKey(QualitySettingKey) || Preferences.GetInt(QualitySettingKey) < 0)
        {
            return false;
        }

        var value = Preferences.GetInt(QualitySettingKey);
        IsTuningCompleted = true;
        _receivedQualitySetting = value;
        Log.Debug("Local Config will be applied. QualitySetting: " + value);
        return ApplyConfig(value);
    }

    private bool ApplyRemoteConfig(IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null || !parameters.TryGetValue(QualitySettingKey, out var raw))
        {
            Log.Debug("Server did NOT return any QualitySetting");
            return false;
        }

        var text = Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture);
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            Log.Error("Server returned MALFORMED QualitySetting");
            return false;
        }

        _source = LiveTuneSource.Remote;
        _receivedQualitySetting = value;
        Log.Debug("Received QualitySetting from Server. QualitySetting: " + value);
        return ApplyConfig(value);
    }

    private bool ApplyConfig(int qualitySetting)
    {
        Log.Info("Config will be applied. QualitySetting: " + qualitySetting);
        SetQualitySetting(qualitySetting);
        return true;
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }

        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }

        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }

        return true;
    }

    private void RecordSample(int qualitySetting, float averageFps)
    {
        if (!_previousSamples.TryAdd(qualitySetting, averageFps))
        {
            Log.Warning("Sample is ALREADY recorded");
        }
    }

    internal void ApplyQualitySetting(int qualitySetting)
    {
        GameTime.TargetFrameRate = _targetFps;
        Screen.VSyncCount = 0;
        QualitySettingsApplied?.Invoke(qualitySetting);
    }
}
