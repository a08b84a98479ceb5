/*
 * Exercises the main menu as a returning or new player meets it: its panels, the autosave and
 * sound settings, Continue and New game, the outside links and the camera. OpenMenu starts the
 * game with the tutorial marked as done and any further preferences stored before the menu is
 * built, then waits for the menu scene. Tests about what outlives a run give two drivers the same
 * SavedGallery folder, and the first driver is disposed before the second one starts. Results are
 * read from the live menu, from the services and from PlayerPrefs, since a setting has to agree in
 * all the places that hold it.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Tests.Persistence;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Shell;

public sealed class MenuTests
{
    /// <summary>
    /// Looked up on each use, so the same name gives the new controller after the menu is built
    /// anew or a second driver is opened.
    /// </summary>
    static MenuController Menu => MenuController.Instance!;

    /// <summary>The menu of a returning player, ready to be used.</summary>
    static GameDriver OpenMenu(Action? prepare = null, string? dataFolder = null)
    {
        // The tutorial is marked as done before the caller's own preparation runs, so prepare can
        // still overwrite that. Both run before the menu exists, which lets it read the stored
        // values as it starts.
        var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            prepare?.Invoke();
        }, dataFolder: dataFolder);
        game.WaitForScene(GameScenes.Menu);
        // The button column lays out the Continue button it was given.
        game.Step(2);
        return game;
    }

    static void Confirm(GameDriver game) => game.Press(DialogWindow.Instance!.confirmButton!);

    /// <summary>Clicks the middle of a control that is not a button, as the screen shows it.</summary>
    static void Click(GameDriver game, Component control)
    {
        // The click goes to a point on the screen, not to the control itself, so anything lying
        // over the control would take it. The step after it gives the game a frame to react.
        game.Host.Click(GameDriver.Centre((RectTransform)control.transform));
        game.Step();
    }

    /// <summary>Each of the menu's panels, opened by its button, lies over the album's button (the raycast finds the top-most element) and takes its clicks.</summary>
    [Theory]
    [InlineData(MenuController.ContinueButtonName)]
    [InlineData("Button_NewGame")]
    [InlineData("Button_Play")]
    [InlineData("Button_CustomGame")]
    [InlineData("Button_Settings")]
    [InlineData("Button_Daily")]
    [InlineData("Button_Wardrobe")]
    public void Every_panel_opened_over_the_menu_covers_the_album_button_and_takes_its_clicks(string opener)
    {
        // The saved-game flag is needed for the Continue case only: without it that button is not
        // offered and could not be pressed.
        using var game = OpenMenu(() => PlayerPrefs.SetInt(SavesLevel1.ContinueButtonActiveKey, 1));
        var album = GameDriver.Find(Atelier.Game.Scenes.MenuScene.AlbumButtonName).GetComponent<Button>()!;
        // The spot is measured before a panel opens and reused afterwards, so the raycast and the
        // click both aim at where the album button lay in the open menu.
        var spot = GameDriver.Centre(album.rectTransform);
        game.Press(opener);
        game.Step(10);

        var hit = EventSystem.current.Raycast(spot);
        // Hitting nothing also fails: a panel that lets the click fall through to empty space does
        // not count as covering the button.
        Assert.True(hit is not null && !hit.transform.IsChildOf(album.transform), $"over {opener}'s panel the click lands on {hit?.name ?? "nothing"}");
        game.Host.Click(spot);
        game.Step(3);
        Assert.False(Menu.album!.GetComponent<Atelier.Game.Widgets.Fade>()!.active, "the album opened through a panel");
    }

    /// <summary>
    /// Nothing is prepared, so the tutorial key is missing and the menu passes straight on to the
    /// tutorial. tutorialShown remembers this for the run: back at the title the key is still 0,
    /// yet the menu stays. The 20 steps leave room for a second, unwanted redirect to show itself.
    /// </summary>
    [Fact]
    public void A_first_start_goes_to_the_tutorial_once_a_run_and_coming_back_shows_the_menu()
    {
        using var game = new GameDriver();
        game.WaitForScene(GameScenes.Tutorial);
        Assert.True(LevelsManager.Instance!.tutorialShown);

        LevelsManager.ToTitle();
        game.WaitForScene(GameScenes.Menu);
        game.Step(20);
        Assert.Equal(GameScenes.Menu, game.SceneName);
        Assert.Equal(0, PlayerPrefs.GetInt(LevelsManager.TutorialKey, 0));
    }

    [Theory]
    [InlineData("Ads Manager")]
    [InlineData("Products")]
    public void The_menu_waits_behind_its_overlay_for_the_advert_manager_and_the_item_catalogue(string service)
    {
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            // Removed during preparation, before the menu begins to wait, so the menu finds one of
            // the two services it needs missing from the start.
            GameObject.DestroyImmediate(GameObject.Find(service));
        });
        game.Step(30);
        Assert.False(Loading.isDone);
        // Inactive children are included, so this shows that the level buttons have not been built
        // at all, not merely that they are hidden.
        Assert.Empty(MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>(true));

        // The service turns up late, as a slow start-up would bring it.
        var late = new GameObject(service);
        // Only the component matters to the waiting menu. Once it exists the overlay goes, the
        // scene counts as reached and the level buttons are built.
        if (service == "Products") late.AddComponent<Atelier.Game.Progression.ProductsManager>();
        else late.AddComponent<Atelier.Game.Ads.AdsManager>();
        game.WaitForScene(GameScenes.Menu);
        Assert.NotEmpty(MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>(true));
    }

    /// <summary>
    /// A whole number is brought into the range 10 to 360, ends included: 9 gives 10, 361 gives 360
    /// and -20 gives 10. Text that does not parse as a whole number, which includes the empty text
    /// and 12.5, leaves the earlier 45 in place.
    /// </summary>
    [Theory]
    [InlineData("5", 10)]
    [InlineData("9", 10)]
    [InlineData("10", 10)]
    [InlineData("11", 11)]
    [InlineData("359", 359)]
    [InlineData("360", 360)]
    [InlineData("361", 360)]
    [InlineData("1000", 360)]
    [InlineData("-20", 10)]
    [InlineData("a minute", 45)]
    [InlineData("", 45)]
    [InlineData("12.5", 45)]
    public void The_autosave_interval_is_kept_between_10_and_360_seconds_and_text_that_is_no_number_changes_nothing(string typed, int taken)
    {
        using var game = OpenMenu(() => PlayerPrefs.SetInt(MenuController.AutosaveIntervalKey, 45));
        Assert.Equal(45, AutosaveManager.autosaveInterval);
        game.Press("Button_Settings");
        var field = Menu.autosaveInput!;
        field.text = typed;
        // The end of editing is raised by hand, because the rule is applied when editing ends and
        // no keyboard is involved here.
        field.onEndEdit.Invoke(field.text);

        Assert.Equal(taken, AutosaveManager.autosaveInterval);
        Assert.Equal(taken, PlayerPrefs.GetInt(MenuController.AutosaveIntervalKey));
        // The field is rewritten with the value taken, so a typed 5 reads 10 and a rejected text
        // reads 45 again.
        Assert.Equal(taken.ToString(), field.text);
    }

    [Fact]
    public void The_menu_hands_the_stored_autosave_settings_to_the_autosave_and_the_toggle_switches_it()
    {
        // The stored interval lies outside the range on purpose: opening the menu has to bring
        // 1000 down to 360 for the autosave and also write 360 back to the preferences.
        using var game = OpenMenu(() =>
        {
            PlayerPrefs.SetInt(MenuController.AutosaveEnabledKey, 0);
            PlayerPrefs.SetInt(MenuController.AutosaveIntervalKey, 1000);
        });
        Assert.False(AutosaveManager.active);
        Assert.False(Menu.autosaveToggle!.isOn);
        Assert.Equal(360, AutosaveManager.autosaveInterval);
        Assert.Equal(360, PlayerPrefs.GetInt(MenuController.AutosaveIntervalKey));

        game.Press("Button_Settings");
        // The toggle starts off because 0 was stored, so a single click turns it on, and both the
        // running autosave and the stored flag must follow.
        Click(game, Menu.autosaveToggle);
        Assert.True(AutosaveManager.active);
        Assert.Equal(1, PlayerPrefs.GetInt(MenuController.AutosaveEnabledKey));
    }

    /// <summary>
    /// Null stands for a key that was never written and must behave like 0; only a stored 1 offers
    /// the button.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Continue_is_offered_only_while_a_game_is_saved(int? saved, bool shown)
    {
        using var game = OpenMenu(() =>
        {
            if (saved is { } value) PlayerPrefs.SetInt(SavesLevel1.ContinueButtonActiveKey, value);
            // A load request left at 1 must be cleared by opening the menu, whether or not a game
            // is saved. The default of -1 in the check below tells a stored 0 from a missing key.
            PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
        });
        Assert.Equal(shown, Menu._continueButton!.activeInHierarchy);
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, -1));
    }

    [Fact]
    public void The_music_button_pressed_twice_from_silence_gives_the_default_volume_then_silence_and_the_mark_follows()
    {
        using var game = OpenMenu(() =>
        {
            PlayerPrefs.SetFloat(ConfigurationService.MusicVolumeKey, 0);
            // The service already exists when the preparation runs, so it is told to read the zero
            // that was just stored.
            ConfigurationService.GetInstance()!.LoadPreference();
        });
        game.Press("Button_Settings");
        var settings = ConfigurationService.GetInstance()!;
        Assert.True(Menu._imageMusicCrossOut!.activeSelf);
        Assert.False(Menu._imageSoundCrossOut!.activeSelf);

        // The volume goes from 0 to 0.5 and, on the second press, back to 0. Service, slider and
        // cross-out mark are compared together because a press has to move all three.
        game.Press("Settings Panel", "Music Button");
        Assert.Equal(0.5f, settings.MusicVolume);
        Assert.Equal(0.5f, Menu._sliderMusic!.value);
        Assert.False(Menu._imageMusicCrossOut.activeSelf);

        game.Press("Settings Panel", "Music Button");
        Assert.Equal(0f, settings.MusicVolume);
        Assert.True(Menu._imageMusicCrossOut.activeSelf);

        // Sound was left audible, so here the first press already silences it, the opposite of the
        // first press on the music button.
        game.Press("Settings Panel", "Sound Button");
        Assert.Equal(0f, settings.SoundsVolume);
        Assert.True(Menu._imageSoundCrossOut.activeSelf);
    }

    [Fact]
    public void Settings_stay_after_the_game_is_closed_and_started_again()
    {
        // Declared before both drivers, so the folder is disposed last and the second run still
        // finds what the first one wrote.
        using var folder = new SavedGallery();
        using (var game = OpenMenu(dataFolder: folder.Folder))
        {
            game.Press("Button_Settings");
            Menu._sliderMusic!.value = 0.2f;
            Menu._sliderSound!.value = 0;
            Menu.autosaveInput!.text = "90";
            Menu.autosaveInput.onEndEdit.Invoke("90");
            // The autosave starts switched on in a fresh folder, so one click leaves it off, which
            // is what the second run must find.
            Click(game, Menu.autosaveToggle!);
            game.Press("Settings Panel", "Button_Done");
        }

        using var again = OpenMenu(dataFolder: folder.Folder);
        // Compared to three decimals, since 0.2 has no exact floating-point form and passes
        // through storage and a slider on its way.
        Assert.Equal(0.2f, Menu._sliderMusic!.value, 3);
        Assert.Equal(0f, Menu._sliderSound!.value);
        Assert.True(Menu._imageSoundCrossOut!.activeSelf);
        Assert.Equal("90", Menu.autosaveInput!.text);
        Assert.False(Menu.autosaveToggle!.isOn);
        Assert.False(AutosaveManager.active);
    }

    [Fact]
    public void Deleting_everything_asks_first_and_then_clears_the_tutorial_too_so_the_next_run_starts_with_it()
    {
        using var folder = new SavedGallery();
        using (var game = OpenMenu(() => PlayerPrefs.SetInt(SavesLevel1.ContinueButtonActiveKey, 1), folder.Folder))
        {
            game.Press("Button_Settings");
            game.Press("Settings Panel", "Button_ClearSaves");
            // Cancelling must leave the stored data alone. The tutorial key proves it here,
            // because the confirmed deletion further down removes that same key.
            game.Press(DialogWindow.Instance!.cancelButton!);
            Assert.Equal(1, PlayerPrefs.GetInt(LevelsManager.TutorialKey));

            game.Press("Settings Panel", "Button_ClearSaves");
            Confirm(game);
            Assert.False(PlayerPrefs.HasKey(LevelsManager.TutorialKey));
            Assert.False(PlayerPrefs.HasKey(SavesLevel1.ContinueButtonActiveKey));
            // This run stays in the menu, built anew without the saved game.
            game.WaitForScene(GameScenes.Menu);
            // The tutorial key is gone by now, so these extra frames check that the rebuilt menu
            // does not send the current run into the tutorial.
            game.Step(5);
            Assert.Equal(GameScenes.Menu, game.SceneName);
            Assert.False(Menu._continueButton!.activeInHierarchy);
        }

        // A bare driver is used because OpenMenu would mark the tutorial as done again and hide
        // the effect of the deletion.
        using var next = new GameDriver(dataFolder: folder.Folder);
        next.WaitForScene(GameScenes.Tutorial);
    }

    [Fact]
    public void The_store_links_and_sharing_go_through_the_desktop_opener_and_a_desktop_without_one_is_told_so()
    {
        using var game = OpenMenu();
        game.Press("Button_Rate");
        game.Press("Button_MoreGames");
        game.Press("Button_Share");
        // The host records the addresses in the order they were asked for, so indexes 0, 1 and 2
        // match the three presses above.
        var opened = game.Host.Urls.Opened;
        Assert.Equal("market://details?id=" + Application.identifier, opened[0]);
        Assert.Equal("market://details?id=" + MenuController.MoreGamesDefault, opened[1]);
        Assert.StartsWith("mailto:?subject=", opened[2]);
        // The store address sits inside the mail link as a parameter value, so it has to appear
        // there in escaped form.
        Assert.Contains(Uri.EscapeDataString("market://details?id=" + Application.identifier), opened[2]);
        Assert.True(Log.Contains("Share"));
        var toast = NotificationsService.Instance!;
        // While the opener works no notice may be waiting or showing the fallback text; this makes
        // the later appearance of that text meaningful.
        Assert.Empty(toast.notifications);
        Assert.NotEqual(MenuController.NoOpenerFallback, toast.notificationText!.text);

        game.Host.Urls.FailWith = "no opener";
        game.Press("Button_Rate");
        Assert.True(game.Host.StepUntil(() => toast.notificationText.text == MenuController.NoOpenerFallback, 20));
    }

    [Fact]
    public void New_game_starts_the_first_gallery_anew_and_asks_first_when_a_game_is_saved()
    {
        using var game = OpenMenu(() => PlayerPrefs.SetInt(SavesLevel1.ContinueButtonActiveKey, 1));
        // The current level and the custom-game flag are set to leftovers of another game. New
        // game has to reset both, ending at paris with the flag at 0.
        LevelsManager.currentLevel = LevelsManager.GetLevel(3);
        EncryptedPlayerPrefs.SetInt(LevelsManager.CustomKey, 1);
        game.Press("Button_NewGame");
        // Five frames pass with the question open; the scene must not change until it is
        // confirmed.
        game.Step(5);
        Assert.Equal(GameScenes.Menu, game.SceneName);

        Confirm(game);
        game.WaitForScene(GameScenes.FirstLevel);
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, -1));
        Assert.Equal("paris", LevelsManager.currentLevel!.id);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, -1));
        Assert.Equal(0, Player_AI.Instance!.Money);
    }

    [Fact]
    public void A_gallery_saved_by_hand_comes_back_whole_through_Continue_after_the_game_is_closed()
    {
        using var folder = new SavedGallery();
        // Declared outside the first run's block, because the pictures taken there are compared
        // with those of the second run.
        Dictionary<string, Color32[]?> before;
        using (var game = OpenMenu(dataFolder: folder.Folder))
        {
            game.Press("Button_NewGame");
            game.WaitForScene(GameScenes.FirstLevel);
            // Picture, name and money are changed together, so that the second run can show that
            // all three kinds of state come back.
            Market.Hang(Market.Frame(3), "fan", "pencil");
            Market.Frame(3).name = "Dawn";
            Player_AI.Instance!.Money = 120;
            SavedGallery.SaveByHand(game);
            before = SavedGallery.Pictures();
            game.Host.Quit();
        }

        using var again = OpenMenu(dataFolder: folder.Folder);
        Assert.True(Menu._continueButton!.activeInHierarchy);
        again.Press(MenuController.ContinueButtonName);
        Assert.True(Menu._panelContinue!.active);
        Assert.Contains("Paris", Menu.continueQuestion!.text);
        again.Press("Continue Panel", "Button_Confirm");
        again.WaitForScene(GameScenes.FirstLevel, TimeSpan.FromSeconds(60));
        // The pictures are compared only once the load is over; while it is still going on the
        // frames might not be filled yet.
        Assert.False(SavesLevel1.Instance!.continuing);
        SavedGallery.AssertSamePictures(before, SavedGallery.Pictures());
        Assert.Equal("Dawn", Market.Frame(3).name);
        Assert.Equal(120, Player_AI.Instance!.Money);
    }

    [Fact]
    public void A_saved_game_continues_in_its_own_gallery_before_the_tutorial_is_completed()
    {
        using var folder = new SavedGallery();
        using (var game = OpenMenu(dataFolder: folder.Folder))
        {
            game.Press("Button_NewGame");
            game.WaitForScene(GameScenes.FirstLevel);
            Market.Hang(Market.Frame(2), "marker");
            SavedGallery.SaveByHand(game);
            // The player left the tutorial unfinished.
            PlayerPrefs.DeleteKey(LevelsManager.TutorialKey);
            game.Host.Quit();
        }

        // Started without OpenMenu, which would mark the tutorial as done and remove the very
        // condition under test. The run therefore opens in the tutorial and has to be led back to
        // the title before Continue can be pressed.
        using var again = new GameDriver(dataFolder: folder.Folder);
        again.WaitForScene(GameScenes.Tutorial);
        LevelsManager.ToTitle();
        again.WaitForScene(GameScenes.Menu);
        again.Step(2);
        again.Press(MenuController.ContinueButtonName);
        again.Press("Continue Panel", "Button_Confirm");
        again.WaitForScene(GameScenes.FirstLevel, TimeSpan.FromSeconds(60));
        Assert.True(Market.Frame(2).HaveTexture("marker"));
    }

    [Fact]
    public void The_camera_glides_to_the_customisation_view_and_back()
    {
        using var game = OpenMenu();
        var camera = Menu.cameraTransform!;
        var main = Menu.mainCameraPoint!.position;
        var close = Menu.customisationCameraPoint!.position;
        Menu.SetCustomisationActive(true);
        game.Advance(1.5f);
        // The tolerance is 1% of the distance between the two camera points, so the glide may
        // still be easing out by a trace after 1.5 s.
        Assert.True(Vector3.Distance(camera.position, close) < 0.01f * Vector3.Distance(main, close));
        // A dot product of 1 means the same rotation; 0.9999 allows a difference of about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(camera.rotation, Menu.customisationCameraPoint.rotation) > 0.9999f);

        Menu.SetCustomisationActive(false);
        game.Advance(1.5f);
        Assert.True(Vector3.Distance(camera.position, main) < 0.01f * Vector3.Distance(main, close));
    }

    [Fact]
    public void Quit_leaves_the_game()
    {
        using var game = OpenMenu();
        game.Press("Button_Quit");
        // The host only notes the request to quit, so the test can go on and check it.
        Assert.True(game.Host.QuitRequested);
        Assert.True(Log.Contains("Exit"));
    }
}
