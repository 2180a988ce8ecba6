using Engine;
using Engine.Hosting;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Coordinates the user's authorization for advertising tracking. The permission exists only on iOS; on every
/// other platform, the desktop included, no authorization is ever needed: every request resolves at once
/// without a prompt and the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>. The system prompt
/// is requested at most once per installation.
/// </summary>
public static class KesGmIDFAController
{
    // Goes back with the engine's one reset.
    static KesGmIDFAController() => EngineState.AddReset(Reset);

#pragma warning disable IDE1006 // Key fields keep their stored names.
    private static readonly string _idfaAuthorizationRequestedKey = "idfaAuthorizationRequested";
    private static readonly string _idfaAuthorizationTotalTryCountKey = "idfaAuthorizationTotalTryCount";
    private static readonly string _idfaAuthorizationInGameInitialShownKey = "idfaAuthorizationInGameInitialShown";
#pragma warning restore IDE1006

    private static readonly KesLog _log = new(nameof(KesGmIDFAController), DebugLevels.Debug);
    private static RemoteBool? _idfaAuthorizationEnabled;
    private static RemoteBool? _idfaAuthorizationWithCustomUi;
    private static RemoteInt? _idfaAuthorizationInterval;
    private static RemoteInt? _idfaAuthorizationInitialThreshold;
    private static Action? _callback;

    /// <summary>The user's decision changed the status.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>The custom pre-prompt should be shown (atStart, isInitial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;

    /// <summary>The system prompt is being shown (atStart, isInitial, tryCount).</summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;

    /// <summary>The user's decision; <see cref="IDFAAuthorizationStatus.NotNecessary"/> outside iOS, where it never changes.</summary>
    public static IDFAAuthorizationStatus IDFAAuthorizationStatus { get; set; } = IDFAAuthorizationStatus.NotNecessary;

    /// <summary>Whether the system prompt was requested; set once per installation, stored.</summary>
    public static bool IDFAAuthorizationRequested
    {
        get => Preferences.GetInt(_idfaAuthorizationRequestedKey, 0) == 1;
        private set => Preferences.SetInt(_idfaAuthorizationRequestedKey, value ? 1 : 0);
    }

    /// <summary>Whether the first in-game request was shown, after which requests no longer count as initial; stored.</summary>
    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => Preferences.GetInt(_idfaAuthorizationInGameInitialShownKey, 0) == 1;
        private set => Preferences.SetInt(_idfaAuthorizationInGameInitialShownKey, value ? 1 : 0);
    }

    /// <summary>Attempts before the first prompt and their spacing, for the iOS flow.</summary>
    internal static int AuthorizationInterval => _idfaAuthorizationInterval is null ? 3 : (int)_idfaAuthorizationInterval;

    internal static int AuthorizationInitialThreshold => _idfaAuthorizationInitialThreshold is null ? 1 : (int)_idfaAuthorizationInitialThreshold;

    private static int IDFAAuthorizationTotalTryCount
    {
        get => Preferences.GetInt(_idfaAuthorizationTotalTryCountKey, 0);
        set => Preferences.SetInt(_idfaAuthorizationTotalTryCountKey, value);
    }

    /// <summary>Creates the flow's remote switches; run once at application start, after the first scene loaded.</summary>
    public static void Initialize()
    {
        Dispose();
        _idfaAuthorizationEnabled = new RemoteBool("idfaAuthorizationEnabled", true);
        _idfaAuthorizationWithCustomUi = new RemoteBool("idfaAuthorizationWithCustomUi", false);
        _idfaAuthorizationInterval = new RemoteInt("idfaAuthorizationInterval", 3);
        _idfaAuthorizationInitialThreshold = new RemoteInt("idfaAuthorizationInitialThreshold", 1);
    }

    /// <summary>Whether the platform asks the user before advertising tracking; false everywhere in this build (only iOS has the permission, and this build has no prompt of its own).</summary>
    public static bool IsAuthorizationNeeded()
    {
        if (PlatformInfo.Kind != PlatformKind.IOS)
        {
            _log.Debug("Request Authorization is ONLY avaliable in iOS");
            return false;
        }

        // This build has no tracking prompt of the platform's: nothing can be asked, so nothing is needed.
        return false;
    }

    /// <summary>The entry point when the client becomes ready: on platforms without the permission the callback runs at once.</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        _callback = callback;
        if (!IsAuthorizationNeeded())
        {
            ExecuteCallback();
            return;
        }

        TriggerRequestAuthorization(atStart, isInitial: !IDFAAuthorizationInGameInitialShown);
    }

    /// <summary>Requests the system prompt (the custom pre-prompt's allow button comes here); at most once per installation.</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if ((_idfaAuthorizationEnabled is null || _idfaAuthorizationEnabled) && !IDFAAuthorizationRequested)
        {
            IDFAAuthorizationRequested = true;
            IsAuthorizationNeeded();
        }
    }

    /// <summary>Runs the stored continuation once; a second call does nothing.</summary>
    public static void ExecuteCallback()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    /// <summary>A platform with a tracking prompt reports here that its prompt is shown; counts the try.</summary>
    internal static void OnNativePromptShown(bool atStart, bool isInitial)
    {
        IDFAAuthorizationTotalTryCount++;
        IDFANativeUiAuthorizationInitiated?.Invoke(atStart, isInitial, IDFAAuthorizationTotalTryCount);
    }

    /// <summary>A platform with a tracking prompt reports the user's decision here.</summary>
    internal static void OnAuthorizationDecided(IDFAAuthorizationStatus status)
    {
        if (status == IDFAAuthorizationStatus)
        {
            return;
        }

        IDFAAuthorizationStatus = status;
        AuthorizationStatusChanged?.Invoke(status);
    }

    /// <summary>Forgets the flow's state and subscribers (tests, a fresh world); the persisted flags stay.</summary>
    public static void Reset()
    {
        Dispose();
        _callback = null;
        AuthorizationStatusChanged = null;
        IDFACustomUiAuthorizationInitiated = null;
        IDFANativeUiAuthorizationInitiated = null;
        IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;
    }

    private static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        if (_idfaAuthorizationWithCustomUi is null || !_idfaAuthorizationWithCustomUi)
        {
            RequestAuthorization(false, false);
            return;
        }

        IDFACustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }

    private static void Dispose()
    {
        _idfaAuthorizationEnabled?.Dispose();
        _idfaAuthorizationWithCustomUi?.Dispose();
        _idfaAuthorizationInterval?.Dispose();
        _idfaAuthorizationInitialThreshold?.Dispose();
        _idfaAuthorizationEnabled = _idfaAuthorizationWithCustomUi = null;
        _idfaAuthorizationInterval = _idfaAuthorizationInitialThreshold = null;
    }
}
