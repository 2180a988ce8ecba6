using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Web;

/// <summary>
/// The process's one HTTP client, shared by every <see cref="WebRequest"/> so connections are pooled. A server
/// certificate is accepted only when the platform's validation finds no error; the one widening allowed is a
/// root added with <see cref="AddTrustedRoot"/> (a local test server's own certificate), which is checked as a
/// full chain with the host name still verified. Validation is never switched off.
/// </summary>
public static class WebClient
{
    /// <summary>The largest response body read; a longer one fails the request rather than filling memory.</summary>
    public const int MaxResponseBytes = 1 << 20;

    private static readonly Lazy<HttpClient> Client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);
    private static volatile X509Certificate2[] _extraRoots = [];
    private static volatile Func<SslPolicyErrors, bool>? _policy;
    private static volatile TimeProvider _clock = TimeProvider.System;

    internal static readonly HttpRequestOptionsKey<TlsValidation> ValidationKey = new("Engine.TlsValidation");

    /// <summary>
    /// The clock request time-outs are kept on: the wall clock (<see cref="TimeProvider.System"/>), whatever pace a
    /// world's own clock keeps; tests put a clock of their own here.
    /// </summary>
    public static TimeProvider Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shared client; time-outs are set per request, so the client itself never times out.</summary>
    public static HttpClient Http => Client.Value;

    /// <summary>
    /// A further check run after the platform's validation, with the errors it found (none when a trusted root
    /// vouched for the chain); it can only refuse more certificates, never accept one that failed.
    /// </summary>
    public static Func<SslPolicyErrors, bool>? CertificatePolicy
    {
        get => _policy;
        set => _policy = value;
    }

    /// <summary>Trusts <paramref name="root"/> as a certificate authority beside the platform's own, for this process.</summary>
    public static void AddTrustedRoot(X509Certificate2 root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (Client)
        {
            if (Array.Exists(_extraRoots, r => r.Thumbprint == root.Thumbprint))
            {
                return;
            }

            _extraRoots = [.. _extraRoots, root];
        }
    }

    /// <summary>Reads a PEM or DER certificate file and trusts it as a root (see <see cref="AddTrustedRoot"/>).</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The file holds no certificate.</exception>
    public static X509Certificate2 AddTrustedRootFile(string path)
    {
        var cert = X509CertificateLoader.LoadCertificateFromFile(path);
        AddTrustedRoot(cert);
        return cert;
    }

    /// <summary>The decision for one server certificate, given what the platform found.</summary>
    internal static bool Validate(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var effective = errors;
        var roots = _extraRoots;
        if ((errors & SslPolicyErrors.RemoteCertificateChainErrors) != 0 && certificate is not null && roots.Length > 0
            && ChainsToAddedRoot(certificate, chain, roots))
        {
            effective &= ~SslPolicyErrors.RemoteCertificateChainErrors;
        }

        if (effective != SslPolicyErrors.None)
        {
            return false;
        }

        return _policy?.Invoke(effective) ?? true;
    }

    // One root per attempt: roots sharing a subject name (a local service's certificate made anew) would
    // otherwise let the chain builder pick the wrong issuer and fail.
    private static bool ChainsToAddedRoot(X509Certificate2 certificate, X509Chain? presented, X509Certificate2[] roots)
    {
        foreach (var root in roots)
        {
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            chain.ChainPolicy.CustomTrustStore.Add(root);
            if (presented is not null)
            {
                foreach (var element in presented.ChainElements)
                {
                    chain.ChainPolicy.ExtraStore.Add(element.Certificate);
                }
            }

            if (chain.Build(certificate))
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
            ServerCertificateCustomValidationCallback = (message, certificate, chain, errors) =>
            {
                var accepted = Validate(certificate, chain, errors);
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
