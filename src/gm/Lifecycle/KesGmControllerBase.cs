using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Web;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The scene component that brings the service client to life and ties it to the application's life cycle:
/// builds the client at creation, starts the handshake on its first frame, opens the readiness gate
/// (<see cref="DoAfterInitialized"/>) once remote settings are resolved — from the service, or offline — checks
/// the minimum client version, forwards pause, focus and quit as class-wide events, and resizes rendering when
/// quality tuning applies a setting. It survives scene loads.
/// </summary>
/// <remarks>
/// Settings are read at creation (<see cref="OnAwake"/>) and on the first frame: configure the component with
/// <c>Configure</c> on an inactive object and activate it afterwards. Pause and focus notifications are
/// withheld until the first physics step after creation, since platforms send them while the app starts.
/// </remarks>
public abstract class KesGmControllerBase : SingletonBehaviour<KesGmControllerBase>
{
    // The readiness gate and the class-wide events go back with the engine's one reset.
    static KesGmControllerBase() => EngineState.AddReset(ResetStatics);

    private static bool _isInitialized;

    private int _gameId;
    private string _secretKey = string.Empty;
    private GameSettings _gameSettings = new();
    private bool _firstFrame;
    private RemoteBool? _idfaAuthenticationOnInitialize;

    /// <summary>Creates the component with a logger under the base's name; <see cref="OnAwake"/> renames it after the concrete class.</summary>
    protected KesGmControllerBase()
    {
        Log = new KesLog(nameof(KesGmControllerBase), DebugLevels.Debug);
    }

    /// <summary>Raised when the readiness gate opens.</summary>
    public static event Action? Initialized;

    /// <summary>The application was paused (true) or resumed, after the first frame.</summary>
    public static event Action<bool>? PauseStateChanged;

    /// <summary>The application gained (true) or lost focus, after the first frame.</summary>
    public static event Action<bool>? FocusStateChanged;

    /// <summary>The application is quitting; what the handlers write to the preference store is saved right after them.</summary>
    public static event Action? ApplicationQuit;

    /// <summary>The service's minimum client version is above this client's version.</summary>
    public static event Action? UpdateRequired;

    /// <summary>Quality tuning changed the rendering resolution (width, height).</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>The readiness gate: open once remote settings are resolved; opens once per process and stays open.</summary>
    public static bool IsInitialized
    {
        get => _isInitialized;
        private set
        {
            if (_isInitialized == value)
            {
                return;
            }

            _isInitialized = value;
            Initialized?.Invoke();
        }
    }

    /// <summary>Whether tracking authorization is tried when the gate opens (remote "idfaAuthenticationOnInitialize", default true).</summary>
    public RemoteBool IdfaAuthenticationOnInitialize => _idfaAuthenticationOnInitialize ??= new RemoteBool("idfaAuthenticationOnInitialize", true);

    /// <summary>The component's logger, named after the concrete class (level Debug).</summary>
    protected KesLog Log { get; private set; }

    /// <summary>Runs <paramref name="action"/> now when the gate is open, otherwise once when it opens.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void Once()
        {
            if (!IsInitialized)
            {
                return;
            }

            Initialized -= Once;
            action();
        }

        Initialized += Once;
    }

    /// <summary>Closes the gate and forgets the class-wide subscribers (tests, a fresh world).</summary>
    public static void ResetStatics()
    {
        _isInitialized = false;
        Initialized = null;
        PauseStateChanged = null;
        FocusStateChanged = null;
        ApplicationQuit = null;
        UpdateRequired = null;
        ResolutionChanged = null;
    }

    /// <summary>
    /// Sets the component's settings: the game's id and secret key at the service, and the local game settings.
    /// Call before the component is created (while its object is inactive).
    /// </summary>
    public void Configure(int gameId, string secretKey, GameSettings gameSettings)
    {
        _gameId = gameId;
        _secretKey = secretKey ?? string.Empty;
        _gameSettings = gameSettings ?? new GameSettings();
    }

    /// <summary>Configures from the service settings: the address is applied to the client, the id and key kept here.</summary>
    public void Configure(KesGmServiceSettings settings, GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Apply();
        Configure(settings.GameId, settings.SecretKey, gameSettings);
    }

    /// <summary>True when the service's minimum version is above this client's; no value before the client is initialized.</summary>
    public bool? IsUpdateRequired()
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrix GM is not initialized yet!");
            return null;
        }

        float clientVersion;
        try
        {
            clientVersion = KesGm.Config!.ClientVersion;
        }
        catch (FormatException)
        {
            Log.Error("ClientVersion can NOT be read: " + PlatformInfo.ApplicationVersion);
            return null;
        }

        var minClientVersion = KesGm.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minClientVersion.ToString("G", CultureInfo.InvariantCulture));
        return minClientVersion > clientVersion;
    }

    /// <summary>Marks the object persistent, starts the connection monitor and the certificate policy, and builds the client from the component's settings.</summary>
    protected override void OnAwake()
    {
        SceneObject.MarkPersistent();
        _firstFrame = true;
        Log = new KesLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(
            () =>
            {
                _firstFrame = false;
                Log.Debug("First frame finished!");
            },
            key: null);

        InternetConnectionController.Initialize();
        WebClient.CertificatePolicy = KesGmCertificatePolicy.Accept;

        var appStoreId = PlatformInfo.Kind switch
        {
            PlatformKind.IOS => _gameSettings.AppStoreId,
            PlatformKind.Android => PlatformInfo.ApplicationIdentifier,
            _ => string.Empty,
        };
        var gameSettings = new KesGmGameSettings(
            appStoreId,
            _gameSettings.LegacyMarketingEnabled,
            _gameSettings.SubscriptionEnabled,
            _gameSettings.PersistentProgressEnabled);
        _ = new KesGm(gameSettings);
        KesGm.LiveTune!.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    /// <summary>Stops following quality tuning and releases the remote setting.</summary>
    protected override void OnDestroyed()
    {
        if (KesGm.LiveTune is { } liveTune)
        {
            liveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
        }

        _idfaAuthenticationOnInitialize?.Dispose();
    }

    /// <summary>Starts the handshake; once the readiness gate opens, asks for tracking authorization (if <see cref="IdfaAuthenticationOnInitialize"/>) and, after a handshake, checks the minimum client version.</summary>
    protected override void OnStart()
    {
        Initialize();
        DoAfterInitialized(OnReady);
    }

    /// <summary>Stores the last-active date on a pause and raises <see cref="PauseStateChanged"/>, except during the first frame.</summary>
    protected override void OnPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + (paused ? "True" : "False"));
        if (paused && !_firstFrame && KesGm.Config is { } config)
        {
            config.LastActiveAt = GmClock.UtcNow();
        }

        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }

        PauseStateChanged?.Invoke(paused);
    }

    /// <summary>Raises <see cref="FocusStateChanged"/>, except during the first frame.</summary>
    protected override void OnFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus: " + (focused ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }

        FocusStateChanged?.Invoke(focused);
    }

    /// <summary>Stores the last-active date, raises <see cref="ApplicationQuit"/> and saves the preference store.</summary>
    protected override void OnQuit()
    {
        if (KesGm.Config is { } config)
        {
            config.LastActiveAt = GmClock.UtcNow();
        }

        ApplicationQuit?.Invoke();

        // The store is closed once the last frame has run: what the quit wrote is saved now or never.
        Preferences.Save();
    }

    /// <summary>Scales the rendering by (quality + 8) / 18 of the initial size; quality 10 is the initial size.</summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = KesGmLiveTune.ResolutionMultiplier(qualitySetting);
        Log.Debug("QualitySetting: " + qualitySetting.ToString(CultureInfo.InvariantCulture) + "Multiplier: "
            + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var liveTune = KesGm.LiveTune!;
        var width = (int)MathF.Round(multiplier * liveTune.InitialWidth, MidpointRounding.ToEven);
        var height = (int)MathF.Round(multiplier * liveTune.InitialHeight, MidpointRounding.ToEven);
        SetResolution(width, height, liveTune.InitialWidth);
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == liveTune.InitialWidth && height == liveTune.InitialHeight)
        {
            return;
        }

        Log.Debug("Resolution is changed!");
        ResolutionChanged?.Invoke(width, height);
    }

    // The desktop keeps its window: a lower resolution is the 3D scene rendered at that fraction of the window.
    private static void SetResolution(int width, int height, int initialWidth)
    {
        if (width <= 0 || height <= 0 || initialWidth <= 0)
        {
            return;
        }

        Screen.RenderScale = Math.Clamp(width / (float)initialWidth, 0.1f, 1f);
    }

    private void Initialize()
    {
        Log.Debug("Initializing");
        var config = new KesGmConfig(_gameId, _secretKey);
        _ = IdfaAuthenticationOnInitialize;
        KesGmIDFAController.Initialize();
        KesGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        KesGm.Initialize(config);
    }

    private void OnReady()
    {
        if (IdfaAuthenticationOnInitialize)
        {
            KesGmIDFAController.TryToInitiateAuthorization(true, true, null);
        }

        // A gate opened offline learns the service's minimum version only from a handshake later in the run.
        KesGm.DoAfterInitialized(CheckClientVersion);
    }

    private void CheckClientVersion()
    {
        if (IsUpdateRequired() == true)
        {
            Log.Error("Min Client Version requirement does NOT satisfied!");
            UpdateRequired?.Invoke();
        }
    }
}
