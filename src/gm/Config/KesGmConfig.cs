using System.Globalization;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The service client's configuration and the installation's identity: what the service needs to know about
/// this device, and the client's small persistent state in the preference store. One instance per process,
/// made by the lifecycle component. The secret key is sent with every request and never written to a log.
/// </summary>
public class KesGmConfig
{
    /// <summary>Preference key of <see cref="InitialLaunchTime"/>.</summary>
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";

    /// <summary>Preference key of the first-run marker: present once the installation has run.</summary>
    public const string IsFirstSessionKey = "gmIsFirstTime";

    /// <summary>Preference key of <see cref="LastActiveAt"/>.</summary>
    public const string LastActiveAtKey = "gmLastActiveAt";

    /// <summary>Preference key of <see cref="IsAttributionUpdated"/>.</summary>
    public const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";

    /// <summary>Preference key of <see cref="PushToken"/>.</summary>
    public const string PushTokenKey = "gmPushToken";

    /// <summary>Preference key of <see cref="IsPushTokenSent"/>.</summary>
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";

    /// <summary>Preference key of <see cref="SavedDeviceId"/>.</summary>
    public const string DeviceIdKey = "gmDeviceId";

    /// <summary>Preference key of <see cref="IsAdvertisingIdUpdated"/>.</summary>
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";

    /// <summary>Preference key of <see cref="AdvertisingId"/>.</summary>
    public const string AdvertisingIdKey = "gmAdvertisingId";

    private const string NotIntegrated = "NotIntegrated";
    // The "en-GB" long date as day, month name and year; platforms' own long patterns differ (some add the weekday).
    private const string LongDatePattern = "dd MMMM yyyy";
    private static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-GB");

    /// <summary>Set once the platform answered the advertising-id request, whatever the answer.</summary>
    public bool IsAdvertisingIdReceived;

    /// <summary>Builds the record: device id (kept for the installation), device facts, first-run marker, then asks for the advertising id.</summary>
    public KesGmConfig(int gameId, string secretKey)
    {
        Log = new KesLog(nameof(KesGmConfig), DebugLevels.Debug);
        SecretKey = secretKey ?? string.Empty;
        GameId = gameId;

        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }

        Language = PlatformInfo.SystemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();

        if (Preferences.HasKey(IsFirstSessionKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            Preferences.SetInt(IsFirstSessionKey, 0);
            InitialLaunchTime = GmClock.UtcNow();
        }

        GetAdvertisingId();
    }

    /// <summary>Raised when the platform delivered a usable (not all-zero) advertising id.</summary>
    public static event Action? AdvertisingIdReceived;

    /// <summary>The game's id at the service.</summary>
    public int GameId { get; }

    /// <summary>The game's secret key at the service, sent with every request; never logged. Null is kept as empty.</summary>
    public string SecretKey { get; }

    /// <summary>The installation's device id: generated once and kept in <see cref="SavedDeviceId"/>, so it stays the same if the platform's id changes.</summary>
    public string DeviceId { get; }

    /// <summary>The device model, read at construction.</summary>
    public string DeviceModel { get; }

    /// <summary>The operating system, read at construction.</summary>
    public string DeviceOs { get; }

    /// <summary>The device's system language as the platform names it ("English", "Unknown"), read at construction.</summary>
    public string Language { get; }

    /// <summary>True when this process is the installation's first run.</summary>
    public bool IsFirstSession { get; }

    /// <summary>The A/B test the service assigned in the handshake; 0 until then.</summary>
    public int AbTestId { get; set; }

    /// <summary>The A/B test group the service assigned in the handshake; 0 until then.</summary>
    public int AbTestGroup { get; set; }

    /// <summary>The configuration's logger ("KesGmConfig", level Debug).</summary>
    public KesLog Log { get; }

    /// <summary>1 on iOS, 2 on Android, otherwise <see cref="KesGm.SimulatePlatform"/>.</summary>
    public int PlatformId => PlatformInfo.Kind switch
    {
        PlatformKind.IOS => 1,
        PlatformKind.Android => 2,
        _ => KesGm.SimulatePlatform,
    };

    /// <summary>The service environment the client reports; always 3.</summary>
    public byte Environment => 3;

    /// <summary>The application's "major.minor" version as a number (invariant culture).</summary>
    /// <exception cref="FormatException">The version text is not a decimal number.</exception>
    public float ClientVersion => float.Parse(PlatformInfo.ApplicationVersion, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Whole days since the first launch (the stored date has no time of day, so counted from its midnight).</summary>
    public int UserAge => (int)(GmClock.UtcNow() - InitialLaunchTime).TotalDays;

    /// <summary>The first launch's date (whole days, UTC), stored on the first run; the current time when none is stored or it does not parse.</summary>
    public DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        private set => WriteDate(InitialLaunchTimeKey, value.ToUniversalTime());
    }

    /// <summary>The date the app was last paused or quit (whole days); the current time when none is stored or it does not parse.</summary>
    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => WriteDate(LastActiveAtKey, value);
    }

    /// <summary>Whether the attribution was reported to the service; false when never stored.</summary>
    public bool IsAttributionUpdated
    {
        get => Preferences.GetInt(IsAttributionUpdatedKey, 0) == 1;
        set => Preferences.SetInt(IsAttributionUpdatedKey, value ? 1 : 0);
    }

    /// <summary>Whether <see cref="PushToken"/> was sent to the service; false when never stored.</summary>
    public bool IsPushTokenSent
    {
        get => Preferences.GetInt(IsPushTokenSentKey, 0) == 1;
        set => Preferences.SetInt(IsPushTokenSentKey, value ? 1 : 0);
    }

    /// <summary>Whether <see cref="AdvertisingId"/> was sent to the service; false when never stored.</summary>
    public bool IsAdvertisingIdUpdated
    {
        get => Preferences.GetInt(AdvertisingIdUpdatedKey, 0) == 1;
        set => Preferences.SetInt(AdvertisingIdUpdatedKey, value ? 1 : 0);
    }

    /// <summary>The stored device id; empty when none is stored (null is stored as empty).</summary>
    public string SavedDeviceId
    {
        get => Preferences.GetString(DeviceIdKey, string.Empty);
        set => Preferences.SetString(DeviceIdKey, value ?? string.Empty);
    }

    /// <summary>The advertising id; null when none is stored.</summary>
    public string? AdvertisingId
    {
        get => Preferences.HasKey(AdvertisingIdKey) ? Preferences.GetString(AdvertisingIdKey) : null;
        set => SetOrDelete(AdvertisingIdKey, value);
    }

    /// <summary>The push token; null when none is stored.</summary>
    public string? PushToken
    {
        get => Preferences.HasKey(PushTokenKey) ? Preferences.GetString(PushTokenKey) : null;
        set => SetOrDelete(PushTokenKey, value);
    }

    /// <summary>The attribution source sent at initialization; no attribution SDK is integrated.</summary>
    public string GetNonEmptyRefSource() => NotIntegrated;

    private static void SetOrDelete(string key, string? value)
    {
        if (value is null)
        {
            Preferences.DeleteKey(key);
        }
        else
        {
            Preferences.SetString(key, value);
        }
    }

    private static DateTime ReadDate(string key)
    {
        if (Preferences.HasKey(key)
            && DateTime.TryParse(Preferences.GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return date;
        }

        return GmClock.UtcNow();
    }

    // The long date form follows the current culture, so "en-GB" is made current just for the write.
    private static void WriteDate(string key, DateTime value)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = DateCulture;
            Preferences.SetString(key, value.ToString(LongDatePattern, CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    private void GetAdvertisingId()
    {
        if (!PlatformInfo.RequestAdvertisingId(OnAdvertisingIdReceived))
        {
            // No frame loop to deliver the answer later: the desktop's answer is known, so give it now.
            var (id, tracking, error) = PlatformInfo.AdvertisingIdSource();
            OnAdvertisingIdReceived(id, tracking, error);
        }
    }

    private void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == PlatformInfo.ZeroAdvertisingId)
        {
            AdvertisingId = null;
            return;
        }

        AdvertisingId = advertisingId;
        AdvertisingIdReceived?.Invoke();
    }

    /// <summary>Forgets the class-wide subscribers (tests, a restarted client).</summary>
    internal static void ResetEvents() => AdvertisingIdReceived = null;
}
