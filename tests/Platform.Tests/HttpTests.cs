/*
 * Checks how HTTP requests made through the runtime end: as a success, as an HTTP error with a
 * status, or as a network error with a message. The helper Fetch builds an empty host, sets the
 * handler and any limits, adds a Fetcher component and runs the host until that component holds
 * its finished request. A fake handler answers from a lambda; a null handler sends the request
 * over real sockets, which these tests keep on loopback. Handler and limits have to be in place
 * before the request starts, so Fetch sets them first. The last test calls Get itself, to look at
 * a request still under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Touchline.Platform.Tests;

public class HttpTests
{
    /// <summary>Answers every request with what the test says, on the thread pool like a real handler.</summary>
    private sealed class FakeHandler : HttpMessageHandler
    {
        /// <summary>
        /// Stands in for the network: it gets the request and the service's cancellation token, so
        /// a test can answer by address, hang until cancelled, or throw.
        /// </summary>
        private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer;
        public FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;
        /// <summary>
        /// Counts sends, not fetches: a followed redirect comes through the handler again and adds
        /// one. The count is raised with Interlocked because sends may run off the test's thread.
        /// </summary>
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Requests);
            return answer(request, cancellationToken);
        }
    }

    /// <summary>Fetches a document inside a timed sequence, the way the game's fetcher does.</summary>
    public sealed class Fetcher : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, so the tests rely on Start reading it later, once
        /// the host runs.
        /// </summary>
        public string Url = "";
        /// <summary>
        /// Stays null until the wait on the request is over; Fetch's loop uses that as its sign to
        /// stop.
        /// </summary>
        public HttpRequest? Result;
        public long DoneFrame;

        protected internal override void Start() => StartSequence(Fetch());

        /// <summary>
        /// The request starts when the sequence first steps; the code after the yield runs only
        /// when the host resumes it, with the request done.
        /// </summary>
        private IEnumerator<Wait> Fetch()
        {
            var request = Http.Get(Url);
            yield return Wait.For(request);
            Result = request;
            DoneFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Runs one request to its end on a fresh host, so no log lines or limits carry over between
    /// tests. Pass a null handler to use real sockets; setup changes the service before the request
    /// exists.
    /// </summary>
    private static (HeadlessHost Host, Fetcher Fetcher) Fetch(string url, HttpMessageHandler? handler, Action<HttpService>? setup = null)
    {
        var host = Hosts.Empty();
        host.Runtime.Http.Handler = handler;
        setup?.Invoke(host.Runtime.Http);
        var fetcher = host.Runtime.CreateObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = url;
        // A request that never ends fails here, under this message, rather than as a null Result
        // in the caller.
        Assert.True(host.RunUntilReal(() => fetcher.Result != null), "the request ended");
        return (host, fetcher);
    }

    private static HttpResponseMessage Answer(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    [Theory]
    [InlineData("https://example.com/moved", true)]
    [InlineData("/moved", true)]
    [InlineData("http://example.com/moved", false)]
    [InlineData("http://127.0.0.1/moved", false)]
    public void A_redirect_is_followed_only_when_it_keeps_the_scheme(string location, bool followed)
    {
        // The same handler plays both ends: /moved answers 200, any other path redirects. "/moved"
        // resolves against the https address and so keeps its scheme, while both http locations
        // drop it, even the one on the same host name.
        var handler = new FakeHandler((m, _) =>
        {
            if (m.RequestUri!.AbsolutePath == "/moved") return Task.FromResult(Answer(HttpStatusCode.OK, "here"));
            var r = Answer(HttpStatusCode.Found, "");
            r.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
            return Task.FromResult(r);
        });
        var (host, f) = Fetch("https://example.com/Kestrelmoor.json", handler);
        Assert.Equal(followed, f.Result!.Succeeded);
        Assert.Equal(!followed, f.Result.IsNetworkError);
        Assert.Equal(followed ? "here" : "", f.Result.Text);
        // Two sends when followed, the first address and then /moved. One send when refused shows
        // the other address was never contacted.
        Assert.Equal(followed ? 2 : 1, handler.Requests);
        if (!followed) Assert.True(host.Runtime.Log.Contains("to another scheme (http) refused"));
    }

    /// <summary>A chain of redirects: up to the limit of 5 they are followed; one more fails as a network error.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(1000, false)]
    public void Redirects_are_followed_up_to_the_limit_and_one_more_fails_as_a_network_error(int redirects, bool followed)
    {
        var handler = new FakeHandler((m, _) =>
        {
            // Each hop adds an "x" to the path: the path's length says how many came before.
            int hops = m.RequestUri!.AbsolutePath.Length - "/a".Length;
            // With redirects = 5, "/a" to "/axxxx" redirect and "/axxxxx" (5 hops) answers 200,
            // six sends in all.
            if (hops >= redirects) return Task.FromResult(Answer(HttpStatusCode.OK, "here"));
            var r = Answer(HttpStatusCode.TemporaryRedirect, "");
            // A relative location keeps https, so only the count of redirects can stop the chain,
            // not the rule about schemes.
            r.Headers.Location = new Uri(m.RequestUri!.AbsolutePath + "x", UriKind.Relative);
            return Task.FromResult(r);
        });
        var (host, f) = Fetch("https://example.com/a", handler);
        Assert.Equal(followed, f.Result!.Succeeded);
        Assert.Equal(!followed, f.Result.IsNetworkError);
        // A refused chain also costs six sends: the first request and five followed redirects. The
        // sixth redirect answer is received but not followed, so 1000 redirects cost no more than
        // 6.
        Assert.Equal(followed ? redirects + 1 : HttpService.MaxRedirects + 1, handler.Requests);
        if (!followed) Assert.True(host.Runtime.Log.Contains("more than 5 redirects"));
    }

    /// <summary>
    /// The 301 here carries no Location, so there is nowhere to go and it ends as an HTTP error
    /// with its own status. Error bodies stay readable, and Error is null only on success.
    /// </summary>
    [Theory]
    // status, body, succeeded, HTTP error
    [InlineData(200, "{\"AdSetting\":[{\"useAds\":\"0\"}]}", true, false)]
    [InlineData(204, "", true, false)]
    [InlineData(404, "not here", false, true)]
    [InlineData(500, "oops", false, true)]
    [InlineData(301, "", false, true)]
    public void A_response_ends_the_wait_with_its_status_and_body(int status, string body, bool succeeded, bool httpError)
    {
        var handler = new FakeHandler((_, _) => Task.FromResult(Answer((HttpStatusCode)status, body)));
        var (_, f) = Fetch("https://example.com/Kestrelmoor.json", handler);
        var r = f.Result!;
        Assert.True(r.IsDone);
        Assert.Equal(succeeded, r.Succeeded);
        Assert.Equal(httpError, r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(body, r.Text);
        Assert.Equal(succeeded, r.Error == null);
    }

    [Fact]
    public void A_failed_connection_is_a_network_error()
    {
        // The lambda is not async, so the exception leaves the call itself rather than arriving in
        // a failed task; it must still end as a network error.
        var handler = new FakeHandler((_, _) => throw new HttpRequestException("Connection refused"));
        var (host, f) = Fetch("https://example.com/x", handler);
        Assert.True(f.Result!.IsNetworkError);
        Assert.False(f.Result.IsHttpError);
        Assert.Contains("Connection refused", f.Result.Error);
        Assert.Equal("", f.Result.Text);
        Assert.True(host.Runtime.Log.Contains("HTTP GET https://example.com/x failed"));
    }

    [Fact]
    public void A_request_that_takes_too_long_times_out_as_a_network_error()
    {
        var handler = new FakeHandler(async (_, token) =>
        {
            // Only the token can end this delay, so the test passes only if the service cancels
            // the send when its Timeout runs out; the answer below is never reached.
            await Task.Delay(Timeout.Infinite, token);
            return Answer(HttpStatusCode.OK, "late");
        });
        var (_, f) = Fetch("https://example.com/slow", handler, http => http.Timeout = TimeSpan.FromMilliseconds(150));
        Assert.True(f.Result!.IsNetworkError);
        Assert.Contains("timed out", f.Result.Error);
    }

    [Theory]
    [InlineData(true)]  // the length is declared up front
    [InlineData(false)] // the body streams without a length
    public void A_body_over_the_cap_fails_instead_of_filling_memory(bool declared)
    {
        // Ten times the cap of 10,000 bytes set below.
        var big = new byte[100_000];
        var handler = new FakeHandler((_, _) =>
        {
            // ByteArrayContent knows its length and can declare it. The stream cannot, so there
            // the cap has to be enforced while the body is being read.
            HttpContent content = declared ? new ByteArrayContent(big) : new StreamContent(new UnknownLengthStream(big));
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        });
        var (_, f) = Fetch("https://example.com/big", handler, http => http.MaxBodyBytes = 10_000);
        Assert.True(f.Result!.IsNetworkError);
        Assert.Contains("cap", f.Result.Error);
        // Nothing of the part already read is handed out.
        Assert.Equal("", f.Result.Text);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void Only_http_addresses_are_fetched(string url)
    {
        var handler = new FakeHandler((_, _) => Task.FromResult(Answer(HttpStatusCode.OK, "x")));
        var (host, f) = Fetch(url, handler);
        Assert.True(f.Result!.IsNetworkError);
        // Zero sends shows the address was turned down before it reached the handler.
        Assert.Equal(0, handler.Requests);
        Assert.True(host.Runtime.Log.Contains("refused"));
    }

    [Fact]
    public void A_real_socket_against_a_loopback_listener_gets_the_body_and_the_error_status()
    {
        using var server = new LoopbackServer();
        // The null handler is what takes this through a real connection.
        var (_, ok) = Fetch(server.Url("/doc"), null);
        Assert.True(ok.Result!.Succeeded, ok.Result.Error);
        Assert.Equal("{\"path\":\"/doc\"}", ok.Result.Text);

        var (_, missing) = Fetch(server.Url("/missing"), null);
        Assert.True(missing.Result!.IsHttpError);
        Assert.Equal(404, missing.Result.StatusCode);
    }

    [Fact]
    public async Task A_status_line_with_control_characters_fails_with_a_plain_log_line()
    {
        // A bare TCP listener, since the status line below has to be written byte by byte. Port 0
        // lets the system choose a free port, read back after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // Takes in the request before answering; its content does not matter.
            _ = await stream.ReadAsync(buffer);
            await stream.WriteAsync(Encoding.Latin1.GetBytes("HTTP/1.1 2\u00000 \u001b[2JOK\r\nContent-Length: 0\r\n\r\n"));
        });
        try
        {
            var (host, f) = Fetch($"http://127.0.0.1:{port}/doc", null, http => http.Timeout = TimeSpan.FromSeconds(10));
            Assert.False(f.Result!.Succeeded);
            foreach (var line in host.Runtime.Log.RecentLines)
                Assert.DoesNotContain(line, c => char.IsControl(c));
        }
        finally
        {
            listener.Stop();
            // Stop makes an accept still pending fail. WhenAny neither rethrows that failure nor
            // waits longer than five seconds for the serving task.
            await Task.WhenAny(serving, Task.Delay(5000));
        }
    }

    [Fact]
    public void A_refused_connection_on_a_real_socket_is_a_network_error()
    {
        int port = FreePort(); // nothing listens there
        var (_, f) = Fetch($"http://127.0.0.1:{port}/", null, http => http.Timeout = TimeSpan.FromSeconds(5));
        Assert.True(f.Result!.IsNetworkError);
    }

    [Fact]
    public void Results_read_as_empty_until_the_request_is_done()
    {
        // Holds the answer back until the test releases it, so the request is surely unfinished
        // during the three frames below.
        var release = new TaskCompletionSource();
        var handler = new FakeHandler(async (_, _) =>
        {
            await release.Task;
            return Answer(HttpStatusCode.NotFound, "body");
        });
        var host = Hosts.Empty();
        host.Runtime.Http.Handler = handler;
        var r = host.Runtime.Http.Get("https://example.com/");
        host.RunFrames(3);
        Assert.False(r.IsDone);
        // Before the end every result reads as its empty value: status 0, empty text, no error.
        // Callers can read them early without an exception.
        Assert.Equal((0, "", false, (string?)null), (r.StatusCode, r.Text, r.IsHttpError, r.Error));
        release.SetResult();
        Assert.True(host.RunUntilReal(() => r.IsDone));
        Assert.Equal((404, "body", true), (r.StatusCode, r.Text, r.IsHttpError));
    }

    /// <summary>
    /// Binds port 0 to have the system pick a port, then releases it. The number is free only at
    /// that moment; nothing reserves it afterwards.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A stream that will not say how long it is, so the body arrives without a length.</summary>
    private sealed class UnknownLengthStream : MemoryStream
    {
        public UnknownLengthStream(byte[] data) : base(data) { }
        /// <summary>
        /// StreamContent works out a length only from a seekable stream; saying no here is what
        /// keeps the length undeclared.
        /// </summary>
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
    }

    /// <summary>A tiny HTTP server on 127.0.0.1: /missing answers 404, anything else a small JSON body (chunked).</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly int port;

        public LoopbackServer()
        {
            // HttpListener needs its port written in the prefix, so one is found first. The
            // listener starts before the serving task, so a client can connect as soon as the
            // constructor returns.
            port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url(string path) => $"http://127.0.0.1:{port}{path}";

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                var path = context.Request.Url!.AbsolutePath;
                context.Response.StatusCode = path == "/missing" ? 404 : 200;
                // Chunked sending leaves out Content-Length, so the real-socket test also reads a
                // body of undeclared length.
                context.Response.SendChunked = true;
                var bytes = Encoding.UTF8.GetBytes(path == "/missing" ? "no" : $"{{\"path\":\"{path}\"}}");
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }
}
