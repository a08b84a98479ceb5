/*
 * Checks the way through the galleries: which levels the menu offers, where a chosen level leads,
 * and what a win or a return to the menu changes. A test prepares stored progress, opens a level
 * from the menu with OpenLevel, wins it with WinAndGoOn and then reads LevelsManager, the scene or
 * the log. Progress is the position of the furthest open level, counted from 0, held in
 * LevelsManager.avalableLevel and stored under the same key. The helpers depend on the scene:
 * PressableButtons and OpenLevel need the menu, WinAndGoOn a running gallery.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class LevelsManagerTests
{
    /// <summary>
    /// Opens the level list first, so the menu must be showing. The result follows the list's order
    /// and includes the placeholders at its end.
    /// </summary>
    static bool[] PressableButtons(GameDriver game)
    {
        game.Press("Button_Play");
        var list = MenuController.Instance!.levelsParent!;
        return list.GetComponentsInChildren<LevelButton>().Select(b => b.GetComponent<Button>()!.interactable).ToArray();
    }

    /// <summary>
    /// Placeholder buttons carry no level, hence the null check. Single fails the test if the id is
    /// missing or listed twice.
    /// </summary>
    static void OpenLevel(GameDriver game, string id)
    {
        game.Press("Button_Play");
        var button = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Single(b => b.level?.id == id);
        game.Press(button.GetComponent<Button>()!);
    }

    /// <summary>Opens the win screen the way the cash does, and presses its next control.</summary>
    static void WinAndGoOn(GameDriver game)
    {
        // Cash equal to the target is enough; the step that follows lets the game notice it before
        // the screen is checked.
        Player_AI.Instance!.Money = BuyersController.Instance!.target;
        game.Step();
        Assert.True(LevelUI.Instance!.winScreen!.active);
        game.Press("Win Screen", "Button_Next");
    }

    [Fact]
    public void Before_any_win_only_the_first_level_can_be_chosen_and_placeholders_never()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);

        var pressable = PressableButtons(game);
        // Read after PressableButtons, which has opened the list.
        var labels = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Select(b => b.levelName!.text).ToArray();

        // Five galleries and two placeholders, with Paris alone open at progress 0.
        Assert.Equal([true, false, false, false, false, false, false], pressable);
        Assert.Equal(["Paris", "Amsterdam", "Florence", "New York", "Tokyo", "???", "???"], labels);
        // The way back shares the parent with the level buttons and has to stay last, after the
        // placeholders.
        Assert.Equal("Button_Back", MenuController.Instance.levelsParent.GetChild(MenuController.Instance.levelsParent.childCount - 1).name);
        Assert.True(Loading.isDone);
    }

    [Theory]
    [InlineData("en", "Win Paris to unlock", "Win Amsterdam to unlock")]
    [InlineData("ru", "Откроется после «Париж»", "Откроется после «Амстердам»")]
    public void A_locked_level_shows_a_lock_and_the_gallery_that_opens_it(string language, string second, string third)
    {
        // The language is set before the game starts, so the texts are already in it when the list
        // is first shown.
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            Atelier.Engine.Localization.LocalizationManager.CurrentLanguage = language;
        });
        game.Step(2);
        game.Press("Button_Play");
        var buttons = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>();

        // Paris is open and the placeholders cannot be unlocked, so neither shows a lock. Each
        // hint names the gallery just before the locked one.
        Assert.Equal([false, true, true, true, true, false, false], buttons.Select(b => b.lockIcon!.activeSelf));
        Assert.False(buttons[0].unlockHint!.gameObject.activeSelf);
        Assert.Equal(second, buttons[1].unlockHint!.text);
        Assert.Equal(third, buttons[2].unlockHint!.text);
        Assert.Empty(Scenes.ScreenLayout.TextFaults(false, MenuController.Instance.levelsParent.gameObject));
    }

    [Fact]
    public void A_chosen_level_loads_the_tutorial_while_it_has_not_been_completed()
    {
        // Progress 1 opens Amsterdam, but the tutorial is deliberately not marked as done.
        using var game = new GameDriver(prepare: () => PlayerPrefs.SetInt("avalableLevel", 1));
        // The first start went to the tutorial, and the player came back to the menu without finishing it.
        game.WaitForScene(GameScenes.Tutorial);
        LevelsManager.ToTitle();
        game.WaitForScene(GameScenes.Menu);

        OpenLevel(game, "amsterdam");
        // A single step leaves the loading unfinished, which is the moment when the overlay must
        // cover the screen.
        game.Step();
        Assert.False(Loading.isDone);
        Assert.True(Loading.Instance!.fullscreenLoading!.active);

        game.WaitForScene(GameScenes.Tutorial);
        // The choice is kept while the tutorial takes its place, so Amsterdam is still the current
        // level.
        Assert.Equal("amsterdam", LevelsManager.currentLevel!.id);
        Assert.True(LevelsManager.Instance!.tutorialShown);
        Assert.False(Loading.Instance.fullscreenLoading.active);
    }

    [Fact]
    public void Each_win_unlocks_one_more_level_and_leads_to_the_next()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);
        OpenLevel(game, "paris");
        game.WaitForScene("Lev_1");

        WinAndGoOn(game);
        game.WaitForScene("Lev_2");
        Assert.Equal(1, LevelsManager.avalableLevel);
        // The stored value is checked as well as the one in memory, since it is what a later start
        // has to go on.
        Assert.Equal(1, PlayerPrefs.GetInt("avalableLevel"));

        WinAndGoOn(game);
        game.WaitForScene("Lev_3");
        Assert.Equal(2, LevelsManager.avalableLevel);

        game.Press("Button_Pause");
        game.Press("Pause Panel", "Button_Menu");
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        // Progress 2 after two wins makes positions 0, 1 and 2 pressable.
        Assert.Equal([true, true, true, false, false, false, false], PressableButtons(game));
    }

    /// <summary>
    /// A win adds one to the progress whichever level it was won in: Paris won again at progress 2
    /// gives 3, while the next scene is still the one after Paris.
    /// </summary>
    [Fact]
    public void Winning_an_earlier_level_again_still_unlocks_one_more()
    {
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            PlayerPrefs.SetInt("avalableLevel", 2);
        });
        game.Step(2);
        OpenLevel(game, "paris");
        game.WaitForScene("Lev_1");

        WinAndGoOn(game);

        game.WaitForScene("Lev_2");
        Assert.Equal(3, LevelsManager.avalableLevel);
    }

    [Fact]
    public void Winning_the_last_level_reports_the_win_and_stays_in_it()
    {
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            // Position 4 is Tokyo, the last of the five, so it can be opened from the list
            // straight away.
            PlayerPrefs.SetInt("avalableLevel", 4);
        });
        game.Step(2);
        OpenLevel(game, "tokyo");
        game.WaitForScene("Lev_5");

        // There is no gallery after the last: its win screen offers no way on, and the way on itself only reports the win.
        Player_AI.Instance!.Money = BuyersController.Instance!.target;
        game.Step();
        Assert.True(LevelUI.Instance!.winScreen!.active);
        Assert.False(LevelUI.Instance.nextButton!.activeSelf);
        Assert.True(GameDriver.Find("Win Screen", "Button_Menu").activeInHierarchy);
        // Called directly because the button is hidden and cannot be pressed. The time that
        // follows would let a wrongly started scene change show itself.
        LevelUI.Instance.Next();
        game.Advance(1.5f);

        Assert.Equal("Lev_5", game.SceneName);
        // Progress stops at the last position instead of growing to 5.
        Assert.Equal(4, LevelsManager.avalableLevel);
        Assert.True(Log.Contains("Level 4 \"Tokyo\" finished: win"));
    }

    [Fact]
    public void Returning_to_the_menu_keeps_the_one_catalogue_and_the_one_overlay()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.Step(2);
        var catalogue = LevelsManager.Instance;
        var overlay = Loading.Instance;
        OpenLevel(game, "paris");
        game.WaitForScene("Lev_1");
        game.Press("Button_Pause");
        // Pausing stops game time, and leaving through the pause panel has to set it running
        // again, or the menu would stand still.
        Assert.Equal(0, Time.timeScale);

        game.Press("Pause Panel", "Button_Menu");
        game.WaitForScene(GameScenes.Menu);
        game.Step(3);

        Assert.Equal(1, Time.timeScale);
        Assert.Same(catalogue, LevelsManager.Instance);
        Assert.Same(overlay, Loading.Instance);
        // The argument includes inactive objects, so a second copy that was merely switched off
        // would be found too.
        Assert.Single(EngineObject.FindObjectsOfType<LevelsManager>(true));
        Assert.Single(EngineObject.FindObjectsOfType<Loading>(true));
        Assert.Equal(5, LevelsManager.levels.Length);
        Assert.True(Log.Contains("Level 0 \"Paris\" finished: leave, progress 0"));
    }

    [Fact]
    public void Looking_a_level_up_clamps_its_position_and_falls_back_to_the_first()
    {
        using var game = new GameDriver();
        game.Step(2);

        // Positions outside 0 to 4 move to the nearest end: -3 gives Paris and 99 gives Tokyo. Ids
        // must match in case, so "Florence" finds nothing and falls back to the first level.
        Assert.Equal("paris", LevelsManager.GetLevel(-3)!.id);
        Assert.Equal("tokyo", LevelsManager.GetLevel(99)!.id);
        Assert.Equal("florence", LevelsManager.GetLevel("florence")!.id);
        Assert.Equal("paris", LevelsManager.GetLevel("Florence")!.id);
        Assert.Equal(2, LevelsManager.GetLevel("florence")!.index);
    }
}
