namespace GmLoad;

/// <summary>What every simulated player shares: who the game is, the pace, whether new play is still made, and the counters.</summary>
internal sealed class LoadContext(int gameId, string secretKey, string runId, TimeSpan slot, RunStats stats, TimeSpan ramp = default)
{
    public int GameId { get; } = gameId;

    /// <summary>What this process itself adds to the latencies (timer lag, pauses, new connections).</summary>
    public ClientProbe Probe { get; init; } = new();

    /// <summary>What wakes the players at their slots.</summary>
    public Pacer Pacer { get; init; } = SharedPacer.Value;

    private static readonly Lazy<Pacer> SharedPacer = new(() => new Pacer());

    /// <summary>The game's secret key, sent as every request's "secretKey"; never printed.</summary>
    public string SecretKey { get; } = secretKey;

    /// <summary>Makes this run's device ids, receipts and tokens its own, so runs against one database never meet.</summary>
    public string RunId { get; } = runId;

    /// <summary>The time between one player's requests: players divided by the rate.</summary>
    public TimeSpan Slot { get; } = slot;

    /// <summary>The time over which the players' first requests are spread: the ramp, and at least one slot.</summary>
    public TimeSpan FirstSpread { get; } = ramp > slot ? ramp : slot;

    private RunStats _stats = stats;

    /// <summary>Where requests are counted: the play's counters, then the delivery's after it.</summary>
    public RunStats Stats
    {
        get => Volatile.Read(ref _stats);
        set => Volatile.Write(ref _stats, value);
    }

    private volatile bool _generating = true;

    /// <summary>True while players still play (and so make new reports); false once the run only delivers what is left.</summary>
    public bool Generating
    {
        get => _generating;
        set => _generating = value;
    }
}
