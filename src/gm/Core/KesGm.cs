using Engine;
using Engine.Hosting;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The game-management service client's facade. It owns the client's parts for the whole process and runs
/// the initialization handshake (<see cref="Initialize"/>); everything that talks to the service waits for it
/// through <see cref="DoAfterInitialized(Action)"/>. All of it runs on the main thread.
/// </summary>
/// <remarks>Constructing an instance sets up the class-wide parts; the instance itself carries nothing.</remarks>
public partial class KesGm
{
    // The client's class-wide state goes back with the engine's one reset.
    static KesGm() => EngineState.AddReset(Reset);

    /// <summary>The wait before the first retry of a failed request; later ones back off (<see cref="KesGmRetryPolicy"/>).</summary>
    public const int RetryIntervalInSeconds = 10;

    /// <summary>The handshake response's field holding the game settings.</summary>
    public const string GameSettingsKey = "gameSettings";

    /// <summary>The handshake response's field holding the service's time.</summary>
    public const string ServerTimeKey = "serverTime";

    private static readonly List<(Delegate Key, Action<Dictionary<string, object?>, KesGmGameSettings> Handler)> _waitingForInitialized = [];
    private static InitializationStatus _status = InitializationStatus.NotStarted;
    private static bool _failedOnce;
    private static Dictionary<string, object?>? _parameters;
    private static KesRemoteSettingsProvider? _remoteSettings;

    /// <summary>Sets up the client's parts around <paramref name="gameSettings"/> (the working settings record).</summary>
    public KesGm(KesGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        GameSettings = gameSettings;
        Reporting = new KesGmReporting();
        LiveTune = new KesGmLiveTune();
        PlayerProgress = new KesGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Raised once per successful handshake, with the response object and the game settings.</summary>
    public static event Action<Dictionary<string, object?>, KesGmGameSettings>? Initialized;

    /// <summary>Raised on every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    /// <summary>The client's logger ("KesGm", level Debug).</summary>
    public static KesLog Log { get; } = new(nameof(KesGm), DebugLevels.Debug);

    /// <summary>Event reporting (payments, push token, A/B attributes, advertising id, sessions); null until the client is built.</summary>
    public static KesGmReporting? Reporting { get; private set; }

    /// <summary>Live quality tuning; null until the client is built.</summary>
    public static KesGmLiveTune? LiveTune { get; private set; }

    /// <summary>Timing and reporting of the game's steps; null until the client is built.</summary>
    public static KesGmPlayerProgress? PlayerProgress { get; private set; }

    /// <summary>The working game settings; a default record until the lifecycle component builds the client.</summary>
    public static KesGmGameSettings GameSettings { get; private set; } = new();

    /// <summary>The configuration and device identity <see cref="Initialize"/> was given; null before.</summary>
    public static KesGmConfig? Config { get; private set; }

    /// <summary>The remote settings, made on first use.</summary>
    public static KesRemoteSettingsProvider RemoteSettings => _remoteSettings ??= new KesGmRemoteSettings();

    /// <summary>The player id the service assigned; 0 until the handshake succeeds.</summary>
    public static long PlayerId { get; private set; }

    /// <summary>True once the handshake succeeded (<see cref="PlayerId"/> is not 0).</summary>
    public static bool IsInitialized => PlayerId != 0;

    /// <summary>The response object of the last successful handshake.</summary>
    public static IReadOnlyDictionary<string, object?>? Parameters => _parameters;

    /// <summary>Where the handshake stands; each change raises <see cref="StatusChanged"/>.</summary>
    public static InitializationStatus Status
    {
        get => _status;
        private set
        {
            if (_status == value)
            {
                return;
            }

            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> now when initialized, otherwise once at the next successful handshake. An
    /// action already waiting is not added again, and one whose scene object was destroyed meanwhile is dropped.
    /// </summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, KesGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RunAfterInitialized(action, action);
    }

    /// <inheritdoc cref="DoAfterInitialized(Action{Dictionary{string, object}, KesGmGameSettings})"/>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RunAfterInitialized(action, (_, _) => action());
    }

    /// <summary>How many handlers <see cref="Initialized"/> has now; one-shot handlers waiting for the handshake among them.</summary>
    internal static int InitializedHandlerCount => Initialized?.GetInvocationList().Length ?? 0;

    // While offline a report asks again on every level; waiting handlers are known by the action they run, so that
    // a long offline run keeps one per action rather than one per request.
    private static void RunAfterInitialized(Delegate key, Action<Dictionary<string, object?>, KesGmGameSettings> action)
    {
        if (IsInitialized)
        {
            action(_parameters ?? [], GameSettings);
            return;
        }

        _waitingForInitialized.RemoveAll(static w =>
        {
            if (w.Key.Target is not (Component { IsDestroyed: true } or SceneObject { IsDestroyed: true }))
            {
                return false;
            }

            Initialized -= w.Handler;
            return true;
        });
        if (_waitingForInitialized.Exists(w => w.Key.Equals(key)))
        {
            return;
        }

        Action<Dictionary<string, object?>, KesGmGameSettings>? once = null;
        once = (parameters, settings) =>
        {
            Initialized -= once;
            _waitingForInitialized.RemoveAll(w => w.Handler == once);
            action(parameters, settings);
        };
        _waitingForInitialized.Add((key, once));
        Initialized += once;
    }

    /// <summary>
    /// Forgets all class-wide state of the client: parts, player id, status, settings, subscribers. For tests
    /// and for a host that builds a fresh world in the same process.
    /// </summary>
    public static void Reset()
    {
        Initialized = null;
        _waitingForInitialized.Clear();
        StatusChanged = null;
        _status = InitializationStatus.NotStarted;
        _failedOnce = false;
        _parameters = null;
        _remoteSettings = null;
        PlayerId = 0;
        Config = null;
        GameSettings = new KesGmGameSettings();
        Reporting = null;
        LiveTune = null;
        PlayerProgress = null;
        _serverTime = default;
        Transport = null;
        _serverClientTimeDiff = TimeSpan.Zero;
        RetryRuns.Clear();
        RetryRandom = DrawRetryJitter;
        KesGmConfig.ResetEvents();
        KesGmRemoteSettings.ResetStatics();
    }
}
