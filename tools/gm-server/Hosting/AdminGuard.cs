using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace GmServer;

/// <summary>
/// Keeps the admin endpoints ("/_admin/…") out of reach of anything but the developer's own tools: they answer
/// only requests from loopback that carry the service's admin token in "X-Admin-Token" and come from no foreign
/// web page (an "Origin" other than the service's own). A page the developer opens can neither read the token
/// nor send it, and a browser always names the page's origin on a cross-site request. The dashboard shows
/// players' data, so beyond loopback it is refused too.
/// </summary>
public sealed class AdminGuard(string token, IPAddress? bind)
{
    public const string TokenHeader = "X-Admin-Token";
    public const string TokenFileName = "admin-token";

    private readonly byte[] _token = Encoding.UTF8.GetBytes(token);

    /// <summary>The stored token of <paramref name="dataFolder"/>, or a new one kept beside the secret, readable by the owner only.</summary>
    public static string LoadOrCreateToken(string dataFolder)
    {
        var path = Path.Combine(dataFolder, TokenFileName);
        if (File.Exists(path) && !PrivateFile.IsOpenToOthers(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 32)
            {
                return stored;
            }
        }

        var created = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        PrivateFile.Write(path, Encoding.UTF8.GetBytes(created + "\n"));
        return created;
    }

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var path = http.Request.Path;
        var admin = path.StartsWithSegments("/_admin", StringComparison.Ordinal);
        var dashboard = path == "/";
        if ((admin || dashboard) && http.Connection.RemoteIpAddress is { } remote && !IPAddress.IsLoopback(remote))
        {
            await Refuse(http, 403, "The admin endpoints and the dashboard answer on loopback only.");
            return;
        }

        if (admin)
        {
            if (http.Request.Headers.Origin is { Count: > 0 } origin && !IsOwnOrigin(origin.ToString(), http.Connection.LocalPort))
            {
                await Refuse(http, 403, "Requests from other sites' pages are refused.");
                return;
            }

            var sent = http.Request.Headers[TokenHeader].ToString();
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), _token))
            {
                await Refuse(http, 401, $"The admin endpoints need the header {TokenHeader} with the token in the data folder's \"{TokenFileName}\".");
                return;
            }
        }

        await next(http);
    }

    private bool IsOwnOrigin(string origin, int port)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Port != port)
        {
            return false;
        }

        return uri.IsLoopback || (bind is { } address && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var host) && host.Equals(address));
    }

    private static async Task Refuse(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(reason + "\n", http.RequestAborted);
    }
}
