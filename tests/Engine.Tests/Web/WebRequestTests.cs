/*
 * Exercises web requests against loopback listeners and canned answers. Tests of waiting use a
 * listener that never replies, so only a time-out or an abort can end the request; one test
 * answers by hand with raw HTTP text. Time-outs are checked on the world's clock and in real time,
 * and the rest covers headers, addresses, single sending and form encoding.
 */
using System.Collections;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Engine.Web;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Engine.Tests.Web;

/// <summary>Web requests without a real service: a listener that accepts and never answers, canned answers, misuse.</summary>
public class WebRequestTests
{
    [Fact]
    public void ARoutineWaitingOnASilentServerResumesAtItsTimeOutOnTheRequestClock()
    {
        using var h = new Helper();
        h.TimeRequestsOnTheWorldsClock();
        // Port 0 lets the system pick a free port, which can be read only after Start. The system
        // completes the connection though nothing accepts it, so the request connects and then
        // waits.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var url = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/silent";
        WebRequest? request = null;
        // A negative value marks that the routine has not resumed yet, since the clock itself may
        // read zero.
        double resumedAt = -1;
        h.World.Routines.Start(Send());
        Assert.True(h.Host.RunUntil(() => resumedAt >= 0, 10f));

        // Never before the 2 s time-out; the small margin above leaves room for the frame that
        // notices it.
        Assert.InRange(resumedAt, 2.0, 2.05);
        Assert.True(request!.TimedOut);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(string.Empty, request.Text);

        IEnumerator Send()
        {
            request = WebRequest.Post(url, new WebForm());
            request.Timeout = 2f;
            yield return request.Send();
            resumedAt = h.World.Time.RealNow;
        }
    }

    [Fact]
    public void AWorldRunningFarAheadOfRealTimeDoesNotTimeARequestOutEarly()
    {
        // Each frame is a whole second of the world's time, as a headless run far faster than real time has it.
        using var h = new Helper(step: 1f);
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var request = WebRequest.Post("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/silent", new WebForm());
        request.Timeout = 2f;
        // Started before the request is sent, so the measured time cannot be shorter than the
        // request's own.
        var wall = Stopwatch.StartNew();
        request.Send();
        // Ten frames are 10 s of world time, five times the time-out, but normally pass in far
        // less real time.
        h.Frames(10);
        // Being done is a failure only if 2 s have not really passed, so a slow machine does not
        // break the test.
        Assert.False(request.IsDone && wall.Elapsed.TotalSeconds < 2, "timed out after " + wall.Elapsed.TotalSeconds + " s of real time");

        // Sleeping lets real time pass while frames keep the world running; the 30 s limit turns a
        // request that never ends into a failure.
        while (!request.IsDone)
        {
            Assert.True(wall.Elapsed.TotalSeconds < 30, "the request never timed out");
            Thread.Sleep(5);
            h.Frames(1);
        }

        Assert.True(request.TimedOut);
        Assert.True(wall.Elapsed.TotalSeconds >= 1.99, "timed out after " + wall.Elapsed.TotalSeconds + " s of real time");
    }

    [Fact]
    public async Task AnAnswersHeadersAreKeptAsSentWhateverTheirCase()
    {
        using var h = new Helper();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var answering = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            // A request may arrive in pieces, so reading goes on until the blank line that ends
            // its headers.
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                seen.Append(Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer)));
            }

            var answer = "HTTP/1.1 429 Too Many Requests\r\nRetry-After: soon, maybe\r\nX-Extra: 1\r\nX-Extra: 2\r\nContent-Length: 4\r\nConnection: close\r\n\r\nbusy";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        });
        var request = WebRequest.Post("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/busy", new WebForm());
        request.ChunkedTransfer = false;
        // The listener sends one final answer and no interim "100 Continue", so the client must
        // not ask for one.
        request.UseExpectContinue = false;
        await request.Send().Completion.WaitAsync(TimeSpan.FromSeconds(30));
        await answering.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal((429, "busy"), (request.StatusCode, request.Text));
        // "soon, maybe" is neither a date nor a number of seconds, and must come back as text, not
        // be dropped.
        Assert.Equal("soon, maybe", request.Headers["retry-after"]);
        // A header sent twice comes back as one value, joined in the order sent.
        Assert.Equal("1, 2", request.Headers["X-EXTRA"]);
        Assert.Equal("4", request.Headers["Content-Length"]);
        Assert.Empty(WebRequest.Failed("/x", "none").Headers);
        Assert.Equal("7", WebRequest.Answered("/x", 503, "", new Dictionary<string, string> { ["Retry-After"] = "7" }).Headers["retry-after"]);
    }

    [Fact]
    public void AbortAndCannedRequestsAreDoneAtOnce()
    {
        using var h = new Helper();
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var request = WebRequest.Post("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port, new WebForm()).Send();
        Assert.False(request.IsDone);
        // No frame is run between the abort and the checks, so the request has to finish within
        // the call.
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);

        var answered = WebRequest.Answered("https://gm.test/x", 503, "busy");
        // An HTTP answer of 503 is still an answer: Error stays null. A failed request is the
        // reverse, with status 0 and a message.
        Assert.Equal((true, 503, "busy", (string?)null), (answered.IsDone, answered.StatusCode, answered.Text, answered.Error));
        var failed = WebRequest.Failed("/x", "No service address is set");
        Assert.Equal((true, 0, "No service address is set"), (failed.IsDone, failed.StatusCode, failed.Error));
    }

    [Theory]
    [InlineData("ftp://example.com/x")]
    [InlineData("/relative")]
    [InlineData("not a url")]
    public void OnlyAbsoluteHttpAddressesArePosted(string url) =>
        Assert.Throws<ArgumentException>(() => WebRequest.Post(url, new WebForm()));

    /// <summary>
    /// A canned request is already done, so sending it is refused like a second send.
    /// </summary>
    [Fact]
    public void ARequestIsSentOnce()
    {
        using var h = new Helper();
        var request = WebRequest.Failed("/x", "none");
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void FormsKeepTheirOrderAndEncodeAsUrlencodedUtf8()
    {
        var form = new WebForm();
        form.AddField("b", "x y&z=1");
        form.AddField("a", "ü/é+");
        form.AddField("b", null);
        // A space becomes "+", so a real plus must become %2B. "ü" is two UTF-8 bytes, C3 BC, and
        // a null value leaves the name with nothing after "=".
        Assert.Equal("b=x+y%26z%3D1&a=%C3%BC%2F%C3%A9%2B&b=", Encoding.UTF8.GetString(form.Encode()));
        // With two fields named "b", Get returns the first one, decoded as it was added.
        Assert.Equal("x y&z=1", form.Get("b"));
        Assert.Throws<ArgumentException>(() => form.AddField("", "v"));
    }
}
