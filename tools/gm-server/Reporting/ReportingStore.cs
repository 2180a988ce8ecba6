using System.Data.Common;
using System.Text.Json;

namespace GmServer;

/// <summary>
/// Stores what the reporting endpoints receive. Everything from a client is untrusted: a body that does not
/// have the expected shape is refused with a reason, and values only ever reach SQL as parameters. Repeats are
/// absorbed by the tables' unique keys (see <see cref="ReportingSchema"/>), so a client that re-sends after a
/// lost answer never counts twice.
/// </summary>
public sealed class ReportingStore(GmDatabase database)
{
    /// <summary>The most snapshots or progress records one request may carry.</summary>
    public const int MaxItemsPerRequest = 1000;

    private static string Now => GmDatabase.Now;

    /// <summary>Stores a legacy session report.</summary>
    public Task StoreLegacySessionAsync(long playerId, int duration, int rewarded, int interstitial, int banner) => database.RunAsync("legacy-session", async (connection, transaction) =>
    {
        await GmDatabase.ExecuteAsync(connection, transaction, """
            INSERT INTO legacy_sessions (player_id, duration, rewarded, interstitial, banner, received_at)
            VALUES (@player, @duration, @rewarded, @interstitial, @banner, @at)
            """, ("@player", playerId), ("@duration", duration), ("@rewarded", rewarded), ("@interstitial", interstitial), ("@banner", banner), ("@at", Now));
        return await AddEventAsync(connection, transaction, playerId, "session", $"{duration} s, ads {rewarded}/{interstitial}/{banner}");
    });

    /// <summary><see cref="StoreLegacySessionAsync"/>, waiting on this thread.</summary>
    public void StoreLegacySession(long playerId, int duration, int rewarded, int interstitial, int banner) =>
        StoreLegacySessionAsync(playerId, duration, rewarded, interstitial, banner).GetAwaiter().GetResult();

    /// <summary>Parses a snapshot queue: {"impressionDataList":[{"k":…,"d":…,"i":…}, …]}.</summary>
    public static bool TryParseSnapshots(string? json, out List<Snapshot> snapshots, out string error)
    {
        snapshots = [];
        error = string.Empty;
        if (!TryParse(json, out var root) || root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("impressionDataList", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            error = "sessionData is not an object with an impressionDataList array";
            return false;
        }

        if (list.GetArrayLength() > MaxItemsPerRequest)
        {
            error = "too many snapshots";
            return false;
        }

        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(k.GetString())
                || !item.TryGetProperty("d", out var d) || !d.TryGetInt32(out var duration) || duration < 0
                || !item.TryGetProperty("i", out var i) || i.ValueKind != JsonValueKind.String)
            {
                error = "a snapshot lacks a text k, a non-negative whole d or a text i";
                return false;
            }

            snapshots.Add(new Snapshot(k.GetString()!, duration, i.GetString()!));
        }

        return true;
    }

    /// <summary>
    /// Stores the snapshots that are new; a key seen before only counts as received again. With
    /// <paramref name="storeAtMost"/> only that many are stored (the service failing half-way).
    /// </summary>
    /// <returns>How many were new.</returns>
    /// <remarks>
    /// One statement for the new ones, which commits on its own; repeats are counted by a second. Each snapshot's row
    /// is whole once stored, so a failure between the two leaves only a repeat uncounted, never a snapshot half-kept.
    /// </remarks>
    public async Task<int> StoreSnapshotsAsync(long playerId, IReadOnlyList<Snapshot> snapshots, int? storeAtMost = null)
    {
        // In key order, so that two instances storing the same retry wait for each other instead of deadlocking.
        var taken = snapshots.Take(storeAtMost ?? snapshots.Count).DistinctBy(s => s.Key, StringComparer.Ordinal).OrderBy(s => s.Key, StringComparer.Ordinal).ToList();
        if (taken.Count == 0)
        {
            return 0;
        }

        var now = Now;
        var (sql, parameters) = GmDatabase.InsertRows(
            "session_snapshots",
            ["player_id", "snapshot_key", "duration", "impressions", "received_at"],
            [.. taken.Select(s => new object?[] { playerId, s.Key, s.Duration, s.Impressions, now })],
            "ON CONFLICT (snapshot_key) DO NOTHING RETURNING snapshot_key");
        var added = await database.RunAloneAsync("snapshots", c => GmDatabase.ColumnAsync(c, null, sql, parameters));
        if (added.Count < taken.Count)
        {
            var seen = added.Select(k => (string)k!).ToHashSet(StringComparer.Ordinal);
            var (list, keys) = GmDatabase.InList([.. taken.Select(s => s.Key).Where(k => !seen.Contains(k))], "k");
            await database.RunAloneAsync("snapshot-repeats", c => GmDatabase.ExecuteAsync(c, null, "UPDATE session_snapshots SET times_received = times_received + 1 WHERE snapshot_key IN " + list, keys));
        }

        return added.Count;
    }

    /// <summary><see cref="StoreSnapshotsAsync"/>, waiting on this thread.</summary>
    public int StoreSnapshots(long playerId, IReadOnlyList<Snapshot> snapshots, int? storeAtMost = null) =>
        StoreSnapshotsAsync(playerId, snapshots, storeAtMost).GetAwaiter().GetResult();

    /// <summary>Marks the listed snapshot keys confirmed, in one statement; unknown keys are ignored.</summary>
    /// <returns>How many were newly confirmed.</returns>
    public async Task<int> ConfirmSnapshotsAsync(string? keys)
    {
        var distinct = (keys ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().Take(MaxItemsPerRequest * 10).ToList();
        if (distinct.Count == 0)
        {
            return 0;
        }

        distinct.Sort(StringComparer.Ordinal);
        var (list, parameters) = GmDatabase.InList(distinct, "k");
        var now = Now;
        return await database.RunAloneAsync("confirm", c => GmDatabase.ExecuteAsync(
            c, null, "UPDATE session_snapshots SET confirmed_at = @at WHERE confirmed_at IS NULL AND snapshot_key IN " + list, [("@at", now), .. parameters]));
    }

    /// <summary><see cref="ConfirmSnapshotsAsync"/>, waiting on this thread.</summary>
    public int ConfirmSnapshots(string? keys) => ConfirmSnapshotsAsync(keys).GetAwaiter().GetResult();

    /// <summary>Parses a progress array: [{"stepName":…,"stepCount":…,"stepDuration":…,"status":…}, …].</summary>
    public static bool TryParseProgress(string? json, out List<ProgressRecord> records, out string error)
    {
        records = [];
        error = string.Empty;
        if (!TryParse(json, out var root) || root.ValueKind != JsonValueKind.Array)
        {
            error = "progress is not a JSON array";
            return false;
        }

        if (root.GetArrayLength() > MaxItemsPerRequest)
        {
            error = "too many progress records";
            return false;
        }

        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("stepName", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString())
                || !item.TryGetProperty("stepCount", out var count) || !count.TryGetInt32(out var c) || c < 0
                || !item.TryGetProperty("stepDuration", out var duration) || !duration.TryGetInt32(out var d) || d < 0
                || !item.TryGetProperty("status", out var status) || !status.TryGetInt32(out var st))
            {
                error = "a progress record lacks a text stepName or whole stepCount, stepDuration and status";
                return false;
            }

            records.Add(new ProgressRecord(name.GetString()!, c, d, st));
        }

        return true;
    }

    /// <summary>Stores a progress batch in one statement; a batch id seen before stores only what it had not yet stored.</summary>
    /// <returns>How many records were new.</returns>
    public async Task<int> StoreProgressAsync(long playerId, string? batchId, IReadOnlyList<ProgressRecord> records, int? storeAtMost = null)
    {
        var taken = records.Take(storeAtMost ?? records.Count).OrderBy(r => r.StepName, StringComparer.Ordinal).ThenBy(r => r.Status).ToList();
        if (taken.Count == 0)
        {
            return 0;
        }

        var batch = string.IsNullOrEmpty(batchId) ? null : batchId;
        var now = Now;
        var (sql, parameters) = GmDatabase.InsertRows(
            "progress_records",
            ["player_id", "batch_id", "step_name", "status", "step_count", "step_duration", "received_at"],
            [.. taken.Select(r => new object?[] { playerId, batch, r.StepName, r.Status, r.StepCount, r.StepDuration, now })],
            "ON CONFLICT (player_id, batch_id, step_name, status) DO NOTHING");
        return await database.RunAloneAsync("progress", c => GmDatabase.ExecuteAsync(c, null, sql, parameters));
    }

    /// <summary><see cref="StoreProgressAsync"/>, waiting on this thread.</summary>
    public int StoreProgress(long playerId, string? batchId, IReadOnlyList<ProgressRecord> records, int? storeAtMost = null) =>
        StoreProgressAsync(playerId, batchId, records, storeAtMost).GetAwaiter().GetResult();

    /// <summary>Stores a payment; a receipt seen before for the player is not stored again.</summary>
    /// <returns>The payment's id.</returns>
    /// <remarks>A new payment and its event are one transaction: the ledger counts both.</remarks>
    public Task<long> StorePaymentAsync(long playerId, bool isSubscription, string receipt, string? price, string? currency, bool userInitiated) => database.RunAsync("payment", async (connection, transaction) =>
    {
        var inserted = await GmDatabase.ScalarAsync(connection, transaction, """
            INSERT INTO payments (player_id, is_subscription, receipt, price, currency, user_initiated, received_at)
            VALUES (@player, @sub, @receipt, @price, @currency, @user, @at)
            ON CONFLICT (player_id, receipt) DO NOTHING RETURNING id
            """, ("@player", playerId), ("@sub", isSubscription ? 1 : 0), ("@receipt", receipt), ("@price", price), ("@currency", currency), ("@user", userInitiated ? 1 : 0), ("@at", Now));
        if (inserted is not null)
        {
            var amount = price is null ? "no price" : (price + " " + currency).Trim();
            await AddEventAsync(connection, transaction, playerId, "payment", $"receipt {Shorten(receipt)}: {amount}{(isSubscription ? " (subscription)" : string.Empty)}");
            return GmDatabase.Long(inserted);
        }

        return GmDatabase.Long(await GmDatabase.ScalarAsync(connection, transaction, "SELECT id FROM payments WHERE player_id = @player AND receipt = @receipt", ("@player", playerId), ("@receipt", receipt)));
    });

    /// <summary><see cref="StorePaymentAsync"/>, waiting on this thread.</summary>
    public long StorePayment(long playerId, bool isSubscription, string receipt, string? price, string? currency, bool userInitiated) =>
        StorePaymentAsync(playerId, isSubscription, receipt, price, currency, userInitiated).GetAwaiter().GetResult();

    /// <summary>Sets player attributes (push token, A/B test, advertiser id); a repeat of the same value changes nothing.</summary>
    public Task SetAttributesAsync(long playerId, string kind, params (string Name, string Value)[] attributes) => database.RunAsync("attributes", async (connection, transaction) =>
    {
        var changed = 0;
        foreach (var (name, value) in attributes)
        {
            changed += await GmDatabase.ExecuteAsync(connection, transaction, """
                INSERT INTO player_attributes (player_id, name, value, updated_at) VALUES (@player, @name, @value, @at)
                ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                WHERE player_attributes.value <> excluded.value
                """, ("@player", playerId), ("@name", name), ("@value", value), ("@at", Now));
        }

        if (changed > 0)
        {
            await AddEventAsync(connection, transaction, playerId, kind, string.Join(", ", attributes.Select(a => a.Name + "=" + Shorten(a.Value))));
        }

        return changed;
    });

    /// <summary><see cref="SetAttributesAsync"/>, waiting on this thread.</summary>
    public void SetAttributes(long playerId, string kind, params (string Name, string Value)[] attributes) =>
        SetAttributesAsync(playerId, kind, attributes).GetAwaiter().GetResult();

    /// <summary>Stores a performance report (it names the device, not the player).</summary>
    public Task StorePerformanceAsync(int gameId, string deviceModel, string deviceOs, int qualitySetting, int initialFps, int finalFps) => database.RunAsync("performance", async (connection, transaction) =>
    {
        await GmDatabase.ExecuteAsync(connection, transaction, """
            INSERT INTO performance_reports (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES (@game, @model, @os, @quality, @initial, @final, @at)
            """, ("@game", gameId), ("@model", deviceModel), ("@os", deviceOs), ("@quality", qualitySetting), ("@initial", initialFps), ("@final", finalFps), ("@at", Now));
        return await AddEventAsync(connection, transaction, null, "performance", $"{deviceModel}: quality {qualitySetting}, {initialFps} → {finalFps} fps");
    });

    private static string Shorten(string value) => value.Length <= 48 ? value : value[..45] + "…";

    private static bool TryParse(string? json, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            root = document.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Task<int> AddEventAsync(DbConnection connection, DbTransaction transaction, long? playerId, string kind, string detail) =>
        GmDatabase.ExecuteAsync(connection, transaction, "INSERT INTO player_events (player_id, kind, detail, received_at) VALUES (@player, @kind, @detail, @at)", ("@player", playerId), ("@kind", kind), ("@detail", detail), ("@at", Now));

    public readonly record struct Snapshot(string Key, int Duration, string Impressions);

    public readonly record struct ProgressRecord(string StepName, int StepCount, int StepDuration, int Status);
}
