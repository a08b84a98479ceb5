using System.Globalization;
using System.Net;
using System.Text;
using Atelier.Engine.Content;

namespace Atelier.Engine.Net;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>The body of a finished response.</summary>
public sealed class DownloadHandler
{
    internal static readonly DownloadHandler Empty = new(Array.Empty<byte>(), null);

    readonly Encoding? _encoding;
    string? _text;

    internal DownloadHandler(byte[] data, Encoding? encoding)
    {
        this.data = data;
        _encoding = encoding;
    }

    public byte[] data { get; }

    /// <summary>The body as text, in the response's character set (UTF-8 when it names none).</summary>
    public string text => _text ??= (_encoding ?? Encoding.UTF8).GetString(data);
}

/// <summary>
/// An asynchronous GET. The request runs on the thread pool; the game only polls it from the frame
/// thread (<see cref="isDone"/>, or by yielding the operation of <see cref="SendWebRequest"/> in a
/// sequence), so a slow or dead server never holds up a frame. Once done, every property reads one
/// consistent result.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The setting that gives the time-out of requests that set none of their own.</summary>
    public const string TimeoutSetting = "web.timeoutSeconds";

    /// <summary>The setting that, false, keeps the game off the network: every request fails at once without being sent.</summary>
    public const string EnabledSetting = "web.enabled";

    public const int DefaultTimeoutSeconds = 10;

    /// <summary>
    /// The longest time-out a request keeps; a longer one (from a setting or a caller) is cut to it.
    /// The game asks small questions of fast servers, and a limit beyond the timer's range would
    /// leave a request waiting for ever.
    /// </summary>
    public const int MaxTimeoutSeconds = 300;

    /// <summary>Bodies beyond this size are refused; the game reads small answers only.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    static readonly HttpClient Client = CreateClient();
    static readonly HashSet<WebRequest> Live = new();

    readonly CancellationTokenSource _cancel = new();
    volatile Outcome? _outcome;
    bool _sent;
    bool _disposed;
    bool _headersOnly;
    WebRequestAsyncOperation? _operation;

    WebRequest(string url) => this.url = url;

    /// <summary>A GET of <paramref name="url"/>; nothing is sent until <see cref="SendWebRequest"/>.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    public string url { get; }

    /// <summary>
    /// When set, a request to an address outside this machine fails at once without being sent. The
    /// test host sets it, so that no test reaches the outside network whatever its settings say.
    /// </summary>
    public static bool loopbackOnly { get; set; }

    public string method => "GET";

    /// <summary>
    /// Seconds before the request gives up; 0 uses the setting "web.timeoutSeconds" (10 when unset).
    /// Anything above <see cref="MaxTimeoutSeconds"/> waits that long.
    /// </summary>
    public int timeout
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    }

    public bool isDone => _outcome is not null;

    /// <summary>What went wrong, or null while running and when the server answered with success.</summary>
    public string? error => _outcome?.Error;

    public WebRequestResult result => _outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The HTTP status code, or 0 when there was no response.</summary>
    public long responseCode => _outcome?.Code ?? 0;

    public DownloadHandler downloadHandler => _outcome?.Body ?? DownloadHandler.Empty;

    /// <summary>Starts the request; yield the operation in a sequence to wait for it.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException($"The request to {url} has already been sent");
        _sent = true;
        _operation = new WebRequestAsyncOperation(this);

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _outcome = Outcome.Failed(WebRequestResult.ConnectionError, $"'{url}' is not an http or https address");
            return _operation;
        }
        if (loopbackOnly && !uri.IsLoopback)
        {
            _outcome = Outcome.Failed(WebRequestResult.ConnectionError, $"Cannot connect to {uri.Host}: this run may only reach addresses on this machine");
            return _operation;
        }
        if (!Settings.GetBool(EnabledSetting, true))
        {
            _outcome = Outcome.Failed(WebRequestResult.ConnectionError, $"{uri.Host} is not asked: \"{EnabledSetting}\" is false in settings.json, so the game makes no web requests");
            return _operation;
        }
        var seconds = EffectiveTimeoutSeconds(timeout);
        lock (Live) Live.Add(this);
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(uri, TimeSpan.FromSeconds(seconds), token), CancellationToken.None);
        return _operation;
    }

    static bool _limitReported;

    static int EffectiveTimeoutSeconds(int requested)
    {
        var seconds = requested > 0 ? requested : Settings.GetInt(TimeoutSetting, DefaultTimeoutSeconds);
        if (seconds <= 0) return DefaultTimeoutSeconds;
        if (seconds <= MaxTimeoutSeconds) return seconds;
        if (!_limitReported)
        {
            _limitReported = true;
            Log.Warning($"Web requests wait at most {MaxTimeoutSeconds} s; a time-out of {seconds.ToString(CultureInfo.InvariantCulture)} s is cut to that.");
        }
        return MaxTimeoutSeconds;
    }

    /// <summary>The value of a response header, looked up without regard to case; null when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _outcome?.Headers is { } h && h.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>All response headers (case-insensitive names), or null before a response arrived.</summary>
    public Dictionary<string, string>? GetResponseHeaders() =>
        _outcome?.Headers is { } h ? new Dictionary<string, string>(h, StringComparer.OrdinalIgnoreCase) : null;

    /// <summary>Stops a running request; it ends with an error.</summary>
    public void Abort()
    {
        if (_outcome is not null || !_sent) return;
        _cancel.Cancel();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        lock (Live) Live.Remove(this);
    }

    /// <summary>For the probe: the status line and headers are enough, the body is not read.</summary>
    internal void ReadHeadersOnly() => _headersOnly = true;

    // Whatever goes wrong, the request ends: a caller polling isDone must never wait for ever.
    async Task RunAsync(Uri uri, TimeSpan limit, CancellationToken aborted)
    {
        Outcome outcome;
        try
        {
            outcome = await FetchAsync(uri, limit, aborted).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(WebRequestResult.ConnectionError, $"The request to {uri.Host} failed: {Innermost(e)}");
        }
        Finish(outcome);
    }

    async Task<Outcome> FetchAsync(Uri uri, TimeSpan limit, CancellationToken aborted)
    {
        using var timer = new CancellationTokenSource(limit);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            var code = (long)response.StatusCode;
            var body = DownloadHandler.Empty;
            if (!_headersOnly)
            {
                var bytes = await ReadBodyAsync(response.Content, either.Token).ConfigureAwait(false);
                if (bytes is null)
                    return new Outcome(WebRequestResult.DataProcessingError, $"The answer of {uri.Host} is larger than {MaxBodyBytes} bytes", code, headers, body);
                body = new DownloadHandler(bytes, EncodingOf(response.Content));
            }
            var status = $"HTTP/{response.Version} {code.ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase}".TrimEnd();
            // Redirects are followed by the client; one still standing at the end was not followed
            // (a loop, too many, one to plain http, or one without an address) and gave no answer.
            if (code is >= 300 and < 400)
                return new Outcome(WebRequestResult.ProtocolError, $"{status}: the redirect was not followed (more than {MaxRedirects} in a row, or to no usable address)", code, headers, body);
            return code >= 400
                ? new Outcome(WebRequestResult.ProtocolError, status, code, headers, body)
                : new Outcome(WebRequestResult.Success, null, code, headers, body);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Request timeout: no answer from {uri.Host} within {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Cannot connect to {uri.Host}:{uri.Port.ToString(CultureInfo.InvariantCulture)}: {Innermost(e)}");
        }
        catch (IOException e)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"The connection to {uri.Host} broke: {e.Message}");
        }
    }

    void Finish(Outcome outcome)
    {
        _outcome = outcome;
        lock (Live) Live.Remove(this);
    }

    static async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static Encoding? EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return null;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static string Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e.Message;
    }

    const int MaxRedirects = 5;

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = MaxRedirects,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd($"Atelier/{Application.version}");
        return client;
    }

    /// <summary>Requests left running by an earlier host are stopped, so that nothing outlives its game.</summary>
    [ResetOnHostStart]
    static void AbortAll()
    {
        _limitReported = false;
        WebRequest[] running;
        lock (Live) running = Live.ToArray();
        foreach (var r in running) r.Abort();
    }

    sealed record Outcome(WebRequestResult Result, string? Error, long Code, Dictionary<string, string>? Headers, DownloadHandler Body)
    {
        public static Outcome Failed(WebRequestResult result, string error) => new(result, error, 0, null, DownloadHandler.Empty);
    }
}

/// <summary>The running send of a <see cref="WebRequest"/>; a sequence that yields it resumes once it is done.</summary>
public sealed class WebRequestAsyncOperation : IYieldInstruction
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    public bool keepWaiting => !webRequest.isDone;
}
