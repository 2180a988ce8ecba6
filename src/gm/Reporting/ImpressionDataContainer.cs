namespace KestrixGM;

/// <summary>The collected impressions as stored and embedded in a snapshot.</summary>
public sealed class ImpressionDataContainer
{
    /// <summary>The impressions, in the order first collected.</summary>
    public List<ImpressionData> impressionDataList = [];
}
