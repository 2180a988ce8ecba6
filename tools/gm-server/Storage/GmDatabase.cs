/*
 * Owns the SQLite file: it builds the connection string, brings the schema up to date and hands
 * out configured connections. The constructor runs Migrate, which finds the ISchemaStep classes by
 * reflection and applies those not yet listed in schema_steps, so an instance that was constructed
 * has its tables. After that, RecordRequest, Requests and PlayerFor each open and dispose their
 * own connection, and other code calls Open for its own work. The only state shared between calls
 * is the path and connection string, both fixed at construction.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace GmServer;

/// <summary>
/// The server's SQLite database in its data folder. Every statement takes its values as parameters, never
/// spliced into the SQL text. Connections are opened per operation (the provider pools them), so request
/// handlers on any thread can use it.
/// </summary>
public sealed class GmDatabase
{
    public const string FileName = "gm-server.db";

    private readonly string _connectionString;

    public GmDatabase(string dataFolder)
    {
        // System.IO.Path is spelled out because the Path property hides the class name here.
        Path = System.IO.Path.Combine(dataFolder, FileName);
        // This mode creates a missing database file but not a missing folder, so dataFolder must
        // already exist.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        // Must come last, since Migrate calls Open, which needs the connection string.
        Migrate();
    }

    public string Path { get; }

    /// <summary>
    /// Returns an open connection that the caller must dispose, which gives it back to the pool.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL mode lets readers carry on while another connection writes, and it persists in the
        // file. The busy timeout belongs to the connection, so it is set at each open; a blocked
        // statement then waits up to 5 seconds for a lock.
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Stores a received request; returns its id.</summary>
    public long RecordRequest(string path, IReadOnlyDictionary<string, string> fields, int status, string? fault)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The insert yields no rows, so ExecuteScalar returns the id from the second statement.
        // last_insert_rowid is kept per connection, so inserts made by other threads on their own
        // connections cannot change it.
        command.CommandText = """
            INSERT INTO requests (received_at, path, fields, status, fault) VALUES ($at, $path, $fields, $status, $fault);
            SELECT last_insert_rowid();
            """;
        command.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$fields", JsonSerializer.Serialize(fields));
        command.Parameters.AddWithValue("$status", status);
        command.Parameters.AddWithValue("$fault", (object?)fault ?? DBNull.Value);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The received requests, oldest first; only those to <paramref name="path"/> when given.</summary>
    public List<RecordedRequest> Requests(string? path = null)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // Both queries must list the same columns in the same order, because the reader below
        // fetches them by position.
        command.CommandText = path is null
            ? "SELECT id, received_at, path, fields, status, fault FROM requests ORDER BY id"
            : "SELECT id, received_at, path, fields, status, fault FROM requests WHERE path = $path ORDER BY id";
        if (path is not null)
        {
            command.Parameters.AddWithValue("$path", path);
        }

        var list = new List<RecordedRequest>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // The column holds the JSON that RecordRequest wrote; a stored JSON null would
            // deserialize to null and becomes an empty dictionary.
            var fields = JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)) ?? [];
            // RoundtripKind keeps the UTC marker of the "O" text, so ReceivedAt comes back as UTC
            // rather than converted to local time.
            list.Add(new RecordedRequest(
                reader.GetInt64(0),
                DateTime.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(2),
                fields,
                reader.GetInt32(4),
                reader.IsDBNull(5) ? null : reader.GetString(5)));
        }

        return list;
    }

    /// <summary>The player id for a device of a game, made on its first request.</summary>
    public long PlayerFor(int gameId, string deviceId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // A known device only gets a new last_seen_at; its id and created_at stay. The id is then
        // selected by game and device, as the update path inserts no row. Two calls for the same
        // pair return the same id, while the same device under another game gets a different one.
        command.CommandText = """
            INSERT INTO players (game_id, device_id, created_at, last_seen_at) VALUES ($game, $device, $now, $now)
                ON CONFLICT (game_id, device_id) DO UPDATE SET last_seen_at = excluded.last_seen_at;
            SELECT id FROM players WHERE game_id = $game AND device_id = $device;
            """;
        command.Parameters.AddWithValue("$game", gameId);
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        return (long)command.ExecuteScalar()!;
    }

    private void Migrate()
    {
        // A step class needs a public parameterless constructor, or CreateInstance throws and
        // construction fails. Steps with equal Order would run in whatever sequence GetTypes lists
        // them, so steps that depend on each other need distinct values.
        var steps = typeof(GmDatabase).Assembly.GetTypes()
            .Where(t => typeof(ISchemaStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ISchemaStep)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order)
            .ToList();
        using var connection = Open();
        using (var create = connection.CreateCommand())
        {
            // Runs outside the step mechanism because the check for each step reads this table.
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_steps (name TEXT PRIMARY KEY, applied_at TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        foreach (var step in steps)
        {
            // Each step has its own transaction, so if a later step fails the earlier ones stay
            // applied and the next start resumes at the failed one. The check sits inside it, so
            // checking, applying and recording form one unit.
            using var transaction = connection.BeginTransaction();
            using var check = connection.CreateCommand();
            check.Transaction = transaction;
            check.CommandText = "SELECT COUNT(*) FROM schema_steps WHERE name = $name";
            check.Parameters.AddWithValue("$name", step.Name);
            if ((long)check.ExecuteScalar()! > 0)
            {
                // Leaving the iteration disposes the uncommitted transaction, which has written
                // nothing.
                continue;
            }

            // SQLite can roll back table creation, so if the step or its record fails, neither the
            // tables nor the schema_steps row remain. The step must therefore use the given
            // transaction and leave the commit to this loop.
            step.Apply(connection, transaction);
            using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO schema_steps (name, applied_at) VALUES ($name, $at)";
            mark.Parameters.AddWithValue("$name", step.Name);
            mark.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            mark.ExecuteNonQuery();
            transaction.Commit();
        }
    }
}
