using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Engine.Web;
using KestrixGM;

namespace GmLoad;

/// <summary>
/// One load run: the players spread over the addresses, a line of figures every second, the delivery of what is
/// left once the play stops, and the ledger check. Its last lines are "lost N" and "duplicated N"; the result is
/// 0 when nothing was lost or counted twice, 1 when something was, 3 when the service's ledger could not be read.
/// </summary>
internal static class LoadRun
{
    public const int Clean = 0;
    public const int Broken = 1;
    public const int Usage = 2;
    public const int Unchecked = 3;

    private const int LedgerPage = 1000;

    public static async Task<int> RunAsync(LoadOptions options, TextWriter output, Func<string, string?>? environment = null, CancellationToken cancellation = default)
    {
        // The client's envelope check logs each failed answer; under load those lines are the figures' job.
        Log.RemoveConsole();
        var trust = Path.GetFullPath(options.Trust!);
        var serviceFolder = Path.GetDirectoryName(trust)!;
        var settings = KesGmServiceSettings.Load(serviceFolder, urlOverride: null, environment);
        var urls = options.Urls.Count > 0 ? options.Urls : settings.BaseUrl.Length > 0 ? [settings.BaseUrl] : [];
        if (urls.Count == 0 || settings.SecretKey.Length == 0 || settings.GameId == 0)
        {
            await output.WriteLineAsync("error: " + (urls.Count == 0 ? "no --url is given" : settings.SecretKey.Length == 0 ? "no secret key is set" : "no game id is set")
                + " (" + settings + ")\n" + LoadOptions.Usage);
            return Usage;
        }

        try
        {
            WebClient.PinCertificateFile(trust);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            await output.WriteLineAsync($"error: the certificate \"{trust}\" can not be pinned: {e.Message}");
            return Usage;
        }

        var probe = new ClientProbe();
        var channels = urls.Select(u => new ServiceChannel(u, options.Connections, probe)).ToList();
        try
        {
            return await RunAsync(options, output, channels, probe, settings, serviceFolder, cancellation);
        }
        finally
        {
            foreach (var channel in channels)
            {
                channel.Dispose();
            }
        }
    }

    private static async Task<int> RunAsync(LoadOptions options, TextWriter output, List<ServiceChannel> channels, ClientProbe probe, KesGmServiceSettings settings, string serviceFolder, CancellationToken cancellation)
    {
        var rate = options.Rate ?? options.Players;
        var runId = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();
        var play = new RunStats();
        using var pacer = new Pacer();
        var context = new LoadContext(settings.GameId, settings.SecretKey, runId, TimeSpan.FromSeconds(options.Players / rate), play, TimeSpan.FromSeconds(options.RampSeconds)) { Probe = probe, Pacer = pacer };
        var players = Enumerable.Range(0, options.Players)
            .Select(i => new SimulatedPlayer(i, channels[i % channels.Count], context, unchecked((options.Seed * 7919) + i)))
            .ToList();
        await output.WriteLineAsync(string.Format(
            CultureInfo.InvariantCulture,
            "gm-load: {0} players on {1} ({2} connections each), {3:0.#} requests/s for {4:0.#} s, run {5}",
            options.Players,
            string.Join(", ", channels.Select(c => c.BaseAddress)),
            options.Connections,
            rate,
            options.Seconds,
            runId));

        await Task.WhenAll(channels.Select(c => c.WarmUpAsync(options.Connections, cancellation)));
        await output.WriteLineAsync(string.Format(CultureInfo.InvariantCulture, "warm-up:   {0} connections opened", probe.Connections));
        _ = probe.TakeInterval();
        using var hardStop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var clock = Stopwatch.StartNew();
        var running = players.Select(p => Task.Run(() => p.RunAsync(hardStop.Token), CancellationToken.None)).ToList();
        var all = Task.WhenAll(running);
        using var ticker = new PeriodicTimer(TimeSpan.FromSeconds(1));
        var playEnd = TimeSpan.FromSeconds(options.Seconds);
        var drainEnd = playEnd + TimeSpan.FromSeconds(Math.Max(0, options.DrainSeconds));
        var drain = new RunStats();
        var last = clock.Elapsed;
        TimeSpan? playTime = null;
        while (!all.IsCompleted)
        {
            var tick = ticker.WaitForNextTickAsync().AsTask();
            await Task.WhenAny(tick, all);
            var now = clock.Elapsed;
            var interval = context.Stats.TakeInterval();
            await output.WriteLineAsync(Line(now, now - last, interval, playTime is null ? "play" : "deliver", players) + "  " + probe.TakeInterval());
            last = now;
            if (playTime is null && now >= playEnd)
            {
                playTime = now;
                context.Stats = drain;
                context.Generating = false;
            }

            if (now >= drainEnd || cancellation.IsCancellationRequested)
            {
                await hardStop.CancelAsync();
                break;
            }
        }

        await all;
        playTime ??= clock.Elapsed;
        var drainTime = clock.Elapsed - playTime.Value;
        var undelivered = players.Sum(p => p.Pending);
        var ready = players.Count(p => p.PlayerId != 0);
        await output.WriteLineAsync(string.Format(
            CultureInfo.InvariantCulture,
            "play:      {0} requests in {1:0.0} s, {2:0.0} requests/s, {3}",
            play.Total.Count,
            playTime.Value.TotalSeconds,
            play.Total.Count / Math.Max(playTime.Value.TotalSeconds, 1e-3),
            RunStats.Percentiles(play.Total)));
        await output.WriteLineAsync("errors:    " + RunStats.Describe(play.Errors));
        await output.WriteLineAsync(string.Format(
            CultureInfo.InvariantCulture,
            "delivery:  {0} requests in {1:0.0} s, {2}; errors {3}",
            drain.Total.Count,
            drainTime.TotalSeconds,
            RunStats.Percentiles(drain.Total),
            RunStats.Describe(drain.Errors)));
        var ledgers = players.Where(p => p.PlayerId != 0).GroupBy(p => p.PlayerId).ToDictionary(g => g.Key, g => g.First().Ledger);
        await output.WriteLineAsync(string.Format(
            CultureInfo.InvariantCulture,
            "ledger:    {0} of {1} players initialized; the service confirmed {2} snapshots ({3} keys confirmed), {4} progress batches, {5} payments, {6} events; {7} reports undelivered",
            ready,
            players.Count,
            ledgers.Values.Sum(l => l.Sessions.Count),
            ledgers.Values.Sum(l => l.ConfirmedSessions.Count),
            ledgers.Values.Sum(l => l.ProgressBatches.Count),
            ledgers.Values.Sum(l => l.Payments.Count),
            ledgers.Values.Sum(l => l.Events),
            undelivered));
        if (players.Select(p => p.PlayerId).Where(id => id != 0).Distinct().Count() != ready)
        {
            await output.WriteLineAsync("service:   two of this run's devices were handed the same player id");
        }

        var ledgerUrl = options.LedgerUrl ?? channels[0].BaseAddress;
        Dictionary<long, ServicePlayer> service;
        try
        {
            var token = (await File.ReadAllTextAsync(options.AdminToken ?? Path.Combine(serviceFolder, "admin-token"), cancellation)).Trim();
            service = await FetchLedgerAsync(channels.FirstOrDefault(c => c.BaseAddress == ledgerUrl) ?? channels[0], token, cancellation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or JsonException or InvalidOperationException or OperationCanceledException)
        {
            await output.WriteLineAsync("service:   its ledger can not be read from " + ledgerUrl + ": " + e.Message);
            await output.WriteLineAsync("lost unknown");
            await output.WriteLineAsync("duplicated unknown");
            return Unchecked;
        }

        var check = LedgerCheck.Compare(ledgers, service);
        await output.WriteLineAsync(string.Format(
            CultureInfo.InvariantCulture,
            "service:   {0} players listed, {1} of this run's{2}",
            service.Count,
            ledgers.Count - check.MissingPlayers,
            check.MissingPlayers > 0 ? ", " + check.MissingPlayers.ToString(CultureInfo.InvariantCulture) + " missing" : string.Empty));
        await output.WriteLineAsync("extra " + LedgerCheck.Describe(check.Extra));
        await output.WriteLineAsync("lost " + LedgerCheck.Describe(check.Lost));
        await output.WriteLineAsync("duplicated " + LedgerCheck.Describe(check.Duplicated));
        return check.TotalLost == 0 && check.TotalDuplicated == 0 ? Clean : Broken;
    }

    private static string Line(TimeSpan at, TimeSpan span, RunStats.Interval interval, string phase, List<SimulatedPlayer> players) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0,5:0} s {1,-7} {2,7:0} req/s  {3}  ready {4}  pending {5}  errors {6}",
            at.TotalSeconds,
            phase,
            interval.Latencies.Count / Math.Max(span.TotalSeconds, 1e-3),
            RunStats.Percentiles(interval.Latencies),
            players.Count(p => p.PlayerId != 0),
            players.Sum(p => p.Pending),
            RunStats.Describe(interval.Errors));

    // Paged; a page shorter than asked for is the last. A service that ignores the paging answers everything at once,
    // and a page that only repeats players already read ends the reading too.
    private static async Task<Dictionary<long, ServicePlayer>> FetchLedgerAsync(ServiceChannel channel, string token, CancellationToken cancellation)
    {
        var players = new Dictionary<long, ServicePlayer>();
        for (var offset = 0; ; offset += LedgerPage)
        {
            var (status, text) = await channel.GetAsync(
                "/_admin/ledger?offset=" + offset.ToString(CultureInfo.InvariantCulture) + "&limit=" + LedgerPage.ToString(CultureInfo.InvariantCulture),
                "X-Admin-Token",
                token,
                cancellation);
            if (status != 200)
            {
                throw new InvalidOperationException("HTTP " + status.ToString(CultureInfo.InvariantCulture) + ": " + (text.Length > 200 ? text[..200] : text));
            }

            var before = players.Count;
            var page = new Dictionary<long, ServicePlayer>();
            var count = LedgerCheck.ReadPage(text, page);
            foreach (var (id, player) in page)
            {
                if (players.TryGetValue(id, out var known))
                {
                    // The same player on two pages: the paging shifted under us, or it is listed twice; either way its rows add up.
                    known.Sessions.AddRange(player.Sessions);
                    known.ProgressBatches.AddRange(player.ProgressBatches);
                    known.Payments.AddRange(player.Payments);
                    known.Events += player.Events;
                }
                else
                {
                    players[id] = player;
                }
            }

            if (count < LedgerPage || players.Count == before)
            {
                return players;
            }
        }
    }
}
