/*
 * Drives the engine's WebRequest over HTTPS against a running GmServerHost, and checks both ends:
 * the status, text and TLS result the client sees, and the transfer or arrival the server
 * recorded. The server comes from the class fixture, so its database and recorded requests carry
 * over from one test to the next. The certificate test starts a second server of its own, and the
 * offline test runs the whole client against a port with no listener.
 */
using System.Net.Sockets;
using Engine;
using Engine.Web;
using GmServer;
using KestrixGM;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Kestrix.GM.Tests;

/// <summary>The engine's web requests against the local service: switches, certificates, refused connections.</summary>
[Collection(ClientStatics.Name)]
public sealed class TransportTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private GmServerHost Server => fixture.Server;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task ChunkedAndExpectContinueSwitchesReachTheWire(bool chunked, bool expect)
    {
        // The server outlives a single test, so faults left set on it would reach this request
        // too.
        Server.Faults.Clear();
        var form = new WebForm();
        form.AddField("clientApiVersion", "1.2");
        form.AddField("secretKey", GmHelper.SecretKey);
        form.AddField("gameId", "1");
        // The text needs form encoding: a bare & would end the field at "a b".
        form.AddField("text", "a b&c=d ünï");
        var request = WebRequest.Post(Server.BaseAddress + "/updateSession", form);
        request.ChunkedTransfer = chunked;
        request.UseExpectContinue = expect;
        request.Timeout = 10;
        await request.Send().Completion;

        Assert.Equal(200, request.StatusCode);
        Assert.StartsWith("""{"ServerReturnCode":""", request.Text);
        Assert.Null(request.Error);
        var transfer = Server.Context.LastTransfer("/updateSession")!;
        // A chunked body is framed by its chunks and carries no Content-Length; otherwise the
        // header must equal the encoded form's length.
        Assert.Equal(chunked ? null : form.Encode().Length, transfer.ContentLength);
        Assert.Equal(chunked ? "chunked" : null, transfer.TransferEncoding);
        Assert.Equal(expect ? "100-continue" : null, transfer.Expect);
        // Takes the newest request, since the other case of this theory stores one for the same
        // path.
        Assert.Equal("a b&c=d ünï", Server.Database.Requests("/updateSession")[^1].Fields["text"]);
    }

    [Fact]
    public async Task AServerWhoseCertificateIsNotTrustedIsRefused()
    {
        var folder = Directory.CreateTempSubdirectory("gm-untrusted-").FullName;
        await using (var stranger = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = folder, SecretKey = GmHelper.SecretKey }))
        {
            var request = WebRequest.Post(stranger.BaseAddress + "/initialize", new WebForm());
            request.Timeout = 10;
            await request.Send().Completion;
            Assert.Equal(0, request.StatusCode);
            Assert.Equal(TlsValidation.Rejected, request.Tls);
            Assert.Contains("SSL", request.Error!, StringComparison.OrdinalIgnoreCase);
            // No arrival shows that the connection ended before the request was sent, not that an
            // answer was thrown away.
            Assert.Equal(0, stranger.Context.ArrivalCount("/initialize"));
        }

        // Runs after the block has disposed the server, which keeps its data in this folder.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task TheTrustedLocalServiceValidatesOnItsFirstConnection()
    {
        // A fresh client connection: a different host name for the same server, so no pooled connection is reused.
        var request = WebRequest.Post(Server.BaseAddress.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "/payment", new WebForm());
        request.Timeout = 10;
        await request.Send().Completion;
        Assert.Equal(TlsValidation.Accepted, request.Tls);
        Assert.Equal(200, request.StatusCode);
        // An empty form is turned down in the body, under HTTP 200, so the code shows the service
        // itself answered.
        Assert.Contains("\"ServerReturnCode\":1", request.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedConnectionStartsOfflineFromTheStoredSettings()
    {
        using var h = new GmHelper("https://127.0.0.1:" + FreePort());
        // Stored before the controller is added, because a failed start falls back on it. The read
        // below defaults to false, so true can only come from here.
        Preferences.SetString("settings", """{"idfaAuthorizationWithCustomUi":true}""");
        h.AddController();
        // IsInitialized turns true when the start has ended, even if Status is Failed.
        h.PumpUntil(() => KesGmControllerBase.IsInitialized, 5);
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.True(KesGm.RemoteSettings.GetBool("idfaAuthorizationWithCustomUi", false));
        Assert.Contains(h.Errors, e => e.StartsWith("[KesGm] : Initialization FAILED!\nresponseCode: 0\nerror: Connection refused", StringComparison.Ordinal));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; disposing the listener on return closes it, so
        // a connection there is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
