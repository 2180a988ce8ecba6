using Engine;

namespace KestrixGM;

/// <summary>One ad impression aggregate; its JSON members are the one-letter field names.</summary>
public sealed class ImpressionData
{
    [RecordField]
    private string? n;
    [RecordField]
    private string? g;
    [RecordField]
    private string? f;
    [RecordField]
    private int c;
    [RecordField]
    private float r;
    [RecordField]
    private string? v;

    public ImpressionData()
    {
    }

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

    public string? AdGroupType => g;

    /// <summary>Ad unit format ("Banner", "Fullscreen", "Rewarded Video" when recorded by ad format).</summary>
    public string? AdUnitFormat => f;

    public int WatchCount => c;

    public float AdRevenue => r;

    public string? MopubSdkVersion => v;
}
