namespace KestrixGM;

/// <summary>The client's source of the current UTC time, replaceable so tests can move the device clock.</summary>
internal static class GmClock
{
    public static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;
}
