/*
 * Keeps the relative paths as compile-time constants, each with a leading slash, so a base address
 * that ends in one would yield a double slash.
 */
namespace KestrixGM;

/// <summary>The service's endpoint paths, appended to <see cref="KesGm.KesGmTrackerUrl"/>.</summary>
public static class KesGmEndpoints
{
    /// <summary>
    /// Callers in other assemblies embed these values when compiled, so changing a path means
    /// rebuilding them.
    /// </summary>
    public const string Initialize = "/initialize";
    public const string UpdateSession = "/updateSession";
    public const string UpdateSessionData = "/updateSessionData";
    public const string UpdateSessionDataSuccess = "/updateSessionDataSuccess";
    public const string UpdatePlayerProgress = "/updatePlayerProgress";
    public const string Payment = "/payment";
    public const string UpdatePlayerPushAttributes = "/updatePlayerPushAttributes";
    public const string UpdatePlayerAbTestAttributes = "/updatePlayerAbTestAttributes";
    public const string UpdatePlayerAdvertiserId = "/updatePlayerAdvertiserId";
    public const string Performance = "/performance";
}
