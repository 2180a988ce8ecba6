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
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    public const string IsFirstSessionKey = "gmIsFirstTime";
    public const string LastActiveAtKey = "gmLastActiveAt";
    public const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";
    public const string PushTokenKey = "gmPushToken";
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";
    public const string DeviceIdKey = "gmDeviceId";
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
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

    public int GameId { get; }

    public string SecretKey { get; }

    public string DeviceId { get; }

    public string DeviceModel { get; }

    public string DeviceOs { get; }

    public string Language { get; }

    public bool IsFirstSession { get; }

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    public KesLog Log { get; }

    /// <summary>1 on iOS, 2 on Android, otherwise <see cref="KesGm.SimulatePlatform"/>.</summary>
    public int PlatformId => PlatformInfo.Kind switch
    {
        PlatformKind.IOS => 1,
        PlatformKind.Android => 2,
        _ => KesGm.SimulatePlatform,
    };

    public byte Environment => 3;

    /// <summary>The application's "major.minor" version as a number (invariant culture).</summary>
    /// <exception cref="FormatException">The version text is not a decimal number.</exception>
    public float ClientVersion => float.Parse(PlatformInfo.ApplicationVersion, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Whole days since the first launch (the stored date has no time of day, so counted from its midnight).</summary>
    public int UserAge => (int)(GmClock.UtcNow() - InitialLaunchTime).TotalDays;

    public DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        private set => WriteDate(InitialLaunchTimeKey, value.ToUniversalTime());
    }

    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => WriteDate(LastActiveAtKey, value);
    }

    public bool IsAttributionUpdated
    {
        get => Preferences.GetInt(IsAttributionUpdatedKey, 0) == 1;
        set => Preferences.SetInt(IsAttributionUpdatedKey, value ? 1 : 0);
    }

    public bool IsPushTokenSent
    {
        get => Preferences.GetInt(IsPushTokenSentKey, 0) == 1;
        set => Preferences.SetInt(IsPushTokenSentKey, value ? 1 : 0);
    }

    public bool IsAdvertisingIdUpdated
    {
        get => Preferences.GetInt(AdvertisingIdUpdatedKey, 0) == 1;
        set => Preferences.SetInt(AdvertisingIdUpdatedKey, value ? 1 : 0);
    }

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
