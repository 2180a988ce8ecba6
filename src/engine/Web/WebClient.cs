using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Web;

/// <summary>
/// The process's one HTTP client, shared by every <see cref="WebRequest"/> so connections are pooled. A server
/// certificate is accepted only when the platform's validation finds no error. The one widening allowed is a
/// pinned certificate (<see cref="PinCertificate"/>, a local service's own leaf): on a loopback host exactly that
/// certificate is accepted although no root vouches for it, its dates and the host name still checked. No
/// certificate authority is ever added, and validation is never switched off.
/// </summary>
public static class WebClient
{
    /// <summary>The largest response body read; a longer one fails the request rather than filling memory.</summary>
    public const int MaxResponseBytes = 1 << 20;

    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";

    private static readonly Lazy<HttpClient> Client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);
    private static volatile X509Certificate2[] _pins = [];
    private static volatile Func<SslPolicyErrors, bool>? _policy;

    internal static readonly HttpRequestOptionsKey<TlsValidation> ValidationKey = new("Engine.TlsValidation");

    /// <summary>
    /// The clock request time-outs are kept on: the wall clock (<see cref="TimeProvider.System"/>), whatever pace a
    /// world's own clock keeps; tests put a clock of their own here. Kept per engine context, read when a request is sent.
    /// </summary>
    /// <exception cref="ArgumentNullException">Set to null.</exception>
    public static TimeProvider Clock
    {
        get => Hosting.EngineContext.Current.RequestClock;
        set => Hosting.EngineContext.Current.RequestClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shared client; time-outs are set per request, so the client itself never times out.</summary>
    public static HttpClient Http => Client.Value;

    /// <summary>
    /// A further check run after the platform's validation, with the errors it found (none when the pinned
    /// certificate was presented); it can only refuse more certificates, never accept one that failed.
    /// </summary>
    public static Func<SslPolicyErrors, bool>? CertificatePolicy
    {
        get => _policy;
        set => _policy = value;
    }

    /// <summary>
    /// Accepts <paramref name="certificate"/> itself, for this process, as the certificate of a server on a loopback
    /// host (127.0.0.1, ::1, localhost) whose name it was issued for. Nothing it issued is accepted through it.
    /// </summary>
    /// <exception cref="ArgumentException">The certificate is an authority, or is not for server authentication.</exception>
    public static void PinCertificate(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        foreach (var extension in certificate.Extensions)
        {
            if (extension is X509BasicConstraintsExtension { CertificateAuthority: true })
            {
                throw new ArgumentException($"\"{certificate.Subject}\" is a certificate authority; only a service's own leaf certificate can be pinned.");
            }

            if (extension is X509EnhancedKeyUsageExtension usages && usages.EnhancedKeyUsages[ServerAuthentication] is null)
            {
                throw new ArgumentException($"\"{certificate.Subject}\" is not a server certificate (its extended key usage has no server authentication).");
            }
        }

        lock (Client)
        {
            if (FindPin(_pins, certificate))
            {
                return;
            }

            _pins = [.. _pins, X509CertificateLoader.LoadCertificate(certificate.RawData)];
        }
    }

    /// <summary>Reads a PEM or DER certificate file and pins it (see <see cref="PinCertificate"/>).</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The file holds no certificate.</exception>
    /// <exception cref="ArgumentException">The certificate can not be pinned.</exception>
    public static X509Certificate2 PinCertificateFile(string path)
    {
        var cert = X509CertificateLoader.LoadCertificateFromFile(path);
        PinCertificate(cert);
        return cert;
    }

    /// <summary>
    /// The decision for one server certificate, given the address asked for and what the platform found: the rule
    /// of <see cref="Http"/>, for a tool that keeps HTTP clients of its own (one pool per address) under the same pins.
    /// </summary>
    public static bool Validate(Uri? address, X509Certificate2? certificate, SslPolicyErrors errors)
    {
        var effective = errors;

        // A pinned leaf is self-signed, so the platform finds an untrusted root and nothing else; a name mismatch
        // or a missing certificate is never forgiven.
        if (errors == SslPolicyErrors.RemoteCertificateChainErrors && certificate is not null && address is { IsLoopback: true }
            && IsCurrent(certificate) && FindPin(_pins, certificate))
        {
            effective = SslPolicyErrors.None;
        }

        if (effective != SslPolicyErrors.None)
        {
            return false;
        }

        return _policy?.Invoke(effective) ?? true;
    }

    // The chain errors that the pin forgives include an expired certificate, so its dates are checked here.
    private static bool IsCurrent(X509Certificate2 certificate)
    {
        var now = DateTime.Now;
        return certificate.NotBefore <= now && now <= certificate.NotAfter;
    }

    private static bool FindPin(X509Certificate2[] pins, X509Certificate2 certificate)
    {
        foreach (var pin in pins)
        {
            if (pin.RawDataMemory.Span.SequenceEqual(certificate.RawDataMemory.Span))
            {
                return true;
            }
        }

        return false;
    }

    private static HttpClient Create()
    {
        var handler = new HttpClientHandler
        {
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (message, certificate, _, errors) =>
            {
                var accepted = Validate(message.RequestUri, certificate, errors);
                message.Options.Set(ValidationKey, accepted ? TlsValidation.Accepted : TlsValidation.Rejected);
                return accepted;
            },
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }
}
