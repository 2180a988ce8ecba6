namespace GmServer;

/// <summary>
/// What the service counted for one player, as "/_admin/ledger" lists it:
/// {"id":N,"sessions":[{"key":"…","confirmed":true},…],"progressBatches":[{"batchId":"…","records":N},…],"events":N,"payments":[{"receipt":"…"},…]}.
/// </summary>
public sealed class LedgerPlayer
{
    public long Id { get; init; }

    /// <summary>The accepted session snapshots, oldest first, each key once.</summary>
    public List<LedgerSession> Sessions { get; } = [];

    /// <summary>The progress batches with at least one stored record, each id once (records sent without a batch id are not listed).</summary>
    public List<LedgerBatch> ProgressBatches { get; } = [];

    /// <summary>
    /// The player's event rows: one per legacy session report, per new payment receipt, and per attribute request
    /// that changed a value.
    /// </summary>
    public long Events { get; set; }

    /// <summary>The payments, oldest first, each receipt once.</summary>
    public List<LedgerPayment> Payments { get; } = [];
}

/// <summary>A stored snapshot and whether its confirmation arrived.</summary>
public sealed record LedgerSession(string Key, bool Confirmed);

/// <summary>A stored progress batch and how many of its records (a level and outcome each) are stored.</summary>
public sealed record LedgerBatch(string BatchId, long Records);

/// <summary>A stored payment.</summary>
public sealed record LedgerPayment(string Receipt);
