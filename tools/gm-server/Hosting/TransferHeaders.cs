namespace GmServer;

/// <summary>The transfer headers of a request: "Content-Length", "Transfer-Encoding" and "Expect" (null when absent).</summary>
public sealed record TransferHeaders(long? ContentLength, string? TransferEncoding, string? Expect);
