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

    /// <summary>Closes the server's port for a while (set by the host).</summary>
    public Func<TimeSpan, Task>? RefuseConnections { get; internal set; }

    private ConcurrentDictionary<string, int> Arrivals { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests to <paramref name="path"/> that arrived so far, counted before any failure is played (a request still waiting counts).</summary>
    public int ArrivalCount(string path) => Arrivals.GetValueOrDefault(path);

    private ConcurrentDictionary<string, TransferHeaders> Transfers { get; } = new(StringComparer.Ordinal);

    /// <summary>How the last request to <paramref name="path"/> was sent (its length, chunking and expect headers), or null.</summary>
    public TransferHeaders? LastTransfer(string path) => Transfers.GetValueOrDefault(path);

    internal void Arrived(string path, TransferHeaders transfer)
    {
        Arrivals.AddOrUpdate(path, 1, static (_, n) => n + 1);
        Transfers[path] = transfer;
    }
}
