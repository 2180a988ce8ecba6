using System.Globalization;
using KestrixGM;

namespace GmLoad;

/// <summary>
/// One endpoint's run of failures for one player, kept as the client keeps it: it grows with each retry scheduled
/// and starts again once a request went out and was not followed by a retry. The waits are the client's policy.
/// </summary>
internal sealed class RetryRun
{
    private int _failures;
    private int _sentSinceRetry;

    public void NoteSent() => _sentSinceRetry++;

    /// <summary>The wait before the next attempt, after <paramref name="answer"/> failed.</summary>
    public TimeSpan Delay(Answer answer, Func<double> random)
    {
        if (_sentSinceRetry > 1)
        {
            _failures = 0;
        }

        _failures++;
        _sentSinceRetry = 0;
        string? retryAfter = null;
        var now = DateTime.UtcNow;
        if (answer.Status is 429 or 503)
        {
            retryAfter = answer.RetryAfter;
            if (answer.Date is { } dateText
                && DateTime.TryParseExact(dateText, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            {
                now = date;
            }
        }

        return KesGmRetryPolicy.Delay(_failures, random, retryAfter, now);
    }
}
