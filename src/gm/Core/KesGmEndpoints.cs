namespace KestrixGM;

/// <summary>The service's endpoint paths, appended to <see cref="KesGm.KesGmTrackerUrl"/>.</summary>
public static class KesGmEndpoints
{
    /// <summary>The handshake: the installation's identity in, the player id, settings and server time out.</summary>
    public const string Initialize = "/initialize";

    /// <summary>A session's duration and ads watched, sent without waiting for the answer.</summary>
    public const string UpdateSession = "/updateSession";

    /// <summary>The queued session snapshots.</summary>
    public const string UpdateSessionData = "/updateSessionData";

    /// <summary>The keys of the session snapshots the service has stored.</summary>
    public const string UpdateSessionDataSuccess = "/updateSessionDataSuccess";

    /// <summary>Batches of the game's timed steps.</summary>
    public const string UpdatePlayerProgress = "/updatePlayerProgress";

    /// <summary>A purchase or subscription receipt.</summary>
    public const string Payment = "/payment";

    /// <summary>The device's push token.</summary>
    public const string UpdatePlayerPushAttributes = "/updatePlayerPushAttributes";

    /// <summary>The player's A/B test and group.</summary>
    public const string UpdatePlayerAbTestAttributes = "/updatePlayerAbTestAttributes";

    /// <summary>The advertising id.</summary>
    public const string UpdatePlayerAdvertiserId = "/updatePlayerAdvertiserId";

    /// <summary>The result of live quality tuning.</summary>
    public const string Performance = "/performance";
}
