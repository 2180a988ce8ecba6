using System.Globalization;
using Engine;
using Engine.Web;

namespace KestrixGM;

/// <summary>
/// The retry waits of every sender, by <see cref="KesGmRetryPolicy"/>. Each endpoint keeps its own run of failures:
/// it grows with each retry scheduled for it and starts again once one of its requests went out and was not
/// followed by a retry (it was taken).
/// </summary>
public partial class KesGm
{
    private static readonly Dictionary<string, RetryRun> RetryRuns = new(StringComparer.Ordinal);

    /// <summary>The policy's random draws, in [0, 1): the engine's random source, seeded anew in every process; tests fix them.</summary>
    internal static Func<double> RetryRandom { get; set; } = DrawRetryJitter;

    /// <summary>
    /// Seconds of real time before a failed request to <paramref name="path"/> (one of <see cref="KesGmEndpoints"/>)
    /// is sent again; call it once per retry scheduled. The last answer on that path counts with its "Retry-After"
    /// when it was a 429 or a 503, its date read against the answer's own "Date" when it has one.
    /// </summary>
    internal static float RetryDelay(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var run = Run(path);
        if (run.SentSinceRetry > 1)
        {
            run.Failures = 0;
        }

        run.Failures++;
        run.SentSinceRetry = 0;
        string? retryAfter = null;
        var now = GmClock.UtcNow();
        if (run.Last is { StatusCode: 429 or 503 } answer)
        {
            answer.Headers.TryGetValue("Retry-After", out retryAfter);
            if (answer.Headers.TryGetValue("Date", out var dateText) && KesGmRetryPolicy.ParseHttpDate(dateText) is { } date)
            {
                now = date;
            }
        }

        var delay = (float)KesGmRetryPolicy.Delay(run.Failures, RetryRandom, retryAfter, now).TotalSeconds;
        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "Retrying {0} in {1:0.##} s (failure {2} in a row{3})",
            path,
            delay,
            run.Failures,
            retryAfter is null ? string.Empty : ", Retry-After: " + KesGmHelper.ForLog(retryAfter)));
        return delay;
    }

    private static double DrawRetryJitter() => Rand.Value;

    private static void NoteSent(string path, WebRequest request)
    {
        var run = Run(path);
        run.Last = request;
        run.SentSinceRetry++;
    }

    private static RetryRun Run(string path)
    {
        if (!RetryRuns.TryGetValue(path, out var run))
        {
            run = new RetryRun();
            RetryRuns[path] = run;
        }

        return run;
    }

    private sealed class RetryRun
    {
        public int Failures { get; set; }

        /// <summary>Requests sent since the last retry was scheduled: a second one means the first was taken.</summary>
        public int SentSinceRetry { get; set; }

        public WebRequest? Last { get; set; }
    }
}
