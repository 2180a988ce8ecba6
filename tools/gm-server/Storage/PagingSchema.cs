namespace GmServer;

/// <summary>
/// Indexes for reading a large service a page at a time: the dashboard's players by when they were last seen,
/// and a player's payments and progress batches for the ledger.
/// </summary>
public sealed class PagingSchema : ISchemaStep
{
    public int Order => 30;

    public string Name => "paging";

    public string Sql(StorageEngine engine) => """
        CREATE INDEX players_last_seen ON players(last_seen_at, id);
        CREATE INDEX payments_player ON payments(player_id);
        """;
}
