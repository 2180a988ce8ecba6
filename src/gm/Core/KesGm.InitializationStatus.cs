namespace KestrixGM;

public partial class KesGm
{
    /// <summary>Where the handshake stands. There is no value 4.</summary>
    public enum InitializationStatus
    {
        Failed = -1,
        NotStarted = 0,
        Initializing = 1,
        RetryingToSolveConnectionProblems = 2,
        WaitingToConnectInternet = 3,
        Initialized = 5,
    }
}
