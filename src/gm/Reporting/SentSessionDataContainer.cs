using System.Text.Json.Serialization;

namespace KestrixGM;

/// <summary>The queue of snapshots the service has not yet accepted.</summary>
public sealed class SentSessionDataContainer
{
    /// <summary>The snapshots, oldest first; the JSON member the service reads.</summary>
    public List<SentSessionData> impressionDataList = [];

    /// <summary>The same list as <see cref="impressionDataList"/>.</summary>
    [JsonIgnore]
    public List<SentSessionData> SentImpressionDataList => impressionDataList;
}
