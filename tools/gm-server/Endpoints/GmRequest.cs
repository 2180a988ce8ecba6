namespace GmServer;

/// <summary>A form request that passed the common checks (game id and secret key), as an endpoint sees it.</summary>
public sealed record GmRequest(string Path, IReadOnlyDictionary<string, string> Fields, GmServerContext Context)
{
    public string? Field(string name) => Fields.TryGetValue(name, out var v) ? v : null;
}
