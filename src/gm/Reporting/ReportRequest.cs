using System.Globalization;
using Engine;
using Engine.Web;

namespace KestrixGM;

/// <summary>What the reporting senders share: the player form, the fallback time-out and the failure text.</summary>
internal static class ReportRequest
{
    /// <summary>
    /// Seconds given to requests that set no time-out of their own: the web layer's default, so a service that
    /// never answers cannot hold a reporting routine (and with it every later report of its kind) for ever.
    /// </summary>
    public const float UnsetTimeout = 30f;

    /// <summary>The common fields plus "playerId".</summary>
    public static WebForm PlayerForm()
    {
        var form = KesGm.CreateRequest();
        form.AddField("playerId", KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    /// <summary>The outcome as the reporting logs write it: status, transport error and body.</summary>
    public static string Describe(WebRequest request) =>
        string.Format(CultureInfo.InvariantCulture, "responseCode: {0}\nerror: {1}\ntext: {2}", request.StatusCode, request.Error, request.Text);
}
