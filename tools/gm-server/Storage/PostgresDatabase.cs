using System.Data.Common;
using Npgsql;

namespace GmServer;

/// <summary>
/// The tables on a PostgreSQL server, shared by any number of instances. Player ids come from the database's
/// sequence and every repeat is recognised by a unique key with "ON CONFLICT DO NOTHING", so two instances
/// receiving the same retry count it once. A connection string's password is never printed.
/// </summary>
public sealed class PostgresDatabase : GmDatabase
{
    // Any constant, the same in every instance: the advisory lock that lets one of them migrate at a time.
    private const long SchemaLock = 0x676d_7365_7276;

    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL {builder.Host}:{builder.Port}, database {builder.Database ?? builder.Username}"
            + (string.IsNullOrEmpty(builder.SearchPath) ? string.Empty : ", schema " + builder.SearchPath);
        // Unless the connection string says otherwise: statements this service runs again and again are prepared
        // once per connection, and a connection handed back to the pool is not reset (the service sets no session
        // state; its one lock is a transaction's).
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.Replace(" ", string.Empty, StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!given.Contains("MaxAutoPrepare"))
        {
            builder.MaxAutoPrepare = 64;
            builder.AutoPrepareMinUsages = 2;
        }

        if (!given.Contains("NoResetOnClose"))
        {
            builder.NoResetOnClose = true;
        }

        _source = NpgsqlDataSource.Create(builder);
        Migrate();
    }

    public override StorageEngine Engine => StorageEngine.Postgres;

    public override string Description { get; }

    public override async ValueTask<DbConnection> OpenAsync() => await _source.OpenConnectionAsync();

    protected override bool IsWorthRetrying(Exception e)
    {
        switch (e)
        {
            case PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected }:
                return true;
            case NpgsqlException { IsTransient: true }:
                // The server went away (a restart): the pool's other idle connections are dead too.
                _source.Clear();
                return true;
            default:
                return false;
        }
    }

    protected override void LockSchema(DbConnection connection, DbTransaction transaction) =>
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("@lock", SchemaLock));
}
