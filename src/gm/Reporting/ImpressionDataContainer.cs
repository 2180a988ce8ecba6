namespace KestrixGM;

/// <summary>The collected impressions as stored and embedded in a snapshot.</summary>
public sealed class ImpressionDataContainer
{
    public List<ImpressionData> impressionDataList = [];
}
