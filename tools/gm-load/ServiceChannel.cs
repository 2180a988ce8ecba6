using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Engine.Web;
using KestrixGM;

namespace GmLoad;

/// <summary>
/// One service address: its own HTTP client and connection pool, certificates checked by the engine's rule (the
/// pinned leaf on loopback, the platform's roots otherwise). Requests go as the game's do: an urlencoded form,
/// no expect-continue, chunked or with a length as the endpoint's sender chooses, a time-out per request.
/// </summary>
internal sealed class ServiceChannel : IDisposable
{
    private readonly HttpClient _http;

    public ServiceChannel(string baseAddress, int maxConnections, ClientProbe? probe = null)
    {
        BaseAddress = baseAddress;
        var address = new Uri(baseAddress);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            MaxConnectionsPerServer = maxConnections,
            // Opened once (see WarmUpAsync) and kept for the run: a pool that drops idle connections reopens them in the
            // next burst, and each TLS handshake then lands inside a request's time and on both processes' CPU.
            PooledConnectionIdleTimeout = Timeout.InfiniteTimeSpan,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation).ConfigureAwait(false);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }

                probe?.Connected();
                return new NetworkStream(socket, ownsSocket: true);
            },
            SslOptions = new SslClientAuthenticationOptions
            {
                // The handler serves this one address, so the name asked for is known here.
                RemoteCertificateValidationCallback = (_, certificate, _, errors) => WebClient.Validate(address, certificate as X509Certificate2, errors),
            },
        };
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = WebClient.MaxResponseBytes };
    }

    public string BaseAddress { get; }

    /// <summary>
    /// Opens <paramref name="connections"/> connections before the run's clock starts, as many requests at once to a
    /// path the service answers 404 without touching its database. A game's devices each hold their connection
    /// open; the run's few pooled ones stand in for them, and their handshakes are not the service's answer time.
    /// </summary>
    public async Task WarmUpAsync(int connections, CancellationToken cancellation)
    {
        async Task One()
        {
            try
            {
                using var response = await _http.GetAsync(BaseAddress + "/_gm-load-warm-up", cancellation).ConfigureAwait(false);
            }
            catch (HttpRequestException)
            {
                // The run itself counts what the service does; a connection that did not open is opened later.
            }
        }

        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => One())).ConfigureAwait(false);
    }

    /// <summary>Posts <paramref name="form"/> to <paramref name="path"/>; never throws for what the network or the service does.</summary>
    public async Task<Answer> PostAsync(string path, WebForm form, float timeoutSeconds, bool chunked, CancellationToken stop)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, BaseAddress + path) { Content = new ByteArrayContent(form.Encode()) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        message.Headers.ExpectContinue = false;
        if (chunked)
        {
            message.Headers.TransferEncodingChunked = true;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return new Answer((int)response.StatusCode, text, Header(response, "Retry-After"), Header(response, "Date"), null, Stopwatch.GetElapsedTime(started));
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return new Answer(0, string.Empty, null, null, "timeout", Stopwatch.GetElapsedTime(started));
        }
        catch (HttpRequestException e)
        {
            return new Answer(0, string.Empty, null, null, TransportKind(e), Stopwatch.GetElapsedTime(started));
        }
    }

    /// <summary>A GET with a header, for the service's own admin pages; throws on transport failures.</summary>
    public async Task<(int Status, string Text)> GetAsync(string pathAndQuery, string headerName, string headerValue, CancellationToken cancellation)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, BaseAddress + pathAndQuery);
        message.Headers.TryAddWithoutValidation(headerName, headerValue);
        using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
    }

    public void Dispose() => _http.Dispose();

    private static string? Header(HttpResponseMessage response, string name) =>
        response.Headers.NonValidated.TryGetValues(name, out var values) ? string.Join(", ", values) : null;

    private static string TransportKind(HttpRequestException e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            switch (inner)
            {
                case AuthenticationException:
                    return "certificate";
                case SocketException { SocketErrorCode: SocketError.ConnectionRefused }:
                    return "refused";
                case SocketException { SocketErrorCode: SocketError.ConnectionReset }:
                case IOException:
                    return "reset";
            }
        }

        return e.HttpRequestError switch
        {
            HttpRequestError.ConnectionError => "connection",
            HttpRequestError.ResponseEnded => "reset",
            HttpRequestError.ConfigurationLimitExceeded => "too-large",
            _ => "transport",
        };
    }
}

/// <summary>
/// What came back for one request: status (0 when none), body, the headers the retry rule reads, or a transport
/// failure; the envelope is read once, by the client's own check.
/// </summary>
internal sealed class Answer
{
    public Answer(int status, string text, string? retryAfter, string? date, string? failure, TimeSpan elapsed)
    {
        Status = status;
        Text = text;
        RetryAfter = retryAfter;
        Date = date;
        Failure = failure;
        Elapsed = elapsed;
        if (status == 200)
        {
            Successful = KesGmHelper.GetServerResult(text, out var result);
            Result = result;
            if (result is not null && result.TryGetValue("ServerReturnCode", out var code) && KesGmHelper.TryGetInt(code, out var value))
            {
                ReturnCode = value;
            }
        }
    }

    public int Status { get; }

    public string Text { get; }

    public string? RetryAfter { get; }

    public string? Date { get; }

    /// <summary>The transport failure ("timeout", "refused", "reset", "certificate", …); null when an answer came.</summary>
    public string? Failure { get; }

    public TimeSpan Elapsed { get; }

    /// <summary>HTTP 200 with a code-0 envelope.</summary>
    public bool Successful { get; }

    /// <summary>The envelope of a 200 answer whose body is a JSON object, success or not.</summary>
    public Dictionary<string, object?>? Result { get; }

    /// <summary>The envelope's "ServerReturnCode" when it has a whole one.</summary>
    public int? ReturnCode { get; }

    /// <summary>The error kind counted for this answer, or null for a success envelope.</summary>
    public string? ErrorKind =>
        Failure ?? (Status != 200 ? "http " + Status.ToString(CultureInfo.InvariantCulture)
            : Successful ? null
            : ReturnCode is { } code ? "code " + code.ToString(CultureInfo.InvariantCulture)
            : "not an envelope");
}
