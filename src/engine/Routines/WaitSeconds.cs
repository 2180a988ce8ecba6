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

    public float Duration { get; }

    public bool RealTime { get; }
}
