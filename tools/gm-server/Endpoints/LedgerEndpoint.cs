/*
 * Serves a read-only, paged tally of the stored data as JSON. Map loads the admin token once at
 * start-up and checks it on each request, then Page does the reading. Page first collects one page
 * of player ids, each with an empty JSON entry, and then runs one query per kind of data over that
 * id range, filling the entries through Add. All queries go through Read on one connection and one
 * transaction, so the numbers in an answer belong to the same state of the database.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace GmServer;

/// <summary>
/// "GET /_admin/ledger": what the service counted for each player, for a load test to compare with what it was
/// told was accepted: the snapshot keys (with whether their confirmation came), the progress batches with their
/// record counts, the number of events and the payment receipts. Paged by player with "offset" and "limit". It
/// answers only with the admin token ("X-Admin-Token", the file "admin-token" in the data folder, made on the
/// first start and readable by the owner only) and never to a request a web page sent ("Origin" set).
/// </summary>
public sealed class LedgerEndpoint : IEndpointArea
{
    /// <summary>
    /// AdminGuard uses the same file name and the same rules for the stored token, so a change here
    /// has to be made there too.
    /// </summary>
    public const string TokenFileName = "admin-token";
    public const int MaxLimit = 10_000;

    /// <summary>
    /// The token bytes are captured by the handler, so a token file changed while the server runs
    /// takes effect only after a restart.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes, GmServerContext context)
    {
        var dataFolder = routes.ServiceProvider.GetRequiredService<IWebHostEnvironment>().ContentRootPath;
        var token = Encoding.UTF8.GetBytes(LoadOrCreateToken(dataFolder));
        routes.MapGet("/_admin/ledger", (HttpContext http, int? offset, int? limit) =>
        {
            var given = http.Request.Headers["X-Admin-Token"].ToString();
            // A missing header reads as an empty string, which can not match because the token has
            // at least 32 characters. Here any "Origin" is refused, the service's own included,
            // which is stricter than AdminGuard.
            if (http.Request.Headers.Origin.Count > 0 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), token))
            {
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }

            // Odd values are pulled into range, not refused: an offset of -5 becomes 0, a limit of
            // 0 becomes 1, 50000 becomes 10000, and no limit means 1000.
            var from = Math.Max(0, offset ?? 0);
            var count = Math.Clamp(limit ?? 1000, 1, MaxLimit);
            return Results.Content(Page(context, from, count).ToJsonString(), "application/json; charset=utf-8");
        });
    }

    private static JsonObject Page(GmServerContext context, int offset, int limit)
    {
        using var connection = context.Database.Open();
        using var transaction = connection.BeginTransaction();
        // Sorted by id, so the first and last keys are the bounds of the page and the answer lists
        // the players in id order.
        var players = new SortedDictionary<long, JsonObject>();
        Read(connection, transaction, "SELECT id FROM players WHERE game_id = $game ORDER BY id LIMIT $limit OFFSET $offset", r =>
        {
            players[r.GetInt64(0)] = new JsonObject
            {
                ["id"] = r.GetInt64(0),
                ["sessions"] = new JsonArray(),
                ["progressBatches"] = new JsonArray(),
                ["events"] = 0,
                ["payments"] = new JsonArray(),
            };
        }, ("$game", context.GameId), ("$limit", limit), ("$offset", offset));
        // Past the last player the page is empty and First and Last would throw; the answer then
        // has an empty "players" list, which tells a caller to stop paging.
        if (players.Count > 0)
        {
            // The page's ids are consecutive in id order, so its range holds exactly its players.
            var range = new (string, object)[] { ("$first", players.Keys.First()), ("$last", players.Keys.Last()) };
            Read(connection, transaction, "SELECT player_id, snapshot_key, duration, times_received, confirmed_at IS NOT NULL FROM session_snapshots WHERE player_id BETWEEN $first AND $last ORDER BY id", r =>
                Add(players, r.GetInt64(0), "sessions", new JsonObject
                {
                    ["key"] = r.GetString(1),
                    ["duration"] = r.GetInt64(2),
                    ["timesReceived"] = r.GetInt64(3),
                    ["confirmed"] = r.GetInt64(4) != 0,
                }), range);
            // Records without a batch id form one group per player and are shown with an empty
            // "batchId". Ordering by the smallest row id lists batches in the order their first
            // record was stored.
            Read(connection, transaction, "SELECT player_id, COALESCE(batch_id, ''), COUNT(*) FROM progress_records WHERE player_id BETWEEN $first AND $last GROUP BY player_id, batch_id ORDER BY MIN(id)", r =>
                Add(players, r.GetInt64(0), "progressBatches", new JsonObject { ["batchId"] = r.GetString(1), ["records"] = r.GetInt64(2) }), range);
            Read(connection, transaction, "SELECT player_id, receipt FROM payments WHERE player_id BETWEEN $first AND $last ORDER BY id", r =>
                Add(players, r.GetInt64(0), "payments", new JsonObject { ["receipt"] = r.GetString(1) }), range);
            // A player without events has no row in this result and keeps the 0 set when the entry
            // was made.
            Read(connection, transaction, "SELECT player_id, COUNT(*) FROM player_events WHERE player_id BETWEEN $first AND $last GROUP BY player_id", r =>
            {
                if (players.TryGetValue(r.GetInt64(0), out var player))
                {
                    player["events"] = r.GetInt64(1);
                }
            }, range);
        }

        transaction.Commit();
        return new JsonObject
        {
            ["players"] = new JsonArray([.. players.Values]),
            ["offset"] = offset,
            ["limit"] = limit,
        };
    }

    /// <summary>
    /// Ids without an entry are skipped: the range queries do not filter by game, so a row of
    /// another game's player whose id falls between the bounds is dropped here. The list must be
    /// one of the arrays that Page created.
    /// </summary>
    private static void Add(SortedDictionary<long, JsonObject> players, long id, string list, JsonObject entry)
    {
        if (players.TryGetValue(id, out var player))
        {
            player[list]!.AsArray().Add(entry);
        }
    }

    /// <summary>
    /// Calls the callback once per row while the reader is open, so the callback must take its
    /// values out at once and not keep the reader.
    /// </summary>
    private static void Read(SqliteConnection connection, SqliteTransaction transaction, string sql, Action<SqliteDataReader> row, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command without its transaction while the
        // connection has one pending.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            row(reader);
        }
    }

    /// <summary>
    /// A stored token is reused only if others can not open the file and it has at least 32
    /// characters after trimming. Otherwise a new one replaces it, and tools holding the old token
    /// must read the file again.
    /// </summary>
    private static string LoadOrCreateToken(string dataFolder)
    {
        var path = Path.Combine(dataFolder, TokenFileName);
        if (File.Exists(path) && !PrivateFile.IsOpenToOthers(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 32)
            {
                return stored;
            }
        }

        // 32 random bytes give 64 hex digits, well over the minimum length checked above.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        PrivateFile.Write(path, Encoding.UTF8.GetBytes(token + "\n"));
        return token;
    }
}
