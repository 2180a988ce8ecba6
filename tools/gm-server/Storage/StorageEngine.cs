namespace GmServer;

/// <summary>The database engines a server can keep its tables in.</summary>
public enum StorageEngine
{
    /// <summary>One file in the data folder: the default, nothing to install.</summary>
    Sqlite,

    /// <summary>A shared server, so that several instances can serve one game.</summary>
    Postgres,
}
