namespace Touchline.Platform;

/// <summary>An HTTP GET in flight, awaited inside a timed sequence with Wait.For(request).</summary>
public sealed class HttpRequest : IPendingOperation
{
    internal HttpRequest(string url) { Url = url; }

    public string Url { get; }
    public bool IsDone { get; internal set; }
    /// <summary>Done with a 2xx status and a body.</summary>
    public bool Succeeded => IsDone && Error == null;
    public int StatusCode { get; internal set; }
    public string? Error { get; internal set; }
    public bool IsNetworkError { get; internal set; }
    public bool IsHttpError { get; internal set; }
    public string Text { get; internal set; } = "";
}

/// <summary>HTTP GET with a timeout and a cap on the body size.</summary>
public sealed class HttpService
{
    private readonly DiagnosticLog log;

    internal HttpService(DiagnosticLog log) { this.log = log; }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);
    public int MaxBodyBytes { get; set; } = 256 * 1024;
    /// <summary>The handler underneath; tests put a fake one here.</summary>
    public HttpMessageHandler? Handler { get; set; }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        _ = log;
        request.Error = "not built yet";
        request.IsNetworkError = true;
        request.IsDone = true;
        return request;
    }
}
