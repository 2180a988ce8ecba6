namespace Kestrix.Foundation;

/// <summary>Delayed-action shorthand called on the action itself.</summary>
public static class ActionExtensions
{
    /// <summary>Runs the action after <paramref name="time"/> seconds of real time under <paramref name="key"/>.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = "") =>
        CoroutineController.DoAfterGivenTime(time, action, key, false, true);
}
