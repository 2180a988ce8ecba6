/*
 * Runs every form endpoint through one pipeline, so an endpoint supplies only the function that
 * builds its success answer. MapGmPost registers the path; HandleAsync then reads the form, takes
 * at most one planned failure, checks the common fields and calls that function. The order
 * matters: the failure is taken before the common checks, so a request with a wrong key uses one
 * up too, while a form that can not be read does not. On each path that ends here the request is
 * recorded before any answer is written, with a redacted copy of its fields.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// The contract every endpoint shares: a urlencoded form with "clientApiVersion", "secretKey" and "gameId",
/// answered with HTTP 200 and a JSON object whose "ServerReturnCode" is 0 on success. Every request is
/// recorded (path, fields, time) with the secret key reduced to whether it was right. Failures the server
/// was told to play are applied here, so every endpoint can fail the same ways.
/// </summary>
public static class GmResponder
{
    /// <summary>Return code for a request without the common fields.</summary>
    public const int MissingCommonFields = 1;

    /// <summary>Return code for an unknown game id or a wrong secret key.</summary>
    public const int UnknownGame = 2;

    /// <summary>Return code for a request missing a field the endpoint needs.</summary>
    public const int MissingField = 3;

    /// <summary>Maps a form endpoint at <paramref name="path"/> whose success answer <paramref name="answer"/> builds.</summary>
    public static IEndpointConventionBuilder MapGmPost(this IEndpointRouteBuilder routes, string path, GmServerContext context, Func<GmRequest, Task<JsonObject>> answer) =>
        routes.MapPost(path, (HttpContext http) => HandleAsync(http, path, context, answer));

    /// <summary>An answer carrying only the success code.</summary>
    public static JsonObject Success() => new() { ["ServerReturnCode"] = 0 };

    /// <summary>An error answer with <paramref name="code"/> and a reason.</summary>
    public static JsonObject Error(int code, string reason) => new() { ["ServerReturnCode"] = code, ["error"] = reason };

    /// <summary>
    /// An exception thrown by the answer function is not caught here: it passes to the caller
    /// before the request is recorded or anything is written.
    /// </summary>
    private static async Task HandleAsync(HttpContext http, string path, GmServerContext context, Func<GmRequest, Task<JsonObject>> answer)
    {
        Dictionary<string, string> fields;
        try
        {
            // ReadFormAsync throws InvalidOperationException for another content type, which the
            // catch below does not cover, so the type is tested first.
            if (!http.Request.HasFormContentType)
            {
                context.Database.RecordRequest(path, new Dictionary<string, string>(), 400, null);
                await Write(http, 400, "text/plain", "A urlencoded form is expected.");
                return;
            }

            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            // A field sent twice becomes one string joined with a comma, so "a=1&a=2" gives "1,2".
            // Names are compared ordinally, so "gameid" does not count as "gameId".
            fields = form.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            context.Database.RecordRequest(path, new Dictionary<string, string>(), 400, null);
            await Write(http, 400, "text/plain", "The form can not be read.");
            return;
        }

        var headers = http.Request.Headers;
        context.Arrived(path, new TransferHeaders(http.Request.ContentLength, headers.TransferEncoding.Count > 0 ? headers.TransferEncoding.ToString() : null, headers.Expect.Count > 0 ? headers.Expect.ToString() : null));
        // Made before the switch because nearly every branch records it; the endpoint still gets
        // the unredacted fields.
        var recorded = Redacted(fields, context);
        // Take counts the failure down, so it must be called once per request.
        var fault = context.Faults.Take(path);
        var faultText = fault?.ToString();
        // No failure, None, Refuse and MissingFields match no case and go on to the normal answer,
        // as does Delay once its wait is over.
        switch (fault?.Mode)
        {
            case FaultMode.Delay:
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(fault.Value), http.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    // Status 0 records that no HTTP answer was sent: here the client gave up
                    // during the wait, and Abort below uses it the same way.
                    context.Database.RecordRequest(path, recorded, 0, faultText);
                    return;
                }

                break;
            case FaultMode.Abort:
                context.Database.RecordRequest(path, recorded, 0, faultText);
                http.Abort();
                return;
            case FaultMode.Status:
                context.Database.RecordRequest(path, recorded, fault.Value, faultText);
                await Write(http, fault.Value, "text/plain", "The service was told to fail.");
                return;
            case FaultMode.RetryAfter:
                context.Database.RecordRequest(path, recorded, fault.Value, faultText);
                // Fault.Parse always gives this mode exactly one field, the header's text, and the
                // value 429. Headers must be set before Write starts the body.
                http.Response.Headers.RetryAfter = fault.Fields![0];
                await Write(http, fault.Value, "text/plain", "The service was told to fail.");
                return;
            case FaultMode.Garbage:
                context.Database.RecordRequest(path, recorded, 200, faultText);
                // The fragment looks like a success but its object is never closed, and a control
                // character follows, so a client that searches the text instead of parsing it is
                // caught out.
                await Write(http, 200, "text/html", "<html><body>Bad gateway {\"ServerReturnCode\": 0</body>\u0001");
                return;
            case FaultMode.Huge:
                context.Database.RecordRequest(path, recorded, 200, faultText);
                // Shifting by 20 turns MiB into characters: a value of 2 gives 2,097,152 of them.
                // Zero or a negative value is raised to 1.
                await Write(http, 200, "application/json", "{\"ServerReturnCode\":0,\"pad\":\"" + new string('x', Math.Max(1, fault.Value) << 20) + "\"}");
                return;
            case FaultMode.ReturnCode:
                context.Database.RecordRequest(path, recorded, 200, faultText);
                await Write(http, 200, "application/json", Error(fault.Value, "The service was told to fail.").ToJsonString());
                return;
        }

        var common = CheckCommon(fields, context);
        // A null from CheckCommon means the request passed; otherwise its error is the answer and
        // the endpoint is not called.
        var result = common ?? await answer(new GmRequest(path, fields, context));
        // Names are removed from the finished object, so this works on error answers too and can
        // even take out "ServerReturnCode". A name that is not there is ignored.
        if (fault is { Mode: FaultMode.MissingFields, Fields: { } missing })
        {
            foreach (var name in missing)
            {
                result.Remove(name);
            }
        }

        context.Database.RecordRequest(path, recorded, 200, faultText);
        await Write(http, 200, "application/json", result.ToJsonString());
    }

    /// <summary>
    /// Returns null when the request may go on. Absent fields are told apart from wrong ones by the
    /// code: no "gameId" gives 1, while a "gameId" that is no number or another game's gives 2. The
    /// value of "clientApiVersion" is not looked at, only its presence.
    /// </summary>
    private static JsonObject? CheckCommon(Dictionary<string, string> fields, GmServerContext context)
    {
        if (!fields.TryGetValue("clientApiVersion", out _) || !fields.TryGetValue("secretKey", out var key) || !fields.TryGetValue("gameId", out var game))
        {
            return Error(MissingCommonFields, "clientApiVersion, secretKey and gameId are required.");
        }

        if (!int.TryParse(game, out var gameId) || gameId != context.GameId || !KeyMatches(key, context))
        {
            return Error(UnknownGame, "Unknown game or wrong secret key.");
        }

        return null;
    }

    private static Dictionary<string, string> Redacted(Dictionary<string, string> fields, GmServerContext context)
    {
        // Works on a copy, because CheckCommon still needs the real key from the original
        // afterwards.
        var copy = new Dictionary<string, string>(fields, StringComparer.Ordinal);
        if (copy.TryGetValue("secretKey", out var key))
        {
            copy["secretKey"] = KeyMatches(key, context) ? "(valid)" : "(wrong)";
        }

        return copy;
    }

    /// <summary>
    /// The comparison takes the same time wherever two keys of equal length differ; keys of
    /// different length are unequal at once.
    /// </summary>
    private static bool KeyMatches(string key, GmServerContext context) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(context.SecretKey));

    /// <summary>
    /// The status and content type must be set before WriteAsync, since headers can not change once
    /// the body has started.
    /// </summary>
    private static async Task Write(HttpContext http, int status, string contentType, string body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = contentType + "; charset=utf-8";
        await http.Response.WriteAsync(body, http.RequestAborted);
    }
}
