/*
 * Checks when the web client accepts a pinned certificate, using self-signed certificates made in
 * memory and no network. Validation is called directly with a URL, a certificate and the policy
 * errors a TLS handshake would report. Make supplies the pinned leaf, a stranger to compare it
 * with, and the kinds that pinning must refuse.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>What a pinned certificate widens: the untrusted root of that very certificate, on a loopback host, and nothing else.</summary>
public class PinnedCertificateTests
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";
    /// <summary>
    /// Shared by the theory's rows, so each row pins the same certificate again.
    /// </summary>
    private static readonly X509Certificate2 Leaf = Make(authority: false, ServerAuthentication);

    [Theory]
    [InlineData("https://127.0.0.1:47300/x", SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData("https://localhost/x", SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData("https://[::1]/x", SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData("https://gm.example/x", SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData("https://10.1.2.3/x", SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData("https://127.0.0.1/x", SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    [InlineData("https://gm.example/x", SslPolicyErrors.None, true)]
    public void APinnedLeafIsForgivenOnlyItsUntrustedRootAndOnlyOnLoopback(string url, SslPolicyErrors errors, bool accepted)
    {
        WebClient.PinCertificate(Leaf);
        Assert.Equal(accepted, WebClient.Validate(new Uri(url), Leaf, errors));
        // The stranger has the same subject and usage but a new key, so being refused even on
        // loopback shows that the name alone does not match a pin.
        Assert.False(WebClient.Validate(new Uri(url), Make(authority: false, ServerAuthentication), SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void AnAuthorityOrAClientCertificateCanNotBePinned()
    {
        Assert.Contains("certificate authority", Assert.Throws<ArgumentException>(() => WebClient.PinCertificate(Make(authority: true, ServerAuthentication))).Message, StringComparison.Ordinal);
        // This usage is client authentication, so the certificate is refused although it is no
        // authority.
        Assert.Contains("not a server certificate", Assert.Throws<ArgumentException>(() => WebClient.PinCertificate(Make(authority: false, "1.3.6.1.5.5.7.3.2"))).Message, StringComparison.Ordinal);
    }

    private static X509Certificate2 Make(bool authority, string usage)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=pin test", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(authority, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(usage)], false));
        // Starting a day back makes the certificate valid at once.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // Reloading the raw bytes keeps only the public certificate, without the private key, and
        // the result outlives the disposed original.
        return X509CertificateLoader.LoadCertificate(made.RawData);
    }
}
