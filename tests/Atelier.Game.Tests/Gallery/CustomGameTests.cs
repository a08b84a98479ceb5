/*
 * Sets up a custom game in its menu window and checks both the window and the gallery it starts.
 * OpenWindow brings up the menu with the window open, and its optional step stores earlier
 * settings before the menu loads. The tests then press the pickers' arrows, type into number
 * fields with TypeInto, and read each row through Shown and Field. The last two tests press start
 * and check that the stored choices reach the gallery's controllers.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

/// <summary>The custom game, set up in its window of the menu as the player does and played.</summary>
public sealed class CustomGameTests
{
    const string Window = "Custom Game Window";

    /// <summary>A returning player's menu with the custom game's window open.</summary>
    static GameDriver OpenWindow(Action? prepare = null)
    {
        var game = new GameDriver(prepare: () =>
        {
            // Runs before the caller's own preparation, so each test starts as a returning player
            // whatever it stores.
            GameDriver.TutorialDone();
            prepare?.Invoke();
        });
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        game.Press("Button_CustomGame");
        game.Step(30);
        return game;
    }

    /// <summary>
    /// Looked up again on each use, so it belongs to the window of the game now running.
    /// </summary>
    static CustomLevel Setup => GameDriver.Find(Window).GetComponentInChildren<CustomLevel>()!;

    static string Shown(string row) => GameDriver.Find(Window, row, "Value").GetComponent<Text>()!.text;

    static InputField Field(string row) => GameDriver.Find(Window, row, "Field").GetComponent<InputField>()!;

    /// <summary>Clicks into a number field, types over what it holds and leaves it by clicking the window's title.</summary>
    static void TypeInto(GameDriver game, string row, string text)
    {
        // The click gives the field the focus, and the step lets the game take it in before any
        // key arrives.
        game.Host.Click(GameDriver.Centre(Field(row).rectTransform));
        game.Step();
        // Sent even when there is nothing to type, which is how the case of an empty field comes
        // about.
        game.Host.Input.Key(KeyCode.Backspace);
        if (text.Length > 0) game.Host.Input.Type(text);
        game.Step(2);
        // A field is checked when it is left, so the focus has to move away before the result is
        // read.
        game.Host.Click(GameDriver.Centre((RectTransform)GameDriver.Find(Window, "Title").transform));
        game.Step(2);
    }

    [Fact]
    public void A_picker_of_texts_shows_its_choice_in_the_languages_rich_text_font()
    {
        using var game = OpenWindow();
        game.Press(Window, "Mode", "Button_Next");
        var rich = LocalizationFontsManager.GetRichFont();
        Assert.NotNull(rich);
        // If both fonts were the same, the last check would pass with the plain font as well.
        Assert.NotSame(LocalizationFontsManager.GetFont(), rich);
        Assert.Same(rich, GameDriver.Find(Window, "Mode", "Value").GetComponent<Text>()!.font);
    }

    /// <summary>
    /// The first choices are No end, Paris, On and On. Mode has three choices, so one step back
    /// from No end gives Sell pictures, two steps forward give it as well, and three come round to
    /// No end. Location has five, so four steps forward reach Tokyo and the fifth returns to Paris.
    /// </summary>
    [Theory]
    [InlineData("Mode", "Button_Previous", 1, "Sell pictures")]
    [InlineData("Mode", "Button_Next", 2, "Sell pictures")]
    [InlineData("Mode", "Button_Next", 3, "No end")]
    [InlineData("Location", "Button_Previous", 1, "Tokyo")]
    [InlineData("Location", "Button_Next", 4, "Tokyo")]
    [InlineData("Location", "Button_Next", 5, "Paris")]
    [InlineData("Spent", "Button_Next", 2, "On")]
    [InlineData("Trends", "Button_Previous", 1, "Off")]
    public void A_picker_steps_through_its_choices_and_wraps_past_either_end(string row, string arrow, int presses, string shown)
    {
        using var game = OpenWindow();
        for (var i = 0; i < presses; i++) game.Press(Window, row, arrow);
        Assert.Equal(shown, Shown(row));
    }

    /// <summary>
    /// Galleries are stored from 0, so 4 is the last one, Tokyo. 5 is the first value past the end
    /// and 9 lies well beyond it; both fall back to Paris.
    /// </summary>
    [Theory]
    [InlineData(9, "Paris")]
    [InlineData(5, "Paris")]
    [InlineData(4, "Tokyo")]
    [InlineData(1, "Amsterdam")]
    public void The_window_opens_with_the_last_custom_game_and_a_stored_gallery_beyond_the_catalogue_picks_the_first(int location, string shown)
    {
        using var game = OpenWindow(() =>
        {
            EncryptedPlayerPrefs.SetInt(CustomLevel.GameModeKey, 2);
            EncryptedPlayerPrefs.SetInt(CustomLevel.GoalKey, 12);
            EncryptedPlayerPrefs.SetInt(CustomLevel.LocationKey, location);
            EncryptedPlayerPrefs.SetInt(CustomLevel.SpentKey, 1);
            EncryptedPlayerPrefs.SetInt(CustomLevel.SpentPeriodKey, 3);
            // Written past the guard: it reads as the default.
            PlayerPrefs.SetInt(CustomLevel.TrendsKey, 1);
        });
        // The stored numbers are positions in the pickers: mode 2 is Sell pictures and bills 1 is
        // Off. Trends would be Off for 1 too, but it was not stored through EncryptedPlayerPrefs,
        // so it shows its default, On.
        Assert.Equal(("Sell pictures", "12", shown, "Off", "3", "On"),
            (Shown("Mode"), Field("Goal").text, Shown("Location"), Shown("Spent"), Field("Spent Period").text, Shown("Trends")));
    }

    [Fact]
    public void A_game_without_end_greys_out_its_target_and_bills_off_grey_out_their_period()
    {
        using var game = OpenWindow();
        var goal = Setup.goalParam!.canvasGroup;
        var period = Setup.spentPeriodParam!.canvasGroup;
        Assert.Equal("No end", Shown("Mode"));
        // A greyed row is dimmed to 0.75 and takes no input, so both values are checked together.
        Assert.Equal((0.75f, false), (goal.alpha, goal.interactable));
        Assert.Equal((1f, true), (period.alpha, period.interactable));
        // A greyed field takes no typing.
        TypeInto(game, "Goal", "40");
        Assert.Equal("1", Field("Goal").text);

        // One step leaves No end for the money goal and one step turns the bills off, so the two
        // fields swap states.
        game.Press(Window, "Mode", "Button_Next");
        game.Press(Window, "Spent", "Button_Next");
        Assert.Equal((1f, true), (goal.alpha, goal.interactable));
        Assert.Equal((0.75f, false), (period.alpha, period.interactable));
        TypeInto(game, "Goal", "40");
        Assert.Equal("40", Field("Goal").text);
    }

    /// <summary>
    /// Zero, a negative number, nothing and a letter all become 1 and show the note. A typed 1 ends
    /// with the same text but is valid, so no note may appear.
    /// </summary>
    [Theory]
    [InlineData("Spent Period", "0", "1", true)]
    [InlineData("Spent Period", "-3", "1", true)]
    [InlineData("Spent Period", "", "1", true)]
    [InlineData("Spent Period", "x", "1", true)]
    [InlineData("Spent Period", "1", "1", false)]
    [InlineData("Spent Period", "2", "2", false)]
    [InlineData("Goal", "0", "1", true)]
    [InlineData("Goal", "500", "500", false)]
    public void A_number_field_left_below_one_empty_or_without_a_number_shows_one_and_says_it_was_corrected(string row, string typed, string shown, bool corrected)
    {
        // Mode 1 has a target to reach. In a game without end the Goal field is greyed and would
        // ignore the typing.
        using var game = OpenWindow(() => EncryptedPlayerPrefs.SetInt(CustomLevel.GameModeKey, 1));
        TypeInto(game, row, typed);
        // The note object is there whether or not it is shown, so its active flag tells if the
        // value was corrected.
        var note = GameDriver.Find(Window, row).transform.FindDeep("Corrected")!.gameObject;
        Assert.Equal((shown, corrected), (Field(row).text, note.activeSelf));
        // Waits half a second longer than the note stays, so that it must be gone.
        game.Advance(CustomLevel.CorrectionSeconds + 0.5f);
        Assert.False(note.activeSelf);
    }

    [Fact]
    public void Starting_writes_the_settings_through_the_guard_and_opens_the_gallery_as_a_custom_game_with_its_goal_bills_and_fashion()
    {
        using var game = OpenWindow();
        // The mode comes first, because the Goal field takes no typing until a mode with a target
        // is chosen.
        game.Press(Window, "Mode", "Button_Next");
        TypeInto(game, "Goal", "500");
        game.Press(Window, "Location", "Button_Next");
        TypeInto(game, "Spent Period", "3");
        game.Press(Window, "Trends", "Button_Next");
        game.Press(Window, "Button_Start");
        // The second location in the picker, stored as 1, opens the scene Lev_2.
        game.WaitForScene("Lev_2");

        // In order: money goal, target 500, second gallery, bills on (0), every 3 days, trends off
        // (1). The default of -1 would show a setting that was never written.
        Assert.Equal((1, 500, 1, 0, 3, 1), (EncryptedPlayerPrefs.GetInt(CustomLevel.GameModeKey, -1), EncryptedPlayerPrefs.GetInt(CustomLevel.GoalKey, -1),
            EncryptedPlayerPrefs.GetInt(CustomLevel.LocationKey, -1), EncryptedPlayerPrefs.GetInt(CustomLevel.SpentKey, -1),
            EncryptedPlayerPrefs.GetInt(CustomLevel.SpentPeriodKey, -1), EncryptedPlayerPrefs.GetInt(CustomLevel.TrendsKey, -1)));
        // The guarded store keeps a check entry beside the value, so its presence shows that the
        // goal was written through the guard.
        Assert.True(PlayerPrefs.HasKey(CustomLevel.GoalKey + "_encryption_check"));
        Assert.Equal(1, PlayerPrefs.GetInt(CustomLevel.CurrentLevelKey, -1));
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0));
        Assert.Equal(TasksController.TaskLevel.Money, TasksController.Instance!.task);
        // The money target must reach both controllers: the buyers' side and the tasks each hold
        // it.
        Assert.Equal(500, BuyersController.Instance!.target);
        Assert.Equal(500, TasksController.Instance.Target);
        Assert.Equal(3, TimeManager.Instance!.spentsEveryDays);
        Assert.True(SpentsController.Instance!.payRent);
        // Trends were switched off in the window, so the fashion demands must be inactive in the
        // gallery.
        Assert.False(PaintingsRequirements.Instance!.isActive);
        Assert.Null(Tutorial.Instance);
    }

    [Fact]
    public void A_custom_game_of_pictures_without_bills_counts_its_pictures_and_charges_nothing()
    {
        using var game = OpenWindow();
        // One step back from No end wraps round to Sell pictures.
        game.Press(Window, "Mode", "Button_Previous");
        TypeInto(game, "Goal", "3");
        // Bills start switched on, so one step turns them off.
        game.Press(Window, "Spent", "Button_Next");
        game.Press(Window, "Button_Start");
        game.WaitForScene("Lev_1");

        Assert.Equal((TasksController.TaskLevel.Pictures, 3), (TasksController.Instance!.task, TasksController.Instance.Target));
        Assert.False(SpentsController.Instance!.payRent);
        Assert.True(PaintingsRequirements.Instance!.isActive);
        // Paris's guide stays away from a custom game.
        Assert.Null(Tutorial.Instance);
    }
}
