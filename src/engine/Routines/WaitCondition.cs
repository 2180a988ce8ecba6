namespace Engine;

/// <summary>A wait for a predicate to reach a value; the predicate is evaluated once per frame.</summary>
public sealed class WaitCondition
{
    /// <summary>Waits until <paramref name="condition"/> returns <paramref name="expected"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="condition"/> is null.</exception>
    public WaitCondition(Func<bool> condition, bool expected)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
        Expected = expected;
    }

    /// <summary>The predicate; an exception thrown by it ends the routine.</summary>
    public Func<bool> Condition { get; }

    /// <summary>The value that ends the wait.</summary>
    public bool Expected { get; }
}
