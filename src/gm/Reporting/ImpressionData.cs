using System.Text.Json.Serialization;
using Engine;

namespace KestrixGM;

/// <summary>One ad impression aggregate; its JSON members are the one-letter field names.</summary>
public sealed class ImpressionData
{
    // Internal rather than private: the service client's generated JSON context reads and writes them.
    [RecordField]
    [JsonInclude]
    internal string? n;
    [RecordField]
    [JsonInclude]
    internal string? g;
    [RecordField]
    [JsonInclude]
    internal string? f;
    [RecordField]
    [JsonInclude]
    internal int c;
    [RecordField]
    [JsonInclude]
    internal float r;
    [RecordField]
    [JsonInclude]
    internal string? v;

    /// <summary>An empty aggregate, as read back from storage.</summary>
    public ImpressionData()
    {
    }

    /// <summary>An aggregate of <paramref name="watchCount"/> watches earning <paramref name="adRevenue"/> in all.</summary>
    /// <param name="adNetwork">See <see cref="AdNetwork"/>.</param>
    /// <param name="adGroupType">See <see cref="AdGroupType"/>.</param>
    /// <param name="adUnitFormat">See <see cref="AdUnitFormat"/>.</param>
    /// <param name="watchCount">See <see cref="WatchCount"/>.</param>
    /// <param name="adRevenue">See <see cref="AdRevenue"/>.</param>
    /// <param name="mopubSdkVersion">See <see cref="MopubSdkVersion"/>.</param>
    public ImpressionData(string? adNetwork, string? adGroupType, string? adUnitFormat, int watchCount, float adRevenue, string? mopubSdkVersion)
    {
        n = adNetwork;
        g = adGroupType;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
        v = mopubSdkVersion;
    }

    /// <summary>Ad network name ("NaN" when recorded by ad format only).</summary>
    public string? AdNetwork => n;

    /// <summary>The ad group type.</summary>
    public string? AdGroupType => g;

    /// <summary>Ad unit format ("Banner", "Fullscreen", "Rewarded Video" when recorded by ad format).</summary>
    public string? AdUnitFormat => f;

    /// <summary>Watches counted.</summary>
    public int WatchCount => c;

    /// <summary>Revenue summed over the watches.</summary>
    public float AdRevenue => r;

    /// <summary>The ad mediation library's version, as the caller gave it.</summary>
    public string? MopubSdkVersion => v;
}
