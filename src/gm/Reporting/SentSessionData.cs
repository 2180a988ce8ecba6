using System.Text.Json.Serialization;
using Engine;

namespace KestrixGM;

/// <summary>One snapshot of foreground time and impressions, under a key the service deduplicates by.</summary>
public sealed class SentSessionData
{
    // Internal rather than private: the service client's generated JSON context reads and writes them.
    [RecordField]
    [JsonInclude]
    internal string? k;
    [RecordField]
    [JsonInclude]
    internal int d;
    [RecordField]
    [JsonInclude]
    internal string? i;

    /// <summary>An empty snapshot, as read back from storage.</summary>
    public SentSessionData()
    {
    }

    /// <summary>A snapshot of <paramref name="duration"/> foreground seconds and the impression JSON <paramref name="impressionData"/>, under <paramref name="key"/>.</summary>
    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key;
        d = duration;
        i = impressionData;
    }

    /// <summary>The player id, "_", and the service's time in whole Unix seconds.</summary>
    public string Key => k ?? string.Empty;

    /// <summary>Foreground seconds covered.</summary>
    public int Duration => d;

    /// <summary>The stored impression JSON at snapshot time, embedded as text.</summary>
    public string ImpressionData => i ?? string.Empty;
}
