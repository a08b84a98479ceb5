/*
 * Checks when InternetConnection sends a probe, which answer it gives meanwhile, and how a new
 * connection makes the trusted clock fetch its time again. Reading isConnected returns the cached
 * answer and may start a probe as a side effect, so the tests often read it just to set one off,
 * then step the scene until probing is false. Loopback servers count the requests, and a closed
 * address stands for being offline. Scene freezes the clock at Noon and At moves it, so the age of
 * an answer is exact.
 */
using Atelier.Engine;
using Atelier.Engine.Tests.Net;
using Atelier.Game.Progression;
using Atelier.Game.Clock;

namespace Atelier.Game.Tests.Progression;

public sealed class ConnectivityTests
{
    static readonly DateTime Noon = new(2030, 1, 2, 12, 0, 0);

    /// <summary>A clock whose time only moves when a test sets it, probing <paramref name="probeUrl"/>.</summary>
    static ServiceScene Scene(string probeUrl, string? timeUrl = null)
    {
        var scene = new ServiceScene(() => new GameObject("Trusted Clock").AddComponent<RealTimeManager>(),
            settings: [(InternetConnection.ProbeUrlSetting, probeUrl), (RealTimeManager.TimeUrlSetting, timeUrl ?? LoopbackServer.ClosedUrl())]);
        // After the clock's own first fetch, which sets its time.
        Assert.True(scene.StepUntilAnswered(() => RealTimeManager.instance!.sync));
        var clock = RealTimeManager.instance!;
        // Left running, this coroutine would move the time on while the scene steps, and the
        // ten-second limit could be crossed by chance.
        clock.StopCoroutine(clock.timeFlowing);
        clock.currentDateTime = Noon;
        return scene;
    }

    static void At(DateTime time) => RealTimeManager.instance!.currentDateTime = time;

    [Fact]
    public void The_first_query_starts_one_probe_and_reports_offline_until_the_probe_has_answered()
    {
        using var server = new LoopbackServer();
        using var scene = Scene(server.Url);

        Assert.False(InternetConnection.isConnected);
        Assert.True(InternetConnection.probing);
        // A second query during the probe must not start another; the request count of 1 below
        // shows that.
        Assert.False(InternetConnection.isConnected);
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));

        Assert.True(InternetConnection.isConnected);
        Assert.True(server.Requests == 1, $"{server.Requests} probes");
        Assert.Equal(InternetStatus.Connected, InternetConnection.connection);
    }

    [Fact]
    public void The_first_query_of_a_run_starts_a_probe_even_in_the_first_seconds_after_midnight()
    {
        using var server = new LoopbackServer();
        using var scene = Scene(server.Url);
        // Five seconds after midnight is within ten of a zero time of day, so a last-probe time
        // that merely started at zero would make the missing answer look fresh and no probe would
        // start.
        At(Noon.Date.AddSeconds(5));

        Assert.False(InternetConnection.isConnected);

        Assert.True(InternetConnection.probing);
    }

    [Fact]
    public void Going_offline_is_reported_once_a_probe_fails()
    {
        using var server = new LoopbackServer();
        using var scene = Scene(server.Url);
        _ = InternetConnection.isConnected;
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));
        Assert.True(InternetConnection.isConnected);
        // Coming online fetched the time again, which fell back to the desktop's clock: then the clock is set.
        Assert.True(scene.StepUntilAnswered(() => Log.Lines.Count(l => l.Text.Contains("[RealTime] The desktop's clock is used")) == 2));

        // With the server gone its address refuses, and thirty seconds on the cached "connected"
        // is older than ten, so the next query probes again.
        server.Dispose();
        At(Noon.AddSeconds(30));
        _ = InternetConnection.isConnected;
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));

        Assert.False(InternetConnection.isConnected);
        Assert.Equal(InternetStatus.NotConnected, InternetConnection.connection);
    }

    // The probe gives up on a silent server after "clock.probeTimeoutSeconds", or 5 seconds when
    // that is not above 0; never later, however long the requests may wait otherwise.
    [Theory]
    [InlineData(1, 3.5)]
    [InlineData(0, 8.5)]
    public void A_probe_of_a_silent_server_gives_up_after_its_time_out(int timeout, double within)
    {
        using var silent = new LoopbackServer(silent: true);
        // Built without Scene because it needs two more settings. The general request time-out of
        // 30 seconds is far above both limits, so a probe that used it would miss the range below.
        using var scene = new ServiceScene(() => new GameObject("Trusted Clock").AddComponent<RealTimeManager>(),
            settings: [(InternetConnection.ProbeUrlSetting, silent.Url), (InternetConnection.ProbeTimeoutSetting, timeout),
                (Atelier.Engine.Net.WebRequest.TimeoutSetting, 30), (RealTimeManager.TimeUrlSetting, LoopbackServer.ClosedUrl())]);
        Assert.True(scene.StepUntilAnswered(() => RealTimeManager.instance!.sync));
        var started = DateTime.UtcNow;

        InternetConnection.Connect();
        // Waits ten seconds beyond the limit, so a probe that is somewhat late ends and fails on
        // its measured time.
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing, within + 10));

        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0, within);
        Assert.Equal(InternetStatus.NotConnected, InternetConnection.connection);
    }

    // The answer is fresh for 10 seconds of trusted time after the probe started; a difference below 0
    // (the day turned) counts as stale.
    [Theory]
    [InlineData(12, 0, 0, 12, 0, 10, false)]
    [InlineData(12, 0, 0, 12, 0, 11, true)]
    [InlineData(23, 59, 55, 0, 0, 2, true)]
    public void A_query_within_ten_seconds_of_the_last_probe_uses_the_cached_answer(int h0, int m0, int s0, int h1, int m1, int s1, bool probes)
    {
        using var server = new LoopbackServer();
        using var scene = Scene(server.Url);
        At(Noon.Date + new TimeSpan(h0, m0, s0));
        InternetConnection.Connect();
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));

        // A smaller second hour means the next day. From 23:59:55 to 00:00:02 seven seconds pass,
        // but by time of day the difference is 2 - 86395 = -86393, which counts as stale.
        At(Noon.Date.AddDays(h1 < h0 ? 1 : 0) + new TimeSpan(h1, m1, s1));
        var answer = InternetConnection.isConnected;

        // True in the stale cases as well: the old answer is returned while the new probe is still
        // running.
        Assert.True(answer);
        Assert.Equal(probes, InternetConnection.probing);
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));
        Assert.Equal(probes ? 2 : 1, server.Requests);
    }

    [Fact]
    public void Asking_every_frame_never_runs_two_probes_at_once_and_a_callback_given_meanwhile_is_dropped()
    {
        // The 300 ms delay keeps the probe open over many frames, so the loop below has time to
        // ask again and again.
        using var slow = new LoopbackServer(delay: TimeSpan.FromMilliseconds(300));
        using var scene = Scene(slow.Url);
        var first = 0;
        var later = 0;

        InternetConnection.Connect(() => first++);
        // The condition itself does the asking: it runs on each step and, while the probe is open,
        // tries both ways of starting another.
        Assert.True(scene.StepUntilAnswered(() =>
        {
            if (!InternetConnection.probing) return true;
            _ = InternetConnection.isConnected;
            InternetConnection.Connect(() => later++);
            return false;
        }));

        Assert.Equal(1, slow.Requests);
        Assert.Equal(1, first);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Coming_online_starts_exactly_one_new_time_fetch()
    {
        using var time = new LoopbackServer();
        var refused = LoopbackServer.ClosedUrl();
        using var scene = Scene(refused, time.Url);
        var fetches = time.Requests;

        _ = InternetConnection.isConnected;
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));
        Assert.False(InternetConnection.isConnected);
        // A probe that fails starts no time fetch, so the count taken after the clock's own first
        // fetch still stands.
        Assert.Equal(fetches, time.Requests);

        using var up = new LoopbackServer();
        // Changes the settings of the running game: the probe now finds a server, and the time
        // address stays on the one whose requests are counted.
        TestSettings.Write(scene.Host.DataFolder, (InternetConnection.ProbeUrlSetting, up.Url), (RealTimeManager.TimeUrlSetting, time.Url));
        At(Noon.AddSeconds(30));
        _ = InternetConnection.isConnected;
        Assert.True(scene.StepUntilAnswered(() => !InternetConnection.probing));
        for (var i = 0; i < 5; i++) Assert.True(InternetConnection.isConnected);

        // The server counts on its own thread, so the request may arrive after the probe has
        // ended.
        Assert.True(SpinWait.SpinUntil(() => time.Requests == fetches + 1, TimeSpan.FromSeconds(10)));
        // The condition is never true, so this just steps for 0.3 seconds to let a wrong second
        // fetch show up.
        scene.StepUntilAnswered(() => false, 0.3);
        Assert.Equal(fetches + 1, time.Requests);
    }
}
