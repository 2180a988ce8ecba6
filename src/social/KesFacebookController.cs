using System.Globalization;
using Engine;
using Kestrix.Foundation;

namespace Kestrix.Social;

/// <summary>
/// The bridge to the social SDK for app-event measurement. <see cref="Initialize"/> starts the SDK, sets its
/// advertiser-tracking flag from the tracking authorization, and activates the app; reports made before
/// activation are held and logged, in order, once it has happened. Main thread only.
/// </summary>
public static class KesFacebookController
{
    private const string _isFirstSessionKey = "gmFbIsFirstTime";
    private static readonly string _firstLevelCompletedKey = "facebookFirstLevelCompleted";
    private static readonly KesLog _log = new("KesFacebookController", DebugLevels.Debug);
    private static bool _isActivated;
    private static bool _isFirstSession;
    private static IFacebookSdk? _sdk;

    /// <summary>Raised once the app has been activated with the SDK.</summary>
    public static event Action? Activated;

    /// <summary>The SDK the bridge talks to; the desktop stand-in writing into the data folder unless the host sets one.</summary>
    public static IFacebookSdk Sdk
    {
        get => _sdk ??= DesktopFacebookSdk.InDataFolder();
        set => _sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tracking authorization to wait for; null means the platform needs none (every platform but iOS).</summary>
    public static ITrackingAuthorization? TrackingAuthorization { get; set; }

    /// <summary>Whether this run is the installation's first, as this bridge sees it (set by <see cref="Initialize"/>).</summary>
    public static bool IsFirstSession => _isFirstSession;

    /// <summary>Whether the app has been activated with the SDK in this run.</summary>
    public static bool IsActivated => _isActivated;

    private static bool _firstLevelCompleted
    {
        get => Preferences.GetInt(_firstLevelCompletedKey) == 1;
        set => Preferences.SetInt(_firstLevelCompletedKey, value ? 1 : 0);
    }

    /// <summary>Starts the SDK; run once at application start, after the first scene has loaded.</summary>
    public static void Initialize()
    {
        _isFirstSession = !Preferences.HasKey(_isFirstSessionKey);
        if (_isFirstSession)
        {
            Preferences.SetInt(_isFirstSessionKey, 0);
            Preferences.Save();
            Report("FB_FirstOpen");
        }

        if (Sdk.IsInitialized)
        {
            OnInitialize();
            _log.Debug("Facebook SDK is already INITIALIZED!", "Initialize");
            return;
        }

        Sdk.Init(OnInitComplete, OnHideUnity);
        _log.Debug("Initializing Facebook SDK", "Initialize");
    }

    /// <summary>Logs an app event as soon as the app is activated (at once when it already is).</summary>
    public static void Report(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        DoAfterActivated(() =>
        {
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "{0} logged", eventName), "Report");
            Sdk.LogAppEvent(eventName, valueToSum, parameters);
        });
    }

    /// <summary>Reports the installation's first completed level; later calls, in this run or any other, do nothing.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (_firstLevelCompleted)
        {
            return;
        }

        // Stored first, so that a crash between here and the SDK never reports the level twice.
        _firstLevelCompleted = true;
        Preferences.Save();
        Report("FB_FirstLevelCompleted");
    }

    /// <summary>Forgets this run's state and handlers (tests start each case as a fresh process would).</summary>
    internal static void Reset()
    {
        if (TrackingAuthorization is { } tracking)
        {
            tracking.Decided -= OnAuthorizationStatusChanged;
        }

        _isActivated = false;
        _isFirstSession = false;
        _sdk = null;
        TrackingAuthorization = null;
        Activated = null;
    }

    private static void OnInitComplete()
    {
        _log.Debug("Facebook initialize result: " + (Sdk.IsInitialized ? "True" : "False"));
        if (!Sdk.IsInitialized)
        {
            _log.Error("Failed to Initialize the Facebook SDK");
            return;
        }

        OnInitialize();
    }

    private static void OnHideUnity(bool isGameShown) => GameTime.Scale = isGameShown ? 1f : 0f;

    private static void OnInitialize()
    {
        if (TrackingAuthorization is { } tracking && tracking.IsAuthorizationNeeded())
        {
            if (tracking.IsAuthorized is not { } authorized)
            {
                _log.Debug("Wait for authorization!");
                tracking.Decided += OnAuthorizationStatusChanged;
                return;
            }

            _log.Debug("AdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
            Sdk.SetAdvertiserTrackingEnabled(authorized);
        }
        else
        {
            Sdk.SetAdvertiserTrackingEnabled(true);
        }

        ActivateApp();
    }

    private static void OnAuthorizationStatusChanged(bool authorized)
    {
        if (TrackingAuthorization is { } tracking)
        {
            tracking.Decided -= OnAuthorizationStatusChanged;
        }

        _log.Debug("FacebookAdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
        Sdk.SetAdvertiserTrackingEnabled(authorized);
        ActivateApp();
    }

    private static void ActivateApp()
    {
        Sdk.ActivateApp();
        _log.Info("Facebook activated");
        _isActivated = true;
        Activated?.Invoke();
    }

    private static void DoAfterActivated(Action action)
    {
        if (_isActivated)
        {
            action();
            return;
        }

        void Once()
        {
            Activated -= Once;
            action();
        }

        Activated += Once;
    }
}
