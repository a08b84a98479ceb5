/*
 * Checks how bills are drawn, charged, announced and shown, and when they end the game. Level
 * loads a scene and holds back the flow of buyers, Bills swaps the categories for fixed amounts,
 * and Line reads one row of the breakdown. A test typically sets the mode, the bills and the cash
 * and then calls CallRent itself, while the custom-game tests let the in-game clock bring the
 * bills. In an ordinary level CallRent takes the cash at once; in the tutorial it is taken when
 * the notice is pressed. Optional bills hang on random draws, so their outcome rests on the
 * driver's seed.
 */
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public class SpentsTests
{
    /// <summary>
    /// These look the instance up on each use, because Level may load the scene a second time and a
    /// stored reference would then point at the old controller.
    /// </summary>
    static SpentsController Spents => SpentsController.Instance!;
    static InterfaceController Screen => InterfaceController.Instance!;
    static Player_AI Painter => Player_AI.Instance!;

    static GameDriver Level(string scene = "Lev_1", Action? prepare = null)
    {
        var game = new GameDriver(scene, prepare: prepare);
        if (prepare is not null)
        {
            // The start scene was built before the preferences were prepared: build it again.
            var first = SpentsController.Instance;
            SceneManager.LoadSceneAsync(scene);
            // Waiting for an instance other than the first one matters: the old controller is
            // still there right after the load is asked for, so a plain check for existence could
            // pass too early.
            Assert.True(game.Host.StepUntil(() => SpentsController.Instance != first, 10));
        }
        game.Step(2);
        // Stops buyers from coming by themselves, while a buyer sent by hand with SetVisit still
        // walks and posts its notice.
        BuyersController.Instance!.timeflow = false;
        return game;
    }

    /// <summary>Fixed bills: each category costs exactly its amount, with the chance given.</summary>
    static void Bills(params (string Name, int Amount, float Chance)[] bills)
    {
        // Clearing first means a category left out of the list costs nothing. Equal ends of the
        // range make the draw certain.
        Spents.spents.Clear();
        foreach (var (name, amount, chance) in bills)
            Spents.spents.Add(new Spent { name = name, min = amount, max = amount, probability = chance });
    }

    /// <summary>
    /// A notice without a buyer is a bill; the first test skips notices that have already been
    /// destroyed.
    /// </summary>
    static List<Notification> BillNotices => Screen.notifications.Where(n => n && n.buyer is null).ToList();

    /// <summary>
    /// A hidden row gives null whatever text it still holds, so null means the bill is not shown in
    /// the breakdown.
    /// </summary>
    static string? Line(Text? line) => line && line.gameObject.activeSelf ? line.text : null;

    [Fact]
    public void With_canvases_and_paint_both_bought_there_is_no_cleaning_and_the_breakdown_shows_only_what_was_charged()
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.Continue;
        // "Rent" here and "rent" further down both fill the rent row, so the case of the first
        // letter makes no difference.
        Bills(("Rent", 20, 1), ("food", 10, 1), ("canvases", 7, 1), ("paint", 5, 1), ("cleaning", 9, 1));
        Painter.Money = 200;

        // A chance of 1 says yes in 99 of 100 draws; with this seed all three optional bills come up yes.
        Spents.CallRent();

        // 200 - (20 + 10 + 7 + 5) = 158: the 9 for cleaning is not charged, although its chance
        // came with the rest.
        Assert.Equal(158, Painter.Money);
        Assert.Equal("Rent: <b><color=#FFB500>20€</color></b>", Line(Screen.rentText));
        Assert.Equal("Food: <b><color=#FFB500>10€</color></b>", Line(Screen.foodText));
        Assert.Equal("Canvases: <b><color=#FFB500>7€</color></b>", Line(Screen.canvasesText));
        Assert.Equal("Paint: <b><color=#FFB500>5€</color></b>", Line(Screen.paintText));
        Assert.Null(Line(Screen.cleaningText));
        Assert.Null(Line(Screen.entertainmentText));

        // Read, the bills leave the breakdown; without paint the cleaning is due.
        game.Step(2);
        game.Press(BillNotices.Single().button!);
        game.Press("Bills Window", "Button_OK");
        Bills(("rent", 20, 1), ("canvases", 7, 1), ("cleaning", 9, 1));
        Spents.CallRent();
        // 158 - (20 + 7 + 9) = 122. Only canvases were bought this time, so cleaning is charged.
        Assert.Equal(122, Painter.Money);
        Assert.Equal("Cleaning: <b><color=#FFB500>9€</color></b>", Line(Screen.cleaningText));
        Assert.Null(Line(Screen.foodText));
    }

    [Fact]
    public void Going_on_trims_the_last_bills_first_so_that_thirty_pays_twenty_and_ten_and_no_entertainment()
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.Continue;
        Bills(("rent", 20, 1), ("food", 10, 1), ("entertainment", 5, 1));
        Painter.Money = 30;

        Spents.CallRent();
        game.Step();

        Assert.Equal(0, Painter.Money);
        Assert.Null(Line(Screen.entertainmentText));
        // The bills come to 35 against a cash of 30, and the missing 5 is cut from the last one,
        // which leaves entertainment at 0 and off the list.
        Assert.Equal(30, Screen.spentsTotal);
        // In the Continue mode a cash of 0 is no bankruptcy, and the game runs on at normal speed.
        Assert.False(Screen.bankruptFade!.active);
        Assert.Equal(1, Time.timeScale);

        // Nothing left to take: no bill is posted at all.
        Spents.CallRent();
        Assert.Single(BillNotices);
    }

    // Going on with less cash than the bills: the last bills give way first, down to the rent itself.
    [Theory]
    [InlineData(25, 20, 5)]
    [InlineData(15, 15, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, 0)]
    public void Going_on_with_too_little_cash_trims_the_food_before_the_rent(int cash, int rent, int food)
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.Continue;
        Bills(("rent", 20, 1), ("food", 10, 1));
        // The shortfall against the full 30 is cut from the food first and only then from the
        // rent. A cash of 25 is 5 short, so food falls to 5; a cash of 15 is 15 short, which uses
        // up the food's 10 and takes 5 off the rent.
        Painter.Money = cash;

        Spents.CallRent();
        game.Step();

        Assert.Equal(0, Painter.Money);
        Assert.Equal(rent == 0 ? null : $"Rent: <b><color=#FFB500>{rent}€</color></b>", Line(Screen.rentText));
        Assert.Equal(food == 0 ? null : $"Food: <b><color=#FFB500>{food}€</color></b>", Line(Screen.foodText));
        Assert.Null(Line(Screen.entertainmentText));
        Assert.Equal(cash, Screen.spentsTotal);
        // An empty till pays nothing, and a bill of nothing is not posted.
        Assert.Equal(cash == 0 ? 0 : 1, BillNotices.Count);
    }

    // Rent and food fall due whatever their chance; the others only by it, and the cleaning only
    // when canvases and paint were not both bought.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 30)]
    [InlineData(1f, 1f, 1f, 0f, 42)]
    [InlineData(1f, 0f, 1f, 0f, 46)]
    [InlineData(0f, 1f, 1f, 0f, 44)]
    [InlineData(0f, 0f, 0f, 1f, 42)]
    public void The_optional_bills_fall_due_by_their_chance(float canvases, float paint, float cleaning, float entertainment, int total)
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.Continue;
        // A chance of 0 says no, one of 1 says yes in 99 of 100 draws (yes with this seed).
        Bills(("rent", 20, 0), ("food", 10, 0), ("canvases", 7, canvases), ("paint", 5, paint), ("cleaning", 9, cleaning), ("entertainment", 12, entertainment));
        Painter.Money = 500;

        Spents.CallRent();

        // Rent and food make 30 in every row. Canvases and paint together give 30 + 7 + 5 = 42
        // with no cleaning, canvases alone 30 + 7 + 9 = 46, paint alone 30 + 5 + 9 = 44, and
        // entertainment alone 30 + 12 = 42.
        Assert.Equal(500 - total, Painter.Money);
    }

    // Both ends of a range are drawn, and only those within it; a range given upside down is its lower end.
    [Theory]
    [InlineData(10, 12, "10,11,12")]
    [InlineData(7, 8, "7,8")]
    [InlineData(5, 5, "5")]
    [InlineData(9, 4, "9")]
    public void A_bill_is_drawn_from_its_whole_range_both_ends_included(int min, int max, string amounts)
    {
        using var game = Level();
        Spents.spents.Clear();
        Spents.spents.Add(new Spent { name = "rent", min = min, max = max });

        // With at most three possible values, 300 draws leave practically no chance of missing
        // one. Sorting the distinct values makes the joined text independent of the order drawn.
        var drawn = Enumerable.Range(0, 300).Select(_ => Spents.GetSpentRandomValue(SpentsController.Rent)).Distinct().Order();

        Assert.Equal(amounts, string.Join(",", drawn));
    }

    [Theory]
    [InlineData(49, 0, true)]
    [InlineData(50, 0, true)]
    [InlineData(51, 1, false)]
    public void Bills_that_take_the_whole_cash_end_the_game_in_a_paused_bankruptcy(int cash, int left, bool bankrupt)
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.GameOver;
        Bills(("rent", 30, 1), ("food", 20, 1));
        Painter.Money = cash;

        Spents.CallRent();
        game.Step(5);

        // The bills total 50. A cash of 49 stops at 0 rather than going to -1, and a cash of
        // exactly 50 is bankrupt too: the player survives only with something left, as 51 does
        // with 1.
        Assert.Equal(left, Painter.Money);
        Assert.Equal(bankrupt, Screen.bankruptFade!.active);
        Assert.Equal(bankrupt ? 0 : 1, Time.timeScale);
    }

    [Fact]
    public void The_bankruptcy_panel_holds_the_clock_and_leads_to_the_menu_and_a_reward_to_go_on_pays_one_top_price()
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.GameOver;
        Bills(("rent", 30, 1));
        Painter.Money = 10;
        Spents.CallRent();
        game.Step(3);
        var clock = TimeManager.Instance!.gameDateTime;
        game.Advance(3);
        // The clock was read after the panel had opened, so any difference over these three
        // seconds would mean that time ran on behind it.
        Assert.Equal(clock, TimeManager.Instance.gameDateTime);
        Assert.True(GameDriver.Find("Bankruptcy Panel", "Button_Menu").GetComponent<Button>()!.IsInteractable());

        Screen.ContinueOnBankrupt();
        // The bankruptcy left the cash at 0, so the whole of it now is the reward, equal to the
        // highest price a buyer may pay.
        Assert.Equal(BuyersController.Instance!.priceMax, Painter.Money);
        Assert.Equal(1, Time.timeScale);
        Assert.False(Screen.bankruptFade!.active);
    }

    [Fact]
    public void A_bill_s_notice_waits_until_clicked_and_opens_the_breakdown()
    {
        using var game = Level();
        Bills(("rent", 25, 1));
        Painter.Money = 100;
        var heard = new List<string>();
        PlayerActions.Reported += heard.Add;

        Spents.CallRent();
        // An offer's notice runs out after ten seconds; a bill's must still be there after thirty.
        game.Advance(30);
        var notice = Assert.Single(BillNotices);
        Assert.Equal(Screen.notificationBadColor, notice.image!.color);
        Assert.Same(Screen.spentsIcon, notice.icon!.GetComponent<Image>()!.sprite);
        Assert.Equal("Bills: -25€", notice.caption!.text);

        var opened = Heard(game, () => game.Press(notice.button!));
        game.Step(10);
        Assert.Contains(GallerySounds.Click, opened);
        Assert.True(Screen.spentsFade!.active);
        Assert.Empty(BillNotices);
        // Opening the breakdown resets the running total, so later bills start a new sum. The cash
        // was already taken by CallRent, and the 75 checked below shows that the click charges
        // nothing more.
        Assert.Equal(0, Screen.spentsTotal);
        Assert.Contains(PlayerActions.SpentsClicked, heard);
        Assert.Equal(75, Painter.Money);

        Assert.Equal([GallerySounds.Click], Heard(game, () => game.Press("Bills Window", "Button_OK")));
        Assert.False(Screen.spentsFade.active);
    }

    /// <summary>The clips started while <paramref name="act"/> ran and the frame after.</summary>
    static List<AudioClip> Heard(GameDriver game, Action act)
    {
        var output = AudioBackend.Silent!;
        var before = output.PlayCount;
        act();
        game.Step();
        // The growth of the play count is the number of voices to take from the end of Recent.
        // Themes are not filtered out here, so everything started counts.
        return output.Recent.Skip(output.Recent.Count - (output.PlayCount - before)).Select(v => v.Clip).ToList();
    }

    [Fact]
    public void In_a_guided_game_the_cash_drops_only_when_a_bill_s_notice_is_clicked_by_all_the_bills_since_the_last()
    {
        using var game = Level(GameScenes.Tutorial);
        // The presence of the tutorial is what makes the game a guided one, so it is confirmed
        // before the delayed charge is tested.
        Assert.True(Tutorial.Instance);
        Spents.spentMode = SpentsController.SpentMode.Continue;
        Bills(("rent", 20, 1), ("food", 5, 1));
        Painter.Money = 100;

        Spents.CallRent();
        Spents.CallRent();
        game.Step(2);
        Assert.Equal(100, Painter.Money);

        game.Press(BillNotices.Single().button!);
        // Two unread days of 20 + 5 are charged together: 100 - 50 = 50. After that only the one
        // new day is due, which leaves 25.
        Assert.Equal(50, Painter.Money);
        game.Press("Bills Window", "Button_OK");
        Spents.CallRent();
        game.Step(2);
        game.Press(BillNotices.Single().button!);
        Assert.Equal(25, Painter.Money);
    }

    [Fact]
    public void Bills_left_unread_are_one_notice_where_it_stands_whose_breakdown_lists_them_all()
    {
        using var game = Level();
        Spents.spentMode = SpentsController.SpentMode.Continue;
        // The small chance keeps entertainment out of the first day's bills; it is raised to 1
        // before the next two, so that the days differ.
        Bills(("rent", 20, 1), ("food", 10, 1), ("entertainment", 6, 0.01f));
        Painter.Money = 500;
        Spents.CallRent();
        Market.Hang(Market.Frame(0), "brush");
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(0, Buyer.Mood.Positive, Market.Buyers.leftPoint!.position, Market.Frame(0).transform);
        // A second notice has to stand in the column before the place is measured, or there would
        // be nothing for the bills' notice to change places with.
        Assert.True(game.Host.StepUntil(() => Screen.notifications.Any(n => n.buyer == buyer), 3000), "the buyer never reached the picture");
        game.Step(2);
        var bills = BillNotices.Single();
        var place = ((RectTransform)bills.transform).GetWorldRect();
        Bills(("rent", 20, 1), ("food", 10, 1), ("entertainment", 6, 1));

        Spents.CallRent();
        Spents.CallRent();
        game.Step(2);

        Assert.Same(bills, BillNotices.Single());
        Assert.Equal(place, ((RectTransform)bills.transform).GetWorldRect());
        // The first day costs 20 + 10 = 30 and the next two 20 + 10 + 6 = 36 each, so 30 + 72 =
        // 102, and 500 - 102 = 398 remains after the click.
        Assert.Equal("Bills: -102€", bills.caption!.text);
        game.Press(bills.button!);
        Assert.Equal(398, Painter.Money);
        // Each row adds up its own category over the unread days: three rents of 20, three foods
        // of 10 and two entertainments of 6.
        Assert.Equal(("Rent: <b><color=#FFB500>60€</color></b>", "Food: <b><color=#FFB500>30€</color></b>", "Entertainment: <b><color=#FFB500>12€</color></b>"),
            (Line(Screen.rentText), Line(Screen.foodText), Line(Screen.entertainmentText)));
        game.Press("Bills Window", "Button_OK");

        // Once read, the next due day is a notice of its own.
        Spents.CallRent();
        game.Step(2);
        Assert.NotSame(bills, BillNotices.Single());
        Assert.Equal("Bills: -36€", BillNotices.Single().caption!.text);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_custom_game_without_expenses_never_posts_a_bill(int customSpent, bool billed)
    {
        using var game = Level(prepare: () =>
        {
            // These are written before the scene is built again, because the controllers take
            // their settings from them as it starts. The sense of custom_spent is turned round: 1
            // means a game without expenses, 0 one with bills.
            EncryptedPlayerPrefs.SetInt("custom", 1);
            EncryptedPlayerPrefs.SetInt("custom_spent", customSpent);
            EncryptedPlayerPrefs.SetInt("custom_spent_period", 1);
        });
        Bills(("rent", 20, 1));
        Painter.Money = 500;

        // Three in-game days of the clock, a bill due on each.
        game.Advance(3.2f * TimeManager.Instance!.dayDuration);

        // This amounts to payRent being equal to billed: the setting switches the paying of bills
        // off altogether, rather than making them cost nothing.
        Assert.Equal(!billed, Spents.payRent == false);
        Assert.Equal(billed, BillNotices.Count > 0);
        Assert.Equal(billed, Painter.Money < 500);
    }

    [Fact]
    public void A_custom_game_billed_every_day_starting_with_nothing_goes_bankrupt_on_its_second_day_not_its_first()
    {
        // Amsterdam ends a game whose cash runs out.
        using var game = Level("Lev_2", prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt("custom", 1);
            EncryptedPlayerPrefs.SetInt("custom_spent", 0);
            EncryptedPlayerPrefs.SetInt("custom_spent_period", 1);
        });
        Assert.Equal(SpentsController.SpentMode.GameOver, Spents.spentMode);
        // With nothing in the till and the GameOver mode, the first bill to fall due ends the
        // game, so the moment of bankruptcy shows the day on which billing starts.
        Assert.Equal(0, Painter.Money);
        var clock = TimeManager.Instance!;

        Assert.True(game.Host.StepUntil(() => clock.gameDateTime.Hour >= 20, 10000));
        // The calendar starts on day 1 of the year. Checking at eight in the evening that it is
        // still day 1 shows that most of the first day went by without a bill.
        Assert.Equal(1, clock.gameDateTime.DayOfYear);
        Assert.False(Screen.bankruptFade!.active, "a new game went bankrupt on its first day");
        Assert.Empty(BillNotices);

        Assert.True(game.Host.StepUntil(() => Screen.bankruptFade.active, 10000), "the second day's bills never fell due");
        Assert.Equal(2, clock.gameDateTime.DayOfYear);
    }
}
