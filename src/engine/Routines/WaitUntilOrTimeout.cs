namespace Engine;

/// <summary>Waits for a condition, giving up after a time limit of real time; <see cref="TimedOut"/> tells which ended it.</summary>
public sealed class WaitUntilOrTimeout : CustomWait
{
    private readonly Func<bool> _condition;
    private readonly double _deadline;

    public WaitUntilOrTimeout(Func<bool> condition, float timeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _condition = condition;
        _deadline = World.Current.Time.RealNow + timeout;
    }

    public bool TimedOut { get; private set; }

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
