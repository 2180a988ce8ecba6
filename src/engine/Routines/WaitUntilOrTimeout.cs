namespace Engine;

/// <summary>Waits for a condition, giving up after a time limit of real time; <see cref="TimedOut"/> tells which ended it.</summary>
public sealed class WaitUntilOrTimeout : CustomWait
{
    private readonly Func<bool> _condition;
    private readonly double _deadline;

    /// <summary>Waits until <paramref name="condition"/> is true or <paramref name="timeout"/> seconds of real time have passed, counted from now in the current world.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="condition"/> is null.</exception>
    public WaitUntilOrTimeout(Func<bool> condition, float timeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _condition = condition;
        _deadline = World.Current.Time.RealNow + timeout;
    }

    /// <summary>True when the time limit, not the condition, ended the wait.</summary>
    public bool TimedOut { get; private set; }

    /// <inheritdoc/>
    public override bool KeepWaiting
    {
        get
        {
            if (_condition())
            {
                return false;
            }

            TimedOut = World.Current.Time.RealNow >= _deadline;
            return !TimedOut;
        }
    }
}
