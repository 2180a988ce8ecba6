using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// "/initialize": gives the device its player id (the same one on every later start), its A/B-test group,
/// the game-settings record and remote settings (each as JSON text inside the answer), and the server time.
/// </summary>
public sealed class InitializeEndpoint : IEndpointArea
{
    /// <summary>The fields a client sends besides the common ones; "advertiserId" is optional.</summary>
    public static readonly string[] RequiredFields =
        ["platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "refSource", "adjustId"];

    public void Map(IEndpointRouteBuilder routes, GmServerContext context) =>
        routes.MapGmPost("/initialize", context, Answer);

    private static async Task<JsonObject> Answer(GmRequest request)
    {
        var missing = RequiredFields.Where(f => string.IsNullOrEmpty(request.Field(f))).ToList();
        if (missing.Count > 0)
        {
            return GmResponder.Error(GmResponder.MissingField, "Missing fields: " + string.Join(", ", missing));
        }

        var context = request.Context;
        var playerId = await context.Database.PlayerForAsync(context.GameId, request.Field("deviceId")!);
        var config = context.Config;
        var answer = GmResponder.Success();
        answer["playerId"] = playerId;
        if (config.AbTestId is { } abTestId)
        {
            answer["abTestId"] = abTestId;
            answer["abTestGroup"] = (int)(playerId % config.AbTestGroups) + 1;
        }

        answer["gameSettings"] = config.GameSettingsJson;
        answer["serverTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (config.SettingsJson is { } settings)
        {
            answer["settings"] = settings;
        }

        if (config.QualitySetting is { } quality)
        {
            answer["qualitySetting"] = quality;
        }

        return answer;
    }
}
