/*
 * Drives the menu through its buttons to check the daily calendar and the wardrobe. Each test
 * starts from Menu, presses buttons by object name and reads the result from the controllers,
 * PlayerSkin and the encrypted preferences. The wardrobe tests rest on two separate states: the
 * look being worn, which changes while browsing, and the stored look, which applying overwrites
 * and leaving restores from.
 */
using Atelier.Engine;
using Atelier.Game.Progression;
using Atelier.Game.Shell;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Progression;

public sealed class MenuRewardsTests
{
    /// <summary>
    /// Completes the tutorial beforehand and takes two steps after the scene arrives, before any
    /// button is pressed. The caller owns the driver and disposes it.
    /// </summary>
    static GameDriver Menu()
    {
        var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        return game;
    }

    [Fact]
    public void The_menu_opens_the_calendar_which_counts_on_the_desktops_clock_offline()
    {
        using var game = Menu();
        game.Press("Button_Daily");
        game.Step(2);

        var calendar = DailyController.Instance!;
        Assert.True(calendar.panel!.gameObject.activeInHierarchy);
        // The tests' network is the loopback, where nothing answers: the clock follows the desktop's.
        Assert.True(game.Host.StepUntil(() => calendar.inited, TimeSpan.FromSeconds(20)), "the calendar was not computed offline");
        // The waiting panel is checked a step after the calendar reports itself ready, not in the
        // same step.
        game.Step();
        Assert.False(calendar.waitingPanel!.activeInHierarchy);
        Assert.Equal(1, calendar.day);
        Assert.Equal(DailyPresent.DailyPresentStatus.Open, calendar.regularDaily!.presents.First().status);
        game.Press("Button_CloseDaily");
        Assert.False(calendar.panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_hat_and_glasses_chosen_in_the_menus_wardrobe_are_worn_in_the_gallery()
    {
        using var game = Menu();
        var menu = MenuController.Instance!;
        game.Press("Button_Wardrobe");
        Assert.True(menu.customisation);
        Assert.False(GameDriver.Find("Menu Screen").transform.Find("Title Card")!.gameObject.activeSelf);

        // The bowler is the catalogue's sixth hat; the aviators its third pair of glasses.
        for (var i = 0; i < 5; i++) game.Press("Hat Changer", "Button_Next");
        // Both changers start on their first entry, so two presses reach the third pair, just as
        // five reach the sixth hat.
        game.Press("Glasses Changer", "Button_Next");
        game.Press("Glasses Changer", "Button_Next");
        var skin = PlayerSkin.Instance!;
        Assert.Equal("hat_bowler", skin.hatId);
        Assert.Equal("glasses_aviators", skin.glassesId);
        // Browsing stores nothing: the menu's start stored the first hat.
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));

        game.Press("Button_ApplySkins");
        Assert.False(menu.customisation);
        Assert.Equal("hat_bowler", EncryptedPlayerPrefs.GetString("Hat", ""));
        // The stored index counts from 0, so the sixth hat is 5. The default of -1 makes a missing
        // key fail.
        Assert.Equal(5, EncryptedPlayerPrefs.GetInt("Hat_index", -1));
        Assert.Equal("glasses_aviators", EncryptedPlayerPrefs.GetString("Glasses", ""));

        game.Press("Button_NewGame");
        game.WaitForScene("Lev_1");
        game.Step(2);
        // This looks under the painter in the gallery, so it checks the figure there and not the
        // one dressed in the menu.
        var painter = GameDriver.Find("Painter").GetComponentInChildren<PlayerSkin>()!;
        Assert.Equal("hat_bowler", painter.hatId);
        Assert.Equal("glasses_aviators", painter.glassesId);
    }

    [Fact]
    public void Leaving_the_wardrobe_without_applying_puts_the_stored_look_back()
    {
        using var game = Menu();
        game.Press("Button_Wardrobe");
        game.Press("Hat Changer", "Button_Next");
        // One press moves to the second hat. The worn look must really differ first, or going back
        // would prove nothing.
        Assert.Equal("hat_fedora", PlayerSkin.Instance!.hatId);

        game.Press("Button_CustomisationBack");

        Assert.Equal("hat_beret", PlayerSkin.Instance.hatId);
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));
        Assert.True(GameDriver.Find("Menu Screen").transform.Find("Title Card")!.gameObject.activeSelf);
    }
}
