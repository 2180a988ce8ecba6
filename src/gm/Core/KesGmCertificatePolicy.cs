using System.Net.Security;

namespace KestrixGM;

/// <summary>
/// The client's server-certificate policy: a certificate is accepted only when validation found no error (the
/// engine counts a pinned local service's own certificate as valid; see <see cref="KesGmServiceSettings.TrustedCertificate"/>).
/// </summary>
public static class KesGmCertificatePolicy
{
    /// <summary>True when validation found no error.</summary>
    public static bool Accept(SslPolicyErrors errors) => errors == SslPolicyErrors.None;
}
