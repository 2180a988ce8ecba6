namespace KestrixGM;

/// <summary>The queue of snapshots the service has not yet accepted.</summary>
public sealed class SentSessionDataContainer
{
    public List<SentSessionData> impressionDataList = [];

    public List<SentSessionData> SentImpressionDataList => impressionDataList;
}
