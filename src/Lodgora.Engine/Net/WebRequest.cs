using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Lodgora.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// One HTTP request: a form POST or a GET, with headers and a time-out of its own in seconds counted in the
/// world's real (unscaled) frame time. It is sent on the network in the background; its result is taken
/// and <see cref="Completed"/> raised on the main thread, in the frame loop of the world that sent it.
/// Plain http goes only to loopback; https uses the system's standard certificate validation.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>A request given no time-out still ends after this many seconds.</summary>
    public const int DefaultTimeoutSeconds = 60;

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private byte[]? _body;
    private TaskCompletionSource? _completion;
    internal CancellationTokenSource? Cancel;
    internal Task<(int Code, string? Text, string? Error)>? Transfer;
    internal double Deadline;

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds before the request is given up (code 0, error "Request timeout"); 0 or less means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int Timeout { get; set; }

    /// <summary>Sends the body in chunks instead of with a Content-Length.</summary>
    public bool UseChunkedTransfer { get; set; }

    /// <summary>Asks the server to answer "100 Continue" before the body (off unless switched on).</summary>
    public bool UseExpectContinue { get; set; }

    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status; 0 when no answer came (transport failure, time-out, refused address).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The transport error or the status line of a failed status; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body (also for statuses other than 200); null when none came.</summary>
    public string? Text { get; private set; }

    /// <summary>Raised once on the main thread when the request ended.</summary>
    public event Action<WebRequest>? Completed;

    private WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public static WebRequest Post(string url, WebForm form)
    {
        var r = new WebRequest(url, "POST") { _body = form.Encode() };
        r._headers["Content-Type"] = "application/x-www-form-urlencoded";
        return r;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public void SetRequestHeader(string name, string value) => _headers[name] = value;

    /// <summary>A task completed on the main thread when the request ends (continuations run there, inline).</summary>
    public Task Completion => (_completion ??= IsDone ? CompletedSource() : new TaskCompletionSource()).Task;

    private static TaskCompletionSource CompletedSource()
    {
        var t = new TaskCompletionSource();
        t.SetResult();
        return t;
    }

    /// <summary>Starts the request in the current world; it ends in a later frame (or in this call when the address is refused).</summary>
    public void Send()
    {
        if (Transfer is not null || IsDone) throw new InvalidOperationException("A web request is sent once.");
        if (!IsAllowed(Url, out var uri, out string? why))
        {
            Finish(0, null, why, WebRequestResult.ConnectionError);
            return;
        }
        var world = World.Current;
        Deadline = world.Time.UnscaledTimeExact + (Timeout > 0 ? Timeout : DefaultTimeoutSeconds);
        Cancel = new CancellationTokenSource();
        // the transport gets a wall-clock bound too, so a world that stops stepping frees its sockets
        Cancel.CancelAfter(TimeSpan.FromSeconds((Timeout > 0 ? Timeout : DefaultTimeoutSeconds) + 30));
        var message = BuildMessage(uri);
        var token = Cancel.Token;
        // the transport's own set-up (connection pool, socket) runs on a pool thread, not in the frame
        Transfer = Task.Run(() => Run(message, token));
        world.WebRequests.Add(this);
    }

    /// <summary>Gives the request up now (code 0, error "Request aborted").</summary>
    public void Abort()
    {
        if (IsDone) return;
        Cancel?.Cancel();
        Finish(0, null, "Request aborted", WebRequestResult.ConnectionError);
    }

    /// <summary>Drops the request without raising <see cref="Completed"/> (its world is going away).</summary>
    internal void Discard()
    {
        Completed = null;
        Abort();
    }

    public void Dispose()
    {
        if (!IsDone) Abort();
        Cancel?.Dispose();
        Cancel = null;
    }

    /// <summary>http only to a loopback address; https anywhere (standard certificate validation).</summary>
    public static bool IsAllowed(string url, out string? why) => IsAllowed(url, out _, out why);

    private static bool IsAllowed(string url, out Uri uri, out string? why)
    {
        why = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!)) { why = "Malformed URL"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) { why = $"Unsupported scheme \"{uri.Scheme}\""; return false; }
        if (uri.IsLoopback) return true;
        why = "Plain http is only sent to loopback; use https for " + uri.Host;
        return false;
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        message.Headers.ExpectContinue = UseExpectContinue;
        HttpContent? content = _body is not null ? new ByteArrayContent(_body) : null;
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // a content header on a request without a body travels on an empty body
            content ??= new ByteArrayContent([]);
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        if (content is not null)
        {
            if (UseChunkedTransfer) message.Headers.TransferEncodingChunked = true;
            else content.Headers.ContentLength = content.Headers.ContentLength ?? (_body?.Length ?? 0);
            message.Content = content;
        }
        return message;
    }

    private static async Task<(int, string?, string?)> Run(HttpRequestMessage message, CancellationToken token)
    {
        try
        {
            using (message)
            using (var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false))
            {
                string text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                string? error = code is >= 200 and < 300 ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}";
                return (code, text, error);
            }
        }
        catch (OperationCanceledException) { return (0, null, "Request timeout"); }
        catch (HttpRequestException e) when (e.InnerException is SocketException s)
        {
            return (0, null, s.SocketErrorCode == SocketError.ConnectionRefused ? "Cannot connect to destination host" : s.Message);
        }
        catch (HttpRequestException e) { return (0, null, e.Message); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
        {
            return (0, null, e.Message);
        }
    }

    /// <summary>Takes the transfer's outcome when it is there, or the time-out when it is due; true when done.</summary>
    internal bool Poll(double now)
    {
        if (IsDone) return true;
        if (Transfer is { IsCompleted: true } t)
        {
            var (code, text, error) = t.Result;
            Finish(code, text, error, code == 0 ? WebRequestResult.ConnectionError : error is null ? WebRequestResult.Success : WebRequestResult.ProtocolError);
            return true;
        }
        if (now >= Deadline - 1e-9)
        {
            Cancel?.Cancel();
            Finish(0, null, "Request timeout", WebRequestResult.ConnectionError);
            return true;
        }
        return false;
    }

    private void Finish(long code, string? text, string? error, WebRequestResult result)
    {
        if (IsDone) return;
        IsDone = true;
        ResponseCode = code;
        Text = text;
        Error = error;
        Result = result;
        var handlers = Completed;
        Completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
        _completion?.TrySetResult();
    }
}

/// <summary>The process's one HTTP client: no proxy, no redirects, standard certificate validation.</summary>
internal static class WebTransport
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        DefaultRequestVersion = HttpVersion.Version11,
    };
}

/// <summary>The requests a world has in flight, finished in its frame loop.</summary>
public sealed class WebRequestQueue
{
    private readonly List<WebRequest> _inFlight = new();
    private readonly World _world;

    internal WebRequestQueue(World world) => _world = world;

    public int Count => _inFlight.Count;

    /// <summary>
    /// Real seconds a send waits for its answer before it returns (0 on the desktop); the answer is still taken
    /// in a later frame. Headless runs step frames far faster than a network answers; waiting once per request
    /// keeps their time-outs about frame time and not about the machine's speed.
    /// </summary>
    public double SettleSeconds { get; set; }

    /// <summary>Requests sent through this queue so far.</summary>
    public long SentCount { get; private set; }

    internal void Add(WebRequest r)
    {
        _inFlight.Add(r);
        SentCount++;
        // the wait happens in the frame that sends, so the frames after it (which take the answer) stay as light as usual
        if (SettleSeconds > 0 && r.Transfer is { } transfer)
        {
            try { transfer.Wait(TimeSpan.FromSeconds(SettleSeconds)); }
            catch (AggregateException) { }
        }
    }

    internal void Pump()
    {
        if (_inFlight.Count == 0) return;
        double now = _world.Time.UnscaledTimeExact;
        for (int i = 0; i < _inFlight.Count; i++)
        {
            var r = _inFlight[i];
            _world._probe?.Enter("web answer", r.Url);
            bool done = r.Poll(now);
            _world._probe?.Exit();
            if (!done) continue;
            _inFlight.RemoveAt(i);
            i--;
        }
    }

    internal void AbortAll()
    {
        foreach (var r in _inFlight.ToArray()) r.Discard();
        _inFlight.Clear();
    }
}
