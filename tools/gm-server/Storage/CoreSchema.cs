/*
 * Creates the request log and player tables when GmDatabase.Migrate finds this step not yet
 * recorded.
 */
namespace GmServer;

/// <summary>The tables every server has: received requests and the players handed out by "/initialize".</summary>
public sealed class CoreSchema : ISchemaStep
{
    public int Order => 1;

    /// <summary>
    /// Migrate skips steps by this recorded name; after a rename the CREATE TABLE statements would
    /// run again and fail.
    /// </summary>
    public string Name => "core";

    /// <summary>
    /// PlayerForAsync's ON CONFLICT (game_id, device_id) needs the matching UNIQUE key here.
    /// </summary>
    public string Sql(StorageEngine engine) => SchemaText.For(engine, """
        CREATE TABLE requests (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT NOT NULL,
            path TEXT NOT NULL,
            fields TEXT NOT NULL,
            status INTEGER NOT NULL DEFAULT 0,
            fault TEXT
        );
        CREATE INDEX requests_path ON requests(path);
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game_id INTEGER NOT NULL,
            device_id TEXT NOT NULL,
            created_at TEXT NOT NULL,
            last_seen_at TEXT NOT NULL,
            UNIQUE (game_id, device_id)
        );
        """);
}
