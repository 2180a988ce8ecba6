using System.Globalization;

namespace KestrixGM;

/// <summary>
/// How long a failed request waits before it is sent again. The first retry waits
/// <see cref="KesGm.RetryIntervalInSeconds"/> (10 s); each later one doubles the wait up to <see cref="MaxDelay"/>
/// (5 min) and takes a random part of up to <see cref="Jitter"/> (a fifth) off it, so clients that failed together
/// drift apart instead of coming back in step. A "Retry-After" from the service (seconds or an HTTP date) is a
/// floor: the wait is never shorter than it says, plus up to the same fifth so that everyone told the same time
/// does not return at once; it counts for at most <see cref="MaxRetryAfter"/> (1 h), so a huge or hostile value
/// cannot stop the client from reporting for good.
/// </summary>
public static class KesGmRetryPolicy
{
    /// <summary>The largest part of a wait drawn at random.</summary>
    public const double Jitter = 0.2;

    /// <summary>The wait before the first retry: <see cref="KesGm.RetryIntervalInSeconds"/>.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(KesGm.RetryIntervalInSeconds);

    /// <summary>The longest wait the doubling reaches: 5 minutes.</summary>
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(5);

    /// <summary>The longest "Retry-After" the service is obeyed for: 1 hour.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromHours(1);

    // RFC 1123, then the two obsolete forms a recipient must still accept (RFC 850 and C's asctime).
    private static readonly string[] HttpDateFormats = ["r", "dddd, dd-MMM-yy HH:mm:ss 'GMT'", "ddd MMM d HH:mm:ss yyyy", "ddd MMM  d HH:mm:ss yyyy"];

    /// <summary>The wait before retry number <paramref name="attempt"/> (1 for the first retry after a failure).</summary>
    /// <param name="attempt">How many failures in a row this retry follows.</param>
    /// <param name="random">Draws in [0, 1); values outside are clamped.</param>
    /// <param name="retryAfter">The service's "Retry-After" text, or null; unreadable text is ignored.</param>
    /// <param name="now">The time an HTTP-date "Retry-After" is counted from.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="attempt"/> is less than 1.</exception>
    public static TimeSpan Delay(int attempt, Func<double> random, string? retryAfter = null, DateTime now = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(attempt, 1);
        ArgumentNullException.ThrowIfNull(random);
        var draw = random();
        var u = double.IsNaN(draw) ? 0 : Math.Clamp(draw, 0, 1);
        var seconds = attempt == 1
            ? FirstDelay.TotalSeconds
            : Math.Min(FirstDelay.TotalSeconds * Math.Pow(2, attempt - 1), MaxDelay.TotalSeconds) * (1 - (Jitter * u));
        if (ParseRetryAfter(retryAfter, now) is { } told && told > TimeSpan.Zero)
        {
            seconds = Math.Max(seconds, Math.Min(told.TotalSeconds * (1 + (Jitter * u)), MaxRetryAfter.TotalSeconds));
        }

        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>
    /// The wait a "Retry-After" asks for: a whole number of seconds, or an HTTP date less <paramref name="now"/>
    /// (zero when it is past); null when the text is neither.
    /// </summary>
    public static TimeSpan? ParseRetryAfter(string? text, DateTime now)
    {
        var value = text?.Trim();
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (value.All(char.IsAsciiDigit))
        {
            // Beyond what any wait is allowed anyway, the exact figure does not matter.
            return double.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds < MaxRetryAfter.TotalSeconds
                ? TimeSpan.FromSeconds(seconds)
                : MaxRetryAfter;
        }

        if (ParseHttpDate(value) is not { } date)
        {
            return null;
        }

        var left = date - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>An HTTP date (always GMT) as UTC, or null.</summary>
    internal static DateTime? ParseHttpDate(string? text) =>
        DateTime.TryParseExact(text?.Trim(), HttpDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? date
            : null;
}
