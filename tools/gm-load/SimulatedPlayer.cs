using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Web;
using KestrixGM;

namespace GmLoad;

/// <summary>
/// One player speaking the game's protocol with the client's delivery rules: the handshake until it succeeds;
/// session snapshots queued and sent whole until the service accepts them, then their keys confirmed; progress
/// batches frozen with their id from the first attempt until taken, later steps waiting for the next batch;
/// payments and attribute reports. Every failed send waits the client's retry policy. One async loop per
/// player, no thread of its own: each request waits for the player's next slot, so the run keeps its rate.
/// </summary>
internal sealed class SimulatedPlayer
{
    // The client's own figures: its senders keep them private to routines that serve one player per process.
    private const float FirstInitializeTimeout = 5f;
    private const float InitializeRetryTimeout = 10f;
    private const float ReportTimeout = 10f;
    private const float ProgressTimeout = 30f;
    private const float UnsetTimeout = 30f;
    private const int MaxQueuedSnapshots = 64;
    private const int MaxUnconfirmedKeys = 256;
    private const int UnreadableReportCode = 3;
    private const string ClientApiVersion = "1.2";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private readonly int _index;
    private readonly ServiceChannel _channel;
    private readonly LoadContext _context;
    private readonly Random _random;
    private readonly Pacer.Waiter _waiter;
    private readonly string _advertiserId;
    private readonly Dictionary<string, RetryRun> _runs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _notBefore = new(StringComparer.Ordinal);
    private readonly List<QueuedSnapshot> _queue = [];
    private readonly List<string> _unconfirmed = [];
    private readonly Dictionary<string, ProgressRecord> _finished = new(StringComparer.Ordinal);
    private readonly Queue<string> _payments = new();
    private readonly Queue<string> _attributes = new();
    private Dictionary<string, ProgressRecord>? _batch;
    private string? _batchId;
    private bool _initializeFailed;
    private TimeSpan _serverClockOffset;
    private long _lastSnapshotSeconds;
    private int _unreportedSeconds;
    private int _abTestId = 1;
    private int _abTestGroup = 1;
    private int _level = 1;
    private int _step;
    private int _paymentsMade;

    public SimulatedPlayer(int index, ServiceChannel channel, LoadContext context, int seed)
    {
        _index = index;
        _channel = channel;
        _context = context;
        _random = new Random(seed);
        _waiter = context.Pacer.NewWaiter();
        DeviceId = "load-" + context.RunId + "-" + index.ToString(CultureInfo.InvariantCulture);

        // The same id on every attempt, as a device has one: a new one would be a second change.
        _advertiserId = new Guid(_random.Next(), (short)index, 0x4000, new byte[8]).ToString();
    }

    public string DeviceId { get; }

    /// <summary>The id the handshake handed out; 0 until it succeeded.</summary>
    public long PlayerId { get; private set; }

    public PlayerLedger Ledger { get; } = new();

    /// <summary>Reports and confirmations not yet delivered (snapshots, keys, progress records, payments, attributes).</summary>
    public int Pending => _queue.Count + _unconfirmed.Count + (_batch?.Count ?? 0) + _finished.Count + _payments.Count + _attributes.Count;

    public bool IsDone => PlayerId != 0 && Pending == 0;

    /// <summary>Plays until the run stops making new play and everything is delivered, or <paramref name="stop"/>.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        var slot = Ticks(_context.Slot);
        var next = Stopwatch.GetTimestamp() + (long)(_random.NextDouble() * Ticks(_context.FirstSpread));
        try
        {
            while (true)
            {
                await _waiter.WaitUntil(next, stop).ConfigureAwait(false);
                _context.Probe.Woke(next);
                var now = Stopwatch.GetTimestamp();

                // A player that fell behind (a slow answer) starts its pace again from now rather than catching up in a burst.
                next = Math.Max(next, now) + slot;
                var work = Due(now);
                if (work is null && _context.Generating && PlayerId != 0)
                {
                    Play();
                    work = Due(now);
                }

                if (work is not null)
                {
                    await work(stop).ConfigureAwait(false);
                    continue;
                }

                if (!_context.Generating)
                {
                    if (IsDone || (PlayerId == 0 && _notBefore.Count == 0))
                    {
                        return;
                    }

                    // Only retries are left: sleep until the first is due.
                    next = Math.Max(next, _notBefore.Values.DefaultIfEmpty(now).Min());
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // The run's hard end: whatever was under way stays undelivered.
        }
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private bool Ready(string path, long now) => !_notBefore.TryGetValue(path, out var at) || at <= now;

    /// <summary>The request due now, in the order the client's routines would get to them; null when none is.</summary>
    private Func<CancellationToken, Task>? Due(long now)
    {
        if (PlayerId == 0)
        {
            return Ready(KesGmEndpoints.Initialize, now) && (_context.Generating || _initializeFailed) ? InitializeAsync : null;
        }

        if (_unconfirmed.Count > 0 && Ready(KesGmEndpoints.UpdateSessionDataSuccess, now))
        {
            return ConfirmAsync;
        }

        if (_queue.Count > 0 && _unconfirmed.Count < MaxUnconfirmedKeys && Ready(KesGmEndpoints.UpdateSessionData, now))
        {
            return ReportSessionAsync;
        }

        if ((_batch is not null || _finished.Count > 0) && Ready(KesGmEndpoints.UpdatePlayerProgress, now))
        {
            return SendProgressAsync;
        }

        if (_payments.Count > 0 && Ready(KesGmEndpoints.Payment, now))
        {
            return PayAsync;
        }

        if (_attributes.Count > 0 && Ready(_attributes.Peek(), now))
        {
            return ReportAttributeAsync;
        }

        return null;
    }

    /// <summary>One slot of play: the attributes once, then a session snapshot, a finished level or now and then a purchase.</summary>
    private void Play()
    {
        var step = _step++;
        if (step == 0)
        {
            _attributes.Enqueue(KesGmEndpoints.UpdatePlayerPushAttributes);
            _attributes.Enqueue(KesGmEndpoints.UpdatePlayerAbTestAttributes);
            _attributes.Enqueue(KesGmEndpoints.UpdatePlayerAdvertiserId);
            return;
        }

        // Drawn, not in turn: players in step would all snapshot in one second and all finish levels in the next.
        var draw = _random.NextDouble();
        if (draw < 1.0 / 12 && _payments.Count == 0)
        {
            _payments.Enqueue("receipt-" + _context.RunId + "-" + _index.ToString(CultureInfo.InvariantCulture) + "-" + (++_paymentsMade).ToString(CultureInfo.InvariantCulture));
        }
        else if (draw < 0.55)
        {
            Snapshot();
        }
        else
        {
            FinishLevel();
        }
    }

    // A full queue makes no snapshot: the seconds wait in their own total for the next one, as the client's do.
    private void Snapshot()
    {
        _unreportedSeconds += 5 + _random.Next(55);
        if (_queue.Count >= MaxQueuedSnapshots)
        {
            return;
        }

        var seconds = (DateTimeOffset.UtcNow + _serverClockOffset).ToUnixTimeSeconds();
        seconds = Math.Max(seconds, _lastSnapshotSeconds + 1);
        _lastSnapshotSeconds = seconds;
        var impressions = _random.Next(3) == 0 ? "{\"impressionDataList\":[{\"n\":\"NaN\",\"g\":\"\",\"f\":\"Banner\",\"c\":1,\"r\":0,\"v\":\"\"}]}" : "{}";
        _queue.Add(new QueuedSnapshot(PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture), _unreportedSeconds, impressions));
        _unreportedSeconds = 0;
    }

    // Steps finished while a batch is open wait in their own dictionary, merged by name and outcome.
    private void FinishLevel()
    {
        var status = _random.Next(2);
        var record = new ProgressRecord("L" + _level.ToString("D3", CultureInfo.InvariantCulture), 1, 10 + _random.Next(80), status);
        var key = record.stepName + status.ToString(CultureInfo.InvariantCulture);
        _finished[key] = _finished.TryGetValue(key, out var stored)
            ? stored with { stepCount = stored.stepCount + 1, stepDuration = stored.stepDuration + record.stepDuration }
            : record;
        if (status == 1)
        {
            _level++;
        }
    }

    private WebForm CommonForm()
    {
        var form = new WebForm();
        form.AddField("clientApiVersion", ClientApiVersion);
        form.AddField("secretKey", _context.SecretKey);
        form.AddField("gameId", _context.GameId.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    private WebForm PlayerForm()
    {
        var form = CommonForm();
        form.AddField("playerId", PlayerId.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    private async Task<Answer> SendAsync(string path, WebForm form, float timeout, bool chunked, CancellationToken stop)
    {
        Run(path).NoteSent();
        var answer = await _channel.PostAsync(path, form, timeout, chunked, stop).ConfigureAwait(false);
        stop.ThrowIfCancellationRequested();
        _context.Stats.Add(path, answer);
        return answer;
    }

    private RetryRun Run(string path)
    {
        if (!_runs.TryGetValue(path, out var run))
        {
            run = new RetryRun();
            _runs[path] = run;
        }

        return run;
    }

    private void RetryLater(string path, Answer answer) =>
        _notBefore[path] = Stopwatch.GetTimestamp() + Ticks(Run(path).Delay(answer, _random.NextDouble));

    private void Delivered(string path) => _notBefore.Remove(path);

    private async Task InitializeAsync(CancellationToken stop)
    {
        var form = CommonForm();
        form.AddField("platform", "0");
        form.AddField("environment", "0");
        form.AddField("deviceId", DeviceId);
        form.AddField("userAge", "0");
        form.AddField("lang", "en");
        form.AddField("deviceModel", "gm-load");
        form.AddField("deviceOs", "Linux");
        form.AddField("clientVersion", "1.2");
        form.AddField("refSource", "Organic");
        form.AddField("adjustId", "NotIntegrated");
        var answer = await SendAsync(KesGmEndpoints.Initialize, form, _initializeFailed ? InitializeRetryTimeout : FirstInitializeTimeout, chunked: false, stop).ConfigureAwait(false);
        var result = answer.Result;
        if (!answer.Successful || result is null || !result.TryGetValue("playerId", out var id) || id is not long playerId || playerId <= 0
            || !result.TryGetValue("gameSettings", out var settings) || KesGmGameSettings.FromJson(settings) is null)
        {
            _initializeFailed = true;
            RetryLater(KesGmEndpoints.Initialize, answer);
            return;
        }

        Delivered(KesGmEndpoints.Initialize);
        PlayerId = playerId;
        if (result.TryGetValue("serverTime", out var time) && time is long ms && ms > 0)
        {
            _serverClockOffset = DateTimeOffset.FromUnixTimeMilliseconds(ms) - DateTimeOffset.UtcNow;
        }

        if (result.TryGetValue("abTestId", out var abId) && KesGmHelper.TryGetInt(abId, out var abTestId))
        {
            _abTestId = abTestId;
            _abTestGroup = result.TryGetValue("abTestGroup", out var group) && KesGmHelper.TryGetInt(group, out var g) ? g : 1;
        }
    }

    // The session endpoints take a 200 with an empty body as well: they promise no more than the status.
    private static bool Accepted(Answer answer) => (answer.Status == 200 && string.IsNullOrWhiteSpace(answer.Text)) || answer.Successful;

    private async Task ReportSessionAsync(CancellationToken stop)
    {
        var sent = _queue.ToList();
        var body = JsonSerializer.Serialize(new { impressionDataList = sent.Select(s => new { k = s.Key, d = s.Duration, i = s.Impressions }) }, Json);
        foreach (var s in sent)
        {
            Ledger.SentSessions.Add(s.Key);
        }

        var form = PlayerForm();
        form.AddField("sessionData", body);
        var answer = await SendAsync(KesGmEndpoints.UpdateSessionData, form, ReportTimeout, chunked: true, stop).ConfigureAwait(false);
        if (!Accepted(answer))
        {
            RetryLater(KesGmEndpoints.UpdateSessionData, answer);
            return;
        }

        Delivered(KesGmEndpoints.UpdateSessionData);
        foreach (var s in sent)
        {
            _queue.Remove(s);
            _unconfirmed.Add(s.Key);
            Ledger.Sessions.Add(s.Key);
        }
    }

    private async Task ConfirmAsync(CancellationToken stop)
    {
        var keys = _unconfirmed.ToList();
        var form = CommonForm();
        form.AddField("keys", string.Join(",", keys));
        var answer = await SendAsync(KesGmEndpoints.UpdateSessionDataSuccess, form, ReportTimeout, chunked: true, stop).ConfigureAwait(false);
        if (!Accepted(answer))
        {
            RetryLater(KesGmEndpoints.UpdateSessionDataSuccess, answer);
            return;
        }

        Delivered(KesGmEndpoints.UpdateSessionDataSuccess);
        foreach (var key in keys)
        {
            _unconfirmed.Remove(key);
            Ledger.ConfirmedSessions.Add(key);
        }
    }

    // A batch is frozen, with its id, from its first attempt until the service takes or refuses it.
    private async Task SendProgressAsync(CancellationToken stop)
    {
        if (_batch is null)
        {
            _batch = new Dictionary<string, ProgressRecord>(_finished, StringComparer.Ordinal);
            _batchId = Guid.NewGuid().ToString("N");
            _finished.Clear();
        }

        var records = _batch.Values.ToList();
        Ledger.SentProgressBatches[_batchId!] = records.Count;
        var form = PlayerForm();
        form.AddField("progress", JsonSerializer.Serialize(records, Json));
        form.AddField("batchId", _batchId);
        var answer = await SendAsync(KesGmEndpoints.UpdatePlayerProgress, form, ProgressTimeout, chunked: false, stop).ConfigureAwait(false);
        if (answer.Successful)
        {
            Ledger.ProgressBatches[_batchId!] = records.Count;
        }
        else if (answer.Status != 200 || answer.ReturnCode != UnreadableReportCode)
        {
            RetryLater(KesGmEndpoints.UpdatePlayerProgress, answer);
            return;
        }

        // Taken, or refused for good (sent again it would be refused again): the next batch is what waited.
        Delivered(KesGmEndpoints.UpdatePlayerProgress);
        _batch = null;
        _batchId = null;
    }

    // The client reports a purchase once; a store hands an unacknowledged one back, so here it is sent until taken.
    private async Task PayAsync(CancellationToken stop)
    {
        var receipt = _payments.Peek();
        Ledger.SentPayments.Add(receipt);
        var form = PlayerForm();
        form.AddField("isSubscription", "0");
        form.AddField("receipt", receipt);
        form.AddField("price", "0.99");
        form.AddField("currency", "USD");
        form.AddField("userInitiated", "1");
        var answer = await SendAsync(KesGmEndpoints.Payment, form, UnsetTimeout, chunked: true, stop).ConfigureAwait(false);
        if (!answer.Successful)
        {
            RetryLater(KesGmEndpoints.Payment, answer);
            return;
        }

        Delivered(KesGmEndpoints.Payment);
        _payments.Dequeue();
        Ledger.Payments.Add(receipt);
    }

    // As the client: the push token until taken, the advertising id until a 200, the A/B-test group once.
    private async Task ReportAttributeAsync(CancellationToken stop)
    {
        var path = _attributes.Peek();
        var form = PlayerForm();
        var index = _index.ToString(CultureInfo.InvariantCulture);
        switch (path)
        {
            case KesGmEndpoints.UpdatePlayerPushAttributes:
                form.AddField("pushToken", "push-" + _context.RunId + "-" + index);
                break;
            case KesGmEndpoints.UpdatePlayerAbTestAttributes:
                form.AddField("abTestId", _abTestId.ToString(CultureInfo.InvariantCulture));
                form.AddField("abTestGroup", _abTestGroup.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                form.AddField("advertiserId", _advertiserId);
                break;
        }

        Ledger.SentAttributes.Add(path);
        var answer = await SendAsync(path, form, ReportTimeout, chunked: true, stop).ConfigureAwait(false);
        if (answer.Successful)
        {
            Ledger.ConfirmedAttributes.Add(path);
        }
        else if (path == KesGmEndpoints.UpdatePlayerPushAttributes || (path == KesGmEndpoints.UpdatePlayerAdvertiserId && answer.Status != 200))
        {
            RetryLater(path, answer);
            return;
        }

        Delivered(path);
        _attributes.Dequeue();
    }

    private readonly record struct QueuedSnapshot(string Key, int Duration, string Impressions);

    // Named as the client's records are serialised.
#pragma warning disable SA1300, IDE1006
    private sealed record ProgressRecord(string stepName, int stepCount, int stepDuration, int status);
#pragma warning restore SA1300, IDE1006
}
