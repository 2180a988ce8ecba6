using System.Text.Json;
using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// Development controls under "/_admin": the recorded requests, the failures to play, what "/initialize" hands
/// out, and the ledger of what was counted. <see cref="AdminGuard"/> lets only loopback requests carrying the admin
/// token through, and none sent by another site's page.
/// </summary>
public sealed class AdminEndpoints : IEndpointArea
{
    /// <summary>Players per "/_admin/ledger" page unless asked for fewer.</summary>
    public const int MaxLedgerPlayers = 1000;

    public void Map(IEndpointRouteBuilder routes, GmServerContext context)
    {
        routes.MapGet("/_admin/requests", (string? path) => Results.Json(context.Database.Requests(path)));

        // {"players":[{"id":N,"sessions":[{"key":"…","confirmed":true|false},…],"progressBatches":[{"batchId":"…","records":N},…],
        //   "events":N,"payments":[{"receipt":"…"},…]},…]}: the players of the game served, by id, "?offset=" of them
        // skipped and "?limit=" at most (1000 unless fewer are asked for); a page with fewer than the limit is the last.
        routes.MapGet("/_admin/ledger", (int? offset, int? limit) =>
            offset < 0 || limit is < 1
                ? Results.BadRequest("offset must be 0 or more and limit 1 or more.")
                : Results.Json(new { players = context.Database.Ledger(context.GameId, offset ?? 0, Math.Min(limit ?? MaxLedgerPlayers, MaxLedgerPlayers)) }, LedgerJson));
        routes.MapPost("/_admin/fault", async (HttpContext http) =>
        {
            var text = (await new StreamReader(http.Request.Body).ReadToEndAsync(http.RequestAborted)).Trim();
            try
            {
                var fault = Fault.Parse(text);
                if (fault.Mode == FaultMode.Refuse)
                {
                    // Answer first; the port closes once this request is out.
                    var refuse = context.RefuseConnections;
                    _ = Task.Run(async () =>
                    {
                        await Task.Delay(200);
                        await refuse!(TimeSpan.FromSeconds(fault.Value));
                    });
                    return Results.Text("refusing connections for " + fault.Value + " s\n");
                }

                context.Faults.Add(fault);
                return Results.Text("ok\n");
            }
            catch (FormatException e)
            {
                return Results.BadRequest(e.Message);
            }
        });
        routes.MapPost("/_admin/config", async (HttpContext http) =>
        {
            try
            {
                var body = await JsonNode.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted) as JsonObject
                    ?? throw new JsonException("The body must be a JSON object.");
                context.Config.Apply(body);
                return Results.Text("ok\n");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return Results.BadRequest(e.Message);
            }
        });
    }

    private static readonly JsonSerializerOptions LedgerJson = new(JsonSerializerDefaults.Web);
}
