using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.Tests.Net;
using Atelier.Game.Gallery;
using Atelier.Game.Persistence;
using Atelier.Game.Progression;
using static Atelier.Game.Progression.DailyPresent;

namespace Atelier.Game.Tests.Progression;

public sealed class DailyCalendarTests
{
    // The shipped calendar: regular day 3 is an item (tube_ultramarine), days 1 and 2 coins; the
    // winter season runs from December 2026 to March 2027.
    static readonly DateTime Today = new(2027, 1, 2, 10, 30, 0);

    static string Stored(string key) => EncryptedPlayerPrefs.GetString(key, "<none>");

    [Fact]
    public void A_first_run_online_counts_day_one_opens_the_first_presents_and_lights_the_button()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder).Ready();

        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, -5));
        var visit = DateTime.ParseExact(Stored(DailyController.LastVisitKey), DailyController.VisitFormat, CultureInfo.InvariantCulture);
        Assert.Equal(Today.Date, visit.Date);
        Assert.Equal([1], run.OpenRegular.Select(p => p.day));
        Assert.Equal(DailyPresentStatus.Closed, run.Regular(2).status);
        Assert.NotNull(run.Calendar.activeDaily);
        Assert.Equal(DailyPresentStatus.Open, run.Special(1).status);
        Assert.True(run.Calendar.shining);
        run.Scene.Step();
        Assert.False(run.Calendar.waitingPanel!.activeSelf);
    }

    [Fact]
    public void An_unclaimed_present_holds_the_counter_and_days_away_count_as_one()
    {
        using var folder = new PlayerFolder();
        using (var first = new CalendarScene(Today, folder).Ready())
            Assert.Equal(1, first.Calendar.day);

        // Next day, the first present left unclaimed: nothing moves, the same present waits.
        using (var unclaimed = new CalendarScene(Today.AddDays(1), folder).Ready())
        {
            Assert.Equal(1, unclaimed.Calendar.day);
            Assert.Equal([1], unclaimed.OpenRegular.Select(p => p.day));
            Assert.StartsWith("2027-01-02", Stored(DailyController.LastVisitKey));
            unclaimed.Touch(unclaimed.Regular(1));
            Assert.Equal(DailyPresentStatus.Passed, unclaimed.Regular(1).status);
        }

        // Three days away after claiming: the counter advances by one only.
        using (var later = new CalendarScene(Today.AddDays(4), folder).Ready())
        {
            Assert.Equal(2, later.Calendar.day);
            Assert.Equal(2, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
            Assert.Equal([2], later.OpenRegular.Select(p => p.day));
            Assert.Equal(DailyPresentStatus.Passed, later.Regular(1).status);
            Assert.StartsWith("2027-01-06", Stored(DailyController.LastVisitKey));
            Assert.True(later.Calendar.days[0].complete);
            Assert.True(later.Calendar.days[1].complete);
            Assert.False(later.Calendar.days[2].complete);
        }
    }

    [Fact]
    public void Later_the_same_day_after_claiming_nothing_regular_opens_and_the_light_follows_the_season()
    {
        using var folder = new PlayerFolder();
        using (var first = new CalendarScene(Today, folder).Ready())
            first.Touch(first.Regular(1));

        using var sameDay = new CalendarScene(Today.AddHours(8), folder).Ready();
        Assert.Equal(1, sameDay.Calendar.day);
        Assert.Empty(sameDay.OpenRegular);
        Assert.True(sameDay.Calendar.shining);
        sameDay.Touch(sameDay.Special(1));
        sameDay.Calendar.UpdateShine();
        Assert.False(sameDay.Calendar.shining);
    }

    [Fact]
    public void The_debug_control_counts_the_next_day_at_once_once_the_open_present_is_claimed()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder).Ready();
        run.Calendar.DebugAddDay();
        Assert.Equal(1, run.Calendar.day);

        run.Touch(run.Regular(1));
        run.Calendar.DebugAddDay();

        Assert.Equal(2, run.Calendar.day);
        Assert.Equal([2], run.OpenRegular.Select(p => p.day));
    }

    // Whole days to the end of the season, fractions cut off.
    [Theory]
    [InlineData(9 * 24 + 20, 9)]
    [InlineData(10 * 24, 10)]
    [InlineData(10 * 24 - 1, 9)]
    [InlineData(5, 0)]
    public void The_days_left_line_counts_whole_days(int hours, int days)
    {
        // The line in English, whatever language an earlier test left.
        Application.systemLanguage = "en-US";
        using var host = new TestHost();
        var now = new DateTime(2027, 1, 2, 10, 0, 0);
        Assert.Equal($"SPECIAL PASS\nENDS: {days} DAYS", DailyController.DaysLeftText(now, now.AddHours(hours)));
    }

    [Fact]
    public void The_season_shown_says_how_many_days_it_has_left()
    {
        using var folder = new PlayerFolder();
        // The winter season ends at the midnight that begins 1 March 2027.
        using var run = new CalendarScene(new DateTime(2027, 2, 19, 4, 0, 0), folder).Ready();
        Assert.Equal("SPECIAL PASS\nENDS: 9 DAYS", run.Calendar.daysLeft!.text);
    }

    // A season runs strictly after the midnight of its start and strictly before the midnight of its end.
    [Theory]
    [InlineData("2027-01-10 00:00:00", false)]
    [InlineData("2027-01-10 00:00:01", true)]
    [InlineData("2027-01-09 23:59:59", false)]
    [InlineData("2027-01-19 23:59:59", true)]
    [InlineData("2027-01-20 00:00:00", false)]
    public void A_season_is_actual_strictly_between_its_two_midnights(string at, bool actual)
    {
        using var host = new TestHost();
        var season = new GameObject("Season").AddComponent<DailyMonth>();
        (season.startYear, season.startMonth, season.startDay) = (2027, 1, 10);
        (season.endYear, season.endMonth, season.endDay) = (2027, 1, 20);
        Assert.Equal(actual, season.IsActual(DateTime.ParseExact(at, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(2, 29, 2024, "2024-03-01")]
    [InlineData(1, 31, 2027, "2027-01-31")]
    [InlineData(4, 31, 2027, "2027-05-01")]
    [InlineData(0, 0, 0, "0001-01-01")]
    public void Season_dates_are_built_in_year_one_so_a_leap_day_rolls_over(int month, int day, int year, string expected) =>
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd", CultureInfo.InvariantCulture), DailyMonth.SeasonDate(month, day, year));

    // An owned item's present counts as claimed when its slot is missing (a fresh record), not when
    // the slot is empty (a record read back from the store).
    [Theory]
    [InlineData(false, DailyPresentStatus.Passed)]
    [InlineData(true, DailyPresentStatus.Open)]
    public void An_owned_items_present_reads_by_the_kind_of_its_slot(bool recordStored, DailyPresentStatus expected)
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 3);
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
            EncryptedPlayerPrefs.SetInt("tube_ultramarine", 1);
            if (recordStored) EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, new string(',', 30));
        }).Ready();

        Assert.Equal(DailyPresentType.Gold, run.Regular(3).type);
        Assert.Equal(expected, run.Regular(3).status);
        // Coin presents are never taken by ownership: days 1 and 2 wait either way.
        Assert.Equal(DailyPresentStatus.Open, run.Regular(1).status);
    }

    [Fact]
    public void Hand_edited_calendar_records_read_as_never_stored()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 4);
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ",stuff,stuff" + new string(',', 28));
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
            // The player edits the values behind the store's back.
            PlayerPrefs.SetInt(DailyController.DayKey, 25);
            PlayerPrefs.SetString(DailyController.RegularRecordKey, ",stuff,stuff,stuff,stuff,stuff" + new string(',', 25));
            PlayerPrefs.SetString(DailyController.LastVisitKey, "2099-01-01T00:00:00");
        }).Ready();

        // The counter reads 0 and the visit as never: today counts as day 1, with a fresh record.
        Assert.Equal(1, run.Calendar.day);
        Assert.Equal([1], run.OpenRegular.Select(p => p.day));
        Assert.All(run.Calendar.daysGettedItems, Assert.Null);
    }

    [Fact]
    public void Offline_the_calendar_waits_says_so_and_probes_about_every_eleven_seconds()
    {
        using var folder = new PlayerFolder();
        using var refusing = new LoopbackServer(status: 503, reason: "Service Unavailable");
        using var run = new CalendarScene(Today, folder, online: false, settings: (InternetConnection.ProbeUrlSetting, refusing.Url));
        var clock = RealTimeManager.instance!;
        Assert.True(run.Scene.StepUntilAnswered(() => clock.sync && refusing.Requests >= 1 && !InternetConnection.probing));
        clock.StopCoroutine(clock.timeFlowing);
        var start = clock.currentDateTime;

        for (var s = 1; s <= 33; s++)
        {
            clock.currentDateTime = start.AddSeconds(s);
            run.Scene.Step();
            Assert.True(run.Scene.StepUntilAnswered(() => !InternetConnection.probing));
        }

        Assert.InRange(refusing.Requests, 3, 4);
        Assert.False(run.Calendar.inited);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
        Assert.True(run.Calendar.waitingPanel!.activeInHierarchy || !run.Calendar.panel!.gameObject.activeInHierarchy);
        Assert.Contains("connection", run.Calendar.waitingText!.text);

        // Opening it offline shows the waiting line, not an empty screen.
        run.Calendar.Open(0);
        run.Scene.Step(2);
        Assert.True(run.Calendar.waitingPanel!.activeInHierarchy);
    }
}
