using System.Globalization;
using Engine;

namespace KestrixGM;

/// <summary>
/// The client's working game settings: built from the local <see cref="GameSettings"/> at start-up, then
/// merged with the record the service sends at initialization (<see cref="CopyFrom"/>). The fields are the
/// record's JSON form, under exactly these names.
/// </summary>
[Serializable]
public class KesGmGameSettings
{
#pragma warning disable SA1307, IDE1006 // The service's field names are the record's field names.
    public string? adjustFirstOpenEvent;
    public string? adjustFirstLevelCompletedEvent;
    public string? adjustInterstitialAttemptEvent;
    public string? adjustInterstitialShowEvent;
    public string? adjustRewardedShowEvent;
    public string? adjustPaymentInitEvent;
    public string? adjustGiftEvent;
    public float minClientVersion;
    public string? appStoreId;
    public bool trackProgress;
    public bool pushEnabled;
    public bool liveTuneEnabled;
    public bool subscriptionEnabled;
    public bool leaderboardEnabled;
    public bool legacyMarketingEnabled;
#pragma warning restore SA1307, IDE1006

    /// <summary>Keep level progress across restarts; local only, never taken from the service.</summary>
    public bool PersistentProgressEnabled;

    public KesGmGameSettings()
    {
    }

    public KesGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;

    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;

    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;

    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;

    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;

    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;

    public string? AdjustGiftEventToken => adjustGiftEvent;

    public float MinClientVersion => minClientVersion;

    public string? AppStoreId => appStoreId;

    public bool TrackProgress => trackProgress;

    public bool PushEnabled => pushEnabled;

    public bool LiveTuneEnabled => liveTuneEnabled;

    public bool SubscriptionEnabled => subscriptionEnabled;

    public bool LeaderboardEnabled => leaderboardEnabled;

    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>
    /// Reads a record sent by the service: a JSON object, or a text holding one. Text fields absent (or not text)
    /// stay without a value, so <see cref="CopyFrom"/> keeps the current ones; a number or switch of the wrong
    /// type reads as 0 or false. Null when the value is no object at all.
    /// </summary>
    public static KesGmGameSettings? FromJson(object? value)
    {
        var json = value switch
        {
            Dictionary<string, object?> d => d,
            string s => JsonReader.ParseObject(s),
            _ => null,
        };
        if (json is null)
        {
            return null;
        }

        string? Text(string name) => json.TryGetValue(name, out var v) && v is string s ? s : null;
        bool Switch(string name) => json.TryGetValue(name, out var v) && v is true;

        return new KesGmGameSettings
        {
            adjustFirstOpenEvent = Text(nameof(adjustFirstOpenEvent)),
            adjustFirstLevelCompletedEvent = Text(nameof(adjustFirstLevelCompletedEvent)),
            adjustInterstitialAttemptEvent = Text(nameof(adjustInterstitialAttemptEvent)),
            adjustInterstitialShowEvent = Text(nameof(adjustInterstitialShowEvent)),
            adjustRewardedShowEvent = Text(nameof(adjustRewardedShowEvent)),
            adjustPaymentInitEvent = Text(nameof(adjustPaymentInitEvent)),
            adjustGiftEvent = Text(nameof(adjustGiftEvent)),
            minClientVersion = Version(json.GetValueOrDefault(nameof(minClientVersion))),
            appStoreId = Text(nameof(appStoreId)),
            trackProgress = Switch(nameof(trackProgress)),
            pushEnabled = Switch(nameof(pushEnabled)),
            liveTuneEnabled = Switch(nameof(liveTuneEnabled)),
            subscriptionEnabled = Switch(nameof(subscriptionEnabled)),
            leaderboardEnabled = Switch(nameof(leaderboardEnabled)),
            legacyMarketingEnabled = Switch(nameof(legacyMarketingEnabled)),
        };
    }

    /// <summary>
    /// Merges a record from the service: tokens and the store id only when given, the minimum version only when
    /// not zero, every switch always (an omitted switch turns off), <see cref="PersistentProgressEnabled"/> never.
    /// </summary>
    public void CopyFrom(KesGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        adjustFirstOpenEvent = gameSettings.adjustFirstOpenEvent ?? adjustFirstOpenEvent;
        adjustFirstLevelCompletedEvent = gameSettings.adjustFirstLevelCompletedEvent ?? adjustFirstLevelCompletedEvent;
        adjustInterstitialAttemptEvent = gameSettings.adjustInterstitialAttemptEvent ?? adjustInterstitialAttemptEvent;
        adjustInterstitialShowEvent = gameSettings.adjustInterstitialShowEvent ?? adjustInterstitialShowEvent;
        adjustRewardedShowEvent = gameSettings.adjustRewardedShowEvent ?? adjustRewardedShowEvent;
        adjustPaymentInitEvent = gameSettings.adjustPaymentInitEvent ?? adjustPaymentInitEvent;
        adjustGiftEvent = gameSettings.adjustGiftEvent ?? adjustGiftEvent;
        if (MathF.Abs(gameSettings.minClientVersion) > float.Epsilon)
        {
            minClientVersion = gameSettings.minClientVersion;
        }

        appStoreId = gameSettings.appStoreId ?? appStoreId;
        trackProgress = gameSettings.trackProgress;
        pushEnabled = gameSettings.pushEnabled;
        liveTuneEnabled = gameSettings.liveTuneEnabled;
        subscriptionEnabled = gameSettings.subscriptionEnabled;
        leaderboardEnabled = gameSettings.leaderboardEnabled;
        legacyMarketingEnabled = gameSettings.legacyMarketingEnabled;
    }

    // A version that is not a finite number (or text of one) counts as absent, so it can never demand an update.
    private static float Version(object? value)
    {
        double v = value switch
        {
            long l => l,
            double d => d,
            string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 0,
        };
        var f = (float)v;
        return float.IsFinite(f) ? f : 0f;
    }
}
