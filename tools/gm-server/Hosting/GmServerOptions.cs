using System.Net;

namespace GmServer;

/// <summary>How a server is started: where it keeps its files, which port, and the game it serves.</summary>
public sealed record GmServerOptions
{
    /// <summary>Folder for the database, the certificate and the client settings file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The address to listen on; loopback when null. Beyond loopback the admin endpoints and the dashboard still
    /// answer loopback only.
    /// </summary>
    public IPAddress? Bind { get; init; }

    /// <summary>A PostgreSQL connection string; SQLite in <see cref="DataFolder"/> when null.</summary>
    public string? Database { get; init; }

    /// <summary>The game's id; 1 unless set.</summary>
    public int GameId { get; init; } = 1;

    /// <summary>The game's secret key; generated once and kept in the data folder when null.</summary>
    public string? SecretKey { get; init; }
}
