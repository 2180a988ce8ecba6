namespace Kestrix.Social;

/// <summary>
/// What the bridge needs to know about the platform's tracking authorization. The social library sits beside the
/// service client rather than on it, so the host app hands in an adapter over whatever decides tracking.
/// </summary>
public interface ITrackingAuthorization
{
    /// <summary>Whether the platform asks the user before advertising tracking (false everywhere but iOS).</summary>
    bool IsAuthorizationNeeded();

    /// <summary>The user's decision: null while it is not determined, true when tracking was authorized.</summary>
    bool? IsAuthorized { get; }

    /// <summary>Raised once the user decides; the argument is true when tracking was authorized.</summary>
    event Action<bool>? Decided;
}
