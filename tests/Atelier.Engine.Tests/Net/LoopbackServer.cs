using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Atelier.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with a port of the system's choosing. It answers every request
/// with one fixed response after an optional delay, or, when silent, keeps the connection open and
/// never answers. A null date leaves the Date header out.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly string _response;
    readonly TimeSpan _delay;
    readonly bool _silent;
    /// <summary>
    /// Lets Dispose close connections that were left open. The list is its own lock, because the
    /// accept loop and Dispose run on different threads.
    /// </summary>
    readonly List<TcpClient> _clients = new();
    readonly Task _loop;

    public LoopbackServer(int status = 200, string reason = "OK", string body = "ok", string? date = "Wed, 23 Dec 2026 12:03:01 GMT",
        TimeSpan delay = default, bool silent = false, string extraHeaders = "")
    {
        _delay = delay;
        _silent = silent;
        var bytes = Encoding.UTF8.GetByteCount(body);
        var dateHeader = date is null ? "" : $"Date: {date}\r\n";
        _response = $"HTTP/1.1 {status} {reason}\r\n{dateHeader}Content-Type: text/plain; charset=utf-8\r\n{extraHeaders}" +
                    $"Content-Length: {bytes}\r\nConnection: close\r\n\r\n{body}";
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Counts requests whose headers arrived in full, not mere connections.
    /// </summary>
    public int Requests { get; private set; }

    /// <summary>A loopback address where nothing listens: connections to it are refused.</summary>
    public static string ClosedUrl()
    {
        // Starting on port 0 makes the system pick a free port, and stopping releases it again.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                // Not awaited, so a slow or silent client does not hold up the next accept.
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            // The blank line that ends the headers may be split between two reads, so the text is
            // gathered before it is searched.
            while (!seen.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                // Zero bytes means that the client closed its side before finishing a request.
                if (n == 0) return;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Requests++;
            if (_silent) return; // the connection stays open until the server is disposed
            if (_delay > TimeSpan.Zero) await Task.Delay(_delay, _stop.Token);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(_response), _stop.Token);
            client.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling first ends pending accepts, reads and delays with exceptions that the tasks
        // swallow.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var c in _clients) c.Dispose();
        }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
