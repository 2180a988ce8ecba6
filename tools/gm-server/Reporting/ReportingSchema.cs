/*
 * Defines the seven tables that ReportingStore writes and DashboardPage reads, as one step of the
 * database schema. Sql passes a single script, written with SQLite's AUTOINCREMENT, through
 * SchemaText.For together with the engine in use. The store's ON CONFLICT clauses name the unique
 * columns declared here, so a changed key must be changed in both places or those inserts fail.
 */
namespace GmServer;

/// <summary>
/// The reporting tables. Each table's unique key is what makes a repeated report harmless: a snapshot by its
/// key, a progress record by its batch and step, a payment by its receipt, an attribute by its name.
/// </summary>
public sealed class ReportingSchema : ISchemaStep
{
    public int Order => 20;

    public string Name => "reporting";

    /// <summary>
    /// A snapshot_key is unique across all players, while a receipt is unique per player. NULLs
    /// count as different in a unique key, so progress records without a batch_id are all stored,
    /// even when repeated. Status is part of that key, so one batch can hold the same step both won
    /// and lost. The tables legacy_sessions, performance_reports and player_events have no key but
    /// their id, so a repeat there adds a row. A NULL confirmed_at means not yet confirmed, and
    /// player_events.player_id is nullable for events that belong to no player.
    /// </summary>
    public string Sql(StorageEngine engine) => SchemaText.For(engine, """
            CREATE TABLE legacy_sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                duration INTEGER NOT NULL,
                rewarded INTEGER NOT NULL,
                interstitial INTEGER NOT NULL,
                banner INTEGER NOT NULL,
                received_at TEXT NOT NULL
            );
            CREATE TABLE session_snapshots (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                snapshot_key TEXT NOT NULL UNIQUE,
                duration INTEGER NOT NULL,
                impressions TEXT NOT NULL,
                received_at TEXT NOT NULL,
                times_received INTEGER NOT NULL DEFAULT 1,
                confirmed_at TEXT
            );
            CREATE INDEX session_snapshots_player ON session_snapshots(player_id);
            CREATE TABLE progress_records (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                batch_id TEXT,
                step_name TEXT NOT NULL,
                status INTEGER NOT NULL,
                step_count INTEGER NOT NULL,
                step_duration INTEGER NOT NULL,
                received_at TEXT NOT NULL,
                UNIQUE (player_id, batch_id, step_name, status)
            );
            CREATE INDEX progress_records_player ON progress_records(player_id);
            CREATE TABLE payments (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                is_subscription INTEGER NOT NULL,
                receipt TEXT NOT NULL,
                price TEXT,
                currency TEXT,
                user_initiated INTEGER NOT NULL,
                received_at TEXT NOT NULL,
                UNIQUE (player_id, receipt)
            );
            CREATE TABLE player_attributes (
                player_id INTEGER NOT NULL,
                name TEXT NOT NULL,
                value TEXT NOT NULL,
                updated_at TEXT NOT NULL,
                PRIMARY KEY (player_id, name)
            );
            CREATE TABLE performance_reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id INTEGER NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps INTEGER NOT NULL,
                final_fps INTEGER NOT NULL,
                received_at TEXT NOT NULL
            );
            CREATE TABLE player_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER,
                kind TEXT NOT NULL,
                detail TEXT NOT NULL,
                received_at TEXT NOT NULL
            );
            CREATE INDEX player_events_player ON player_events(player_id);
            """);
}
