/*
 * Checks how a gallery's goal is counted, shown and won, for picture goals, money goals and custom
 * games without end. The tests that open a Market act through Sell or the goal's own counter and
 * then read the count, the bar, the icons and the win screen. Custom games have their settings
 * written by Custom in the prepare step. The last two tests go through the menu with a GameDriver
 * instead and share WinParisBySale, which expects Paris to have been chosen already. Goal, buyers
 * and screens are reached through static members, so one game has to be open whenever they are
 * read.
 */
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class GoalTests
{
    /// <summary>
    /// Mode 2 makes a goal of pictures sold and mode 0 a game without end: Custom(2, 5) opens on
    /// "0/5", Custom(0, 0) on an infinite task. The tests hand it over as prepare, so the settings
    /// are stored before the gallery opens.
    /// </summary>
    static void Custom(int gamemode, int goal)
    {
        EncryptedPlayerPrefs.SetInt("custom", 1);
        EncryptedPlayerPrefs.SetInt("custom_gamemode", gamemode);
        EncryptedPlayerPrefs.SetInt("custom_goal", goal);
        EncryptedPlayerPrefs.SetInt("custom_trends", 1);
    }

    /// <summary>
    /// Looked up afresh at each use from the first icon's parent, so it follows the goal of the
    /// market now open.
    /// </summary>
    static GameObject Display => Market.Goal.tasksIcons[0].transform.parent!.gameObject;

    [Fact]
    public void A_picture_goal_shows_the_pictures_sold_of_its_target_with_the_picture_icon_and_the_bar()
    {
        using var market = new Market(prepare: () => Custom(2, 5));
        Market.Goal.AddCount(1);
        Market.Goal.AddCount(1);
        market.Game.Step(2);

        // Two of five is 0.4 on the bar, which runs from 0 to 1. Icon 0 stands for money and icon
        // 1 for pictures.
        Assert.Equal("2/5", Market.Goal.countText!.text);
        Assert.Equal(0.4f, Market.Goal.progressBar!.value, 0.0001f);
        Assert.False(Market.Goal.tasksIcons[0].activeSelf);
        Assert.True(Market.Goal.tasksIcons[1].activeSelf);
        Assert.False(LevelUI.Instance!.winScreen!.active);
    }

    // A hand-edited goal of 0 pictures shows an empty bar, not one of no number.
    [Theory]
    [InlineData(5, "0/5")]
    [InlineData(1, "0/1")]
    [InlineData(0, "0/0")]
    public void A_picture_goal_opens_on_nothing_sold_of_its_target(int goal, string label)
    {
        using var market = new Market(prepare: () => Custom(2, goal));

        Assert.Equal(label, Market.Goal.countText!.text);
        Assert.Equal(0f, Market.Goal.progressBar!.value, 0.0001f);
        // With a goal of 0 the count equals its target from the start, and that alone must not
        // open the win screen.
        Assert.False(LevelUI.Instance!.winScreen!.active);
    }

    [Fact]
    public void A_sale_under_a_picture_goal_floats_one_picture_without_the_euro()
    {
        using var market = new Market(prepare: () => Custom(2, 5));

        // The price of 300 must not reach the count: under a picture goal a sale is worth one,
        // whatever was paid.
        market.Sell(0, 300);

        // The count's own text is filtered out, and Single fails the test if the sale floats no
        // note or more than one.
        var note = Display.GetComponentsInChildren<FadingText>().Select(f => f.GetComponent<Text>()!).Single(t => t != Market.Goal.countText);
        Assert.Equal("+1", note.text);
        Assert.Equal("1/5", Market.Goal.countText!.text);
    }

    [Fact]
    public void A_money_goal_counts_the_cash_and_floats_the_sale_below_the_count()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        // Target and cash are set by hand so the figures are known: 250 + 300 = 550 of 1000, a bar
        // at 0.55.
        Market.Buyers.target = 1000;
        Market.Painter.Money = 250;
        market.Game.Advance(3);
        Assert.Equal("250/1000", Market.Goal.countText!.text);
        Assert.True(Market.Goal.tasksIcons[0].activeSelf);
        Assert.False(Market.Goal.tasksIcons[1].activeSelf);

        market.Sell(0, 300);

        Assert.Equal("550/1000", Market.Goal.countText.text);
        var note = Display.GetComponentsInChildren<FadingText>().Select(f => f.GetComponent<Text>()!).Single(t => t != Market.Goal.countText);
        Assert.Equal("+300€", note.text);
        // On the count's line, after its figures, and clear of them as it drifts.
        Assert.True(Scenes.ScreenLayout.TextRect(note).xMin > Scenes.ScreenLayout.TextRect(Market.Goal.countText).xMax, "the note covers the count's figures");
        // Taken before time moves on, to compare with later. Y grows upwards, so a smaller value
        // means the note has sunk.
        var start = note.rectTransform.anchoredPosition.Y;
        market.Game.Advance(1);
        Assert.True(note.rectTransform.anchoredPosition.Y < start, "the note does not float down");
        Assert.True(Scenes.ScreenLayout.TextRect(note).xMin > Scenes.ScreenLayout.TextRect(Market.Goal.countText).xMax, "the note drifts over the count's figures");
        Assert.Equal(Market.Screen.moneyGrowColor, note.color);
        // The note sits under the same parent as the count, so it opts out of layout; otherwise a
        // layout group there could place it and shift the count.
        Assert.True(note.GetComponent<LayoutElement>()!.ignoreLayout);
        Assert.Equal(0.55f, Market.Goal.progressBar!.value, 0.0001f);
    }

    [Fact]
    public void A_custom_game_without_end_hides_the_goal_and_never_wins()
    {
        using var market = new Market(prepare: () => Custom(0, 0));
        Assert.Equal(TasksController.TaskLevel.Infinite, Market.Goal.task);
        Assert.False(Display.activeInHierarchy);
        Assert.Equal(99999, Market.Buyers.target);

        market.Sell(0, 250);
        // 500000 is far beyond the target of 99999, so it is the endless task, not a lack of cash,
        // that keeps the win screen shut.
        Market.Painter.Money = 500000;
        market.Game.Step(2);

        Assert.False(LevelUI.Instance!.winScreen!.active);
    }

    [Fact]
    public void A_custom_picture_goal_of_three_wins_on_the_third_sale_with_fireworks()
    {
        using var market = new Market(prepare: () => Custom(2, 3));
        var win = LevelUI.Instance!.winScreen!;
        market.Sell(0, 150);
        market.Sell(1, 150);
        // At two of three neither the screen nor the fireworks may show, which ties both to the
        // third sale below.
        Assert.False(win.active);
        Assert.False(Firewerk.Instance!.firewerk!.activeSelf);

        market.Sell(2, 150);

        Assert.True(win.active);
        Assert.True(Firewerk.Instance.firewerk.activeSelf);
        Assert.Equal("3/3", Market.Goal.countText!.text);
    }

    [Fact]
    public void A_money_goal_is_won_by_the_sale_that_reaches_the_target()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Buyers.target = 500;
        // 260 stays short of 500; the next 240 brings the two sales to exactly the target.
        market.Sell(0, 260);
        Assert.False(LevelUI.Instance!.winScreen!.active);

        market.Sell(1, 240);

        Assert.True(LevelUI.Instance.winScreen.active);
        Assert.True(Firewerk.Instance!.firewerk!.activeSelf);
    }

    /// <summary>Paris, opened from the level list: one sale to a buyer reaches its goal and shows the win screen.</summary>
    static void WinParisBySale(GameDriver game)
    {
        game.WaitForScene("Lev_1");
        Market.Buyers.timeflow = false;
        Market.Trends.isActive = false;
        // Set below the buyer's 210, so a single accepted offer is enough to win.
        Market.Buyers.target = 200;
        Market.Hang(Market.Frame(0), "brush");
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(210, Buyer.Mood.Buy, Market.Buyers.rightPoint!.position, Market.Frame(0).transform);
        // The buyer has to walk to the picture before the offer arrives, so this steps until its
        // notification appears, for 3000 frames at most. Pressing the notification opens the
        // dialog that is accepted next.
        Assert.True(game.Host.StepUntil(() => Market.Screen.notifications.Count == 1, 3000));
        game.Step(2);
        game.Press(Market.Screen.notifications[0].button!);
        game.Press("Offer Dialog", "Button_Accept");
        Assert.True(LevelUI.Instance!.winScreen!.active);
    }

    [Fact]
    public void Winning_the_first_gallery_by_a_sale_leads_on_to_the_next()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);
        game.Press("Button_Play");
        var paris = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Single(b => b.level?.id == "paris");
        game.Press(paris.GetComponent<Button>()!);
        WinParisBySale(game);

        game.Press("Win Screen", "Button_Next");

        game.WaitForScene("Lev_2");
        // The value is the position of the furthest open level, counted from 0, so 1 means the
        // second gallery.
        Assert.Equal(1, LevelsManager.avalableLevel);
    }

    [Fact]
    public void A_won_gallery_wears_its_star_in_the_level_list_and_no_other_does()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);
        game.Press("Button_Play");
        var paris = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Single(b => b.level?.id == "paris");
        // Covers the placeholder buttons too, so each of them needs a wonMark. Without this check
        // a star shown from the start would pass for one earned by the win.
        Assert.All(MenuController.Instance.levelsParent.GetComponentsInChildren<LevelButton>(), b => Assert.False(b.wonMark!.activeSelf));
        game.Press(paris.GetComponent<Button>()!);
        WinParisBySale(game);

        // Back to the menu without going on: the win counts all the same.
        game.Press("Win Screen", "Button_Menu");
        game.WaitForScene("Menu");
        game.Step(2);
        game.Press("Button_Play");
        // Fetched again because the menu scene was loaded anew; the buttons found earlier belonged
        // to the previous one.
        var buttons = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>();
        Assert.Equal(["paris"], buttons.Where(b => b.wonMark!.activeSelf).Select(b => b.level!.id));
        Assert.True(LevelsManager.IsWon("paris"));
        Assert.False(LevelsManager.IsWon("amsterdam"));
    }
}
