namespace Engine;

/// <summary>A wait of a number of seconds of scaled or real time. Reusable: the end time is taken when yielded.</summary>
public sealed class WaitSeconds
{
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is NaN.</exception>
    public WaitSeconds(float seconds, bool realTime)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A wait cannot last NaN seconds.");
        }

        Duration = seconds;
        RealTime = realTime;
    }

    /// <summary>Seconds to wait; a wait of 0 or less is over at its first check.</summary>
    public float Duration { get; }

    /// <summary>Whether the wait runs on real time, unaffected by the time scale, rather than game time.</summary>
    public bool RealTime { get; }
}
