namespace Game;

/// <summary>
/// What the session needs from the service client and the social bridge: the readiness gate, the play-time record
/// of a level and the one-time first-level event. The scene hands the real ones to <see cref="GameController"/>;
/// tests hand a recording double.
/// </summary>
public interface IGameServices
{
    /// <summary>Runs <paramref name="action"/> at once when the readiness gate is open, otherwise once it opens.</summary>
    void DoAfterReady(Action action);

    /// <summary>Starts the play-time record of the level just shown.</summary>
    void StartProgress();

    /// <summary>Finishes the play-time record: 1 on success, 0 on failure.</summary>
    void StopProgress(int status);

    /// <summary>Sends the one-time event that the first level has been completed.</summary>
    void ReportFirstLevelCompleted();
}
