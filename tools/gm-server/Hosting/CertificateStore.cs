using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace GmServer;

/// <summary>
/// The server's own TLS certificate: a self-signed leaf (not an authority) for 127.0.0.1, ::1 and localhost only,
/// made on first start and kept in the data folder: "certificate.pfx" with its key, readable by the owner only
/// (no password: the file's mode is what guards it), and "certificate.pem", the public part that clients pin.
/// A stored certificate that is not such a leaf, whose key file others could read, or that is about to expire
/// is replaced by a new one.
/// </summary>
public static class CertificateStore
{
    public const string PfxName = "certificate.pfx";
    public const string PemName = "certificate.pem";

    private const string Subject = "CN=gm-server (local development)";

    /// <summary>The stored certificate, or a new one.</summary>
    /// <param name="dataFolder">The server's data folder.</param>
    /// <param name="replaced">Why a stored certificate was replaced; null when it was kept or there was none.</param>
    public static X509Certificate2 LoadOrCreate(string dataFolder, out string? replaced)
    {
        var pfx = Path.Combine(dataFolder, PfxName);
        var pem = Path.Combine(dataFolder, PemName);
        replaced = null;
        if (File.Exists(pfx))
        {
            replaced = Unusable(pfx, out var existing);
            if (replaced is null)
            {
                WritePem(pem, existing!);
                return existing!;
            }

            existing?.Dispose();
        }

        using var created = Create();
        var bytes = created.Export(X509ContentType.Pkcs12);
        PrivateFile.Write(pfx, bytes);
        WritePem(pem, created);
        return X509CertificateLoader.LoadPkcs12(bytes, password: null);
    }

    private static string? Unusable(string pfx, out X509Certificate2? existing)
    {
        existing = null;

        // Its key may have been copied already, so the certificate itself is no longer the server's own.
        if (PrivateFile.IsOpenToOthers(pfx))
        {
            return "its key file was readable by others";
        }

        try
        {
            existing = X509CertificateLoader.LoadPkcs12FromFile(pfx, password: null);
        }
        catch (CryptographicException)
        {
            return "its file was damaged";
        }

        if (!existing.HasPrivateKey)
        {
            return "its file held no key";
        }

        if (existing.NotAfter <= DateTime.Now.AddDays(1))
        {
            return "it was about to expire";
        }

        return IsLoopbackLeaf(existing) ? null : "it was not a leaf certificate for the loopback names only (an older server made a certificate authority)";
    }

    // Exactly the extensions a new certificate gets: a stored one with any other (an authority's constraints, a
    // wider name list) was made by an older server.
    private static bool IsLoopbackLeaf(X509Certificate2 certificate)
    {
        var expected = LeafExtensions();
        return certificate.Extensions.Count == expected.Count
            && expected.TrueForAll(e => certificate.Extensions[e.Oid!.Value!] is { } found && found.Critical == e.Critical
                && found.RawData.AsSpan().SequenceEqual(e.RawData));
    }

    private static List<X509Extension> LeafExtensions()
    {
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        return
        [
            new X509BasicConstraintsExtension(certificateAuthority: false, hasPathLengthConstraint: false, pathLengthConstraint: 0, critical: true),
            new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, critical: true),
            new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false),
            names.Build(),
        ];
    }

    private static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(Subject, key, HashAlgorithmName.SHA256);
        foreach (var extension in LeafExtensions())
        {
            request.CertificateExtensions.Add(extension);
        }

        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(2));
    }

    private static void WritePem(string path, X509Certificate2 certificate)
    {
        var text = certificate.ExportCertificatePem() + "\n";
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            return;
        }

        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
