using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace GmServer;

/// <summary>
/// The tables in one SQLite file in the data folder: the default, for one developer and one instance. Writers
/// take the file's lock when their transaction begins, so a repeat sent twice at once still meets the first one's
/// row. The file has one writer at a time anyway, so this process's transactions queue for their turn in order
/// instead of sleeping and polling for the file's lock, which made a busy service's slowest answers take seconds.
/// </summary>
public sealed class SqliteDatabase : GmDatabase
{
    public const string FileName = "gm-server.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _turn = new(1, 1);

    public SqliteDatabase(string dataFolder)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        Migrate();
    }

    public string Path { get; }

    public override StorageEngine Engine => StorageEngine.Sqlite;

    public override string Description => Path;

    public override async ValueTask<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var pragma = connection.CreateCommand();
        // With the log, a normal sync still keeps every commit through a crash of the process; only a power cut may lose the last ones.
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";
        await pragma.ExecuteNonQueryAsync();
        return connection;
    }

    protected override async ValueTask<IDisposable?> WaitForTurnAsync()
    {
        await _turn.WaitAsync();
        return new Turn(_turn);
    }

    // SQLITE_BUSY and SQLITE_LOCKED: another writer held the file past the busy time-out; nothing was written.
    protected override bool IsWorthRetrying(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    // The migration's transaction begins immediate, which already holds the file's write lock.
    protected override void LockSchema(DbConnection connection, DbTransaction transaction)
    {
    }

    private sealed class Turn(SemaphoreSlim turn) : IDisposable
    {
        public void Dispose() => turn.Release();
    }
}
