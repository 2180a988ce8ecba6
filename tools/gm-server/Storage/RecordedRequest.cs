namespace GmServer;

/// <summary>A request as the server recorded it. The secret key is kept only as "(valid)" or "(wrong)".</summary>
public sealed record RecordedRequest(long Id, DateTime ReceivedAt, string Path, IReadOnlyDictionary<string, string> Fields, int Status, string? Fault);
