using Engine;

namespace KestrixGM;

/// <summary>
/// A stopwatch on the world's real clock rather than the wall clock, so that a test's fixed-step clock times it
/// exactly and a frame that never ends is never counted; elapsed time keeps its value while stopped.
/// </summary>
internal sealed class RealTimeStopwatch
{
    private double _startedAt;
    private double _elapsedBefore;

    public bool IsRunning { get; private set; }

    /// <summary>Seconds counted so far.</summary>
    public double Elapsed => _elapsedBefore + (IsRunning ? Now - _startedAt : 0.0);

    /// <summary>Elapsed seconds rounded to whole seconds, halves to even.</summary>
    public int ElapsedWholeSeconds => (int)Math.Round(Elapsed, MidpointRounding.ToEven);

    private static double Now => World.HasCurrent ? World.Current.Time.RealNow : 0.0;

    public void Start()
    {
        if (!IsRunning)
        {
            _startedAt = Now;
            IsRunning = true;
        }
    }

    public void Stop()
    {
        if (IsRunning)
        {
            _elapsedBefore += Now - _startedAt;
            IsRunning = false;
        }
    }

    public void Reset()
    {
        _elapsedBefore = 0.0;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }
}
