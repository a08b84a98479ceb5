/*
 * Checks what claiming a daily present does: the coins paid, the item given, the slot written to
 * the stored record, the status of the cell, the window shown and the event reported. OnDay sets
 * up a player who has reached a given day with nothing claimed, so the presents up to that day are
 * open. A claim is then made by touch, through the choice between item and coins, or by asking the
 * present for its coins directly. The outcome is read from the store and the live cells together,
 * since a claim has to hold in both. Some tests swap in a small calendar of their own, to reach
 * kinds of present and dates without relying on the shipped one.
 */
using System.Globalization;
using Atelier.Engine;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using static Atelier.Game.Progression.DailyPresent;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Progression;

public sealed class DailyClaimTests
{
    /// <summary>
    /// Lies inside a shipped season, which the claim on the seasonal track needs.
    /// </summary>
    static readonly DateTime Today = new(2027, 1, 2, 10, 30, 0);

    /// <summary>A returning player on day <paramref name="day"/> of the calendar with nothing claimed yet.</summary>
    static CalendarScene OnDay(PlayerFolder folder, int day) => new CalendarScene(Today, folder, prepare: () =>
    {
        // The visit gets the same date the scene runs at, so getting ready counts no further day
        // and the counter stays as given. No record is written, so nothing is claimed.
        EncryptedPlayerPrefs.SetInt(DailyController.DayKey, day);
        EncryptedPlayerPrefs.SetString(DailyController.LastVisitKey, Today.ToString(DailyController.VisitFormat, CultureInfo.InvariantCulture));
    }).Ready();

    /// <summary>
    /// Read from the store and not from the live calendar, so a claim that was never saved is
    /// noticed. With nothing stored the empty default gives 31 empty slots.
    /// </summary>
    static string?[] Record() => DailyController.ReadRecord(EncryptedPlayerPrefs.GetString(DailyController.RegularRecordKey, ""));

    [Fact]
    public void Touching_an_open_coin_present_pays_once_and_records_it()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(2);
        Assert.Equal(DailyPresentType.Silver, present.type);
        // The calendar is opened so that the count is read from a cell that is really on show.
        run.Calendar.Open(0);
        run.Scene.Step(2);
        Assert.Equal("x30", present.countText!.text);
        var before = MoneyManager.GetMoney();

        // The first touch makes the cell Passed and the second must find it so: the sum rises by
        // 30, not 60, and a single event is reported.
        run.Touch(present);
        run.Touch(present);

        Assert.Equal(before + 30, MoneyManager.GetMoney());
        Assert.Equal(DailyPresentStatus.Passed, present.status);
        Assert.Equal("stuff", Record()[2]);
        // Day 1 is open as well, but its slot stays empty: a claim writes only the slot of its own
        // day.
        Assert.Equal("", Record()[1]);
        Assert.Equal(31, EncryptedPlayerPrefs.GetString(DailyController.RegularRecordKey, "").Split(',').Length);
        // The report is read after two more steps, which give it time to go out.
        run.Scene.Step(2);
        var claim = Assert.Single(ServiceScene.Events(), e => e.GetProperty("event").GetString() == "daily").GetProperty("parameters");
        // The event carries two different days: the present's own, 2, and the counter of the
        // regular track, 3.
        Assert.Equal((2, "default", "gears", 3), (claim.GetProperty("day").GetInt32(), claim.GetProperty("classification").GetString(),
            claim.GetProperty("type").GetString(), claim.GetProperty("days_default").GetInt32()));
    }

    [Theory]
    [InlineData("en", "PRIZE", "Get Paris map")]
    [InlineData("ru", "ПРИЗ", "Вы получаете карту: Paris")]
    [InlineData("de", "GEWINN", "Du erhältst die Karte: Paris")]
    [InlineData("es", "PREMIO", "Consigues el mapa: Paris")]
    public void The_map_window_speaks_the_players_language_and_shows_the_present(string language, string title, string text)
    {
        using var folder = new PlayerFolder();
        // The language is set while the scene is being prepared, so the window is built in it and
        // not switched over later.
        using var run = new CalendarScene(Today, folder, prepare: () => Engine.Localization.LocalizationManager.CurrentLanguage = language).Ready();
        var calendar = run.Calendar;
        var present = run.Regular(4);
        // The name is put in by hand and the window opened directly, so the text can be checked
        // without a map present in the calendar.
        present.itemName = "Paris";

        calendar.ShowMap(present);
        run.Scene.Step(2);

        Assert.True(calendar.resultPanel!.gameObject.activeInHierarchy);
        Assert.True(calendar.resultIcon!.gameObject.activeSelf);
        Assert.True(calendar.resultText!.gameObject.activeSelf);
        Assert.Equal(title, calendar.resultName!.text);
        Assert.Equal(text, calendar.resultText!.text);
        Assert.Same(present.rewardIcon!.sprite, calendar.resultIcon!.sprite);
        // Repeated for each language because the lines differ in length, and a text that fits in
        // one may not fit in another.
        Assert.Empty(Scenes.ScreenLayout.TextFaults(false, calendar.resultPanel.gameObject));
        run.Scene.Press(calendar.resultPanel.transform.FindDeep("Button_MapOk")!.GetComponent<Engine.UI.Button>()!);
        // Closing takes some steps, so the window is checked only after they have run.
        run.Scene.Step(20);
        Assert.False(calendar.resultPanel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_item_present_the_catalogue_lacks_still_counts_as_claimed_without_a_window()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(3);
        // Changed after the cell was set up, so the claim itself meets an id the catalogue cannot
        // resolve.
        present.id = "hat_long_gone";

        run.Touch(present);

        Assert.Equal(DailyPresentStatus.Passed, present.status);
        Assert.Equal("hat_long_gone", Record()[3]);
        // The item is stored as owned even though nothing is known about it. Only the window is
        // left out, since it has no item to show.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("hat_long_gone", 0));
        Assert.Null(BuyComplete.Instance!.shownItem);
    }

    [Fact]
    public void Touching_an_open_item_present_gives_the_item_with_its_window()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(3);
        // Fixes which item the shipped calendar gives on day 3, because the checks below name it.
        Assert.Equal("tube_ultramarine", present.id);

        run.Touch(present);

        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("tube_ultramarine", 0));
        // An item present stores the item's id in its slot, where a coin present stores the common
        // word.
        Assert.Equal("tube_ultramarine", Record()[3]);
        Assert.Equal(DailyPresentStatus.Passed, present.status);
        var window = BuyComplete.Instance!;
        Assert.Equal("tube_ultramarine", window.shownItem!.id);
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Contains("Ultramarine", window.description!.text);
        run.Scene.Step(2);
        var claim = Assert.Single(ServiceScene.Events(), e => e.GetProperty("event").GetString() == "daily").GetProperty("parameters");
        // Items are reported under the same event name as coins, told apart by the type, and name
        // the item in the prize.
        Assert.Equal(("default", "item", "tube_ultramarine"), (claim.GetProperty("classification").GetString(), claim.GetProperty("type").GetString(), claim.GetProperty("prize").GetString()));
    }

    [Fact]
    public void A_claim_on_the_season_s_track_is_recorded_and_reported_as_special()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 1);
        var present = run.Special(1);

        run.Touch(present);

        Assert.Equal(DailyPresentStatus.Passed, present.status);
        var record = DailyController.ReadRecord(EncryptedPlayerPrefs.GetString(DailyController.SpecialRecordKey, ""));
        // Only asks for something in the slot, since what is written depends on the kind of
        // present the season gives. The regular record must stay empty: both tracks have a day 1,
        // and a mix-up would claim the wrong one.
        Assert.False(string.IsNullOrEmpty(record[1]));
        Assert.Equal("", Record()[1]);
        run.Scene.Step(2);
        var claim = Assert.Single(ServiceScene.Events(), e => e.GetProperty("event").GetString() == "daily").GetProperty("parameters");
        Assert.Equal(("special", 1), (claim.GetProperty("classification").GetString(), claim.GetProperty("day").GetInt32()));
    }

    [Fact]
    public void The_choice_gives_the_coin_value_or_the_item_and_leaves_no_copy_behind()
    {
        using var folder = new PlayerFolder();
        // On day 9 the item presents of days 3, 6 and 9 are all open, so three choices can be made
        // one after another in one scene.
        using var run = OnDay(folder, 9);
        var calendar = run.Calendar;
        var fedora = run.Regular(9);
        var before = MoneyManager.GetMoney();

        // The way to the choice shows the coin value on the open item present.
        Assert.True(fedora.choiceButton!.activeSelf);
        Assert.Equal(DailyPresentStatus.Open, fedora.status);
        calendar.ShowChoise(fedora);
        run.Scene.Step();
        Assert.True(calendar.choiseWindow!.gameObject.activeInHierarchy);
        Assert.Same(fedora.rewardIcon!.sprite, calendar.choiseImage!.sprite);
        // The price is taken from the catalogue, so the check holds when the price changes.
        var fedoraPrice = ProductsManager.instance!.GetItem("hat_fedora")!.price;
        Assert.Equal(fedoraPrice.ToString(CultureInfo.InvariantCulture) + MoneyCounter.CoinIcon, calendar.choiseGearsText!.text);
        // Opening the choice puts one object in the trash list. It has to be gone once the choice
        // is made, so windows opened later do not pile up copies.
        Assert.Single(calendar.trash);
        run.Scene.Press(calendar.choiseGears!);

        Assert.Equal(before + fedoraPrice, MoneyManager.GetMoney());
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("hat_fedora", 0));
        Assert.Equal(DailyPresentStatus.Passed, fedora.status);
        // The slot gets the item's id although the coins were taken. That is what keeps an item
        // present claimed, as its item is not owned.
        Assert.Equal("hat_fedora", Record()[9]);
        // Its coins taken, the item present stays claimed when the track is worked out again.
        calendar.UpdateShine();
        Assert.Equal(DailyPresentStatus.Passed, fedora.status);
        Assert.Empty(calendar.trash);
        Assert.False(calendar.choiseWindow.gameObject.activeInHierarchy);

        var glasses = run.Regular(6);
        calendar.ShowChoise(glasses);
        run.Scene.Step();
        run.Scene.Press(calendar.choiseItem!);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("glasses_square", 0));
        Assert.Equal("glasses_square", Record()[6]);
        // Taking the item must not pay as well, so the sum still holds only the fedora's price.
        Assert.Equal(before + fedoraPrice, MoneyManager.GetMoney());
        // Each window's choices are its own: the fedora's were not carried over.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("hat_fedora", 0));
        Assert.Empty(calendar.trash);

        // The glasses' congratulations closed, the tube's coins are taken.
        run.Scene.Press(BuyComplete.Instance!.transform.FindDeep("Button_OK")!.GetComponent<Engine.UI.Button>()!);
        run.Scene.Step(20);
        var tube = run.Regular(3);
        calendar.ShowChoise(tube);
        run.Scene.Step();
        run.Scene.Press(calendar.choiseGears!);
        Assert.Equal(before + fedoraPrice + ProductsManager.instance!.GetItem("tube_ultramarine")!.price, MoneyManager.GetMoney());
        run.Scene.Step();
        // Inactive objects are searched too. A cell belongs under a parent, so a present without
        // one after this step would be a copy left by one of the three choices.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<DailyPresent>(true), p => p.transform.parent is null);
    }

    [Fact]
    public void Taking_the_coins_of_a_present_itself_pays_the_items_price_once()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(3);
        var before = MoneyManager.GetMoney();

        // Called on the present itself, without the window. The second call finds it claimed and
        // must not pay the price again.
        present.GetGears();
        present.GetGears();

        Assert.Equal("tube_ultramarine", Record()[3]);
        Assert.Equal(before + ProductsManager.instance!.GetItem("tube_ultramarine")!.price, MoneyManager.GetMoney());
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("tube_ultramarine", 0));
        Assert.Equal(DailyPresentStatus.Passed, present.status);
        // No window was closed here to do the clearing, so it is asked for directly.
        run.Calendar.ClearTrash();
        Assert.Empty(run.Calendar.trash);
    }

    // What a cell shows for its status, whatever it showed before: the tick once claimed, the lock
    // before its day, the glow while it can be claimed, which alone takes touches.
    [Theory]
    [InlineData(DailyPresentStatus.Passed, DailyPresentStatus.Closed, false, true, false)]
    [InlineData(DailyPresentStatus.Passed, DailyPresentStatus.Open, false, false, true)]
    [InlineData(DailyPresentStatus.Closed, DailyPresentStatus.Open, false, false, true)]
    [InlineData(DailyPresentStatus.Open, DailyPresentStatus.Closed, false, true, false)]
    [InlineData(DailyPresentStatus.Closed, DailyPresentStatus.Passed, true, false, false)]
    [InlineData(DailyPresentStatus.Open, DailyPresentStatus.Passed, true, false, false)]
    public void A_cell_shows_its_status_and_takes_touches_only_while_open(DailyPresentStatus from, DailyPresentStatus to, bool tick, bool locked, bool glowing)
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(2);

        // The first status is set only to leave its marks behind; the second must clear them. From
        // Passed to Closed, for instance, the tick has to go and the lock has to appear.
        present.SetStatus(from);
        present.SetStatus(to);

        // The glow and the taking of touches share one expected value, so a cell that looks
        // claimable is one that reacts.
        Assert.Equal((tick, locked, glowing, glowing), (present.passed!.activeSelf, present.lockGO!.activeSelf, present.shineGO!.activeSelf, present.catchesTouches));
    }

    [Fact]
    public void An_item_present_naming_no_item_of_the_catalogue_offers_no_coins_instead()
    {
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 3);
        var present = run.Regular(3);
        // Shows that the offer was there before, so its absence below comes from the changed id
        // alone.
        Assert.True(present.choiceButton!.activeSelf);

        present.id = "hat_long_gone";
        // The offer depends on a price found by id, and it is looked up again only when the status
        // is updated.
        present.UpdateStatus();

        Assert.False(present.choiceButton.activeSelf);
    }

    /// <summary>A calendar of coins, nothing, coins hidden until the end of the month, an item and coins again.</summary>
    const string SmallCalendar = """
        { "regular": [ {"coins": 25}, {"nothing": true}, {"coins": 30, "availableOn": "2027-01-31"}, {"item": "hat_fedora"}, {"coins": 40} ],
          "seasons": [] }
        """;

    [Fact]
    public void Each_kind_of_present_shows_its_reward_and_one_hidden_until_its_date_still_counts_as_a_day()
    {
        // The altered catalogue must be in place before the scene loads it. Being declared first,
        // it is also removed last.
        using var content = new ContentCopy().With(DailyCatalogue.FileName, SmallCalendar);
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 5);
        var cells = run.Calendar.regularDaily!.presents.ToList();
        run.Calendar.Open(0);
        run.Scene.Step(2);

        Assert.Equal([DailyPresentType.Silver, DailyPresentType.None, DailyPresentType.Silver, DailyPresentType.Gold, DailyPresentType.Silver], cells.Select(p => p.type));
        // The days are numbered before hiding: the third present keeps day 3, and the item behind
        // it stays on day 4 and does not move up.
        Assert.Equal([1, 2, 3, 4, 5], cells.Select(p => p.day));
        // The third present waits for 31 January and the scene runs on the 2nd, so its cell is off
        // although day 5 has been reached.
        Assert.Equal([true, true, false, true, true], cells.Select(p => p.gameObject.activeSelf));
        var shown = cells.Where(p => p.gameObject.activeSelf).ToList();
        // The hidden cell is left out, so the four values stand for days 1, 2, 4 and 5. The reward
        // picture shows for the item alone, the coin picture for the two coin presents, and the
        // present of nothing shows neither.
        Assert.Equal([false, false, true, false], shown.Select(p => p.rewardIcon!.gameObject.activeSelf));
        Assert.Equal([true, false, false, true], shown.Select(p => p.coinsIcon!.activeSelf));
    }

    // A count shows from two coins up; an item present shows its item, and offers its coins
    // instead only while it can be claimed.
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Coin_presents_show_their_count_from_two_and_an_item_present_its_item_and_coins_while_open(int day, bool open)
    {
        const string calendar = """
            { "regular": [ {"coins": 1}, {"coins": 2}, {"coins": 3}, {"item": "brush_golden"} ], "seasons": [] }
            """;
        using var content = new ContentCopy().With(DailyCatalogue.FileName, calendar);
        using var folder = new PlayerFolder();
        // The item is on day 4, so a player on day 4 finds it open and one on day 3 finds it still
        // closed.
        using var run = OnDay(folder, day);
        var cells = run.Calendar.regularDaily!.presents.ToList();
        run.Calendar.Open(0);
        run.Scene.Step(2);

        // Null stands for a count that is switched off: a single coin needs no number, and the
        // item present has none.
        Assert.Equal([null, "x2", "x3", null], cells.Select(p => p.countText!.gameObject.activeSelf ? p.countText.text : null));
        var item = cells[3];
        Assert.Same(ProductsManager.instance!.GetItem("brush_golden")!.icon, item.rewardIcon!.sprite);
        // The golden brush is epic: the epic glow, no other.
        Assert.Equal((false, true, false), (item.rareEffects!.activeSelf, item.epicEffects!.activeSelf, item.legendaryEffects!.activeSelf));
        Assert.Equal(open ? DailyPresentStatus.Open : DailyPresentStatus.Closed, item.status);
        Assert.Equal(open, item.choiceButton!.activeSelf);
        // The offer shows the brush's price followed by the coin sign, and is read only while open
        // because otherwise it is hidden.
        if (open) Assert.Equal("800" + Atelier.Game.Gallery.MoneyCounter.CoinIcon, item.choiceText!.text);
    }

    [Fact]
    public void Touching_an_open_present_of_nothing_records_it_and_claims_it()
    {
        using var content = new ContentCopy().With(DailyCatalogue.FileName, SmallCalendar);
        using var folder = new PlayerFolder();
        using var run = OnDay(folder, 2);
        var nothing = run.Regular(2);
        var before = MoneyManager.GetMoney();

        run.Touch(nothing);

        Assert.Equal(DailyPresentStatus.Passed, nothing.status);
        // Nothing is paid, but the slot is still written. Left empty, the present would stay open
        // and hold the counter at its day.
        Assert.Equal(DailyController.Stuff, Record()[2]);
        Assert.Equal(before, MoneyManager.GetMoney());
    }
}
