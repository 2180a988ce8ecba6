using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace GmServer;

/// <summary>
/// Where the server keeps its tables: SQLite in its data folder (<see cref="SqliteDatabase"/>), or a PostgreSQL
/// server that several instances share (<see cref="PostgresDatabase"/>). Both run the same statements; only the
/// schema steps, the connections and which failures are worth retrying differ. Every statement takes its values
/// as parameters, never spliced into the SQL text. Connections are opened per operation (the providers pool
/// them), nothing that decides anything is kept in the process, so any number of instances can share one
/// PostgreSQL database. Requests wait for the database without holding a thread (the providers' async calls), and
/// the received-requests log is written behind the answers, many rows per statement (see <see cref="RecordRequest"/>).
/// </summary>
public abstract class GmDatabase
{
    /// <summary>The most logged requests written by one statement.</summary>
    public const int RequestLogBatch = 500;

    private const int Attempts = 4;

    private readonly Channel<object> _requestLog = Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });
    private int _requestLogStarted;

    public abstract StorageEngine Engine { get; }

    /// <summary>Where the tables are, for a person to read: the file, or the server and database (never a password).</summary>
    public abstract string Description { get; }

    /// <summary>The database a server uses: PostgreSQL when <paramref name="connectionString"/> is given, else SQLite in <paramref name="dataFolder"/>.</summary>
    public static GmDatabase Create(string dataFolder, string? connectionString) =>
        string.IsNullOrWhiteSpace(connectionString) ? new SqliteDatabase(dataFolder) : new PostgresDatabase(connectionString);

    /// <summary>An open connection; the caller disposes it.</summary>
    public abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it, timed as <paramref name="operation"/>. A
    /// transaction the engine rolled back (a deadlock, a busy file, a connection lost before the commit) runs
    /// again: nothing of it was stored, so the retry cannot count anything twice. A failed commit is not retried.
    /// </summary>
    public Task<T> RunAsync<T>(string operation, Func<DbConnection, DbTransaction, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunAsync(operation, inTransaction: true, (connection, transaction) => work(connection, transaction!));
    }

    /// <summary>
    /// Runs <paramref name="work"/> without a transaction: for work that is one statement (each commits on its own, a
    /// round trip fewer), or statements whose every prefix is a sound state. Only failing to connect is retried.
    /// </summary>
    public Task<T> RunAloneAsync<T>(string operation, Func<DbConnection, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunAsync(operation, inTransaction: false, (connection, _) => work(connection));
    }

    /// <summary><see cref="RunAsync{T}"/> for callers outside a request (the dashboard, the admin pages, tests), waiting on this thread.</summary>
    public T Run<T>(string operation, Func<DbConnection, DbTransaction, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunAsync(operation, (connection, transaction) => Task.FromResult(work(connection, transaction))).GetAwaiter().GetResult();
    }

    public void Run(string operation, Action<DbConnection, DbTransaction> work) =>
        Run(operation, (connection, transaction) =>
        {
            work(connection, transaction);
            return 0;
        });

    /// <summary>
    /// Logs a received request. The log is written behind the answer, up to <see cref="RequestLogBatch"/> rows per
    /// statement, so a request waits for one commit (its own data's), not two; reading the log through this
    /// instance first writes what it was given. A process killed outright loses the last moments of the log, never
    /// anything a player sent: that is stored before the answer.
    /// </summary>
    public void RecordRequest(string path, IReadOnlyDictionary<string, string> fields, int status, string? fault)
    {
        StartRequestLog();
        _requestLog.Writer.TryWrite(new LoggedRequest(Now, path, JsonSerializer.Serialize(fields), status, fault));
    }

    /// <summary>Returns once every request logged before the call is in the table.</summary>
    public Task FlushRequestLogAsync()
    {
        StartRequestLog();
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _requestLog.Writer.TryWrite(written);
        return written.Task;
    }

    /// <summary>The received requests, oldest first; only those to <paramref name="path"/> when given.</summary>
    public List<RecordedRequest> Requests(string? path = null)
    {
        FlushRequestLogAsync().GetAwaiter().GetResult();
        return Run("requests", (c, t) => ReadRequests(path is null
            ? Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests ORDER BY id")
            : Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests WHERE path = @path ORDER BY id", ("@path", path))));
    }

    /// <summary>The last <paramref name="count"/> received requests, newest first.</summary>
    public List<RecordedRequest> LastRequests(int count)
    {
        FlushRequestLogAsync().GetAwaiter().GetResult();
        return Run("last-requests", (c, t) => ReadRequests(Query(c, t, "SELECT id, received_at, path, fields, status, fault FROM requests ORDER BY id DESC LIMIT @limit", ("@limit", count))));
    }

    /// <summary>
    /// The player id for a device of a game, made on its first request. Two instances seeing the same new device
    /// at once get the same id: the unique key on the device decides, not either process.
    /// </summary>
    public Task<long> PlayerForAsync(int gameId, string deviceId) =>
        RunAloneAsync("player", async c => Long(await ScalarAsync(c, null, """
            INSERT INTO players (game_id, device_id, created_at, last_seen_at) VALUES (@game, @device, @now, @now)
                ON CONFLICT (game_id, device_id) DO UPDATE SET last_seen_at = excluded.last_seen_at
            RETURNING id
            """, ("@game", gameId), ("@device", deviceId), ("@now", Now))));

    /// <summary><see cref="PlayerForAsync"/>, waiting on this thread.</summary>
    public long PlayerFor(int gameId, string deviceId) => PlayerForAsync(gameId, deviceId).GetAwaiter().GetResult();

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

    internal static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    internal static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync();
    }

    /// <summary>The first column of every row.</summary>
    internal static async Task<List<object?>> ColumnAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var values = new List<object?>();
        while (await reader.ReadAsync())
        {
            values.Add(reader.IsDBNull(0) ? null : reader.GetValue(0));
        }

        return values;
    }

    /// <summary>
    /// "INSERT … VALUES (…), (…) …" for <paramref name="rows"/>, each row's values in <paramref name="columns"/>'
    /// order as parameters, followed by <paramref name="tail"/> (an ON CONFLICT or RETURNING clause).
    /// </summary>
    internal static (string Sql, (string Name, object? Value)[] Parameters) InsertRows(string table, string[] columns, IReadOnlyList<object?[]> rows, string tail)
    {
        var sql = new StringBuilder("INSERT INTO ").Append(table).Append(" (").AppendJoin(", ", columns).Append(") VALUES ");
        var parameters = new (string Name, object? Value)[rows.Count * columns.Length];
        for (var r = 0; r < rows.Count; r++)
        {
            sql.Append(r == 0 ? "(" : ", (");
            for (var c = 0; c < columns.Length; c++)
            {
                var name = "@v" + (r * columns.Length + c).ToString(CultureInfo.InvariantCulture);
                sql.Append(c == 0 ? string.Empty : ", ").Append(name);
                parameters[r * columns.Length + c] = (name, rows[r][c]);
            }

            sql.Append(')');
        }

        return (sql.Append(' ').Append(tail).ToString(), parameters);
    }

    /// <summary>"(@k0, @k1, …)" for <paramref name="values"/>, for an IN list both engines read.</summary>
    internal static (string List, (string Name, object? Value)[] Parameters) InList(IReadOnlyList<string> values, string prefix)
    {
        var parameters = new (string Name, object? Value)[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            parameters[i] = ("@" + prefix + i.ToString(CultureInfo.InvariantCulture), values[i]);
        }

        return ("(" + string.Join(", ", parameters.Select(p => p.Name)) + ")", parameters);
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
    private async Task<T> RunAsync<T>(string operation, bool inTransaction, Func<DbConnection, DbTransaction?, Task<T>> work)
    {
        var started = Stopwatch.GetTimestamp();
        for (var attempt = 1; ; attempt++)
        {
            var committing = false;
            try
            {
                using var turn = await WaitForTurnAsync();
                await using var connection = await OpenAsync();
                if (!inTransaction)
                {
                    committing = true;
                    var alone = await work(connection, null);
                    StorageMetrics.Record(operation, Engine, started, failed: false);
                    return alone;
                }

                await using var transaction = await connection.BeginTransactionAsync();
                var result = await work(connection, transaction);
                committing = true;
                await transaction.CommitAsync();
                StorageMetrics.Record(operation, Engine, started, failed: false);
                return result;
            }
            // Asked first, even when the statement may have committed: a lost server clears the pool of its dead connections.
            catch (Exception e) when (IsWorthRetrying(e) && !committing && attempt < Attempts)
            {
                await Task.Delay(25 * attempt);
            }
            catch
            {
                StorageMetrics.Record(operation, Engine, started, failed: true);
                throw;
            }
        }
    }

    /// <summary>Waits until this process may run a transaction; null where the engine itself lets many run at once.</summary>
    protected virtual ValueTask<IDisposable?> WaitForTurnAsync() => ValueTask.FromResult<IDisposable?>(null);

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

    private void StartRequestLog()
    {
        if (Interlocked.Exchange(ref _requestLogStarted, 1) == 0)
        {
            _ = Task.Run(WriteRequestLogAsync);
        }
    }

    // One writer for the whole process: it takes what has queued up (at most a batch), writes it in one statement and
    // only then answers the flushes queued after those rows. While the database is away (a restart) it keeps the rows
    // and tries again, so the log has a gap only if the process itself dies meanwhile.
    private async Task WriteRequestLogAsync()
    {
        var reader = _requestLog.Reader;
        var rows = new List<object?[]>(RequestLogBatch);
        var flushes = new List<TaskCompletionSource>();
        string[] columns = ["received_at", "path", "fields", "status", "fault"];
        while (await reader.WaitToReadAsync())
        {
            while (rows.Count < RequestLogBatch && reader.TryRead(out var item))
            {
                if (item is LoggedRequest r)
                {
                    rows.Add([r.At, r.Path, r.Fields, r.Status, r.Fault]);
                }
                else
                {
                    flushes.Add((TaskCompletionSource)item);
                }
            }

            for (var attempt = 1; rows.Count > 0; attempt++)
            {
                try
                {
                    var (sql, parameters) = InsertRows("requests", columns, rows, string.Empty);
                    await RunAloneAsync("record-requests", c => ExecuteAsync(c, null, sql, parameters));
                    rows.Clear();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Whatever went wrong, the writer goes on: flushes wait for it.
                    // A database gone for good must not hold the log's memory forever: after about a minute the rows go.
                    if (attempt >= 60)
                    {
                        rows.Clear();
                        break;
                    }

                    await Task.Delay(TimeSpan.FromSeconds(1));
                }
            }

            foreach (var flush in flushes)
            {
                flush.TrySetResult();
            }

            flushes.Clear();
        }
    }

    private sealed record LoggedRequest(string At, string Path, string Fields, int Status, string? Fault);
}
