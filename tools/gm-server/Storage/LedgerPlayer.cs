namespace GmServer;

/// <summary>
/// What the service counted for one player, as "/_admin/ledger" lists it:
/// {"id":N,"sessions":[snapshot keys],"progressBatches":[batch ids],"events":N,"payments":[receipts]}.
/// </summary>
public sealed class LedgerPlayer
{
    public long Id { get; init; }

    /// <summary>The accepted session snapshot keys, oldest first, each once.</summary>
    public List<string> Sessions { get; } = [];

    /// <summary>The progress batch ids with at least one stored record, each once.</summary>
    public List<string> ProgressBatches { get; } = [];

    /// <summary>
    /// The player's event rows: one per legacy session report, per new payment receipt, and per attribute request
    /// that changed a value.
    /// </summary>
    public long Events { get; set; }

    /// <summary>The payment receipts, each once.</summary>
    public List<string> Payments { get; } = [];
}
