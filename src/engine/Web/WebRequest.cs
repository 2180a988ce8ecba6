using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// One HTTP POST of an urlencoded form through the shared <see cref="WebClient"/>. The I/O runs off the main
/// thread; the result fields are written once, before <see cref="IsDone"/> turns true, so a routine that yields
/// the request reads them on the main thread. The time-out is kept on <see cref="WebClient.Clock"/>, the wall
/// clock, never on a world's clock: a headless world's fixed step runs far ahead of real time, and a service
/// cannot answer any faster for it.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private readonly WebForm _form;
    private readonly CancellationTokenSource _cancel = new();
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
    private TimeProvider? _clock;
    private long _sentAt;
    private int _state;
    private volatile bool _done;
    private Task _completion = Task.CompletedTask;

    private WebRequest(string url, WebForm form)
    {
        Url = url;
        _form = form;
    }

    /// <summary>The address the request goes to, as given.</summary>
    public string Url { get; }

    /// <summary>Seconds before the request gives up; 30 by default, 0 or less for no limit of its own.</summary>
    public float Timeout { get; set; } = 30f;

    /// <summary>Send "Expect: 100-continue" and wait for the server's go-ahead before the body; on by default.</summary>
    public bool UseExpectContinue { get; set; } = true;

    /// <summary>Send the body with chunked transfer encoding; off, it goes with a Content-Length. On by default.</summary>
    public bool ChunkedTransfer { get; set; } = true;

    /// <summary>True once the request finished, failed, timed out or was aborted.</summary>
    public bool IsDone
    {
        get
        {
            if (!_done && _clock is not null && Timeout > 0f && _clock.GetElapsedTime(_sentAt).TotalSeconds >= Timeout)
            {
                Finish(0, string.Empty, "Request timeout", TlsValidation.NotChecked, timedOut: true);
            }

            return _done;
        }
    }

    /// <summary>The HTTP status code; 0 when no answer came (transport error, time-out, abort).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body; empty when none came.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The response's headers by name (any case), repeated ones joined with ", "; empty when no answer came.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = NoHeaders;

    /// <summary>The transport error text (connection refused, certificate rejected, time-out, body too large); null on an answer.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the request gave up for its time limit before an answer came; <see cref="Error"/> then says so.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>What certificate validation said for this request's connection.</summary>
    public TlsValidation Tls { get; private set; }

    /// <summary>Completes when <see cref="IsDone"/> turns true by the transport (for code outside a frame loop).</summary>
    public Task Completion => _completion;

    /// <summary>A request that posts <paramref name="form"/> to <paramref name="url"/> once <see cref="Send"/> is called.</summary>
    /// <exception cref="ArgumentException"><paramref name="url"/> is not an absolute http or https address.</exception>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException($"\"{url}\" is not an absolute http or https address.", nameof(url));
        }

        return new WebRequest(url, form);
    }

    /// <summary>A request that is already finished with the transport error <paramref name="error"/>, for a sender that cannot send.</summary>
    public static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url, new WebForm());
        request.Finish(0, string.Empty, error, TlsValidation.NotChecked, timedOut: false);
        return request;
    }

    /// <summary>A request that is already finished with this answer (a canned answer for tests or a stand-in service).</summary>
    public static WebRequest Answered(string url, int statusCode, string text, IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = new WebRequest(url, new WebForm());
        request.Headers = headers is null ? NoHeaders : new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        request.Finish(statusCode, text ?? string.Empty, null, TlsValidation.NotChecked, timedOut: false);
        return request;
    }

    /// <summary>Starts the request; returns it so a routine can yield it directly.</summary>
    /// <exception cref="InvalidOperationException">Sent twice.</exception>
    public WebRequest Send()
    {
        if (_clock is not null || !_completion.IsCompleted || _done)
        {
            throw new InvalidOperationException("A web request is sent once.");
        }

        var message = new HttpRequestMessage(HttpMethod.Post, Url) { Content = new ByteArrayContent(_form.Encode()) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        message.Headers.ExpectContinue = UseExpectContinue;
        if (ChunkedTransfer)
        {
            message.Headers.TransferEncodingChunked = true;
        }

        _clock = WebClient.Clock;
        _sentAt = _clock.GetTimestamp();
        if (Timeout > 0f)
        {
            // The transport is given up on the wall clock whatever the clock in use, so a replaced clock cannot
            // hold a connection open; the frame that first sees the time run out finishes the request.
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        // Even the synchronous start of a send (handler set-up, name resolution) stays off the frame.
        _completion = Task.Run(() => Run(message));
        return this;
    }

    /// <summary>Gives the request up; it finishes at once with the error "Request aborted".</summary>
    public void Abort() => Finish(0, string.Empty, "Request aborted", TlsValidation.NotChecked, timedOut: false);

    // Off the main thread: the HTTP client's task, touching only the request and its response; a routine reads the result.
    private async Task Run(HttpRequestMessage message)
    {
        int status;
        string text;
        string? error = null;
        var timedOut = false;
        var headers = NoHeaders;
        try
        {
            using var response = await WebClient.Http.SendAsync(message, HttpCompletionOption.ResponseContentRead, _cancel.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync(_cancel.Token).ConfigureAwait(false);
            headers = ReadHeaders(response);
        }
        catch (OperationCanceledException)
        {
            status = 0;
            text = string.Empty;
            timedOut = true;
            error = "Request timeout";
        }
        catch (Exception e)
        {
            // Whatever the transport throws becomes the request's error: a request must always finish, or the
            // routine waiting on it would wait for ever.
            status = 0;
            text = string.Empty;
            error = Describe(e);
        }

        var tls = message.Options.TryGetValue(WebClient.ValidationKey, out var v) ? v : TlsValidation.NotChecked;
        message.Dispose();
        Finish(status, text, error, tls, timedOut, headers);
    }

    // Taken as sent, unvalidated: a header the client reads itself (a malformed "Retry-After") must reach it.
    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated)
        {
            headers[name] = string.Join(", ", values);
        }

        foreach (var (name, values) in response.Content.Headers.NonValidated)
        {
            headers[name] = string.Join(", ", values);
        }

        return headers;
    }

    private void Finish(int status, string text, string? error, TlsValidation tls, bool timedOut, IReadOnlyDictionary<string, string>? headers = null)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
        {
            return;
        }

        if (headers is not null)
        {
            Headers = headers;
        }

        StatusCode = status;
        Text = text;
        Error = error;
        Tls = tls;
        TimedOut = timedOut;
        _done = true;
        _cancel.Cancel();
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text += " " + inner.Message;
            }
        }

        return text;
    }
}
