/*
 * Runs WebRequest and WebProbe against LoopbackServer on this machine, covering success, refusal,
 * timeout, error statuses, redirects and blocked addresses. Tests that need frames add a Fetcher
 * to a TestHost; its coroutine sends the request and copies the outcome into fields, while
 * StepUntil steps the host until Finished is set. The others call WebRequest or WebProbe directly
 * and either expect completion at once or spin until isDone. Failures are told apart by error
 * text, response code and the number of requests the server counted.
 */
using System.Collections;
using System.Globalization;
using Atelier.Engine.Content;
using Atelier.Engine.Net;

namespace Atelier.Engine.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>Fetches one address in a sequence, as the game's clock does, and keeps what it saw.</summary>
    sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Url and Timeout are filled in after AddComponent returns, so the fetch depends on Start
        /// running in a later step.
        /// </summary>
        public string Url = "";
        public int Timeout;
        public bool Finished;
        public int FramesWaited;
        public string? Date;
        public string? Error;
        public long Code;
        public string Body = "";
        public Dictionary<string, string>? Headers;

        protected internal override void Start() => StartCoroutine(Fetch());

        IEnumerator Fetch()
        {
            // The request is disposed when the sequence ends, so whatever a test wants to see must
            // be copied into fields before that.
            using var request = WebRequest.Get(Url);
            request.timeout = Timeout;
            var started = Time.frameCount;
            yield return request.SendWebRequest();
            // Counts the frames that passed during the yield; a request that blocked the game loop
            // would leave it near zero.
            FramesWaited = Time.frameCount - started;
            Date = request.GetResponseHeader("date");
            Headers = request.GetResponseHeaders();
            Error = request.error;
            Code = request.responseCode;
            Body = request.downloadHandler.text;
            // Set last, because StepUntil stops on it and the tests then read the other fields.
            Finished = true;
        }
    }

    // Frames take no time in tests, so the wait for the network is bounded by the clock on the wall.
    static bool StepUntil(TestHost host, Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Step();
            // The short sleep gives the network threads time to work and keeps the loop from
            // spinning through frames.
            Thread.Sleep(2);
        }
        // Asks once more, so a request that finishes right at the deadline still counts.
        return done();
    }

    static Fetcher Fetch(TestHost host, string url, int timeout = 0)
    {
        var fetcher = new GameObject("Fetcher").AddComponent<Fetcher>();
        fetcher.Url = url;
        fetcher.Timeout = timeout;
        Assert.True(StepUntil(host, () => fetcher.Finished), "the request never finished");
        return fetcher;
    }

    [Fact]
    public void A_sequence_reads_the_date_header_while_frames_go_on()
    {
        // The 300 ms delay leaves time for many frames at about 2 ms of sleep each. The Cyrillic
        // body has 6 letters but 12 bytes in UTF-8, so mixing up characters and bytes would cut or
        // garble it.
        using var server = new LoopbackServer(delay: TimeSpan.FromMilliseconds(300), body: "привет", extraHeaders: "X-Studio: open\r\n");
        using var host = new TestHost();

        var fetcher = Fetch(host, server.Url);

        Assert.Null(fetcher.Error);
        Assert.Equal(200, fetcher.Code);
        Assert.Equal("Wed, 23 Dec 2026 12:03:01 GMT", fetcher.Date);
        // AdjustToUniversal keeps the result in UTC; without it the parse would convert to the
        // machine's own time zone and the comparison would depend on where the test runs.
        var date = DateTime.Parse(fetcher.Date!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        Assert.Equal(new DateTime(2026, 12, 23, 12, 3, 1, DateTimeKind.Utc), date);
        // Sent as X-Studio and looked up in lower case, so header names must be found whatever
        // their case.
        Assert.Equal("open", fetcher.Headers!["x-studio"]);
        Assert.Equal("привет", fetcher.Body);
        Assert.True(fetcher.FramesWaited > 5, $"frames kept running while the server was slow ({fetcher.FramesWaited})");
    }

    [Fact]
    public void A_refused_connection_ends_with_an_error_and_no_response()
    {
        using var host = new TestHost();
        var fetcher = Fetch(host, LoopbackServer.ClosedUrl());

        Assert.NotNull(fetcher.Error);
        Assert.Contains("Cannot connect", fetcher.Error);
        Assert.Equal(0, fetcher.Code);
        Assert.Null(fetcher.Date);
        Assert.Null(fetcher.Headers);
    }

    [Fact]
    public void A_server_that_never_answers_ends_with_a_timeout_error()
    {
        using var server = new LoopbackServer(silent: true);
        using var host = new TestHost();
        var started = DateTime.UtcNow;

        var fetcher = Fetch(host, server.Url, timeout: 1);

        Assert.Contains("timeout", fetcher.Error, StringComparison.OrdinalIgnoreCase);
        // The lower bound shows that the request really waited for its one-second limit. The upper
        // bound lies well under StepUntil's 10 seconds, so it is the request's own timeout that
        // ended it.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 5);
        Assert.Equal(0, fetcher.Code);
    }

    [Fact]
    public void An_error_status_is_an_error_with_its_code_and_headers()
    {
        using var server = new LoopbackServer(status: 503, reason: "Service Unavailable", body: "busy");
        using var host = new TestHost();
        var fetcher = Fetch(host, server.Url);

        Assert.Equal(503, fetcher.Code);
        // The error repeats the status line, while the code stays available as a number.
        Assert.Equal("HTTP/1.1 503 Service Unavailable", fetcher.Error);
        Assert.NotNull(fetcher.Date); // a failed answer still carries its headers
    }

    [Fact]
    public void A_time_out_beyond_the_limit_still_ends_a_refused_request()
    {
        // The timeout used below, 4,294,968 s, is 4,294,968,000 ms, just past the 4,294,967,295
        // that an unsigned 32-bit count can hold.
        using var host = new TestHost();
        // Above the range of the platform's timers: the request must still end, as a failure.
        var fetcher = Fetch(host, LoopbackServer.ClosedUrl(), timeout: 4_294_968);

        Assert.Contains("Cannot connect", fetcher.Error);
        // The excessive value is reported exactly once, in a warning that names the limit.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"at most {WebRequest.MaxTimeoutSeconds} s"));
    }

    [Fact]
    public void A_redirect_loop_is_a_failure_with_its_status()
    {
        // The server has one fixed response, so /again answers with the same redirect and the
        // chain has no end.
        using var server = new LoopbackServer(status: 302, reason: "Found", extraHeaders: "Location: /again\r\n");
        using var host = new TestHost();
        var fetcher = Fetch(host, server.Url);

        Assert.Equal(302, fetcher.Code);
        Assert.StartsWith("HTTP/1.1 302 Found: the redirect was not followed", fetcher.Error);
        Assert.True(server.Requests > 1, "the client followed the redirects it could");
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_is_not_http_fails_at_once_without_a_request(string url)
    {
        using var request = WebRequest.Get(url);
        request.SendWebRequest();
        // No frame is stepped and nothing is awaited: a bad address must be settled inside
        // SendWebRequest itself.
        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains("not an http or https address", request.error);
    }

    [Fact]
    public void A_request_is_sent_once_and_its_result_is_steady()
    {
        using var server = new LoopbackServer();
        using var request = WebRequest.Get(server.Url);
        Assert.False(request.isDone);
        Assert.Equal(WebRequestResult.InProgress, request.result);
        var operation = request.SendWebRequest();
        // The second send must throw, and the request count at the end shows that it did not reach
        // the server either.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());

        // There is no host here, so completion must come from the network side without frames
        // being stepped.
        Assert.True(SpinWait.SpinUntil(() => operation.isDone, TimeSpan.FromSeconds(10)));
        Assert.False(operation.keepWaiting);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void The_probe_reports_no_error_for_an_answering_address_and_the_reason_otherwise()
    {
        // A body of 100,000 characters checks that the probe copes with an answer far larger than
        // one network packet.
        using var up = new LoopbackServer(body: new string('x', 100_000));
        using var down = new LoopbackServer(status: 500, reason: "Internal Server Error");

        using var ok = WebProbe.Start(up.Url);
        using var refused = WebProbe.Start(LoopbackServer.ClosedUrl());
        using var failing = WebProbe.Start(down.Url);
        // The three probes run side by side, so one wait covers them and a failure in one must not
        // hold up the others.
        Assert.True(SpinWait.SpinUntil(() => ok.isDone && refused.isDone && failing.isDone, TimeSpan.FromSeconds(10)));

        Assert.Null(ok.error);
        Assert.Equal(200, ok.responseCode);
        Assert.Contains("Cannot connect", refused.error);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", failing.error);
    }

    [Fact]
    public void With_web_requests_turned_off_in_the_settings_nothing_is_sent()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer();
        // The host comes first because it supplies the data folder. It is already running when the
        // file is written, so the settings must be reloaded before the probe starts.
        File.WriteAllText(Path.Combine(host.DataFolder, Settings.FileName), $"{{ \"{WebRequest.EnabledSetting}\": false }}");
        Settings.Reload();

        using var probe = WebProbe.Start(server.Url);

        Assert.True(probe.isDone);
        Assert.Contains("\"web.enabled\" is false in settings.json", probe.error);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Under_the_test_host_an_address_outside_this_machine_fails_without_being_sent()
    {
        // Creating the host is what puts the local-only rule in force, so it must come before the
        // request.
        using var host = new TestHost();
        using var request = WebRequest.Get("https://www.example.com/");
        request.SendWebRequest();

        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains("only reach addresses on this machine", request.error);
    }
}
