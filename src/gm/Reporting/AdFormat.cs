namespace KestrixGM;

/// <summary>Ad formats the host app reports watches of.</summary>
public enum AdFormat
{
    /// <summary>No format.</summary>
    None = 0,

    /// <summary>A banner ad.</summary>
    Banner = 1,

    /// <summary>A full-screen ad between screens.</summary>
    Interstitial = 2,

    /// <summary>A video watched for a reward.</summary>
    RewardedVideo = 3,

    /// <summary>An ad laid out in the game's own screens.</summary>
    Native = 4,
}
