using System.Globalization;
using Engine.Web;

namespace KestrixGM;

/// <summary>What the reporting senders share: the player form, the fallback time-out, the delivery rule and the failure text.</summary>
internal static class ReportRequest
{
    /// <summary>
    /// Seconds given to requests that set no time-out of their own: the web layer's default, so a service that
    /// never answers cannot hold a reporting routine (and with it every later report of its kind) for ever.
    /// </summary>
    public const float UnsetTimeout = 30f;

    /// <summary>
    /// The return code of a request that lacks a field its endpoint needs or whose field cannot be read: the
    /// report itself is at fault, so sending it again would be refused again, and it would hold up everything
    /// queued behind it.
    /// </summary>
    public const int UnreadableReportCode = 3;

    /// <summary>What became of a report, as its answer says.</summary>
    public enum Delivery
    {
        /// <summary>HTTP 200 with a code-0 envelope: the service has it.</summary>
        Taken,

        /// <summary>Anything else that is no refusal: another status, another code, no code, not JSON, no answer.</summary>
        SendAgain,

        /// <summary>HTTP 200 with <see cref="UnreadableReportCode"/>: the service will never take this report.</summary>
        Refused,
    }

    /// <summary>The common fields plus "playerId".</summary>
    public static WebForm PlayerForm()
    {
        var form = KesGm.CreateRequest();
        form.AddField("playerId", KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    /// <summary>
    /// The delivery rule: only HTTP 200 with an envelope that says success counts as taken. An error status with a
    /// success body, a 200 whose body is garbage (a proxy's page) or lacks a code, and every error code but the
    /// refusal are sent again: dropping the report then would lose it, while sending it again costs nothing, since
    /// the service recognises a report it already has.
    /// </summary>
    public static Delivery Outcome(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.StatusCode != 200)
        {
            return Delivery.SendAgain;
        }

        if (KesGmHelper.GetServerResult(request.Text, out var result))
        {
            return Delivery.Taken;
        }

        return result is not null && result.TryGetValue("ServerReturnCode", out var code) && KesGmHelper.TryGetInt(code, out var value) && value == UnreadableReportCode
            ? Delivery.Refused
            : Delivery.SendAgain;
    }

    /// <summary>The outcome as the reporting logs write it: status, transport error and body.</summary>
    public static string Describe(WebRequest request) =>
        string.Format(CultureInfo.InvariantCulture, "responseCode: {0}\nerror: {1}\ntext: {2}", request.StatusCode, request.Error, request.Text);
}
