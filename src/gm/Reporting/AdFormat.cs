namespace KestrixGM;

/// <summary>Ad formats the host app reports watches of.</summary>
public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    Native = 4,
}
