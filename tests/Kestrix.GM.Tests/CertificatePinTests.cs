/*
 * Checks which TLS certificates the web client accepts once the service settings are applied, and
 * which certificate files the service writes. The theory picks a certificate, applies the
 * settings, and passes it to RequestThrough, which presents it on a listener for one connection
 * and returns the finished request. SelfSigned, IssuedBy and OldAuthority build on
 * LoopbackRequest, so their certificates cover the same names and differ in key, issuer, dates or
 * authority flag. Apply has to come before the request because the client keeps its state in
 * statics, which is also why the class belongs to the ClientStatics collection.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Engine.Web;
using GmServer;
using KestrixGM;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Kestrix.GM.Tests;

/// <summary>
/// The local service's certificate, pinned the way the game pins it (from the settings file the service wrote):
/// a side server on loopback presents certificates and the shared client must accept only the pinned one itself.
/// </summary>
[UnsupportedOSPlatform("windows")]
[Collection(ClientStatics.Name)]
public sealed class CertificatePinTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// The order matters: AssertLoopbackLeaf compares this as a sequence, with IP addresses first
    /// and DNS names after them.
    /// </summary>
    private static readonly string[] LoopbackNames = ["127.0.0.1", "::1", "localhost"];
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a folder of its own, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gm-pin-").FullName;

    private GmServerHost Server => fixture.Server;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("pinned", "127.0.0.1", true)]
    [InlineData("issued by the pinned one", "127.0.0.1", false)]
    [InlineData("another self-signed for 127.0.0.1", "127.0.0.1", false)]
    [InlineData("pinned, reached by a loopback address it does not name", "127.0.0.2", false)]
    [InlineData("pinned but expired", "127.0.0.1", false)]
    public async Task OnlyThePinnedCertificateItselfIsAccepted(string presented, string address, bool accepted)
    {
        using var h = new GmHelper();
        // Loaded from the PFX because the side server needs the private key to present this
        // certificate.
        using var pinned = X509CertificateLoader.LoadPkcs12FromFile(Path.Combine(Server.DataFolder, CertificateStore.PfxName), password: null);
        // Passed to Load as a lookup through GetValueOrDefault, so a variable not listed here
        // reads as null whatever the machine has set.
        var environment = new Dictionary<string, string> { [KesGmServiceSettings.SettingsFileVariable] = Server.ClientSettingsPath };
        X509Certificate2 certificate;
        X509Certificate2Collection? chain = null;
        switch (presented)
        {
            case "issued by the pinned one":
                certificate = IssuedBy(pinned);
                // The pinned certificate is sent along as the issuer, so the client sees a
                // complete path to it and must still refuse the leaf.
                chain = [X509CertificateLoader.LoadCertificate(pinned.RawData)];
                break;
            case "another self-signed for 127.0.0.1":
                // Names and dates are in order here; it is simply not the pinned certificate.
                certificate = SelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
                break;
            case "pinned but expired":
                certificate = SelfSigned(DateTimeOffset.UtcNow.AddDays(-30), DateTimeOffset.UtcNow.AddDays(-1));
                var file = Path.Combine(_folder, "expired.pem");
                File.WriteAllText(file, certificate.ExportCertificatePem());
                // Names the expired certificate itself as the one to pin, so that its dates are
                // what is left to refuse it for.
                environment[KesGmServiceSettings.CertificateVariable] = file;
                break;
            default:
                certificate = pinned;
                break;
        }

        KesGmServiceSettings.Load(_folder, null, environment.GetValueOrDefault).Apply();
        // The settings must load without complaint, or a rejection below could come from a pin
        // that was never set.
        Assert.Empty(h.Errors);

        var request = await RequestThrough(certificate, chain, IPAddress.Parse(address));
        Assert.Equal(accepted ? TlsValidation.Accepted : TlsValidation.Rejected, request.Tls);
        // Status 0 means that no HTTP answer arrived, because the connection ended at the
        // handshake.
        Assert.Equal(accepted ? 200 : 0, request.StatusCode);
    }

    [Fact]
    public void TheServersCertificateIsALoopbackLeafInAnOwnerOnlyFile()
    {
        AssertLoopbackLeaf(Server.DataFolder);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Server.ClientSettingsPath));
    }

    [Fact]
    public async Task AnOldAuthorityCertificateIsReplacedAndClientsReadingTheServersFilePinTheNewLeaf()
    {
        using var h = new GmHelper();
        var data = Path.Combine(_folder, "server");
        Directory.CreateDirectory(data);
        var old = OldAuthority();
        File.WriteAllBytes(Path.Combine(data, CertificateStore.PfxName), old.Export(X509ContentType.Pkcs12));
        // The bits are 0644, readable by everyone, so the owner-only check after the start shows
        // that the new file did not inherit the old mode.
        File.SetUnixFileMode(Path.Combine(data, CertificateStore.PfxName), (UnixFileMode)0b110_100_100);
        File.WriteAllText(Path.Combine(data, CertificateStore.PemName), old.ExportCertificatePem());
        var copy = Path.Combine(_folder, "copied-old.pem");
        // Copied before the server starts, because the start replaces the PEM file.
        File.Copy(Path.Combine(data, CertificateStore.PemName), copy);

        await using (var server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = data, Port = 0 }))
        {
            var leaf = AssertLoopbackLeaf(data);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, GmServerHost.SecretFileName)));
            Assert.NotEqual(old.Thumbprint, leaf.Thumbprint);
            // The PFX is what the server presents and the PEM is what clients pin, so both must
            // hold the same certificate.
            Assert.Equal(leaf.Thumbprint, X509CertificateLoader.LoadCertificateFromFile(Path.Combine(data, CertificateStore.PemName)).Thumbprint);
            using var written = JsonDocument.Parse(File.ReadAllText(server.ClientSettingsPath));
            Assert.Equal(Path.Combine(data, CertificateStore.PemName), written.RootElement.GetProperty("trustedCertificate").GetString());

            // A client that kept a copy of the old authority is told why it is not pinned; one that reads the
            // server's settings file pins the new leaf and gets through.
            KesGmServiceSettings.Load(_folder, null, new Dictionary<string, string> { [KesGmServiceSettings.CertificateVariable] = copy }.GetValueOrDefault).Apply();
            Assert.Contains(h.Errors, e => e.Contains("\"" + copy + "\" is not pinned", StringComparison.Ordinal) && e.Contains("certificate authority", StringComparison.Ordinal));
            // Applied after the refused copy, in the same process, so this also shows that a
            // failed pin does not block a later good one.
            KesGmServiceSettings.Load(_folder, null, new Dictionary<string, string> { [KesGmServiceSettings.SettingsFileVariable] = server.ClientSettingsPath }.GetValueOrDefault).Apply();
            var request = WebRequest.Post(server.BaseAddress + "/payment", new WebForm());
            request.Timeout = 10;
            await request.Send().Completion;
            Assert.Equal((TlsValidation.Accepted, 200), (request.Tls, request.StatusCode));
        }

        // Kept on the next start: the replacement happens once.
        var kept = AssertLoopbackLeaf(data);
        // A second start on the same folder must find the leaf acceptable and keep it; a new one
        // would break clients that hold a copy.
        await using (await GmServerHost.StartAsync(new GmServerOptions { DataFolder = data, Port = 0 }))
        {
            Assert.Equal(kept.Thumbprint, AssertLoopbackLeaf(data).Thumbprint);
        }
    }

    /// <summary>
    /// Checks the file mode and the extensions of the stored certificate, and returns it so that
    /// callers can compare thumbprints.
    /// </summary>
    private static X509Certificate2 AssertLoopbackLeaf(string dataFolder)
    {
        var pfx = Path.Combine(dataFolder, CertificateStore.PfxName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(pfx));
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(pfx, password: null);
        // Single throws when the extension is missing or present twice, so presence is checked
        // along with content.
        var constraints = certificate.Extensions.OfType<X509BasicConstraintsExtension>().Single();
        Assert.True(constraints.Critical);
        Assert.False(constraints.CertificateAuthority);
        // Compared for equality, so any further usage fails, including the right to sign
        // certificates.
        Assert.Equal(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, certificate.Extensions.OfType<X509KeyUsageExtension>().Single().KeyUsages);
        // This identifier is TLS server authentication, and it must be the only purpose listed.
        Assert.Equal(["1.3.6.1.5.5.7.3.1"], certificate.Extensions.OfType<X509EnhancedKeyUsageExtension>().Single().EnhancedKeyUsages.Cast<Oid>().Select(o => o.Value));
        // The two enumerators return only IP and DNS entries. A name of another kind would go
        // unseen by them, which is why the raw length is checked as well.
        var names = certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Equal(LoopbackNames, names.EnumerateIPAddresses().Select(a => a.ToString()).Concat(names.EnumerateDnsNames()));

        // Nothing but those two addresses and the one name: a sequence header and three tagged entries of 4, 16 and 9 bytes.
        Assert.Equal(2 + 6 + 18 + 11, names.RawData.Length);
        return certificate;
    }

    private static X509Certificate2 SelfSigned(DateTimeOffset notBefore, DateTimeOffset notAfter)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = LoopbackRequest("CN=gm-server (local development)", key);
        return request.CreateSelfSigned(notBefore, notAfter);
    }

    /// <summary>
    /// Builds a leaf with a new key, signed by the given certificate's key. The issuer must carry
    /// its ECDSA private key, so one loaded from a PEM without the key will not do.
    /// </summary>
    private static X509Certificate2 IssuedBy(X509Certificate2 issuer)
    {
        using var issuerKey = issuer.GetECDsaPrivateKey()!;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = LoopbackRequest("CN=127.0.0.1", key);
        var now = DateTimeOffset.UtcNow;

        // The generator form, since the certificate request refuses an issuer that is not an authority.
        using var issued = request.Create(issuer.SubjectName, X509SignatureGenerator.CreateForECDsa(issuerKey), now.AddDays(-1), now.AddDays(30), [1, 2, 3, 4]);
        // Create returns a certificate without a private key; the key is attached here because the
        // TLS server needs it.
        return issued.CopyWithPrivateKey(key);
    }

    /// <summary>
    /// Differs from an acceptable leaf in the two extensions added below: the authority flag and
    /// the right to sign certificates.
    /// </summary>
    private static X509Certificate2 OldAuthority()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = LoopbackRequest("CN=gm-server (local development)", key);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyCertSign, true));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddYears(2));
    }

    private static CertificateRequest LoopbackRequest(string subject, ECDsa key)
    {
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        return request;
    }

    // One connection to a server that presents the given certificate (and chain) and answers "ok" to anything.
    private static async Task<WebRequest> RequestThrough(X509Certificate2 certificate, X509Certificate2Collection? chain, IPAddress address)
    {
        using var listener = new TcpListener(address, 0);
        listener.Start();
        // Port 0 made the system choose a free port, so the real one is read back after Start.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Offline keeps the context from fetching missing issuers over the network; only the chain
        // passed in is used.
        var context = SslStreamCertificateContext.Create(certificate, chain, offline: true);
        // Runs beside the client, since the handshake needs both ends at work at the same time.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            await using var tls = new SslStream(client.GetStream());
            try
            {
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificateContext = context });
                var seen = new StringBuilder();
                var buffer = new byte[4096];
                // A request may arrive in pieces, so the search for the blank line that ends the
                // headers covers everything read so far. Any body is left unread.
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await tls.ReadAsync(buffer);
                    // Zero bytes mean that the client closed the connection, so there is nobody
                    // left to answer.
                    if (read == 0)
                    {
                        return;
                    }

                    seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }

                await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
            }
            catch (Exception e) when (e is AuthenticationException or IOException)
            {
                // The client refused the certificate.
            }
        });
        // An IPv6 address needs brackets in a URL, or its colons would be taken for the port
        // separator.
        var host = address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
        var request = WebRequest.Post("https://" + host + ":" + port + "/pin", new WebForm());
        request.Timeout = 10;
        await request.Send().Completion;
        // Waiting brings any unexpected server error into the test, and the limit stops a client
        // that never connected from hanging it at the accept.
        await serve.WaitAsync(TimeSpan.FromSeconds(30));
        return request;
    }
}
