using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>The reporting endpoints: each records its body and answers a plain success.</summary>
public sealed class ReportingEndpoints : IEndpointArea
{
    public static readonly string[] Paths =
    [
        "/updateSession", "/updateSessionData", "/updateSessionDataSuccess", "/updatePlayerProgress", "/payment",
        "/updatePlayerPushAttributes", "/updatePlayerAbTestAttributes", "/updatePlayerAdvertiserId", "/performance",
    ];

    public void Map(IEndpointRouteBuilder routes, GmServerContext context)
    {
        foreach (var path in Paths)
        {
            routes.MapGmPost(path, context, static _ => GmResponder.Success());
        }
    }
}
