namespace Engine;

/// <summary>A wait for a predicate to reach a value; the predicate is evaluated once per frame.</summary>
public sealed class WaitCondition
{
    public WaitCondition(Func<bool> condition, bool expected)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
        Expected = expected;
    }

    public Func<bool> Condition { get; }

    public bool Expected { get; }
}
