namespace KestrixGM;

/// <summary>Dates from Unix timestamps, as the service sends them.</summary>
public static class DateTimeExtensions
{
    /// <summary>The largest date a 32-bit seconds timestamp reaches (2038-01-19 03:14:07 UTC).</summary>
    internal static readonly DateTime _max = FromUnixTimestamp(2147483647);

    /// <summary>Seconds since 1970-01-01 UTC; 0 or less gives <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime FromUnixTimestamp(int timestamp) =>
        timestamp <= 0 ? DateTime.MinValue : DateTime.UnixEpoch.AddSeconds(timestamp);

    /// <summary>Milliseconds since 1970-01-01 UTC; 0 or less gives <see cref="DateTime.MinValue"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The timestamp lies past the last representable date.</exception>
    public static DateTime FromUnixTimestamp(long timestamp) =>
        timestamp <= 0 ? DateTime.MinValue : DateTime.UnixEpoch.AddMilliseconds(timestamp);
}
