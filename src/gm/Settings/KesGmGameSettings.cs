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
    /// <summary>The attribution event token of the first app open; none until the service sends one.</summary>
    public string? adjustFirstOpenEvent;

    /// <summary>The attribution event token of the first completed level.</summary>
    public string? adjustFirstLevelCompletedEvent;

    /// <summary>The attribution event token of an interstitial ad attempt.</summary>
    public string? adjustInterstitialAttemptEvent;

    /// <summary>The attribution event token of an interstitial ad shown.</summary>
    public string? adjustInterstitialShowEvent;

    /// <summary>The attribution event token of a rewarded ad shown.</summary>
    public string? adjustRewardedShowEvent;

    /// <summary>The attribution event token of a payment start.</summary>
    public string? adjustPaymentInitEvent;

    /// <summary>The attribution event token of a gift.</summary>
    public string? adjustGiftEvent;

    /// <summary>The lowest client version the service accepts; 0 (none) until the service sends one.</summary>
    public float minClientVersion;

    /// <summary>The app's store id, for the store page.</summary>
    public string? appStoreId;

    /// <summary>Whether the game's steps are timed and reported.</summary>
    public bool trackProgress;

    /// <summary>Whether push notifications are used; carried for the game.</summary>
    public bool pushEnabled;

    /// <summary>Whether the service allows live quality tuning.</summary>
    public bool liveTuneEnabled;

    /// <summary>Whether the game sells subscriptions; carried for the game.</summary>
    public bool subscriptionEnabled;

    /// <summary>Whether the game has a leaderboard; carried for the game.</summary>
    public bool leaderboardEnabled;

    /// <summary>Whether sessions are reported as one report per pause instead of as snapshots.</summary>
    public bool legacyMarketingEnabled;
#pragma warning restore SA1307, IDE1006

    /// <summary>Keep level progress across restarts; local only, never taken from the service.</summary>
    public bool PersistentProgressEnabled;

    /// <summary>A record with every field empty or off.</summary>
    public KesGmGameSettings()
    {
    }

    /// <summary>The record at start-up, from the local settings; everything else empty or off.</summary>
    public KesGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    /// <summary>See <see cref="adjustFirstOpenEvent"/>.</summary>
    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;

    /// <summary>See <see cref="adjustFirstLevelCompletedEvent"/>.</summary>
    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;

    /// <summary>See <see cref="adjustInterstitialAttemptEvent"/>.</summary>
    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;

    /// <summary>See <see cref="adjustInterstitialShowEvent"/>.</summary>
    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;

    /// <summary>See <see cref="adjustRewardedShowEvent"/>.</summary>
    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;

    /// <summary>See <see cref="adjustPaymentInitEvent"/>.</summary>
    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;

    /// <summary>See <see cref="adjustGiftEvent"/>.</summary>
    public string? AdjustGiftEventToken => adjustGiftEvent;

    /// <summary>See <see cref="minClientVersion"/>.</summary>
    public float MinClientVersion => minClientVersion;

    /// <summary>See <see cref="appStoreId"/>.</summary>
    public string? AppStoreId => appStoreId;

    /// <summary>See <see cref="trackProgress"/>.</summary>
    public bool TrackProgress => trackProgress;

    /// <summary>See <see cref="pushEnabled"/>.</summary>
    public bool PushEnabled => pushEnabled;

    /// <summary>See <see cref="liveTuneEnabled"/>.</summary>
    public bool LiveTuneEnabled => liveTuneEnabled;

    /// <summary>See <see cref="subscriptionEnabled"/>.</summary>
    public bool SubscriptionEnabled => subscriptionEnabled;

    /// <summary>See <see cref="leaderboardEnabled"/>.</summary>
    public bool LeaderboardEnabled => leaderboardEnabled;

    /// <summary>See <see cref="legacyMarketingEnabled"/>.</summary>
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
