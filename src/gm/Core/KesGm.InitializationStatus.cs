namespace KestrixGM;

public partial class KesGm
{
    /// <summary>Where the handshake stands. There is no value 4.</summary>
    public enum InitializationStatus
    {
        /// <summary>The last attempt failed and a retry is scheduled; or, with no game id or no service address, the client stays offline.</summary>
        Failed = -1,

        /// <summary>No attempt yet.</summary>
        NotStarted = 0,

        /// <summary>The first request is under way.</summary>
        Initializing = 1,

        /// <summary>A request after a failure is under way, with the longer time-out.</summary>
        RetryingToSolveConnectionProblems = 2,

        /// <summary>Waiting for a network connection before sending.</summary>
        WaitingToConnectInternet = 3,

        /// <summary>The handshake succeeded.</summary>
        Initialized = 5,
    }
}
