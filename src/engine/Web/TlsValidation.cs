namespace Engine.Web;

/// <summary>What certificate validation said about a request's connection.</summary>
public enum TlsValidation
{
    /// <summary>No certificate was checked for this request: plain http, or a connection already validated earlier was reused.</summary>
    NotChecked,

    /// <summary>The server's certificate was valid (for the platform, or through a root added with <see cref="WebClient.AddTrustedRoot"/>).</summary>
    Accepted,

    /// <summary>The certificate failed validation; the connection was refused.</summary>
    Rejected,
}
