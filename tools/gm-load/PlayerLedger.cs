namespace GmLoad;

/// <summary>
/// One simulated player's ledger: what the service confirmed (an answer the client takes as delivered) and, as
/// the bound for what it may hold beyond that, everything that was ever sent. Touched by its player's loop only.
/// </summary>
internal sealed class PlayerLedger
{
    /// <summary>Snapshot keys the service accepted.</summary>
    public HashSet<string> Sessions { get; } = new(StringComparer.Ordinal);

    /// <summary>Snapshot keys ever sent.</summary>
    public HashSet<string> SentSessions { get; } = new(StringComparer.Ordinal);

    /// <summary>Snapshot keys whose confirmation the service accepted.</summary>
    public HashSet<string> ConfirmedSessions { get; } = new(StringComparer.Ordinal);

    /// <summary>Progress batches the service took, with the number of records each carried.</summary>
    public Dictionary<string, int> ProgressBatches { get; } = new(StringComparer.Ordinal);

    /// <summary>Progress batches ever sent, with their records.</summary>
    public Dictionary<string, int> SentProgressBatches { get; } = new(StringComparer.Ordinal);

    /// <summary>Payment receipts the service took.</summary>
    public HashSet<string> Payments { get; } = new(StringComparer.Ordinal);

    public HashSet<string> SentPayments { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Events the service must have made: one per attribute kind it took (each is set once, to a new value) and
    /// one per payment it took.
    /// </summary>
    public int Events => ConfirmedAttributes.Count + Payments.Count;

    /// <summary>The most events the service may have made: one per attribute kind and payment ever sent.</summary>
    public int SentEvents => SentAttributes.Count + SentPayments.Count;

    public HashSet<string> ConfirmedAttributes { get; } = new(StringComparer.Ordinal);

    public HashSet<string> SentAttributes { get; } = new(StringComparer.Ordinal);
}
