using GmServer;
using Npgsql;

namespace Kestrix.GM.Tests.Storage;

/// <summary>
/// An empty database of either engine for one test: SQLite in a temporary folder, or a schema of its own on the
/// PostgreSQL that ./test.sh starts (its connection string in <see cref="PostgresVariable"/>). Without one, the
/// PostgreSQL cases exist only in CI, where they fail saying why instead of passing unseen.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "CROWDRUNNER_TEST_POSTGRES";

    private readonly string _folder = Directory.CreateTempSubdirectory("gm-storage-").FullName;
    private readonly string? _schema;

    public TestDatabase(StorageEngine engine)
    {
        Engine = engine;
        if (engine == StorageEngine.Postgres)
        {
            var server = Environment.GetEnvironmentVariable(PostgresVariable);
            Assert.False(string.IsNullOrEmpty(server), $"{PostgresVariable} is not set: ./test.sh starts a throwaway PostgreSQL and sets it to its connection string (tools/gm-server/scripts/throwaway-postgres.sh)");
            _schema = "gm_test_" + Guid.NewGuid().ToString("N");
            using (var connection = new NpgsqlConnection(server))
            {
                connection.Open();
                using var create = connection.CreateCommand();
                create.CommandText = $"CREATE SCHEMA {_schema}";
                create.ExecuteNonQuery();
            }

            ConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = _schema }.ToString();
        }
    }

    /// <summary>The engines every storage case runs on.</summary>
    public static TheoryData<StorageEngine> Engines
    {
        get
        {
            var engines = new TheoryData<StorageEngine> { StorageEngine.Sqlite };
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)) || Environment.GetEnvironmentVariable("CI") is "true" or "1")
            {
                engines.Add(StorageEngine.Postgres);
            }

            return engines;
        }
    }

    public StorageEngine Engine { get; }

    /// <summary>Null for SQLite (its file is in <see cref="Folder"/>).</summary>
    public string? ConnectionString { get; }

    public string Folder => _folder;

    /// <summary>A new instance's view of the database, as another server process would open it.</summary>
    public GmDatabase Open() => GmDatabase.Create(_folder, ConnectionString);

    public void Dispose()
    {
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = $"DROP SCHEMA {_schema} CASCADE";
            drop.ExecuteNonQuery();
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
