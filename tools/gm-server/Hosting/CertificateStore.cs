/*
 * Supplies the certificate the server presents, reusing the saved one across starts so that
 * clients that trust its PEM copy keep working. LoadOrCreate returns the stored file if it loads,
 * has a private key and is not about to expire; otherwise it creates a new pair, saves both files
 * and returns the new one.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace GmServer;

/// <summary>
/// The server's own TLS certificate: self-signed for 127.0.0.1, ::1 and localhost, made on first start and
/// kept in the data folder ("certificate.pfx" for the server, "certificate.pem" for clients to trust as a root).
/// </summary>
public static class CertificateStore
{
    public const string PfxName = "certificate.pfx";
    public const string PemName = "certificate.pem";

    public static X509Certificate2 LoadOrCreate(string dataFolder)
    {
        var pfx = Path.Combine(dataFolder, PfxName);
        var pem = Path.Combine(dataFolder, PemName);
        if (File.Exists(pfx))
        {
            try
            {
                var existing = X509CertificateLoader.LoadPkcs12FromFile(pfx, password: null);
                // The one-day margin avoids starting with a certificate that runs out during the
                // session. NotAfter is in local time, hence DateTime.Now.
                if (existing.NotAfter > DateTime.Now.AddDays(1) && existing.HasPrivateKey)
                {
                    // Rebuilt from the loaded certificate, so a deleted PEM file doesn't force a
                    // new key.
                    if (!File.Exists(pem))
                    {
                        File.WriteAllText(pem, existing.ExportCertificatePem());
                    }

                    return existing;
                }
            }
            catch (CryptographicException)
            {
                // A damaged file is replaced by a fresh certificate below.
            }
        }

        var created = Create();
        WriteAtomically(pfx, created.Export(X509ContentType.Pkcs12));
        File.WriteAllText(pem, created.ExportCertificatePem());
        // Reloaded from PKCS#12 rather than returning the created object, because TLS on Windows
        // can't use a purely in-memory key.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pkcs12), password: null);
    }

    private static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=gm-server (local development)", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients compare the host they dial with these names, so connecting by any other name or
        // address fails validation.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // Marked as an authority, with no path length limit, so that clients can install this
        // self-signed certificate as a root.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyCertSign, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Starting five minutes back tolerates a client clock that runs slightly behind.
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(2));
    }

    /// <summary>
    /// Writes beside the target and then renames, so an interrupted write leaves the old file in
    /// place instead of a truncated one. Overwriting is needed when an expired or damaged file is
    /// being replaced.
    /// </summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
