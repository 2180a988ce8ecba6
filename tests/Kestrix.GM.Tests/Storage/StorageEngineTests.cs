/*
 * Runs each case on every engine that TestDatabase offers. Each call of TestDatabase.Open stands
 * for one more service instance on the same data, and Together lets several of them act at the
 * same moment. ReportingStore and PlayerFor write, while Ledger, direct SQL and DashboardPage read
 * back what was kept. The expected counts show whether a repeat was stored twice or a record was
 * lost.
 */
using System.Collections.Concurrent;
using GmServer;

namespace Kestrix.GM.Tests.Storage;

/// <summary>
/// The storage on both engines from one table of cases: the schema steps, repeats recognised by the database
/// itself while several instances store them at once, player ids that instances never hand out twice, the ledger a
/// load test reads a page at a time, and a dashboard that stays small however many players there are.
/// </summary>
public sealed class StorageEngineTests
{
    /// <summary>
    /// Used both as the number of threads and as the factor in the expected counts.
    /// </summary>
    private const int Instances = 6;

    public static TheoryData<StorageEngine> Engines => TestDatabase.Engines;

    [Theory]
    [MemberData(nameof(Engines))]
    public void Instances_starting_together_apply_each_schema_step_once(StorageEngine engine)
    {
        using var test = new TestDatabase(engine);
        var opened = Together(Instances, _ => test.Open());
        Assert.All(opened, d => Assert.Equal(engine, d.Engine));
        // Reads the table of applied steps directly. A step recorded twice would show up as a
        // repeated name.
        var steps = opened[0].Run("test", (c, t) => GmDatabase.Query(c, t, "SELECT name FROM schema_steps ORDER BY name")).Select(r => (string)r[0]!);
        Assert.Equal(["core", "paging", "reporting"], steps);

        // A later start finds nothing left to do.
        var again = test.Open();
        Assert.Equal(0L, again.Ledger(1, 0, 10).Count);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void A_retry_stored_by_several_instances_at_once_counts_once(StorageEngine engine)
    {
        using var test = new TestDatabase(engine);
        // Opening once beforehand applies the schema, which keeps its creation out of the race
        // tested below.
        test.Open();
        var player = test.Open().PlayerFor(1, "device-retry");
        ReportingStore.Snapshot[] snapshots = [new("k-b", 5, "{}"), new("k-a", 7, "{}"), new("k-c", 1, "{}")];
        ReportingStore.ProgressRecord[] progress = [new("L002", 1, 30, 0), new("L001", 2, 40, 1)];

        // Every instance gets the same three requests, as clients retrying against a load balancer would send them.
        var results = Together(Instances, _ =>
        {
            var store = new ReportingStore(test.Open());
            return (Snapshots: store.StoreSnapshots(player, snapshots), Progress: store.StoreProgress(player, "batch-1", progress),
                Payment: store.StorePayment(player, false, "receipt-1", "0.99", "EUR", true));
        });

        // A store call returns how many records were new to the database. Summed over all
        // instances that must be 3 snapshots, however the calls interleave.
        Assert.Equal(snapshots.Length, results.Sum(r => r.Snapshots));
        Assert.Equal(progress.Length, results.Sum(r => r.Progress));
        // A repeated payment gives every caller the same result, so a retrying client cannot tell
        // which instance stored it.
        Assert.Single(results.Select(r => r.Payment).Distinct());
        var counted = Assert.Single(test.Open().Ledger(1, 0, 10));
        Assert.Equal(player, counted.Id);
        Assert.Equal(["k-a", "k-b", "k-c"], counted.Sessions.Select(s => s.Key).Order(StringComparer.Ordinal));
        Assert.Equal([new LedgerBatch("batch-1", 2)], counted.ProgressBatches);
        Assert.Equal([new LedgerPayment("receipt-1")], counted.Payments);
        Assert.Equal(1L, counted.Events);
        // Repeats are still counted on the stored row: 3 snapshots received by 6 instances make
        // 18. The conversion evens out the numeric type that SUM returns on each engine.
        var received = test.Open().Run("test", (c, t) => GmDatabase.Scalar(c, t, "SELECT SUM(times_received) FROM session_snapshots"));
        Assert.Equal((long)(snapshots.Length * Instances), Convert.ToInt64(received, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void Instances_hand_out_one_id_per_device_and_never_the_same_to_two(StorageEngine engine)
    {
        using var test = new TestDatabase(engine);
        test.Open();
        var ids = new ConcurrentDictionary<string, ConcurrentBag<long>>();
        Together(Instances, instance =>
        {
            var database = test.Open();
            for (var device = 0; device < 40; device++)
            {
                // Half the devices reach every instance, half only this one.
                var name = device % 2 == 0 ? "shared-" + device : $"own-{instance}-{device}";
                // The bag keeps every id handed out for a name, so a shared device collects one
                // entry from each instance.
                ids.GetOrAdd(name, _ => []).Add(database.PlayerFor(1, name));
            }

            return 0;
        });

        // A device must get the same id from each instance. The next check then makes sure that no
        // two devices were given one id.
        Assert.All(ids.Values, seen => Assert.Single(seen.Distinct()));
        var distinct = ids.Values.Select(v => v.First()).ToList();
        Assert.Equal(distinct.Count, distinct.Distinct().Count());
        // There are 20 shared devices and 20 for each of the 6 instances, 140 in all. The page
        // size of 1000 leaves none out.
        Assert.Equal(distinct.Count, test.Open().Ledger(1, 0, 1000).Count);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void The_ledger_pages_through_a_games_players_by_id(StorageEngine engine)
    {
        using var test = new TestDatabase(engine);
        var database = test.Open();
        var store = new ReportingStore(database);

        // Another game's players between them are not this game's ledger.
        var players = new List<long>();
        // Creating the players in turn leaves gaps in the ids of game 1, so a page built from an
        // id range instead of a count would come out wrong.
        for (var i = 0; i < 7; i++)
        {
            players.Add(database.PlayerFor(1, "ledger-" + i));
            database.PlayerFor(2, "other-" + i);
        }

        foreach (var player in players)
        {
            // Two snapshots are stored and only the first is confirmed, so the ledger has to show
            // one of each state.
            store.StoreSnapshots(player, [new("s-" + player, 1, "{}"), new("u-" + player, 1, "{}")]);
            store.ConfirmSnapshots("s-" + player);
            store.StoreProgress(player, "b-" + player, [new("L001", 1, 1, 1)]);
            // Progress without a batch name must not appear among the batches, so one batch with
            // one record is expected per player.
            store.StoreProgress(player, null, [new("L002", 1, 1, 1)]);
            store.SetAttributes(player, "push", ("pushToken", "t-" + player));
        }

        var pages = new List<List<LedgerPlayer>>();
        // Reads on while pages come back full and stops at the first short one: 7 players in pages
        // of 3 give 3, 3 and 1.
        for (var offset = 0; pages.Count == 0 || pages[^1].Count == 3; offset += 3)
        {
            pages.Add(database.Ledger(1, offset, 3));
        }

        Assert.Equal([3, 3, 1], pages.Select(p => p.Count));
        var all = pages.SelectMany(p => p).ToList();
        Assert.Equal(players, all.Select(p => p.Id));
        Assert.All(all, p =>
        {
            Assert.Equal([new LedgerSession("s-" + p.Id, true), new LedgerSession("u-" + p.Id, false)], p.Sessions);
            Assert.Equal([new LedgerBatch("b-" + p.Id, 1)], p.ProgressBatches);
            Assert.Empty(p.Payments);
            Assert.Equal(1L, p.Events);
        });
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void The_dashboard_shows_a_page_of_a_hundred_thousand_players(StorageEngine engine)
    {
        using var test = new TestDatabase(engine);
        var database = test.Open();
        // A recursive query adds the 100,000 players in one statement, which spares as many
        // separate calls.
        database.Run("test", (c, t) => GmDatabase.Execute(c, t, """
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100000)
            INSERT INTO players (game_id, device_id, created_at, last_seen_at) SELECT 1, 'bulk-' || i, '2026-01-01T00:00:00Z', '2026-01-01T00:00:00Z' FROM n
            """));
        var player = database.PlayerFor(1, "dashboard");
        var store = new ReportingStore(database);
        store.StoreSnapshots(player, [new("snap-1", 12, "{}")]);
        store.StoreProgress(player, "b", [new("L001", 1, 9, 1), new("L002", 1, 9, 7)]);
        store.StoreLegacySession(player, 3, 1, 0, 0);
        // The receipt contains markup characters, so the page has to escape it in the attribute
        // and in the text. Without a price the row falls back to "no price (subscription)".
        store.StorePayment(player, true, "receipt-<shown>", null, null, false);
        var faults = new FaultPlan();
        faults.Add(Fault.Parse("status:503@/payment*2"));

        var first = new DashboardPage(database, faults).Render();
        // The bulk players and the one added by name make 100,001. At 20 a page that is 5000 full
        // pages and one more.
        Assert.Contains("100001 players, page 1 of 5001.", first);
        Assert.True(first.Length < 200_000, $"page 1 is {first.Length} characters");
        Assert.Contains("<tr class=\"payment\" data-key=\"receipt-&lt;shown&gt;\">", first);
        Assert.Contains("receipt receipt-&lt;shown&gt;: no price (subscription)", first);
        Assert.Contains("<tr class=\"progress\" data-key=\"L002\">", first);
        Assert.Contains("Status:503@/payment*2", first);
        Assert.Contains("rel=\"next\" href=\"/?page=2\"", first);

        var last = new DashboardPage(database, faults).Render(page: 5001);
        Assert.Contains("rel=\"prev\" href=\"/?page=5000\"", last);
        // The last page holds a single player, the one with id 1.
        Assert.Contains("<tr class=\"player\" data-key=\"1\">", last);
    }

    // Starts every call at once on its own thread, as separate instances serving at the same moment would.
    private static List<T> Together<T>(int count, Func<int, T> work)
    {
        // The barrier holds every thread until all have arrived, so the calls really overlap
        // instead of finishing one by one.
        using var start = new Barrier(count);
        var tasks = Enumerable.Range(0, count).Select(i => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait(TimeSpan.FromSeconds(60));
                return work(i);
            },
            TaskCreationOptions.LongRunning)).ToArray();
        // WaitAll throws if a call failed and returns false when the two minutes run out, so both
        // end the test.
        Assert.True(Task.WaitAll(tasks, TimeSpan.FromMinutes(2)), "the instances did not finish");
        // Results come in the order of the instance numbers, not in the order of finishing.
        return [.. tasks.Select(t => t.Result)];
    }
}
