/*
 * Checks two separate amounts of money: the painter's cash inside a level, with its floating note,
 * colour flash, goal bar and win screen, and the wallet kept by MoneyManager and shown by
 * MoneyCounter. Each test builds its own game, writes an amount, then steps frames or advances
 * seconds before it reads the labels. Notes and flashes last for a while, so a test that looks for
 * one first lets those of its earlier writes run out.
 */
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class MoneyTests
{
    /// <summary>
    /// Searches anew at each call from the parent of the amount label, because the notes float in
    /// the same row. An entry converts to false once its note has gone, which is why some tests
    /// look for a live entry instead of an empty list.
    /// </summary>
    static FadingText[] Notes() =>
        InterfaceController.Instance!.money2!.transform.parent!.GetComponentsInChildren<FadingText>();

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static GameDriver Level()
    {
        var game = new GameDriver("Lev_1");
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The level begins with no cash, so writing -5 is clamped to 0 and the difference is 0 - 0:
    /// nothing to show in a note.
    /// </summary>
    [Fact]
    public void The_cash_never_goes_below_zero_and_a_fall_to_nothing_from_nothing_shows_no_note()
    {
        using var game = Level();
        var painter = Player_AI.Instance!;

        painter.Money = -5;
        game.Step(3);

        Assert.Equal(0, painter.Money);
        Assert.Equal("0", InterfaceController.Instance!.money2!.text);
        Assert.Empty(Notes());

        painter._money = -40; // a hand-made negative reads as 0 and is stored so
        Assert.Equal(0, painter.Money);
        // Reading Money just before is what writes the 0 back to the field, so this check has to
        // come after that read.
        Assert.Equal(0, painter._money);
    }

    /// <summary>
    /// The note carries the signed difference, new minus old: 350 - 100 gives "+250€" and 300 - 350
    /// gives "-50€".
    /// </summary>
    [Theory]
    [InlineData(100, 350, "+250€", true)]
    [InlineData(350, 300, "-50€", false)]
    public void A_change_of_the_cash_floats_a_note_of_the_difference_beside_the_amount(int from, int to, string note, bool rise)
    {
        using var game = Level();
        var painter = Player_AI.Instance!;
        var screen = InterfaceController.Instance!;
        painter.Money = from;
        // The first write, from 0 to the starting amount, floats a note of its own. Without this
        // wait the single note expected below could be joined by that one.
        game.Advance(3);
        foreach (var old in Notes()) Assert.False(old); // the earlier note has gone

        painter.Money = to;
        game.Step(2);

        var floating = Assert.Single(Notes());
        var label = floating.GetComponent<Text>()!;
        Assert.Equal(note, label.text);
        Assert.Equal(rise ? screen.moneyGrowColor : screen.moneyDownColor, label.color);
        Assert.Equal(TextAnchor.MiddleLeft, label.alignment);
        Assert.Equal(to.ToString(), screen.money2!.text);
        var amount = screen.money2.rectTransform;
        var noteRect = floating.rectTransform;
        // The anchored position marks the pivot, so the left edge lies pivot times width before
        // it: position 100, pivot 0.5 and width 40 give 80. Both rectangles can then be compared
        // whatever their pivots are.
        static float Left(RectTransform r) => r.anchoredPosition.X - r.pivot.X * r.rect.width;
        Assert.Equal(Left(amount) + amount.rect.width + 128, Left(noteRect), 0.01f);
        // A long difference does not reach out of the cash's row: the note ends in it and shrinks its text.
        Assert.True(noteRect.localPosition.X + (1 - noteRect.pivot.X) * noteRect.rect.width <= ((RectTransform)amount.parent!).rect.xMax);
        Assert.True(label.GetComponent<LayoutElement>()!.ignoreLayout);

        // The amount flashes towards the colour of the change, then settles on white.
        var flash = rise ? screen.moneyGrowColor : screen.moneyDownColor;
        // Three frames or fewer after the write the colour is still moving, so no exact value is
        // expected, just one nearer to the flash than white is.
        Assert.True(Distance(screen.money!.color, flash) < Distance(Color.white, flash));
        Assert.Equal(screen.money.color, screen.money2.color);
        game.Advance(4);
        Assert.Equal(Color.white, screen.money.color);
        Assert.DoesNotContain(Notes(), n => n);
    }

    /// <summary>
    /// Sums the differences of red, green and blue and leaves alpha out: white against (1, 0, 0)
    /// gives 0 + 1 + 1 = 2.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    /// <summary>
    /// A difference of 0 counts as a rise for the flash but floats no note. The wallet's counter
    /// treats an equal amount the other way, as a fall.
    /// </summary>
    [Fact]
    public void Writing_the_same_cash_again_flashes_the_rise_colour_without_a_note()
    {
        using var game = Level();
        var painter = Player_AI.Instance!;
        var screen = InterfaceController.Instance!;
        painter.Money = 200;
        // The write from 0 to 200 flashes in the rise colour too, so it must fade first or the
        // last check would prove nothing about the second write.
        game.Advance(4);

        painter.Money = 200;
        game.Step(3);

        Assert.DoesNotContain(Notes(), n => n);
        Assert.True(Distance(screen.money!.color, screen.moneyGrowColor) < Distance(Color.white, screen.moneyGrowColor));
    }

    [Fact]
    public void The_win_screen_opens_on_every_write_that_leaves_the_cash_at_the_target()
    {
        using var game = Level();
        var painter = Player_AI.Instance!;
        var target = BuyersController.Instance!.target;
        var win = LevelUI.Instance!.winScreen!;
        var bar = InterfaceController.Instance!.targetProgressBar!;

        painter.Money = target - 1;
        game.Step();
        Assert.False(win.active);
        // The cast makes this a float division; with whole numbers (target - 1) / target would be
        // 0.
        Assert.Equal((target - 1) / (float)target, bar.value, 0.0001f);
        Assert.Equal(target - 1, TasksController.Instance!.countCurrent);

        painter.Money = target;
        game.Step();
        Assert.True(win.active);
        Assert.Equal(1, bar.value);

        // The screen has to be closed by hand here, or the next check would pass merely because it
        // was still open from the write before.
        win.ForceClose();
        painter.Money = target + 300;
        game.Step();
        Assert.True(win.active);
        Assert.Equal(1, bar.value);
    }

    [Fact]
    public void The_goal_bar_fills_from_the_left_as_far_as_the_value()
    {
        using var game = Level();
        var bar = InterfaceController.Instance!.targetProgressBar!;
        var fill = (RectTransform)bar.transform.GetChild(0);

        // Values outside 0 to 1 are clamped: on a bar 400 wide, 0.25 fills 100, 1.7 fills 400 and
        // -1 fills nothing.
        foreach (var (value, expected) in new[] { (0.25f, 0.25f), (1.7f, 1f), (-1f, 0f) })
        {
            bar.SetValue(value);
            game.Step();
            Assert.Equal(expected * ((RectTransform)bar.transform).rect.width, fill.rect.width, 0.01f);
        }
    }

    [Fact]
    public void The_wallet_is_guarded_clamped_at_zero_and_every_write_announced()
    {
        using var game = new GameDriver();
        var announced = new List<int>();
        MoneyManager.onMoneyUpdate += announced.Add;

        MoneyManager.AddMoney(20);
        MoneyManager.AddMoney(-30);
        MoneyManager.SubstructMoney(5);
        MoneyManager.SetMoney(-7);

        // AddMoney and SubstructMoney stop at zero, so 20 - 30 and then 0 - 5 both announce 0.
        // SetMoney stores what it is given, hence the -7.
        Assert.Equal([20, 0, 0, -7], announced);
        Assert.Equal(-7, MoneyManager.GetMoney());
        Assert.True(PlayerPrefs.HasKey("shop_money_encryption_check"));
        // Writes the amount directly, without renewing its check entry, so the wallet reads as 0
        // and not 9999.
        PlayerPrefs.SetInt("shop_money", 9999);
        Assert.Equal(0, MoneyManager.GetMoney());
        MoneyManager.AddMoney(int.MaxValue);
        MoneyManager.AddMoney(1);
        // Adding 1 to a wallet at int.MaxValue leaves it there instead of wrapping round to a
        // negative amount.
        Assert.Equal(int.MaxValue, EncryptedPlayerPrefs.GetInt("shop_money"));
    }

    [Fact]
    public void The_coin_counter_flashes_red_when_the_announced_wallet_is_not_more_than_shown()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);
        var counter = EngineObject.FindObjectOfType<MoneyCounter>()!;
        var label = counter.moneyText!;
        Assert.Equal("0" + MoneyCounter.CoinIcon, label.text);

        MoneyManager.SetMoney(0);
        game.Step(3);
        Assert.True(label.color.r > label.color.g, "a wallet announced equal to the amount shown flashes in the fall colour");

        // Lets the first flash settle, so that the colour seen after the next write belongs to
        // that write alone.
        game.Advance(2);
        Assert.Equal(counter.baseColor, label.color);
        Assert.InRange(label.transform.localScale.X, 0.9f, 1f);

        MoneyManager.AddMoney(25);
        game.Step(3);
        Assert.True(label.color.g > label.color.r, "a rise flashes in the rise colour");
        game.Advance(2);
        Assert.Equal("25" + MoneyCounter.CoinIcon, label.text);
        Assert.Equal(25, counter.value);
    }
}
