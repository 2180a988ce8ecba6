/*
 * Takes in what game clients report and hands it to a ReportingStore, and also serves the
 * dashboard page. Map creates one store and one dashboard, which its handlers share, and wires
 * each path to a small handler run by GmResponder after the common checks. Handlers that concern a
 * player go through WithPlayer, which parses the id first; Int, Flag and Attribute then check the
 * other fields before anything is stored. A ReportingFaults object per server context can make the
 * two batch endpoints store only half of a request and then fail, so that a client's resending can
 * be tested.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// The reporting endpoints and the dashboard at "/". Each endpoint checks its fields, stores what it received
/// (see <see cref="ReportingStore"/>) and answers success; a field that is missing or malformed gets the
/// missing-field code. Repeats are harmless: the store keeps one row per snapshot key, batch record, receipt
/// and attribute.
/// </summary>
public sealed class ReportingEndpoints : IEndpointArea
{
    /// <summary>
    /// Map spells the same paths out again, so an endpoint that is added or renamed has to be
    /// changed in both places.
    /// </summary>
    public static readonly string[] Paths =
    [
        "/updateSession", "/updateSessionData", "/updateSessionDataSuccess", "/updatePlayerProgress", "/payment",
        "/updatePlayerPushAttributes", "/updatePlayerAbTestAttributes", "/updatePlayerAdvertiserId", "/performance",
    ];

    /// <summary>
    /// Keyed by the context object itself, so two servers in one process keep separate failures,
    /// and an entry does not keep its context alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GmServerContext, ReportingFaults> Partial = [];

    /// <summary>The partial-acceptance failures of a server (tests set them in-process, others through "/_admin/partial").</summary>
    public static ReportingFaults FaultsOf(GmServerContext context) => Partial.GetValue(context, static _ => new ReportingFaults());

    public void Map(IEndpointRouteBuilder routes, GmServerContext context)
    {
        var store = new ReportingStore(context.Database);
        var dashboard = new DashboardPage(context.Database, context.Faults);
        var partial = FaultsOf(context);
        routes.MapGmPost("/updateSession", context, r => WithPlayer(r, async player =>
        {
            if (!Int(r, "duration", out var duration) || !Int(r, "rewardedWatched", out var rewarded)
                || !Int(r, "interstitialWatched", out var interstitial) || !Int(r, "bannerWatched", out var banner))
            {
                return Missing("duration, rewardedWatched, interstitialWatched and bannerWatched must be whole numbers.");
            }

            await store.StoreLegacySessionAsync(player, duration, rewarded, interstitial, banner);
            return GmResponder.Success();
        }));
        routes.MapGmPost("/updateSessionData", context, r => WithPlayer(r, async player =>
        {
            // Parsed before TakeOne, so a malformed request does not use up a planned partial
            // failure.
            if (!ReportingStore.TryParseSnapshots(r.Field("sessionData"), out var snapshots, out var error))
            {
                return Missing(error);
            }

            if (partial.TakeOne())
            {
                // Half is rounded up: of 5 snapshots 3 are stored, of 4 there are 2, and a single
                // one is stored although the request still fails.
                await store.StoreSnapshotsAsync(player, snapshots, (snapshots.Count + 1) / 2);
                // Thrown and not returned, so GmResponder writes no success answer and the client
                // can not know that a part was kept.
                throw new PartialAcceptanceException();
            }

            // The count comes from the store, not from the size of the request, so the answer
            // reports what StoreSnapshotsAsync returned.
            var added = await store.StoreSnapshotsAsync(player, snapshots);
            return With(GmResponder.Success(), "stored", added);
        }));
        // Needs no "playerId": the snapshots are found by their keys alone.
        routes.MapGmPost("/updateSessionDataSuccess", context, async r =>
            With(GmResponder.Success(), "confirmed", await store.ConfirmSnapshotsAsync(r.Field("keys"))));
        routes.MapGmPost("/updatePlayerProgress", context, r => WithPlayer(r, async player =>
        {
            if (!ReportingStore.TryParseProgress(r.Field("progress"), out var records, out var error))
            {
                return Missing(error);
            }

            // May be null, as the batch id is not required; the ledger then shows the records
            // under an empty id.
            var batch = r.Field("batchId");
            // Draws on the same counter as "/updateSessionData", so a count of 2 may be spent on
            // one request to each.
            if (partial.TakeOne())
            {
                await store.StoreProgressAsync(player, batch, records, (records.Count + 1) / 2);
                throw new PartialAcceptanceException();
            }

            return With(GmResponder.Success(), "stored", await store.StoreProgressAsync(player, batch, records));
        }));
        routes.MapGmPost("/payment", context, r => WithPlayer(r, async player =>
        {
            var receipt = r.Field("receipt");
            if (string.IsNullOrEmpty(receipt) || !Flag(r, "isSubscription", out var subscription) || !Flag(r, "userInitiated", out var user))
            {
                return Missing("receipt, isSubscription and userInitiated are required.");
            }

            var price = r.Field("price");
            // The price is optional, but an empty one is refused. The parsed number is discarded
            // and the store gets the text as it was sent.
            if (price is not null && !decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out _))
            {
                return Missing("price must be a decimal number with a point.");
            }

            var id = await store.StorePaymentAsync(player, subscription, receipt, price, r.Field("currency"), user);
            return With(GmResponder.Success(), "paymentId", id);
        }));
        routes.MapGmPost("/updatePlayerPushAttributes", context, r => WithPlayer(r, player =>
            Attribute(store, player, "push", ("pushToken", r.Field("pushToken")))));
        // Both values are checked as whole numbers but stored as the text that came in.
        routes.MapGmPost("/updatePlayerAbTestAttributes", context, r => WithPlayer(r, player =>
            Int(r, "abTestId", out _) && Int(r, "abTestGroup", out _)
                ? Attribute(store, player, "abTest", ("abTestId", r.Field("abTestId")), ("abTestGroup", r.Field("abTestGroup")))
                : Task.FromResult(Missing("abTestId and abTestGroup must be whole numbers."))));
        routes.MapGmPost("/updatePlayerAdvertiserId", context, r => WithPlayer(r, player =>
            Attribute(store, player, "advertiserId", ("advertiserId", r.Field("advertiserId")))));
        // Not tied to a player: the figures are stored under the game id with the device model and
        // system, which become empty strings when absent.
        routes.MapGmPost("/performance", context, async r =>
        {
            if (!Int(r, "qualitySetting", out var quality) || !Int(r, "initialFps", out var initial) || !Int(r, "finalFps", out var final))
            {
                return Missing("qualitySetting, initialFps and finalFps must be whole numbers.");
            }

            await store.StorePerformanceAsync(r.Context.GameId, r.Field("deviceModel") ?? string.Empty, r.Field("deviceOs") ?? string.Empty, quality, initial, final);
            return GmResponder.Success();
        });

        routes.MapGet("/", (long? player, int? page) => Results.Content(dashboard.Render(player, page ?? 1), "text/html; charset=utf-8"));
        routes.MapPost("/_admin/partial", async (HttpContext http) =>
        {
            var text = (await new StreamReader(http.Request.Body).ReadToEndAsync(http.RequestAborted)).Trim();
            // With NumberStyles.None only digits pass, so "3" is accepted while "-1", "+3" and an
            // empty body are refused. Trimming beforehand lets a body end in a line break.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                return Results.BadRequest("The body must be the number of batch requests to store only half of.");
            }

            partial.Set(count);
            return Results.Text("ok\n");
        });
    }

    private static JsonObject Missing(string reason) => GmResponder.Error(GmResponder.MissingField, reason);

    private static JsonObject With(JsonObject answer, string name, long value)
    {
        answer[name] = value;
        return answer;
    }

    /// <summary>
    /// Runs the handler only with a valid id. Signs and spaces are not allowed, "0" parses but
    /// fails the test for a positive number, and a missing or too large value does not parse; each
    /// gets the missing-field code.
    /// </summary>
    private static Task<JsonObject> WithPlayer(GmRequest request, Func<long, Task<JsonObject>> handle) =>
        long.TryParse(request.Field("playerId"), NumberStyles.None, CultureInfo.InvariantCulture, out var player) && player > 0
            ? handle(player)
            : Task.FromResult(Missing("playerId must be a positive whole number."));

    /// <summary>
    /// All or nothing: if one value is empty none is stored, and the message names the whole set,
    /// not just the empty one.
    /// </summary>
    private static async Task<JsonObject> Attribute(ReportingStore store, long player, string kind, params (string Name, string? Value)[] attributes)
    {
        if (attributes.Any(a => string.IsNullOrEmpty(a.Value)))
        {
            return Missing(string.Join(", ", attributes.Select(a => a.Name)) + " must not be empty.");
        }

        await store.SetAttributesAsync(player, kind, [.. attributes.Select(a => (a.Name, a.Value!))]);
        return GmResponder.Success();
    }

    /// <summary>
    /// Accepts "-5" but not " 5" or "1.0". A missing field and a value beyond 32 bits, such as
    /// "3000000000", also give false.
    /// </summary>
    private static bool Int(GmRequest request, string name, out int value) =>
        int.TryParse(request.Field(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The result says whether the field was valid, and the out value what it said: "1" is true and
    /// "0" is false. Anything else, "true" included, makes the result false.
    /// </summary>
    private static bool Flag(GmRequest request, string name, out bool value)
    {
        value = request.Field(name) == "1";
        return request.Field(name) is "1" or "0";
    }
}
