/*
 * Runs a RealTimeManager in a small scene against a loopback HTTP server or a closed address, with
 * the device's clock replaced by a fixed moment. Clock builds that scene; tests step it until sync
 * turns true, then compare currentDateTime with the server's or the device's time. At a time scale
 * of 0 the five-second limit on the fetch stands still, so only an answer or a failed connection
 * can end it. Tests that need an exact moment call Freeze, and the header tests call
 * TryParseHttpDate directly without a scene. The device clock's source, the time scale and the
 * manager's instance are static, so each scene sets up what its test relies on.
 */
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.Tests.Net;
using Atelier.Game.Progression;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Progression;

public sealed class TrustedClockTests
{
    /// <summary>
    /// The year 2031 lies far from the 2026 the server sends, so a result shows at once which of
    /// the two sources the clock took. The kind is unspecified, which ToUniversalTime treats as
    /// local time.
    /// </summary>
    static readonly DateTime DeviceNow = new(2031, 5, 6, 7, 8, 9);

    static void BuildClock() => new GameObject("Trusted Clock").AddComponent<RealTimeManager>();

    /// <summary>
    /// The address comes first among the settings and anything in more is appended, so a test can
    /// lengthen the request's own timeout without repeating the rest.
    /// </summary>
    static ServiceScene Clock(string timeUrl, float timeScale = 1, params (string, object)[] more) =>
        new(BuildClock, prepare: () =>
        {
            // The source returns the same moment on each call, so any progress seen in
            // currentDateTime comes from the clock's own ticking and not from reading the device
            // again.
            DeviceClock.source = () => DeviceNow;
            Time.timeScale = timeScale;
        }, settings: [(RealTimeManager.TimeUrlSetting, timeUrl), .. more]);

    /// <summary>
    /// Looked up anew on each use, so it follows the scene just built. It must not be used before a
    /// scene has created the component.
    /// </summary>
    static RealTimeManager TheClock => RealTimeManager.instance!;

    /// <summary>Freezes the trusted clock at <paramref name="at"/>: no ticks, so tests set its time by hand.</summary>
    static void Freeze(DateTime at)
    {
        // With the coroutine still running, the next frame would move the time set below, and
        // checks for an exact moment would fail.
        TheClock.StopCoroutine(TheClock.timeFlowing);
        TheClock.currentDateTime = at;
    }

    // The body is never read: one beyond what a request may take changes nothing.
    [Theory]
    [InlineData(2)]
    [InlineData(17 * 1024 * 1024)]
    public void A_readable_date_header_sets_the_clock_to_the_servers_time_in_local_time(int bodyLength)
    {
        using var server = new LoopbackServer(date: "Wed, 23 Dec 2026 12:03:01 GMT", body: new string('x', bodyLength));
        // A paused game: only the answer can end the fetch, however slow the machine is.
        using var scene = Clock(server.Url, timeScale: 0);

        Assert.True(scene.StepUntilAnswered(() => TheClock.sync), "the fetch never ended");

        // Converted with the machine's own time zone, as the clock does, so the test holds
        // wherever it runs.
        var expected = new DateTime(2026, 12, 23, 12, 3, 1, DateTimeKind.Utc).ToLocalTime();
        // The clock starts ticking once it is set, even at time scale 0, so the time may already
        // be a little past the server's second.
        Assert.InRange(TheClock.currentDateTime, expected, expected.AddSeconds(5));
        Assert.True(TheClock.fromServer);
        // The moment the server gave is kept as the latest one seen.
        Assert.InRange(RealTimeManager.latestSeen, expected.ToUniversalTime(), expected.ToUniversalTime().AddSeconds(5));
        // The day is taken from the local time: at UTC+12, 12:03:01 on the 23rd is already
        // 00:03:01 on the 24th. Month and year are the same in every zone, so they can be written
        // out.
        Assert.Equal(expected.Day, TheClock.currentDayInMonth);
        Assert.Equal(12, TheClock.currentMonth);
        Assert.Equal(2026, TheClock.currentYear);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "refused connection" has no arm of
    /// its own and falls to the last one, which starts no server.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "error answer", "no date header", "malformed date header", "refused connection" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_answer_the_clock_cannot_use_falls_back_to_the_desktops_clock_and_still_syncs(string answer)
    {
        using var server = answer switch
        {
            "error answer" => new LoopbackServer(status: 503, reason: "Service Unavailable"),
            "no date header" => new LoopbackServer(date: null),
            "malformed date header" => new LoopbackServer(date: "the day after tomorrow"),
            _ => null,
        };
        // Without a server the request goes to a closed address, so the connection itself fails.
        // The using declaration above accepts the null server.
        using var scene = Clock(server?.Url ?? LoopbackServer.ClosedUrl(), timeScale: 0);
        // Building the scene does not finish the fetch; sync may turn true only after frames have
        // run, also when the outcome is a failure.
        Assert.False(TheClock.sync);

        Assert.True(scene.StepUntilAnswered(() => TheClock.sync), "the fetch never ended");

        Assert.InRange(TheClock.currentDateTime, DeviceNow, DeviceNow.AddSeconds(5));
        Assert.True(Log.Contains("[RealTime] The desktop's clock is used"), "the fallback was not logged");
    }

    // The three forms a server may send (the preferred one, the obsolete two-digit-year one and the
    // C library's) and nothing else: fragments, other layouts, a weekday that contradicts its date and
    // a date outside 2000 to 2200 are refused. Two-digit years are read as at most 50 years ahead of 2026.
    [Theory]
    [InlineData("Wed, 23 Dec 2026 12:03:01 GMT", "2026-12-23 12:03:01")]
    [InlineData("Wednesday, 23-Dec-26 12:03:01 GMT", "2026-12-23 12:03:01")]
    [InlineData("Wed Dec 23 12:03:01 2026", "2026-12-23 12:03:01")]
    [InlineData("Fri Nov  6 08:49:37 2026", "2026-11-06 08:49:37")]
    [InlineData(" Wed, 23 Dec 2026 12:03:01 GMT\t", "2026-12-23 12:03:01")]
    [InlineData("Sat, 01 Jan 2000 00:00:00 GMT", "2000-01-01 00:00:00")]
    [InlineData("Wed, 31 Dec 2200 23:59:59 GMT", "2200-12-31 23:59:59")]
    [InlineData("Wednesday, 01-Jan-76 00:00:00 GMT", "2076-01-01 00:00:00")]
    [InlineData("Wed, 23 Dec 2026 23:59:60 GMT", "2026-12-24 00:00:00")]
    [InlineData("11:44:43", null)]
    [InlineData("Dec 2026", null)]
    [InlineData("12/23/2026", null)]
    [InlineData("2026-12-23", null)]
    [InlineData("2026-12-23T12:03:01Z", null)]
    [InlineData("Wed, 23 Dec 2026", null)]
    [InlineData("Wed, 23 Dec 2026 12:03 GMT", null)]
    [InlineData("23 Dec 2026 12:03:01 GMT", null)]
    [InlineData("Wed, 3 Dec 2026 12:03:01 GMT", null)]
    [InlineData("Wed, 23 Dec 26 12:03:01 GMT", null)]
    [InlineData("Wed, 23 Dec 2026 12:03:01 +0000", null)]
    [InlineData("Wed, 23 Dec 2026 12:03:01 UTC", null)]
    [InlineData("Wed, 23 dec 2026 12:03:01 GMT", null)]
    [InlineData("Wed, 23 Dec 2026 24:00:00 GMT", null)]
    [InlineData("Sat, 31 Feb 2026 12:03:01 GMT", null)]
    [InlineData("Thu, 23 Dec 2026 12:03:01 GMT", null)]
    [InlineData("Thursday, 23-Dec-26 12:03:01 GMT", null)]
    [InlineData("Thu Dec 23 12:03:01 2026", null)]
    [InlineData("Thursday, 01-Jan-77 00:00:00 GMT", null)]
    [InlineData("Sunday, 06-Nov-94 08:49:37 GMT", null)]
    [InlineData("Thursday, 06-Nov-94 08:49:37 GMT", null)]
    [InlineData("Wed, 31 Dec 2200 23:59:60 GMT", null)]
    [InlineData("Fri, 31 Dec 1999 23:59:59 GMT", null)]
    [InlineData("Thu, 01 Jan 2201 00:00:00 GMT", null)]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT", null)]
    [InlineData("Mon, 01 Jan 0001 00:00:00 GMT", null)]
    [InlineData("Wed, 23 Dec 2026 12:03:01 GMT trailing", null)]
    [InlineData("Wed, 23 Dec \u0662\u0660\u0662\u0666 12:03:01 GMT", null)]
    [InlineData("", null)]
    public void The_date_header_is_read_in_the_three_http_forms_and_nothing_else(string header, string? expected)
    {
        // The year 2026 is passed in, so the reading of two-digit years does not depend on the day
        // the test runs. 76 is exactly 50 years ahead and becomes 2076; 94 would be 68 ahead, so
        // it becomes 1994 and is refused as earlier than 2000. A 60th second rolls over to the
        // next minute, which is why 31 Dec 2200 23:59:60 is refused: it lands in 2201.
        var read = RealTimeManager.TryParseHttpDate(header, 2026, out var utc);
        Assert.Equal(expected is not null, read);
        if (expected is null) return;
        // With a zero offset, utc.DateTime is the UTC reading itself and can be compared with the
        // expected text without conversion.
        Assert.Equal(TimeSpan.Zero, utc.Offset);
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), utc.DateTime);
    }

    // Every month and weekday name in each form, as the framework's own formats write them.
    public static TheoryData<string, DateTime> EveryName()
    {
        var data = new TheoryData<string, DateTime>();
        for (var m = 1; m <= 12; m++)
        {
            // One number fills month, day and hour, doubled for minutes and tripled for seconds,
            // so all stay in range up to 12 December 12:24:36. Days 1 to 9 also exercise the
            // padding of single digits. The kind is UTC because the "r" format writes GMT without
            // converting.
            var at = new DateTime(2027, m, m, m, 2 * m, 3 * m, DateTimeKind.Utc);
            data.Add(at.ToString("r", CultureInfo.InvariantCulture), at);
            // For m = 3 this gives "Wednesday, 03-Mar-27 03:06:09 GMT": the full weekday name and
            // a two-digit year, which the reader must expand to 2027.
            data.Add(at.ToString("dddd, dd'-'MMM'-'yy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture), at);
            // The C library's form pads the day with a space and not a zero, hence PadLeft: m = 3
            // gives "Wed Mar  3 03:06:09 2027", with two spaces before the day.
            data.Add(at.ToString("ddd MMM ", CultureInfo.InvariantCulture) + at.Day.ToString(CultureInfo.InvariantCulture).PadLeft(2) +
                at.ToString(" HH':'mm':'ss yyyy", CultureInfo.InvariantCulture), at);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryName))]
    public void Every_month_and_weekday_name_is_read_in_each_form(string header, DateTime expected)
    {
        Assert.True(RealTimeManager.TryParseHttpDate(header, 2026, out var utc), header);
        Assert.Equal(expected, utc.UtcDateTime);
    }

    [Fact]
    public void A_date_header_at_the_end_of_the_calendar_is_no_answer_and_the_clock_keeps_running()
    {
        // The header is well formed and its weekday is right; only the range of years refuses it.
        // Taken as the time, it would leave the clock one second from the last moment a DateTime
        // can hold.
        using var server = new LoopbackServer(date: "Fri, 31 Dec 9999 23:59:59 GMT");
        using var scene = Clock(server.Url, timeScale: 0);

        Assert.True(scene.StepUntilAnswered(() => TheClock.sync), "the fetch never ended");
        // Two more seconds of ticking after the fallback show that the clock runs on from the
        // device's time.
        scene.Advance(2);

        Assert.InRange(TheClock.currentDateTime, DeviceNow, DeviceNow.AddSeconds(5));
        Assert.True(Log.Contains("[RealTime] The desktop's clock is used"), "the fallback was not logged");
        Assert.False(TheClock.fromServer);
        // The refused moment must not be kept as the latest one seen either: latestSeen stays near
        // the device's time, expressed in UTC.
        Assert.InRange(RealTimeManager.latestSeen, DeviceNow.ToUniversalTime().AddSeconds(-1), DeviceNow.ToUniversalTime().AddSeconds(5));
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_fetch_after_five_seconds_of_game_time()
    {
        using var server = new LoopbackServer(silent: true);
        // The request's own timeout is set far above five, so only the clock's limit can end this
        // fetch.
        using var scene = Clock(server.Url, more: (RealTimeManager.RequestTimeoutSetting, 600));

        // 4.9 seconds and then 0.2 more bracket the limit: still waiting just before five seconds,
        // finished by 5.1.
        scene.Advance(4.9f);
        Assert.False(TheClock.sync);
        scene.Advance(0.2f);

        Assert.True(TheClock.sync);
        // The clock starts from the device's time when the wait is given up. Had the five seconds
        // of waiting been added, the result would lie beyond this two-second margin.
        Assert.InRange(TheClock.currentDateTime, DeviceNow, DeviceNow.AddSeconds(2));
        Assert.True(Log.Contains("within 5 s"));
        // Given up on, the late answer changes nothing: the clock runs on from the desktop's time.
        var given = TheClock.currentDateTime;
        scene.Advance(3);
        Assert.InRange((TheClock.currentDateTime - given).TotalSeconds, 2.99, 3.01);
    }

    [Fact]
    public void A_desktop_clock_at_the_end_of_the_calendar_stops_the_clock_there_without_a_fault()
    {
        // Only one second is left before the largest DateTime. The scene is built directly because
        // Clock would set the device's clock to DeviceNow.
        using var scene = new ServiceScene(BuildClock, prepare: () => DeviceClock.source = () => DateTime.MaxValue.AddSeconds(-1),
            settings: (RealTimeManager.TimeUrlSetting, LoopbackServer.ClosedUrl()));
        Assert.True(scene.StepUntilAnswered(() => TheClock.sync));

        // Adding three seconds to the time would pass DateTime.MaxValue, where plain DateTime
        // arithmetic throws, so the clock has to stop at the maximum.
        scene.Advance(3);

        Assert.Equal(DateTime.MaxValue, TheClock.currentDateTime);
    }

    [Fact]
    public void Pausing_the_game_keeps_the_clock_s_moment_as_the_latest_seen()
    {
        using var scene = Clock(LoopbackServer.ClosedUrl());
        Assert.True(scene.StepUntilAnswered(() => TheClock.sync));
        // More than a day after DeviceNow, so this value can reach latestSeen only through the
        // pause and not from the fetch that came before.
        var later = new DateTime(2031, 5, 7, 9, 0, 0);
        Freeze(later);

        scene.Host.SetPaused(true);

        Assert.Equal(later.ToUniversalTime(), RealTimeManager.latestSeen);
    }

    [Fact]
    public void The_five_second_limit_stands_still_while_the_game_is_paused()
    {
        using var server = new LoopbackServer(silent: true);
        using var scene = Clock(server.Url, timeScale: 0, more: (RealTimeManager.RequestTimeoutSetting, 600));

        // Four times the limit passes in real time, but at time scale 0 no game time does, so the
        // fetch has to be waiting still.
        scene.Advance(20);
        Assert.False(TheClock.sync);

        Time.timeScale = 1;
        // The limit starts counting only now, and 5.1 seconds of game time is just enough to pass
        // it.
        scene.Advance(5.1f);
        Assert.True(TheClock.sync);
    }

    [Fact]
    public void The_clock_ticks_one_second_per_second_of_real_time_even_while_the_game_is_paused()
    {
        using var scene = Clock(LoopbackServer.ClosedUrl(), timeScale: 0);
        Assert.True(scene.StepUntilAnswered(() => TheClock.sync));
        // Measured from here, so time that ticked by while the loop waited for the fetch does not
        // count.
        var start = TheClock.currentDateTime;

        scene.Advance(3);

        Assert.InRange((TheClock.currentDateTime - start).TotalSeconds, 2.999, 3.001);
    }

    // An hour of frames, each of a length drawn between the two bounds: a fast monitor's, uneven
    // frames near 33 a second, and a stalling machine's, whose frames last longer than the game lets
    // one frame count for. The clock keeps to the real time that passed.
    [Theory]
    [InlineData(6.5, 7.4)]
    [InlineData(16.0, 17.4)]
    [InlineData(25.0, 35.0)]
    [InlineData(500.0, 500.0)]
    [InlineData(100.0, 1500.0)]
    public void The_clock_follows_the_real_time_passed_at_any_frame_rate(double shortestMs, double longestMs)
    {
        using var scene = Clock(LoopbackServer.ClosedUrl());
        Assert.True(scene.StepUntilAnswered(() => TheClock.sync));
        var start = TheClock.currentDateTime;
        // The fixed seed gives the same sequence of frame lengths on each run, so a failure can be
        // repeated.
        var lengths = new Random(7);

        var passed = 0.0;
        while (passed < 3600)
        {
            // A length drawn evenly between the bounds, turned from milliseconds into seconds.
            // Equal bounds make it constant: 500 ms gives 7200 frames for the hour.
            var frame = (float)((shortestMs + lengths.NextDouble() * (longestMs - shortestMs)) / 1000);
            scene.Host.Frame(frame);
            // Adds the same rounded float the host was given, so the sum differs from the clock
            // only by the clock's own error.
            passed += frame;
        }

        // One second over the hour leaves no room for a small loss on each frame: at about 7 ms a
        // frame there are some 518,000 frames, so losing 2 microseconds on each would already
        // fail.
        Assert.InRange((TheClock.currentDateTime - start).TotalSeconds, passed - 1, passed + 1);
    }

    [Fact]
    public void A_cooldown_set_before_midnight_ends_on_the_next_day_and_is_stored_in_the_fixed_form()
    {
        using var scene = Clock(LoopbackServer.ClosedUrl());
        scene.Step();
        Freeze(new DateTime(2026, 3, 5, 23, 58, 30));

        // 23:58:30 plus 180 seconds is 00:01:30 on 6 March. lastTime holds the full moment,
        // lastTimeDate only its day, and each is stored under its own key.
        TheClock.UpdateLastTime(180);

        Assert.Equal(new DateTime(2026, 3, 6, 0, 1, 30), TheClock.lastTime);
        Assert.Equal(new DateTime(2026, 3, 6), TheClock.lastTimeDate);
        Assert.Equal("00:01:30", PlayerPrefs.GetString(RealTimeManager.LastTimeKey, ""));
        Assert.Equal("2026-03-06", PlayerPrefs.GetString(RealTimeManager.LastTimeDateKey, ""));
    }

    // The fixed form whatever the culture, and the culture forms that earlier saves hold.
    [Theory]
    [InlineData("ar-SA", "14:07:09", "2024-03-05")]
    [InlineData("en-US", "2:07:09 PM", "3/5/2024")]
    [InlineData("ru-RU", "14:07:09", "05.03.2024")]
    [InlineData("de-DE", "14:07:09", "05.03.2024")]
    public void The_stored_cooldown_is_read_back_in_its_fixed_form_and_in_the_culture_forms_of_earlier_saves(string culture, string time, string date)
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The culture decides the order of the older forms: 3/5/2024 in en-US and 05.03.2024
            // in ru-RU are both 5 March. ar-SA uses another calendar by default, so the fixed form
            // must be read independently of the culture.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var scene = Clock(LoopbackServer.ClosedUrl());
            PlayerPrefs.SetString(RealTimeManager.LastTimeKey, time);
            PlayerPrefs.SetString(RealTimeManager.LastTimeDateKey, date);
            // The stored strings are read during this step, so they have to be written before it.
            scene.Step();

            // The time key holds only a time of day, so reading it puts 14:07:09 on the device's
            // current day, 6 May 2031. The stored day comes back separately in lastTimeDate.
            Assert.Equal(DeviceNow.Date + new TimeSpan(14, 7, 9), TheClock.lastTime);
            Assert.Equal(new DateTime(2024, 3, 5), TheClock.lastTimeDate);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("half past two", "last spring")]
    public void An_empty_or_unreadable_stored_cooldown_reads_as_unset(string time, string date)
    {
        using var scene = Clock(LoopbackServer.ClosedUrl());
        PlayerPrefs.SetString(RealTimeManager.LastTimeKey, time);
        PlayerPrefs.SetString(RealTimeManager.LastTimeDateKey, date);
        scene.Step();

        // DateTime.MinValue stands for a cooldown that was never set. Empty and unreadable text
        // both lead there, and neither throws.
        Assert.Equal(DateTime.MinValue, TheClock.lastTime);
        Assert.Equal(DateTime.MinValue, TheClock.lastTimeDate);
    }

    [Fact]
    public void A_second_clock_removes_itself()
    {
        using var scene = Clock(LoopbackServer.ClosedUrl());
        var first = TheClock;
        var second = new GameObject("Another Clock").AddComponent<RealTimeManager>();
        scene.Step();

        Assert.Same(first, RealTimeManager.instance);
        // A destroyed engine object converts to false although the C# reference still points to
        // it, so this checks the removal and not the variable.
        Assert.False(second);
    }
}
