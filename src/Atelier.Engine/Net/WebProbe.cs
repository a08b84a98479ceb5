namespace Atelier.Engine.Net;

/// <summary>
/// Asks whether an address answers: a GET whose status line and headers are read and whose body is
/// not. <see cref="error"/> is null when the server answered with success, else it says what failed.
/// A sequence can yield the probe itself to wait for it; the frame thread is never held up.
/// </summary>
public sealed class WebProbe : IYieldInstruction, IDisposable
{
    readonly WebRequest _request;

    WebProbe(WebRequest request) => _request = request;

    /// <summary>Starts a probe of <paramref name="url"/>; 0 seconds uses the time-out of the settings.</summary>
    public static WebProbe Start(string url, int timeoutSeconds = 0)
    {
        var request = WebRequest.Get(url);
        request.timeout = timeoutSeconds;
        request.ReadHeadersOnly();
        request.SendWebRequest();
        return new WebProbe(request);
    }

    public string url => _request.url;

    public bool isDone => _request.isDone;

    /// <summary>Null while running and when the address answered; otherwise the reason it did not.</summary>
    public string? error => _request.error;

    public long responseCode => _request.responseCode;

    /// <summary>A header of the answer (looked up without regard to case), also of an error answer; null when absent.</summary>
    public string? GetResponseHeader(string name) => _request.GetResponseHeader(name);

    public bool keepWaiting => !_request.isDone;

    public void Dispose() => _request.Dispose();
}
