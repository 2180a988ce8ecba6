/*
 * Checks the waits between retries at three levels. The first tests call KesGmRetryPolicy.Delay
 * directly with a failure count, a random draw and a "Retry-After" value. The next sends requests
 * through a scripted KesGm.Transport and reads KesGm.RetryDelay, which keeps a failure count for
 * each path. Others run a whole client against the local service of ServerFixture, with faults
 * planted by ServiceWith. That service is shared by the class, so its faults and stored requests
 * outlive a single test.
 */
using System.Globalization;
using Engine.Web;
using GmServer;
using Kestrix.GM.Tests.Reporting;
using KestrixGM;
using static KestrixGM.KesGm.InitializationStatus;

namespace Kestrix.GM.Tests;

/// <summary>The retry policy, each endpoint's run of failures, "Retry-After" from the service, and failure lines.</summary>
[Collection(ClientStatics.Name)]
public sealed class RetryTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The moment from which the HTTP dates below are counted: 07:29:00 is 60 s away.
    /// </summary>
    private static readonly DateTime Now = new(2026, 10, 21, 7, 28, 0, DateTimeKind.Utc);

    /// <summary>
    /// The base is 10 s doubled for each further failure and capped at 300 s, and the draw takes
    /// off up to a fifth, but never below 10 s. For attempt 2 and draw 0.5 that is 20 - 20 * 0.2 *
    /// 0.5 = 18. Attempt 6 would be 320, so it starts from 300. A draw outside 0 to 1 is clamped,
    /// NaN counts as 0, and a huge attempt number must not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 10.0)]
    [InlineData(1, 0.999, 10.0)]
    [InlineData(2, 0.0, 20.0)]
    [InlineData(2, 0.5, 18.0)]
    [InlineData(2, 1.0, 16.0)]
    [InlineData(3, 0.0, 40.0)]
    [InlineData(5, 0.0, 160.0)]
    [InlineData(6, 0.0, 300.0)]
    [InlineData(6, 1.0, 240.0)]
    [InlineData(int.MaxValue, 0.0, 300.0)]
    [InlineData(2, double.NaN, 20.0)]
    [InlineData(2, -3.0, 20.0)]
    [InlineData(2, 7.0, 16.0)]
    public void TheWaitStartsAtTenSecondsThenDoublesToFiveMinutesLessUpToAFifth(int attempt, double draw, double seconds) =>
        Assert.Equal(seconds, KesGmRetryPolicy.Delay(attempt, () => draw).TotalSeconds, 9);

    /// <summary>
    /// Here the draw adds up to a fifth, so clients do not return before the time asked for: 30 s
    /// with draw 0.5 gives 33. The longer of this and the policy's own wait counts, hence 80 for
    /// attempt 4, and 3600 is the ceiling even after the addition. All three HTTP date forms are
    /// read. A past date, a negative number, a fraction or a date without weekday and zone leaves
    /// the policy's own wait.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, "30", 30.0)]
    [InlineData(1, 0.5, "30", 33.0)]
    [InlineData(1, 0.0, " 45 ", 45.0)]
    [InlineData(1, 0.0, "5", 10.0)]
    [InlineData(4, 0.0, "30", 80.0)]
    [InlineData(1, 0.0, "0", 10.0)]
    [InlineData(1, 0.0, "7200", 3600.0)]
    [InlineData(1, 0.5, "3500", 3600.0)]
    [InlineData(1, 0.0, "99999999999999999999999999", 3600.0)]
    [InlineData(1, 0.0, "Wed, 21 Oct 2026 07:29:00 GMT", 60.0)]
    [InlineData(1, 0.0, "Wednesday, 21-Oct-26 07:29:30 GMT", 90.0)]
    [InlineData(1, 0.0, "Wed Oct 21 07:30:00 2026", 120.0)]
    [InlineData(1, 0.0, "Wed, 21 Oct 2026 07:00:00 GMT", 10.0)]
    [InlineData(1, 0.0, "Mon, 21 Oct 2030 07:28:00 GMT", 3600.0)]
    [InlineData(1, 0.0, "-5", 10.0)]
    [InlineData(1, 0.0, "1.5", 10.0)]
    [InlineData(1, 0.0, "soon", 10.0)]
    [InlineData(1, 0.0, "", 10.0)]
    [InlineData(1, 0.0, "21 Oct 2026 07:29:00", 10.0)]
    public void RetryAfterIsAFloorOfAtMostAnHourAndUnreadableValuesAreIgnored(int attempt, double draw, string retryAfter, double seconds) =>
        Assert.Equal(seconds, KesGmRetryPolicy.Delay(attempt, () => draw, retryAfter, Now).TotalSeconds, 9);

    [Fact]
    public void RandomDrawsSpreadTheWaitsOverTheirFifth()
    {
        // A fixed seed makes the draws the same on each run. Attempt 3 has a base of 40 s, so the
        // waits lie between 32 and 40, and a spread above 7 shows that nearly the whole range is
        // used.
        var random = new Random(7);
        var waits = Enumerable.Range(0, 1000).Select(_ => KesGmRetryPolicy.Delay(3, random.NextDouble).TotalSeconds).ToList();
        Assert.All(waits, w => Assert.InRange(w, 32.0, 40.0));
        Assert.True(waits.Max() - waits.Min() > 7, "the waits keep within " + (waits.Max() - waits.Min()) + " s of each other");
        // Attempts count from 1, so 0 is an error of the caller.
        Assert.Throws<ArgumentOutOfRangeException>(() => KesGmRetryPolicy.Delay(0, random.NextDouble));
    }

    [Fact]
    public void EachEndpointBacksOffUntilOneOfItsRequestsIsTakenAndReadsRetryAfterOnlyOn429And503()
    {
        using var h = new GmHelper("https://gm.test", now: Now.AddDays(-3));
        KesGm.RetryRandom = () => 0.5;
        var answers = new Queue<(int Status, Dictionary<string, string>? Headers)>();
        // Each request takes the next planned answer. A request nobody planned finds the queue
        // empty and throws, which fails the test.
        KesGm.Transport = (path, _, _, _) =>
        {
            var (status, headers) = answers.Dequeue();
            return WebRequest.Answered("https://gm.test" + path, status, string.Empty, headers);
        };

        // The answer has to be queued before the request is sent, and the delay read after it,
        // since the failure just counted decides the wait.
        float Fail(string path, int status, Dictionary<string, string>? headers = null)
        {
            answers.Enqueue((status, headers));
            KesGm.SendRequest(path, new WebForm(), 10, false);
            return KesGm.RetryDelay(path);
        }

        void Take(string path)
        {
            answers.Enqueue((200, null));
            KesGm.SendRequest(path, new WebForm(), 10, false);
        }

        // Elements are evaluated from left to right, so these are failures 1, 2 and 3. With draw
        // 0.5 the waits are 10, 20 less 2, and 40 less 4. Status 0, no answer at all, counts as
        // well.
        Assert.Equal([10f, 18f, 36f], [Fail("/a", 503), Fail("/a", 500), Fail("/a", 0)]);
        Assert.Equal(10f, Fail("/b", 500));
        // The fourth failure of /a gives 80 less 8. The failure of /b in between has not changed
        // its count.
        Assert.Equal(72f, Fail("/a", 500));
        Take("/a");
        Assert.Equal([10f, 18f], [Fail("/a", 500), Fail("/a", 500)]);

        var retryAfter = new Dictionary<string, string> { ["Retry-After"] = "120" };
        // Both answers carry the same header. It counts for 429, giving 120 plus a tenth, and is
        // ignored for 500, which leaves the first wait of 10 s.
        Assert.Equal([132f, 10f], [Fail("/c", 429, retryAfter), Fail("/d", 500, retryAfter)]);

        // An HTTP date counts from the answer's own "Date", not from a device clock three days behind.
        var dated = new Dictionary<string, string> { ["Retry-After"] = "Wed, 21 Oct 2026 07:29:00 GMT", ["Date"] = "Wed, 21 Oct 2026 07:28:00 GMT" };
        Assert.Equal(66f, Fail("/e", 503, dated));
        Assert.Contains(h.Capture.Entries, e => e.Message.EndsWith("[KesGm] : Retrying /c in 132 s (failure 1 in a row, Retry-After: 120)", StringComparison.Ordinal));
    }

    [Fact]
    public void AHandshakeAnswered429WaitsTheRetryAfterTheServiceAsksFor()
    {
        using var h = ServiceWith("retry-after:30@/initialize*1");
        // A draw of 0 adds nothing to the 30 s, so the wait can be checked closely.
        KesGm.RetryRandom = () => 0;
        h.AddController();
        h.PumpUntil(() => KesGm.Status == Failed);
        Assert.Contains(h.Errors, e => e.StartsWith("[KesGm] : Initialization FAILED!\nresponseCode: 429\n", StringComparison.Ordinal));
        var failed = h.World.Time.RealNow;

        h.RunUntil(() => KesGm.Status == RetryingToSolveConnectionProblems, 60f);
        Assert.InRange(h.World.Time.RealNow - failed, 30.0, 30.05);
        h.PumpUntil(() => KesGm.IsInitialized);
        // The service is shared by the class and may hold handshakes of other tests, so only the
        // last two are compared.
        Assert.Equal(new[] { 429, 200 }, fixture.Server.Database.Requests("/initialize").TakeLast(2).Select(r => r.Status));
    }

    [Fact]
    public void AHeadlessRunFarAheadOfRealTimeWaitsForTheServiceInsteadOfTimingTheHandshakeOut()
    {
        using var h = ServiceWith("delay:2@/initialize*1");

        // Half a second of the world's time a frame, and frames as fast as they come: the five-second time-out
        // of the first attempt passes on the world's clock long before the service answers.
        h.Host.Step = 0.5f;
        h.AddController();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (KesGm.Status is not (Initialized or Failed))
        {
            // Real time bounds the loop, because the world's clock runs far ahead here and the
            // handshake might never settle.
            Assert.True(wall.Elapsed.TotalSeconds < 30, "no answer within 30 s of real time");
            Thread.Sleep(1);
            h.Frames(1);
        }

        Assert.Equal([Initializing, Initialized], h.Statuses);
        Assert.DoesNotContain(h.Errors, e => e.Contains("Request timeout", StringComparison.Ordinal));
    }

    [Fact]
    public void FailureLinesCarryTheTransportErrorWithoutTheSecretKey()
    {
        using var f = new ReportingFixture();
        // The key is put into the transport's error text on purpose. The expected lines below show
        // *** in its place.
        KesGm.Transport = (path, _, _, _) => WebRequest.Failed("https://gm.test" + path, "Connection refused (gm.test:443) " + GmHelper.SecretKey);
        KesGm.Reporting!.Payment(false, "receipt-1", true);
        KesGm.LiveTune!.ReportPerformance(10, 30, 60);
        KesGm.PlayerProgress!.StartProgress();
        f.Helper.Frames(5);

        foreach (var line in new[] { "[KesGm] : Payment", "[KesGmLiveTune] : Performance report", "[KesGm] : UpdatePlayerProgress" })
        {
            Assert.Contains(line + " REJECTED! responseCode: 0 errorCode: \nerror: Connection refused (gm.test:443) ***", f.Helper.Errors);
        }

        // Searches the log entries of every level, not only the errors.
        Assert.DoesNotContain(f.Helper.Capture.Entries, e => e.Message.Contains(GmHelper.SecretKey, StringComparison.Ordinal));
    }

    private GmHelper ServiceWith(string fault)
    {
        // A fault left over from an earlier test would hit this one, so the plan is emptied first.
        // The caller disposes the returned helper.
        fixture.Server.Faults.Clear();
        fixture.Server.Faults.Add(Fault.Parse(fault));
        return new GmHelper(fixture.Server.BaseAddress);
    }
}
