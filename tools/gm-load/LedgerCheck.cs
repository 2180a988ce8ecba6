using System.Globalization;
using System.Text.Json;

namespace GmLoad;

/// <summary>
/// The comparison of the players' ledgers with what the service counted ("/_admin/ledger"): lost is what the
/// service confirmed but does not hold, duplicated what it holds more than once, extra what it holds beyond what
/// it confirmed (reports whose answer never arrived). Only this run's players are compared.
/// </summary>
internal sealed class LedgerCheck
{
    public static readonly string[] Kinds = ["sessions", "confirmations", "progress", "payments", "events"];

    public Dictionary<string, long> Lost { get; } = Kinds.ToDictionary(k => k, _ => 0L, StringComparer.Ordinal);

    public Dictionary<string, long> Duplicated { get; } = Kinds.ToDictionary(k => k, _ => 0L, StringComparer.Ordinal);

    public Dictionary<string, long> Extra { get; } = Kinds.ToDictionary(k => k, _ => 0L, StringComparer.Ordinal);

    /// <summary>This run's players the service has no entry for (though they got an id).</summary>
    public int MissingPlayers { get; private set; }

    public long TotalLost => Lost.Values.Sum();

    public long TotalDuplicated => Duplicated.Values.Sum();

    public long TotalExtra => Extra.Values.Sum();

    /// <summary>Compares the ledgers (by player id) with the service's entries.</summary>
    public static LedgerCheck Compare(IReadOnlyDictionary<long, PlayerLedger> ledgers, IReadOnlyDictionary<long, ServicePlayer> service)
    {
        var check = new LedgerCheck();
        foreach (var (id, ledger) in ledgers)
        {
            if (!service.TryGetValue(id, out var held))
            {
                check.MissingPlayers++;
                held = new ServicePlayer();
            }

            check.Keys("sessions", ledger.Sessions, held.Sessions.Select(s => s.Key));
            var unconfirmed = held.Sessions.Where(s => s.Confirmed == false).Select(s => s.Key).ToHashSet(StringComparer.Ordinal);
            check.Lost["confirmations"] += ledger.ConfirmedSessions.Count(unconfirmed.Contains);

            check.Keys("progress", ledger.ProgressBatches.Keys, held.ProgressBatches.Select(b => b.BatchId));
            foreach (var batch in held.ProgressBatches.Where(b => b.Records is not null).GroupBy(b => b.BatchId, StringComparer.Ordinal))
            {
                // One entry per batch; its records beyond what was sent were counted twice, short of what was taken lost.
                var records = batch.First().Records!.Value;
                if (ledger.SentProgressBatches.TryGetValue(batch.Key, out var sent) && records > sent)
                {
                    check.Duplicated["progress"] += records - sent;
                }
                else if (ledger.ProgressBatches.TryGetValue(batch.Key, out var taken) && records < taken)
                {
                    check.Lost["progress"] += taken - records;
                }
            }

            check.Keys("payments", ledger.Payments, held.Payments);
            var events = held.Events;
            if (events < ledger.Events)
            {
                check.Lost["events"] += ledger.Events - events;
            }
            else if (events > ledger.SentEvents)
            {
                check.Duplicated["events"] += events - ledger.SentEvents;
                check.Extra["events"] += ledger.SentEvents - ledger.Events;
            }
            else
            {
                check.Extra["events"] += events - ledger.Events;
            }
        }

        return check;
    }

    /// <summary>Reads one page of "/_admin/ledger" into <paramref name="players"/>; returns how many players it had.</summary>
    /// <exception cref="JsonException">The page is not the ledger's shape.</exception>
    public static int ReadPage(string json, Dictionary<long, ServicePlayer> players)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("players", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("the ledger is not an object with a \"players\" array");
        }

        var count = 0;
        foreach (var item in list.EnumerateArray())
        {
            count++;
            if (!item.TryGetProperty("id", out var idElement) || !idElement.TryGetInt64(out var id))
            {
                throw new JsonException("a ledger player has no whole \"id\"");
            }

            if (!players.TryGetValue(id, out var player))
            {
                player = new ServicePlayer();
                players[id] = player;
            }

            foreach (var s in Array(item, "sessions"))
            {
                player.Sessions.Add(new ServiceSession(Text(s, "key", "snapshotKey", "k"), Flag(s, "confirmed")));
            }

            foreach (var b in Array(item, "progressBatches"))
            {
                player.ProgressBatches.Add(new ServiceBatch(Text(b, "batchId", "id"), Number(b, "records")));
            }

            foreach (var p in Array(item, "payments"))
            {
                player.Payments.Add(Text(p, "receipt"));
            }

            if (item.TryGetProperty("events", out var events))
            {
                player.Events += events.ValueKind == JsonValueKind.Array ? events.GetArrayLength() : events.GetInt64();
            }
        }

        return count;
    }

    /// <summary>"0", or the total and each kind that is not zero.</summary>
    public static string Describe(Dictionary<string, long> counts)
    {
        var total = counts.Values.Sum();
        return total == 0
            ? "0"
            : total.ToString(CultureInfo.InvariantCulture) + " (" + string.Join(", ", counts.Where(c => c.Value != 0).Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture))) + ")";
    }

    private void Keys(string kind, IEnumerable<string> confirmed, IEnumerable<string> held)
    {
        var counts = held.GroupBy(k => k, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var taken = confirmed.ToHashSet(StringComparer.Ordinal);
        foreach (var key in taken)
        {
            if (!counts.ContainsKey(key))
            {
                Lost[kind]++;
            }
        }

        foreach (var (key, count) in counts)
        {
            Duplicated[kind] += count - 1;
            if (!taken.Contains(key))
            {
                Extra[kind]++;
            }
        }
    }

    private static IEnumerable<JsonElement> Array(JsonElement item, string name) =>
        item.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    // An entry is either the key itself or an object naming it.
    private static string Text(JsonElement element, params string[] names)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString()!;
        }

        foreach (var name in names)
        {
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
            {
                return value.GetString()!;
            }
        }

        throw new JsonException("a ledger entry has no \"" + names[0] + "\"");
    }

    private static bool? Flag(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : null;

    private static int? Number(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.TryGetInt32(out var n) ? n : null;
}

/// <summary>What the service holds for one player.</summary>
internal sealed class ServicePlayer
{
    public List<ServiceSession> Sessions { get; } = [];

    public List<ServiceBatch> ProgressBatches { get; } = [];

    public List<string> Payments { get; } = [];

    public long Events { get; set; }
}

/// <summary>A stored snapshot: its key and, when the service says, whether its confirmation arrived.</summary>
internal readonly record struct ServiceSession(string Key, bool? Confirmed);

/// <summary>A stored progress batch: its id and, when the service says, how many records it holds.</summary>
internal readonly record struct ServiceBatch(string BatchId, int? Records);
