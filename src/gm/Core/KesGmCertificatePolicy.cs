using System.Net.Security;

namespace KestrixGM;

/// <summary>The client's server-certificate policy: a certificate is accepted only when validation found no error.</summary>
public static class KesGmCertificatePolicy
{
    public static bool Accept(SslPolicyErrors errors) => errors == SslPolicyErrors.None;
}
