/*
 * Exercises the daily calendar by building a scene at a chosen moment over a player folder and
 * reading back what the calendar shows and stores. The state under test is the day counter, the
 * date of the last counted visit, the latest moment seen and the claim records of the regular and
 * seasonal tracks. A test seeds these in the prepare callback, lets Ready bring the calendar up,
 * and then claims presents by touch. Scenes opened one after another on the same folder stand for
 * later runs of the game, so what one run stored decides what the next one counts. The clock comes
 * from the desktop or from a loopback server, and the two follow different rules when time seems
 * to go backwards.
 */
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.Tests.Net;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using static Atelier.Game.Progression.DailyPresent;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Progression;

public sealed class DailyCalendarTests
{
    // The shipped calendar: regular day 3 is an item (tube_ultramarine), days 1 and 2 coins; the
    // winter season runs from December 2026 to March 2027.
    static readonly DateTime Today = new(2027, 1, 2, 10, 30, 0);

    /// <summary>
    /// The fallback text tells a key that was never written from one holding an empty string, and
    /// it fails a date parse or a prefix check at once.
    /// </summary>
    static string Stored(string key) => EncryptedPlayerPrefs.GetString(key, "<none>");

    [Fact]
    public void A_first_run_online_counts_day_one_opens_the_first_presents_and_lights_the_button()
    {
        // Declared before the scene because using declarations are disposed in reverse order: the
        // scene goes first, while its folder is still there.
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder).Ready();

        // The default of -5 makes a missing counter show up as itself instead of passing for a
        // count.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, -5));
        // Parsing with the exact format also checks how the visit was written, since any other
        // shape throws. Only the dates are compared afterwards, so seconds that pass while the
        // scene gets ready do not matter.
        var visit = DateTime.ParseExact(Stored(DailyController.LastVisitKey), DailyController.VisitFormat, CultureInfo.InvariantCulture);
        Assert.Equal(Today.Date, visit.Date);
        Assert.Equal([1], run.OpenRegular.Select(p => p.day));
        Assert.Equal(DailyPresentStatus.Closed, run.Regular(2).status);
        Assert.NotNull(run.Calendar.activeDaily);
        // The seasonal track opens its own first present beside the regular one, so two presents
        // can be claimed on the first day.
        Assert.Equal(DailyPresentStatus.Open, run.Special(1).status);
        Assert.True(run.Calendar.shining);
        Assert.True(run.Calendar.dailyButton!.interactable);
        Assert.False(run.Calendar.emptyText!.activeSelf);
        run.Scene.Step();
        Assert.False(run.Calendar.waitingPanel!.activeSelf);
    }

    [Fact]
    public void The_day_strip_has_one_marker_per_regular_present_numbered_from_one_under_its_present()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder).Ready();
        var grid = run.Calendar.regularGrid!;
        // The distance between neighbouring presents is one cell plus one gap, so marker 1 stands
        // at 0, marker 2 at one step and marker 30 at 29 steps.
        var step = grid.cellSize.X + grid.spacing.X;

        Assert.Equal(30, run.Calendar.days.Count);
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), run.Calendar.days[i].numberText!.text);
            Assert.Equal(step * i, ((Engine.UI.RectTransform)run.Calendar.days[i].transform).anchoredPosition.X, 3);
        }
    }

    // A later visit on the same day counts nothing, yet shows the days reached: the marks, the strip
    // filled to the day before and the track scrolled to it.
    [Fact]
    public void A_visit_on_a_counted_day_marks_the_days_reached_and_scrolls_the_strip_to_them()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            // The counter, the record and the visit must agree. With seven presents claimed and
            // the visit at 08:30 on the same date, there is nothing left to count and the day
            // stays 7.
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 7);
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ClaimedUpTo(7));
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.AddHours(-2).ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
        }).Ready();
        run.Scene.Step(3);

        Assert.Equal(7, run.Calendar.day);
        Assert.Equal([true, true, true, true, true, true, true, false], run.Calendar.days.Take(8).Select(d => d.complete));
        // Day 7 fills the strip to day 6 of 30: 6 / 30 * 1.07 = 0.214. The scroll position is
        // expected at the same number, so the strip and the track move together.
        var fill = 6f / 30 * 1.07f;
        Assert.Equal(fill, run.Calendar.progressbar!.fillAmount, 4);
        Assert.Equal(fill, run.Calendar.scrollRect!.normalizedPosition.X, 4);
    }

    // The moment the calendar is computed at is kept as the latest seen, also when no fetch,
    // pause or quit comes after it (a game killed while the calendar is open).
    [Fact]
    public void Computing_the_calendar_keeps_its_moment_as_the_latest_seen()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, online: false).Ready();
        // Taken once the scene is ready, so the 90 seconds that follow are measured from the
        // moment the calendar first came up.
        var fetched = RealTimeManager.latestSeen;
        run.Scene.Advance(90);

        // This makes the calendar compute again. The first present is still unclaimed, so what is
        // checked is the kept moment and not a new day; a second either way allows for the size of
        // the steps.
        run.Calendar.DebugAddDay();

        Assert.InRange(RealTimeManager.latestSeen, fetched.AddSeconds(89), fetched.AddSeconds(91));
    }

    // The visit that counts a new day shows it at once: the strip is filled to the day before it.
    [Fact]
    public void A_visit_on_a_new_date_counts_the_day_and_fills_the_strip_to_it()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            // Seven claimed and the last visit on 1 January: the new date and the absence of an
            // open present together let the counter go from 7 to 8.
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 7);
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ClaimedUpTo(7));
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.AddDays(-1).ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
        }).Ready();
        run.Scene.Step(3);

        Assert.Equal(8, run.Calendar.day);
        Assert.Equal([true, true, true, true, true, true, true, true, false], run.Calendar.days.Take(9).Select(d => d.complete));
        // Day 8 fills the strip to day 7 of 30: 7 / 30 * 1.07 is about 0.2497.
        var fill = 7f / 30 * 1.07f;
        Assert.Equal(fill, run.Calendar.progressbar!.fillAmount, 4);
        Assert.Equal(fill, run.Calendar.scrollRect!.normalizedPosition.X, 4);
    }

    /// <summary>
    /// A slot's index is its place between the commas, so ",stuff" claims slot 1 and leaves slot 0
    /// empty. In the last case the two entries at the end lie beyond slot 30 and are cut, which
    /// leaves one claim.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(",stuff", 1)]
    [InlineData(",,stuff,hat_fedora", 2)]
    [InlineData(",stuff,,,,,,,,,,,,,,,,,,,,,,,,,,,,,,stuff,stuff", 1)]
    public void A_stored_record_reads_as_31_slots_padded_or_cut_to_fit(string stored, int claimed)
    {
        var record = DailyController.ReadRecord(stored);
        Assert.Equal(DailyController.Slots, record.Length);
        // Slots added as padding must be empty strings and not null, because a null slot means a
        // record that was never stored and is judged differently for owned items.
        Assert.All(record, s => Assert.NotNull(s));
        Assert.Equal(claimed, record.Count(s => s!.Length > 0));
        // Compares only the slots the text really had: one for the empty text, four for the third
        // case, 31 for the overlong one. The padding is covered by the two checks above.
        Assert.Equal(stored.Split(',').Take(31).ToArray(), record.Take(Math.Min(31, stored.Split(',').Length)).ToArray());
    }

    [Fact]
    public void Without_a_season_the_light_follows_the_regular_track_alone()
    {
        using var folder = new PlayerFolder();
        // No shipped season covers January 2031, so there is no active seasonal track and the
        // regular one alone decides the light.
        using var run = new CalendarScene(new DateTime(2031, 1, 2, 10, 0, 0), folder).Ready();
        Assert.Null(run.Calendar.activeDaily);
        Assert.False(run.Calendar.emptyText!.activeSelf);
        Assert.True(run.Calendar.shining);

        run.Touch(run.Regular(1));
        // Works the light out again after the claim, so the check does not depend on the touch
        // having done so.
        run.Calendar.UpdateShine();

        Assert.False(run.Calendar.shining);
    }

    [Fact]
    public void Opened_with_a_delay_the_calendar_shows_after_that_much_game_time()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder).Ready();

        // The delay is checked from both sides: still hidden after 0.4 seconds, shown after 0.6.
        run.Calendar.Open(0.5f);
        run.Scene.Advance(0.4f);
        Assert.False(run.Calendar.panel!.gameObject.activeInHierarchy);
        run.Scene.Advance(0.2f);
        Assert.True(run.Calendar.panel!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_unclaimed_present_holds_the_counter_and_days_away_count_as_one()
    {
        using var folder = new PlayerFolder();
        // The block form closes this run before the next one opens on the same folder, so the
        // later scene starts from what was stored and not from live objects.
        using (var first = new CalendarScene(Today, folder).Ready())
            Assert.Equal(1, first.Calendar.day);

        // Next day, the first present left unclaimed: nothing moves, the same present waits.
        using (var unclaimed = new CalendarScene(Today.AddDays(1), folder).Ready())
        {
            // Both conditions for counting are needed: the date is new, but present 1 is still
            // open, so the counter stays at 1.
            Assert.Equal(1, unclaimed.Calendar.day);
            Assert.Equal([1], unclaimed.OpenRegular.Select(p => p.day));
            // The stored visit is the last day that was counted, not the last time the game ran.
            // The run on the 3rd counted nothing, so the 2nd stays.
            Assert.StartsWith("2027-01-02", Stored(DailyController.LastVisitKey));
            unclaimed.Touch(unclaimed.Regular(1));
            Assert.Equal(DailyPresentStatus.Passed, unclaimed.Regular(1).status);
        }

        // Three days away after claiming: the counter advances by one only.
        using (var later = new CalendarScene(Today.AddDays(4), folder).Ready())
        {
            // From the 2nd to the 6th is four days, yet the counter goes from 1 to 2: missed dates
            // are not made up for, and no present is skipped.
            Assert.Equal(2, later.Calendar.day);
            Assert.Equal(2, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
            Assert.Equal([2], later.OpenRegular.Select(p => p.day));
            Assert.Equal(DailyPresentStatus.Passed, later.Regular(1).status);
            Assert.StartsWith("2027-01-06", Stored(DailyController.LastVisitKey));
            // The marks follow the day reached and not the claims: day 2 is marked although its
            // present is still open.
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
        // Eight hours later it is 18:30 on the same date, so the claimed present does not make
        // room for a second one.
        Assert.Equal(1, sameDay.Calendar.day);
        Assert.Equal(1, sameDay.Calendar.days.Count(d => d.complete));
        Assert.Empty(sameDay.OpenRegular);
        // The season's first present is still open and keeps the light on by itself; claiming it
        // below puts the light out.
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
        // The control obeys the same rule as a real new date: while present 1 is open it counts
        // nothing. After the claim the same call moves the counter to 2.
        run.Calendar.DebugAddDay();
        Assert.Equal(1, run.Calendar.day);

        run.Touch(run.Regular(1));
        run.Calendar.DebugAddDay();

        Assert.Equal(2, run.Calendar.day);
        Assert.Equal([2], run.OpenRegular.Select(p => p.day));
    }

    [Fact]
    public void Opening_the_calendar_before_the_clock_is_set_waits_for_the_stored_state_and_pays_no_present_twice()
    {
        using var folder = new PlayerFolder();
        // A server that gives no answer, together with the long request timeout set below, holds
        // the calendar in the state before its clock is set for as long as the checks need.
        using var silent = new LoopbackServer(silent: true);
        // Days 1 and 2 claimed, the last visit yesterday; the time source keeps the clock waiting.
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 2);
            // Two claims and 28 more commas make 30 commas, which is the full 31 slots.
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ",stuff,stuff" + new string(',', 28));
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.AddDays(-1).ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
        }, settings: [(RealTimeManager.TimeUrlSetting, silent.Url), (RealTimeManager.RequestTimeoutSetting, 600)]);
        var button = run.Calendar.dailyButton!;
        run.Scene.Step();
        // The probe has answered before the clock is set, as when the menu asked first.
        InternetConnection.Connect();
        // The connection must be known before the button is pressed, so that the clock is the only
        // thing the calendar still waits for.
        Assert.True(run.Scene.StepUntilAnswered(() => !InternetConnection.probing && InternetConnection.isConnected));
        // Confirms the premise: if the clock were already set here, the checks below would pass
        // without testing the wait.
        Assert.False(RealTimeManager.instance!.sync);
        // Taken before the first touch, so a payment made during the wait would show in the
        // comparison at the end.
        var coins = MoneyManager.GetMoney();

        run.Scene.Press(button);
        run.Scene.Step(2);
        // The stored record says present 1 is claimed, but until the clock is set the cell reads
        // Closed, not Open, and the touch that follows must pay nothing.
        Assert.Equal(DailyPresentStatus.Closed, run.Regular(1).status);
        run.Touch(run.Regular(1));
        Assert.True(run.Calendar.waitingPanel!.activeInHierarchy);
        Assert.Equal("Setting the clock…", run.Calendar.waitingText!.text);
        // A change of language while waiting writes the line in it.
        Engine.Localization.LocalizationManager.CurrentLanguage = "de";
        Assert.Equal("Die Uhr wird gestellt…", run.Calendar.waitingText.text);
        // Put back because the language is held in a static property, which would otherwise carry
        // over into whatever runs next.
        Engine.Localization.LocalizationManager.CurrentLanguage = "en";

        run.Ready();
        // The visit was yesterday and both presents are claimed, so today counts as day 3, just as
        // if the calendar had not been opened early.
        Assert.Equal(3, run.Calendar.day);
        Assert.Equal(3, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
        Assert.Equal([3], run.OpenRegular.Select(p => p.day));
        run.Touch(run.Regular(1));
        run.Touch(run.Regular(2));
        Assert.Equal(coins, MoneyManager.GetMoney());
        // The compared start is 12 characters long, slots 0 to 2. A record wiped during the wait
        // would differ here or be too short to cut, which throws.
        Assert.Equal(",stuff,stuff", Stored(DailyController.RegularRecordKey)[..12]);
    }

    /// <summary>The regular record with every present up to <paramref name="day"/> claimed, as the claims write it.</summary>
    static string ClaimedUpTo(int day)
    {
        // The catalogue is loaded against the set of known item ids, and the presents come from it
        // so that each slot gets what its own kind of present would write.
        var regular = DailyCatalogue.Load(ItemCatalogue.Load().Select(i => i.id).ToHashSet()).regular;
        // The index is the day itself, so slot 0 stays unused and the list of presents, which
        // starts at zero, is read at d - 1. Slots after the given day stay null.
        var record = new string?[DailyController.Slots];
        // An item present is recorded under its item's id and the other kinds under the common
        // word. The difference matters because the common word does not claim an item present.
        for (var d = 1; d <= day; d++)
            record[d] = regular[d - 1].type is DailyPresentType.Gold or DailyPresentType.Platinum ? regular[d - 1].item : DailyController.Stuff;
        return DailyController.WriteRecord(record);
    }

    // The shipped regular track has 30 presents. The day after the last is claimed, the track starts
    // over from its first present with a fresh record; the day before, the last one opens.
    [Theory]
    [InlineData(29, 30)]
    [InlineData(30, 1)]
    public void The_day_after_every_regular_present_is_claimed_the_track_starts_over(int day, int counted)
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, day);
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ClaimedUpTo(day));
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.AddDays(-1).ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
        }).Ready();
        // Both cases rest on a track of 30. If the shipped calendar changes length, this line
        // fails first and shows why.
        Assert.Equal(30, run.Calendar.regularDaily!.presents.Count());

        // From 29 the counter goes on to 30, while from 30 there is no next present and it returns
        // to 1.
        Assert.Equal(counted, run.Calendar.day);
        Assert.Equal(counted, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
        Assert.Equal([counted], run.OpenRegular.Select(p => p.day));
        var stored = DailyController.ReadRecord(Stored(DailyController.RegularRecordKey));
        // Going from 29 to 30 keeps the 29 claims. Starting over leaves none, otherwise present 1
        // would read as already claimed.
        Assert.Equal(counted == 1 ? 0 : day, stored.Count(s => s is { Length: > 0 }));
        // After the restart a single marker is complete, so the marks of the finished round must
        // be cleared as well.
        Assert.Equal(counted, run.Calendar.days.Count(d => d.complete));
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
        // The hours are divided by 24 and cut, not rounded: 239 hours are 9.96 days and read 9,
        // and 5 hours read 0 although the season is still running.
        Assert.Equal($"SPECIAL PASS\nENDS: {days} DAYS", DailyController.DaysLeftText(now, now.AddHours(hours)));
    }

    [Fact]
    public void A_change_of_language_writes_the_days_of_the_presents_and_the_days_left_again_in_it()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(new DateTime(2027, 2, 19, 4, 0, 0), folder).Ready();
        Assert.Equal("Day 3", run.Regular(3).dayText!.text);

        // The texts are read straight after the change, with no step between, so they must be
        // rewritten by the change itself and not by a later update.
        Engine.Localization.LocalizationManager.CurrentLanguage = "de";

        Assert.Equal("Tag 3", run.Regular(3).dayText!.text);
        Assert.Equal("Tag 2", run.Special(2).dayText!.text);
        Assert.Equal("SONDERPASS\nENDET: 9 TAGE", run.Calendar.daysLeft!.text);
    }

    [Fact]
    public void The_season_shown_says_how_many_days_it_has_left()
    {
        using var folder = new PlayerFolder();
        // The winter season ends at the midnight that begins 1 March 2027.
        using var run = new CalendarScene(new DateTime(2027, 2, 19, 4, 0, 0), folder).Ready();
        // From 04:00 on 19 February to midnight on 1 March is 9 days and 20 hours, because
        // February 2027 has 28 days. The fraction is cut, which gives 9.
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
        // A bare season with only its six date fields set keeps the limits independent of the
        // shipped catalogue.
        var season = new GameObject("Season").AddComponent<DailyMonth>();
        (season.startYear, season.startMonth, season.startDay) = (2027, 1, 10);
        (season.endYear, season.endMonth, season.endDay) = (2027, 1, 20);
        Assert.Equal(actual, season.IsActual(DateTime.ParseExact(at, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Day and month are resolved in year 1, which is not a leap year, and only then moved to the
    /// real year. So 29 February becomes 1 March even for 2024, which has that day. 31 April
    /// likewise becomes 1 May, and all zeros give the earliest date instead of throwing.
    /// </summary>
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
            // Day 3 with today's date as the visit: nothing is counted on start, and presents 1 to
            // 3 have all been reached.
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 3);
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
            // Owning an item is stored as 1 under the item's own id, here the item that present 3
            // gives.
            EncryptedPlayerPrefs.SetInt("tube_ultramarine", 1);
            // Thirty commas read back as 31 empty strings. Without this write there is no stored
            // record and the slots are null, the one difference between the two cases.
            if (recordStored) EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, new string(',', 30));
        }).Ready();

        Assert.Equal(DailyPresentType.Gold, run.Regular(3).type);
        Assert.Equal(expected, run.Regular(3).status);
        // Coin presents are never taken by ownership: days 1 and 2 wait either way.
        Assert.Equal(DailyPresentStatus.Open, run.Regular(1).status);
    }

    [Fact]
    public void A_slot_holding_what_a_coin_present_writes_does_not_claim_an_item_present()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 3);
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
            // Slot 3 belongs to an item present but holds the word a coin present writes. Slots 1
            // and 2 do match their presents, so only day 3 is left open.
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ",stuff,stuff,stuff" + new string(',', 27));
        }).Ready();

        Assert.Equal(DailyPresentType.Gold, run.Regular(3).type);
        Assert.Equal([3], run.OpenRegular.Select(p => p.day));
    }

    [Fact]
    public void Hand_edited_calendar_records_read_as_never_stored()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, prepare: () =>
        {
            // Real values are written first, so the edit below changes existing records instead of
            // creating new ones.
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
        // Null, not empty: the slots are those of a fresh record, so the damaged one was not read
        // as a stored record without claims.
        Assert.All(run.Calendar.daysGettedItems, Assert.Null);
    }

    [Fact]
    public void Offline_the_calendar_counts_on_the_desktops_clock_and_its_test_control_counts_the_next_day()
    {
        using var folder = new PlayerFolder();
        using var run = new CalendarScene(Today, folder, online: false, settings: (DailyScreen.DebugSetting, true)).Ready();
        // Shows that the day was counted on the desktop's clock, which is the premise of
        // everything checked below.
        Assert.False(RealTimeManager.instance!.fromServer);
        Assert.Equal(1, run.Calendar.day);
        Assert.Equal([1], run.OpenRegular.Select(p => p.day));
        var coins = MoneyManager.GetMoney();

        run.Touch(run.Regular(1));
        // The present of day 1 is worth 25 coins, and being offline does not stop it from being
        // paid.
        Assert.Equal(coins + 25, MoneyManager.GetMoney());
        Assert.False(run.Calendar.waitingPanel!.activeInHierarchy);
        // Works only after the claim above, since an open present holds the counter. The button is
        // pressed through the panel to cover the way from the control to the count.
        run.Scene.Press(run.Calendar.panel!.transform.FindDeep("Button_DebugAddDay")!.GetComponent<Engine.UI.Button>()!);

        Assert.Equal(2, run.Calendar.day);
        Assert.Equal(2, EncryptedPlayerPrefs.GetInt(DailyController.DayKey, 0));
        Assert.Equal([2], run.OpenRegular.Select(p => p.day));
    }

    // Without the server's time, whether the probe answers or not, the desktop's clock counts the days
    // with a guard: a clock set back counts nothing, re-opens nothing, and the day after the last
    // counted one counts only once the clock is past the latest moment seen.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_desktops_clock_setting_it_back_counts_nothing_and_opens_no_claimed_present(bool probeAnswers)
    {
        using var folder = new PlayerFolder();
        // Every run shares the folder and differs only in its clock, so whatever holds the
        // calendar back must come from the stored state.
        CalendarScene At(DateTime now) => new CalendarScene(now, folder, online: probeAnswers).Ready();
        using (var first = At(Today))
            first.Touch(first.Regular(1));
        using (var second = At(Today.AddDays(1)))
        {
            Assert.Equal(2, second.Calendar.day);
            second.Touch(second.Regular(2));
            // The game is left at noon of the next day, after a night of painting.
            RealTimeManager.instance!.currentDateTime = Today.AddDays(2).AddHours(1.5);
            // Quitting is what stores the latest moment. Without it the third clock below, 10:30
            // on the 4th, would count as a new day.
            second.Host.Quit();
        }

        // Before the first counted day, on it, and on the next date but before the game was left.
        foreach (var back in new[] { Today.AddDays(-3), Today.AddHours(5), Today.AddDays(2) })
        {
            using var setBack = At(back);
            Assert.Equal(2, setBack.Calendar.day);
            Assert.Empty(setBack.OpenRegular);
            Assert.Equal(DailyPresentStatus.Passed, setBack.Regular(1).status);
            // The counted date must not move back with the clock, or setting the clock forward
            // again would count the same date twice.
            Assert.StartsWith("2027-01-03", Stored(DailyController.LastVisitKey));
        }

        // At 13:30 on the 4th the clock is past the noon last seen, so the date finally counts as
        // day 3.
        using var dayAfter = At(Today.AddDays(2).AddHours(3));
        Assert.Equal(3, dayAfter.Calendar.day);
        Assert.Equal([3], dayAfter.OpenRegular.Select(p => p.day));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_desktops_clock_setting_it_back_into_a_season_already_left_brings_back_none_of_its_presents(bool probeAnswers)
    {
        using var folder = new PlayerFolder();
        CalendarScene At(DateTime now) => new CalendarScene(now, folder, online: probeAnswers).Ready();
        using (var winter = At(new DateTime(2027, 2, 20, 10, 0, 0)))
        {
            Assert.StartsWith("Winter", winter.Calendar.activeDaily!.name);
            winter.Touch(winter.Special(1));
        }
        // Kept outside the blocks because the values are compared after the run they come from is
        // closed.
        string spring;
        int day;
        // A new season starts with a record of its own, kept for its later days.
        using (var march = At(new DateTime(2027, 3, 5, 10, 0, 0)))
            Assert.Equal(DailyPresentStatus.Open, march.Special(1).status);
        using (var march = At(new DateTime(2027, 3, 6, 10, 0, 0)))
        {
            (spring, day) = (march.Calendar.activeDaily!.name, march.Calendar.day);
            Assert.StartsWith("Spring", spring);
            Assert.Equal(DailyPresentStatus.Open, march.Special(1).status);
            march.Touch(march.Special(1));
        }

        // The clock says 21 February, inside the winter season, but 6 March has been seen. The
        // season is chosen by the later moment, so spring stays and its claimed present stays
        // claimed.
        using var back = At(new DateTime(2027, 2, 21, 10, 0, 0));
        Assert.Equal(spring, back.Calendar.activeDaily!.name);
        Assert.Equal(DailyPresentStatus.Passed, back.Special(1).status);
        Assert.Equal(day, back.Calendar.day);
        var winterFair = back.Calendar.specialDaily.First(s => s!.name.StartsWith("Winter Fair 2026"))!;
        // The season left behind must also be hidden, so that its presents cannot be reached by
        // touch.
        Assert.False(winterFair.gameObject.activeSelf);
    }

    [Fact]
    public void On_the_servers_time_a_new_date_counts_though_the_desktops_clock_once_ran_ahead()
    {
        using var folder = new PlayerFolder();
        using var time = new LoopbackServer(date: "Sat, 02 Jan 2027 10:30:00 GMT");
        // The desktop's clock says 2020. Any count based on it would fail the date check at the
        // end.
        using var run = new CalendarScene(new DateTime(2020, 1, 1), folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(DailyController.DayKey, 1);
            EncryptedPlayerPrefs.SetString(DailyController.RegularRecordKey, ",stuff" + new string(',', 29));
            // Counted last on a desktop clock four days ahead.
            EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, "2027-01-05T09:00:00");
            EncryptedPlayerPrefs.SetString(RealTimeManager.LatestSeenKey, "2031-06-01T00:00:00Z");
        }, settings: (RealTimeManager.TimeUrlSetting, time.Url)).Ready();

        Assert.True(RealTimeManager.instance!.fromServer);
        Assert.Equal(2, run.Calendar.day);
        var visit = DateTime.ParseExact(Stored(DailyController.LastVisitKey), DailyController.VisitFormat, CultureInfo.InvariantCulture);
        // The server speaks in UTC while days are counted in local time, so the expected date is
        // converted too: in a zone 14 hours ahead it is already 3 January.
        Assert.Equal(new DateTime(2027, 1, 2, 10, 30, 0, DateTimeKind.Utc).ToLocalTime().Date, visit.Date);
    }
}
