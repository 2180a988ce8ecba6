using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace GmServer;

/// <summary>
/// Where the server keeps its tables: SQLite in its data folder (<see cref="SqliteDatabase"/>), or a PostgreSQL
/// server that several instances share (<see cref="PostgresDatabase"/>). Both run the same statements; only the
/// schema steps, the connections and which failures are worth retrying differ. Every statement takes its values
/// as parameters, never spliced into the SQL text. Connections are opened per operation (the providers pool
/// them), nothing that decides anything is kept in the process, so any number of instances can share one
/// PostgreSQL database.
/// </summary>
public abstract class GmDatabase
{
    private const int Attempts = 4;

    public abstract StorageEngine Engine { get; }

    /// <summary>Where the tables are, for a person to read: the file, or the server and database (never a password).</summary>
    public abstract string Description { get; }

    /// <summary>The database a server uses: PostgreSQL when <paramref name="connectionString"/> is given, else SQLite in <paramref name="dataFolder"/>.</summary>
    public static GmDatabase Create(string dataFolder, string? connectionString) =>
        string.IsNullOrWhiteSpace(connectionString) ? new SqliteDatabase(dataFolder) : new PostgresDatabase(connectionString);

    /// <summary>An open connection; the caller disposes it.</summary>
    public abstract DbConnection Open();

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it, timed as <paramref name="operation"/>. A
    /// transaction the engine rolled back (a deadlock, a busy file, a connection lost before the commit) runs
    /// again: nothing of it was stored, so the retry cannot count anything twice. A failed commit is not retried.
    /// </summary>
    public T Run<T>(string operation, Func<DbConnection, DbTransaction, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run(operation, inTransaction: true, (connection, transaction) => work(connection, transaction!));
    }

    public void Run(string operation, Action<DbConnection, DbTransaction> work) =>
        Run(operation, (connection, transaction) =>
        {
            work(connection, transaction);
            return 0;
        });

    /// <summary>Stores a received request; returns its id.</summary>
    /// <remarks>One statement committed on its own: a round trip fewer than a transaction on every request.</remarks>
    public long RecordRequest(string path, IReadOnlyDictionary<string, string> fields, int status, string? fault) =>
        Run("record-request", inTransaction: false, (c, t) => Convert.ToInt64(Scalar(c, t, """
            INSERT INTO requests (received_at, path, fields, status, fault) VALUES (@at, @path, @fields, @status, @fault) RETURNING id
            """, ("@at", Now), ("@path", path), ("@fields", JsonSerializer.Serialize(fields)), ("@status", status), ("@fault", fault)), CultureInfo.InvariantCulture));

    /// <summary>The received requests, oldest first; only those to <paramref name="path"/> when given.</summary>
    public List<RecordedRequest> Requests(string? path = null) =>
        Run("requests", (c, t) => ReadRequests(path is null
            ? Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests ORDER BY id")
            : Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests WHERE path = @path ORDER BY id", ("@path", path))));

    /// <summary>The last <paramref name="count"/> received requests, newest first.</summary>
    public List<RecordedRequest> LastRequests(int count) =>
        Run("last-requests", (c, t) => ReadRequests(Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests ORDER BY id DESC LIMIT @limit", ("@limit", count))));

    /// <summary>
    /// The player id for a device of a game, made on its first request. Two instances seeing the same new device
    /// at once get the same id: the unique key on the device decides, not either process.
    /// </summary>
    public long PlayerFor(int gameId, string deviceId) =>
        Run("player", (c, t) => Convert.ToInt64(Scalar(c, t, """
            INSERT INTO players (game_id, device_id, created_at, last_seen_at) VALUES (@game, @device, @now, @now)
                ON CONFLICT (game_id, device_id) DO UPDATE SET last_seen_at = excluded.last_seen_at
            RETURNING id
            """, ("@game", gameId), ("@device", deviceId), ("@now", Now)), CultureInfo.InvariantCulture));

    /// <summary>
    /// What the service counted per player of <paramref name="gameId"/>, players by id from
    /// <paramref name="offset"/>, at most <paramref name="limit"/> of them: the accepted snapshots, the progress
    /// batches, the number of events and the payments. A load test compares its own ledger with this.
    /// </summary>
    public List<LedgerPlayer> Ledger(int gameId, int offset, int limit) =>
        Run("ledger", (c, t) =>
        {
            var players = Query(c, t, "SELECT id FROM players WHERE game_id = @game ORDER BY id LIMIT @limit OFFSET @offset", ("@game", gameId), ("@limit", limit), ("@offset", offset))
                .Select(r => new LedgerPlayer { Id = Long(r[0]) })
                .ToList();
            if (players.Count == 0)
            {
                return players;
            }

            // One range query per table; rows of other games' players inside the range are passed over.
            var byId = players.ToDictionary(p => p.Id);
            var range = new (string, object?)[] { ("@low", players[0].Id), ("@high", players[^1].Id) };
            void Each(string sql, Action<LedgerPlayer, object?[]> add)
            {
                foreach (var row in Query(c, t, sql, range))
                {
                    if (byId.TryGetValue(Long(row[0]), out var player))
                    {
                        add(player, row);
                    }
                }
            }

            Each("SELECT player_id, snapshot_key, CASE WHEN confirmed_at IS NULL THEN 0 ELSE 1 END FROM session_snapshots WHERE player_id BETWEEN @low AND @high ORDER BY id",
                (p, r) => p.Sessions.Add(new LedgerSession((string)r[1]!, Long(r[2]) == 1)));
            Each("SELECT player_id, batch_id, COUNT(*) FROM progress_records WHERE player_id BETWEEN @low AND @high AND batch_id IS NOT NULL GROUP BY player_id, batch_id ORDER BY MIN(id)",
                (p, r) => p.ProgressBatches.Add(new LedgerBatch((string)r[1]!, Long(r[2]))));
            Each("SELECT player_id, receipt FROM payments WHERE player_id BETWEEN @low AND @high ORDER BY id",
                (p, r) => p.Payments.Add(new LedgerPayment((string)r[1]!)));
            Each("SELECT player_id, COUNT(*) FROM player_events WHERE player_id BETWEEN @low AND @high GROUP BY player_id",
                (p, r) => p.Events = Long(r[1]));
            return players;
        });

    internal static string Now => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    internal static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    internal static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    internal static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteScalar();
    }

    internal static List<object?[]> Query(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var rows = new List<object?[]>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    // A statement outside a transaction may have been committed when it failed, so only failing to connect is retried then.
    private T Run<T>(string operation, bool inTransaction, Func<DbConnection, DbTransaction?, T> work)
    {
        var started = Stopwatch.GetTimestamp();
        for (var attempt = 1; ; attempt++)
        {
            var committing = false;
            try
            {
                using var turn = WaitForTurn();
                using var connection = Open();
                if (!inTransaction)
                {
                    committing = true;
                    var alone = work(connection, null);
                    StorageMetrics.Record(operation, Engine, started, failed: false);
                    return alone;
                }

                using var transaction = connection.BeginTransaction();
                var result = work(connection, transaction);
                committing = true;
                transaction.Commit();
                StorageMetrics.Record(operation, Engine, started, failed: false);
                return result;
            }
            catch (Exception e) when (!committing && attempt < Attempts && IsWorthRetrying(e))
            {
                Thread.Sleep(25 * attempt);
            }
            catch
            {
                StorageMetrics.Record(operation, Engine, started, failed: true);
                throw;
            }
        }
    }

    /// <summary>Waits until this process may run a transaction; null where the engine itself lets many run at once.</summary>
    protected virtual IDisposable? WaitForTurn() => null;

    /// <summary>Whether <paramref name="e"/> left the transaction rolled back by the engine, so that running it again is sound.</summary>
    protected abstract bool IsWorthRetrying(Exception e);

    /// <summary>Keeps other instances out of the schema until this transaction ends (a no-op where the engine does it already).</summary>
    protected abstract void LockSchema(DbConnection connection, DbTransaction transaction);

    /// <summary>Applies the schema steps not yet recorded, all in one transaction, so that instances starting together migrate once.</summary>
    protected void Migrate()
    {
        var steps = typeof(GmDatabase).Assembly.GetTypes()
            .Where(t => typeof(ISchemaStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ISchemaStep)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order)
            .ToList();
        Run("migrate", (connection, transaction) =>
        {
            LockSchema(connection, transaction);
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_steps (name TEXT PRIMARY KEY, applied_at TEXT NOT NULL)");
            var applied = Query(connection, transaction, "SELECT name FROM schema_steps").Select(r => (string)r[0]!).ToHashSet(StringComparer.Ordinal);
            foreach (var step in steps.Where(s => !applied.Contains(s.Name)))
            {
                Execute(connection, transaction, step.Sql(Engine));
                Execute(connection, transaction, "INSERT INTO schema_steps (name, applied_at) VALUES (@name, @at)", ("@name", step.Name), ("@at", Now));
            }
        });
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static List<RecordedRequest> ReadRequests(List<object?[]> rows) =>
        [.. rows.Select(r => new RecordedRequest(
            Convert.ToInt64(r[0], CultureInfo.InvariantCulture),
            DateTime.Parse((string)r[1]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            (string)r[2]!,
            JsonSerializer.Deserialize<Dictionary<string, string>>((string)r[3]!) ?? [],
            Convert.ToInt32(r[4], CultureInfo.InvariantCulture),
            r[5] as string))];
}
