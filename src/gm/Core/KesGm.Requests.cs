using System.Globalization;
using Engine;
using Engine.Web;

namespace KestrixGM;

/// <summary>The request contract every endpoint shares: the common fields, the transport switches, server time.</summary>
public partial class KesGm
{
    /// <summary>The version of the client/service contract, sent with every request.</summary>
    private const double _clientApiVersion = 1.2;

    private static DateTime _serverTime;
    private static TimeSpan _serverClientTimeDiff;
    private static string _trackerUrl = string.Empty;

    /// <summary>
    /// The service's base address (https, no trailing slash); a deployment setting, empty when none is set, in
    /// which case the client stays offline.
    /// </summary>
    /// <exception cref="ArgumentException">Not an absolute https address (plain http is allowed only for a loopback host).</exception>
    public static string KesGmTrackerUrl
    {
        get => _trackerUrl;
        set => _trackerUrl = NormaliseBaseAddress(value);
    }

    /// <summary>Replaces the network for every request (path, form, time-out, chunked): tests answer from here.</summary>
    internal static Func<string, WebForm, float, bool, WebRequest>? Transport { get; set; }

    /// <summary>The platform id reported off the phone platforms.</summary>
    public static int SimulatePlatform { get; set; }

    /// <summary>The current time on the service's clock: the device's UTC time corrected by the last server time received.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? GmClock.UtcNow() - _serverClientTimeDiff : GmClock.UtcNow();

    private static DateTime ServerTime
    {
        get => _serverTime;
        set
        {
            _serverTime = value;
            _serverClientTimeDiff = GmClock.UtcNow() - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture) + " Time Difference is "
                + _serverClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A new form holding the three common fields, in order: "clientApiVersion", "secretKey", "gameId".</summary>
    /// <exception cref="InvalidOperationException"><see cref="Config"/> is not set yet.</exception>
    public static WebForm CreateRequest()
    {
        var config = Config ?? throw new InvalidOperationException("KesGm.Config is not set: call KesGm.Initialize first.");
        var form = new WebForm();
        form.AddField("clientApiVersion", _clientApiVersion.ToString(CultureInfo.InvariantCulture));
        form.AddField("secretKey", config.SecretKey);
        form.AddField("gameId", config.GameId.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    /// <summary>
    /// Posts <paramref name="form"/> to the base address + <paramref name="path"/> with the expect-continue handshake
    /// off and the given time-out; <paramref name="chunkedTransfer"/> false sends a Content-Length instead. Without a
    /// usable base address the request is finished at once as a transport failure.
    /// </summary>
    public static WebRequest SendRequest(string path, WebForm form, float timeoutSeconds, bool chunkedTransfer)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(form);
        var request = Send(path, form, timeoutSeconds, chunkedTransfer);
        NoteSent(path, request);
        return request;
    }

    private static WebRequest Send(string path, WebForm form, float timeoutSeconds, bool chunkedTransfer)
    {
        if (Transport is { } transport)
        {
            return transport(path, form, timeoutSeconds, chunkedTransfer);
        }

        var url = KesGmTrackerUrl + path;
        if (string.IsNullOrEmpty(KesGmTrackerUrl))
        {
            return WebRequest.Failed(path, "No service address is set");
        }

        var request = WebRequest.Post(url, form);
        request.Timeout = timeoutSeconds;
        request.UseExpectContinue = false;
        request.ChunkedTransfer = chunkedTransfer;
        return request.Send();
    }

    /// <summary>True when the request got HTTP 200 and an envelope whose "ServerReturnCode" is 0 (see <see cref="KesGmHelper.GetServerResult"/>).</summary>
    public static bool IsSuccessful(WebRequest request, out Dictionary<string, object?>? result)
    {
        ArgumentNullException.ThrowIfNull(request);
        result = null;
        return request.StatusCode == 200 && KesGmHelper.GetServerResult(request.Text, out result);
    }

    /// <summary>Opens the app's store page: the Android store's details page on Android, the App Store's page elsewhere.</summary>
    public static void OpenStorePage()
    {
        // The id may come from the service, so it is escaped rather than trusted to be a plain token.
        var id = Uri.EscapeDataString(GameSettings.AppStoreId ?? string.Empty);
        var url = PlatformInfo.Kind == PlatformKind.Android
            ? AndroidStoreAddress + "/store/apps/details?id=" + id
            : AppStoreAddress + "/app/id" + id;
        PlatformInfo.OpenUrl(url);
    }

    /// <summary>The Android store's host.</summary>
    public static string AndroidStoreAddress { get; set; } = "https://play.google.com";

    /// <summary>The App Store's host.</summary>
    public static string AppStoreAddress { get; set; } = "https://apps.apple.com";

    internal static string NormaliseBaseAddress(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return string.Empty;
        }

        var text = value.Trim().TrimEnd('/');
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            throw new ArgumentException($"The service address \"{text}\" must be an absolute https address without query (http only on loopback).", nameof(value));
        }

        return text;
    }
}
