using System.Text.Json;
using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// Development controls under "/_admin": the recorded requests, the failures to play, and what "/initialize"
/// hands out. The server listens on loopback only, so these are reachable from this machine alone.
/// </summary>
public sealed class AdminEndpoints : IEndpointArea
{
    public void Map(IEndpointRouteBuilder routes, GmServerContext context)
    {
        routes.MapGet("/_admin/requests", (string? path) => Results.Json(context.Database.Requests(path)));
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
}
