namespace Plugins.QelStats.Models;

/// <summary>Key names the stats plug-in offers for common player stats; each is also the stat's preference-store key.</summary>
public static class StatKeys
{
    /// <summary>Whether the player has a paid membership.</summary>
    public const string IsVip = "IsVip";

    /// <summary>Whether this is the player's first session.</summary>
    public const string IsFirstSession = "FirstSession";

    /// <summary>Whether advertisements are shown.</summary>
    public const string IsAdsActive = "Ads";

    /// <summary>When the game was first started.</summary>
    public const string InitialLaunchTime = "InitialLaunchTime";

    /// <summary>When the paid membership ends.</summary>
    public const string SubscriptionEndDate = "SubsEndDate";

    /// <summary>When the player was last active.</summary>
    public const string LastActiveAt = "LastActiveAt";

    /// <summary>Games played in all.</summary>
    public const string TotalPlayCount = "TotalPlayCount";

    /// <summary>Interstitial advertisements shown in all.</summary>
    public const string TotalInterstitialCount = "TotalInterstitialCount";

    /// <summary>Whether the attribution id was updated.</summary>
    public const string AdjustIdUpdated = "AdjustIdUpdated";

    /// <summary>The game's start.</summary>
    public const string GameStart = "GameStart";

    /// <summary>Whether the device is registered for push notifications.</summary>
    public const string PushRegistered = "PushRegistered";

    /// <summary>Whether the player subscribed to push notifications.</summary>
    public const string PushSubscribed = "PushSubscribed";

    /// <summary>Whether the player was asked for push notifications.</summary>
    public const string PushAsked = "PushAsked";

    /// <summary>The device's push token.</summary>
    public const string PushToken = "PushToken";

    /// <summary>The push service's id of this player.</summary>
    public const string OneSignalId = "OneSignalId";

    /// <summary>Whether the push token was sent to the game service.</summary>
    public const string PushTokenSent = "PushTokenSent";

    /// <summary>Rewards earned and not yet claimed.</summary>
    public const string UnclaimedRewards = "UnclaimedRewards";

    /// <summary>The last purchase receipt.</summary>
    public const string ReceiptPrefKey = "Receipt";

    /// <summary>The attribution id.</summary>
    public const string AdjustIdKey = "AdjustId";

    /// <summary>When the rating gift expires.</summary>
    public const string RateUsGiftExpireKey = "RateUsGift";

    /// <summary>The A/B test the player takes part in.</summary>
    public const string AbTestId = "AbTestId";

    /// <summary>The player's group in that A/B test.</summary>
    public const string AbTestGroup = "AbTestGroup";

    /// <summary>Whether the rating prompt was shown.</summary>
    public const string RateUsShown = "RateUsShown";

    /// <summary>Whether vibration is on.</summary>
    public const string Vibration = "Vibration";
}
