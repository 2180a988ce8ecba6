// A quick throughput and latency check of one service: PLAYERS concurrent players, each initializing once, then
// sending snapshots, confirmations, progress batches and payments back to back (each with a new key) for SECONDS.
// Not the load test: no retries and no ledger, only requests per second, latency percentiles and errors.
// Usage: dotnet run tools/gm-server/scripts/quick-load.cs -- URL DATA-DIR PLAYERS SECONDS
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;

var url = args[0];
var dataDir = args[1];
// Players share one client, but each waits for an answer before sending again, so at most this
// many requests are in flight.
var players = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
var seconds = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
// The callback below accepts a server only if its certificate has the same raw bytes as this one.
// Chain and host name errors are not looked at, so a self-signed certificate works, and a renewed
// one needs its new PEM in the data folder.
var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(dataDir, "certificate.pem")));
var secret = File.ReadAllText(Path.Combine(dataDir, "server-secret.txt")).Trim();
using var client = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = 1024,
    SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && certificate.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData) },
});
var run = Guid.NewGuid().ToString("N")[..8];
// Each player writes only its own slot and has one request open at a time, so neither array needs
// a lock. They are read after WhenAll.
var latencies = new List<double>[players];
var errors = new int[players];
// The deadline is tested only between requests, so the last ones may end after it; the rate is
// therefore divided by the measured time, not by the seconds asked for.
var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
var started = Stopwatch.GetTimestamp();
await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
{
    latencies[p] = [];
    var common = new Dictionary<string, string> { ["clientApiVersion"] = "1", ["secretKey"] = secret, ["gameId"] = "1" };
    async Task<JsonDocument?> Send(string path, Dictionary<string, string> fields)
    {
        var begun = Stopwatch.GetTimestamp();
        try
        {
            using var answer = await client.PostAsync(url + path, new FormUrlEncodedContent(common.Concat(fields)));
            var body = await answer.Content.ReadAsStringAsync();
            // Timed once the whole body is read and before the status is judged, so refused
            // requests count in the percentiles too. A request that throws before this adds only
            // an error.
            latencies[p].Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            var json = answer.IsSuccessStatusCode ? JsonDocument.Parse(body) : null;
            if (json is null || json.RootElement.GetProperty("ServerReturnCode").GetInt32() != 0)
            {
                errors[p]++;
            }

            return json;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            errors[p]++;
            return null;
        }
    }

    var init = await Send("/initialize", new()
    {
        ["platform"] = "load", ["environment"] = "test", ["deviceId"] = $"quick-{run}-{p}", ["userAge"] = "1", ["lang"] = "en", ["deviceModel"] = "m",
        ["deviceOs"] = "o", ["clientVersion"] = "1", ["refSource"] = "r", ["adjustId"] = "a",
    });
    // Without a JSON answer the player carries on as id 1, so the load keeps its size and the
    // failure shows in the error count.
    var player = init?.RootElement.GetProperty("playerId").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "1";
    for (var i = 0; Stopwatch.GetTimestamp() < stopAt; i++)
    {
        var key = $"{run}-{p}-{i}";
        var fields = new Dictionary<string, string> { ["playerId"] = player };
        switch (i % 4)
        {
            case 0:
                fields["sessionData"] = $$"""{"impressionDataList":[{"k":"{{key}}","d":30,"i":"{}"}]}""";
                await Send("/updateSessionData", fields);
                break;
            case 1:
                // Confirms the snapshot of the step before: step 5 sends the key ending in 4,
                // which case 0 used. Reordering the cases would break this pairing.
                fields["keys"] = $"{run}-{p}-{i - 1}";
                await Send("/updateSessionDataSuccess", fields);
                break;
            case 2:
                fields["batchId"] = key;
                fields["progress"] = """[{"stepName":"L001","stepCount":1,"stepDuration":20,"status":1}]""";
                await Send("/updatePlayerProgress", fields);
                break;
            default:
                fields["receipt"] = key;
                fields["isSubscription"] = "0";
                fields["userInitiated"] = "1";
                fields["price"] = "0.99";
                fields["currency"] = "EUR";
                await Send("/payment", fields);
                break;
        }
    }
}));
var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
var all = latencies.SelectMany(l => l).Order().ToList();
// Takes the sorted value at rank q: of 10 answers, p50 reads index 5, the sixth smallest. The cap
// keeps q = 1 inside the list, and no answers give NaN.
double Percentile(double q) => all.Count == 0 ? double.NaN : all[Math.Min(all.Count - 1, (int)(q * all.Count))];
Console.WriteLine($"{players} players, {elapsed:F1} s: {all.Count} answers, {all.Count / elapsed:F0} requests/s, p50 {Percentile(0.5):F1} ms, p95 {Percentile(0.95):F1} ms, p99 {Percentile(0.99):F1} ms, errors {errors.Sum()}");
