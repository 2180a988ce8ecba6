using System.Globalization;

namespace KestrixGM;

/// <summary>One timed step of the game: its name, how often it was finished, its seconds and outcome.</summary>
public class PlayerProgress
{
    /// <summary>"GameStart" for the first launch, or "L" and the level with at least three digits (level 27 is "L027").</summary>
    public string stepName = string.Empty;

    /// <summary>Finishes added into this record; 1 for one finished step.</summary>
    public int stepCount;

    /// <summary>Whole seconds timed in all.</summary>
    public int stepDuration;

    /// <summary>The outcome: 1 won, 0 lost.</summary>
    public int status;

    [NonSerialized]
    private readonly RealTimeStopwatch _stopwatch = new();

    /// <summary>A record with a stopped stopwatch (as read back from storage).</summary>
    public PlayerProgress()
    {
    }

    /// <summary>A step named <paramref name="stepName"/>, timed from now.</summary>
    public PlayerProgress(string stepName)
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>The name followed by the outcome: a won level 3 is "L0031".</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    internal bool IsTiming => _stopwatch.IsRunning;

    /// <summary>Stops the stopwatch; the time so far is kept.</summary>
    public void Pause() => _stopwatch.Stop();

    /// <summary>Starts the stopwatch again.</summary>
    public void Resume() => _stopwatch.Start();

    /// <summary>Adds the timed seconds (rounded, halves to even) to <see cref="stepDuration"/> and resets the stopwatch, stopped.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += _stopwatch.ElapsedWholeSeconds;
        _stopwatch.Reset();
    }

    /// <summary>Marks the step finished once with <paramref name="targetStatus"/> and takes its time.</summary>
    public void Finalize(int targetStatus)
    {
        stepCount = 1;
        status = targetStatus;
        SaveDuration();
    }
}
