using System.Net;
using System.Text;

namespace Touchline.Platform;

/// <summary>
/// An HTTP GET in flight, awaited inside a timed sequence with Wait.For(request).
/// The download runs on the thread pool; its results are written first and <see cref="IsDone"/>
/// last (a volatile write), so the main thread that sees IsDone also sees the results. Before
/// the request is done every result reads as empty.
/// </summary>
public sealed class HttpRequest : IPendingOperation
{
    private volatile bool isDone;
    private int statusCode;
    private string? error;
    private bool isNetworkError;
    private bool isHttpError;
    private bool timedOut;
    private bool tooLarge;
    private string text = "";

    internal HttpRequest(string url) { Url = url; }

    public string Url { get; }
    public bool IsDone => isDone;
    /// <summary>Done with a 2xx status and a body within the size cap.</summary>
    public bool Succeeded => isDone && error == null;
    /// <summary>The response status (0 when no response arrived).</summary>
    public int StatusCode => isDone ? statusCode : 0;
    /// <summary>Why the request failed; null when it succeeded or is still running.</summary>
    public string? Error => isDone ? error : null;
    /// <summary>No usable response: unreachable host, refused connection, timeout, body over the cap, bad address.</summary>
    public bool IsNetworkError => isDone && isNetworkError;
    /// <summary>A response arrived with a status outside 200..299.</summary>
    public bool IsHttpError => isDone && isHttpError;
    /// <summary>A network error because the answer did not come within the timeout.</summary>
    public bool TimedOut => isDone && timedOut;
    /// <summary>A network error because the answer's body was over the size cap (it arrived, but too big to use).</summary>
    public bool TooLarge => isDone && tooLarge;
    /// <summary>The body as text (also on an HTTP error status); empty until done.</summary>
    public string Text => isDone ? text : "";

    internal void CompleteWithResponse(int status, string body)
    {
        statusCode = status;
        text = body;
        if (status is < 200 or > 299)
        {
            isHttpError = true;
            error = $"HTTP status {status}";
        }
        isDone = true;
    }

    internal void CompleteWithNetworkError(string message, int status = 0, bool timedOut = false, bool tooLarge = false)
    {
        statusCode = status;
        isNetworkError = true;
        this.timedOut = timedOut;
        this.tooLarge = tooLarge;
        error = message;
        isDone = true;
    }
}

/// <summary>
/// HTTP GET with a timeout and a cap on the body size, on one shared HttpClient. Only https leaves
/// the machine (plain http goes to loopback addresses alone), and a redirect never changes the scheme.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable",
    Justification = "Requests still running at Shutdown link their tokens to the shutdown source, so it lives as long as the runtime; Shutdown cancels it and disposes the client.")]
public sealed class HttpService
{
    private readonly DiagnosticLog log;
    private readonly CancellationTokenSource shutdown = new();
    private readonly object gate = new();
    private HttpClient? client;
    private HttpMessageHandler? clientHandler;
    private HttpMessageHandler? handler;

    internal HttpService(DiagnosticLog log) { this.log = log; }

    /// <summary>How long a request may take, from sending to the end of the body.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>Bodies larger than this fail as a network error rather than filling memory.</summary>
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>The handler underneath; tests put a fake one here. Null means a plain socket handler.</summary>
    public HttpMessageHandler? Handler
    {
        get => handler;
        set { lock (gate) { handler = value; } }
    }

    /// <summary>How many GETs were asked for, counted when asked (a refused address counts too).</summary>
    public int RequestsAsked => Volatile.Read(ref requestsAsked);
    private int requestsAsked;

    /// <summary>How many GETs have ended, counted once a waiting sequence can see their end (<see cref="HttpRequest.IsDone"/>).</summary>
    public int RequestsEnded => Volatile.Read(ref requestsEnded);
    private int requestsEnded;

    /// <summary>Starts a GET of an http or https address. Never throws: every failure ends in a done request with an error.</summary>
    public HttpRequest Get(string url)
    {
        Interlocked.Increment(ref requestsAsked);
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"HTTP GET refused: '{url}' is not an http(s) address.");
            return Ended(request, "not an http(s) address");
        }
        if (!IsAllowed(uri))
        {
            log.Write($"HTTP GET refused: '{uri}' is plain http to a host that is not this machine; only https leaves it.");
            return Ended(request, "plain http is allowed only to a loopback address");
        }
        if (shutdown.IsCancellationRequested) return Ended(request, "the runtime has shut down");
        var http = Client();
        var timeout = Timeout;
        int cap = Math.Max(0, MaxBodyBytes);
        _ = Task.Run(async () =>
        {
            // RunAsync ends every request, whatever happens.
            await RunAsync(http, request, uri, timeout, cap).ConfigureAwait(false);
            Interlocked.Increment(ref requestsEnded);
        });
        return request;
    }

    private HttpRequest Ended(HttpRequest request, string why)
    {
        request.CompleteWithNetworkError(why);
        Interlocked.Increment(ref requestsEnded);
        return request;
    }

    private HttpClient Client()
    {
        lock (gate)
        {
            if (client != null && ReferenceEquals(clientHandler, handler)) return client;
            client?.Dispose();
            clientHandler = handler;
            // The per-request token carries the timeout, so a changed Timeout applies to the next request.
            client = handler != null
                ? new HttpClient(handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan }
                : new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            return client;
        }
    }

    private async Task RunAsync(HttpClient http, HttpRequest request, Uri uri, TimeSpan timeout, int cap)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        if (timeout > TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
        try
        {
            var at = uri;
            HttpResponseMessage response;
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, at);
                response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                // A redirect with nowhere to go is an answer like any other status.
                if (!IsRedirect(response) || response.Headers.Location is not { } location) break;
                response.Dispose();
                // Redirects are followed here, not by the handler, so none can change the scheme.
                var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                if (next.Scheme != uri.Scheme) { Fail(request, $"redirect from {at} to another scheme ({next.Scheme}) refused"); return; }
                if (!IsAllowed(next)) { Fail(request, $"redirect from {at} to {next} refused"); return; }
                // hop redirects are behind us: this one would be one more than the limit.
                if (hop >= MaxRedirects) { Fail(request, $"more than {MaxRedirects} redirects"); return; }
                at = next;
            }
            using var _ = response;
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
            {
                Fail(request, $"body of {declared} bytes is over the cap of {cap}", status, tooLarge: true);
                return;
            }
            var bytes = await ReadCappedAsync(response.Content, cap, timer.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                Fail(request, $"body is over the cap of {cap} bytes", status, tooLarge: true);
                return;
            }
            var body = Decode(bytes, response.Content.Headers.ContentType?.CharSet);
            if (status is < 200 or > 299) log.Write($"HTTP GET {uri} answered {status}.");
            request.CompleteWithResponse(status, body);
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
        {
            Fail(request, "the runtime has shut down");
        }
        catch (OperationCanceledException)
        {
            Fail(request, $"timed out after {timeout.TotalSeconds:0.###} s", timedOut: true);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException or System.Net.Sockets.SocketException)
        {
            Fail(request, ex.Message);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the waiting sequence must see the request end.
            Fail(request, $"{ex.GetType().Name}: {ex.Message}");
        }

        void Fail(HttpRequest r, string why, int status = 0, bool timedOut = false, bool tooLarge = false)
        {
            log.Write($"HTTP GET {uri} failed: {why}.");
            r.CompleteWithNetworkError(why, status, timedOut, tooLarge);
        }
    }

    /// <summary>Redirects followed, at most, before a request fails.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Https anywhere; plain http only to this machine (a loopback address or localhost).</summary>
    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    /// <summary>The whole body, or null when it is longer than the cap.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        // A byte-order mark is not part of the text.
        var preamble = encoding.GetPreamble();
        int skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Ends every request in flight (the end of a run).</summary>
    internal void Shutdown()
    {
        shutdown.Cancel();
        lock (gate)
        {
            client?.Dispose();
            client = null;
        }
    }
}
