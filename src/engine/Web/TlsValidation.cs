namespace Engine.Web;

/// <summary>What certificate validation said about a request's connection.</summary>
public enum TlsValidation
{
    /// <summary>No certificate was checked for this request: plain http, or a connection already validated earlier was reused.</summary>
    NotChecked,

    /// <summary>The server's certificate was valid for the platform, or was the very certificate pinned with <see cref="WebClient.PinCertificate"/> on a loopback host.</summary>
    Accepted,

    /// <summary>The certificate failed validation; the connection was refused.</summary>
    Rejected,
}
