using System.Collections.Concurrent;

namespace GmServer;

/// <summary>What endpoint handlers share: the game served, the database, the failure plan and the handed-out config.</summary>
public sealed class GmServerContext(int gameId, string secretKey, GmDatabase database)
{
    public int GameId { get; } = gameId;

    /// <summary>The game's secret key; compared in constant time, never recorded or printed.</summary>
    internal string SecretKey { get; } = secretKey;

    public GmDatabase Database { get; } = database;

    public FaultPlan Faults { get; } = new();

    public GmGameConfig Config { get; } = new();

    private ConcurrentDictionary<string, int> Arrivals { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests to <paramref name="path"/> that arrived so far, counted before any failure is played (a request still waiting counts).</summary>
    public int ArrivalCount(string path) => Arrivals.GetValueOrDefault(path);

    internal void Arrived(string path) => Arrivals.AddOrUpdate(path, 1, static (_, n) => n + 1);
}
