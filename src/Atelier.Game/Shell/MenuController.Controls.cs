using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Shell;

// What the menu's buttons, sliders, toggle and field do.
public sealed partial class MenuController
{
    /// <summary>The store's address of a package: this text followed by the package identifier (a setting).</summary>
    public const string StoreLinkSetting = "store.link";
    public const string StoreLinkDefault = "market://details?id=";
    /// <summary>The package identifier the more-games button passes (a setting).</summary>
    public const string MoreGamesSetting = "store.moreGames";
    public const string MoreGamesDefault = "com.atelier.studio";

    public const string NoOpenerKey = "menu.link.noopener";
    public const string NoOpenerFallback = "This computer has no program that opens this link.";
    public const string NewGameQuestionKey = "menu.newgame.question";
    public const string ClearQuestionKey = "menu.clear.question";
    public const string ClearQuestionFallback = "Delete all progress, coins, settings and recorded events? This cannot be undone. Exported pictures and the album of sold pictures are kept.";
    public const string KeepAlbumQuestionKey = "menu.clear.album";

    /// <summary>The menu's album of sold pictures; a deletion of everything asks whether to keep it.</summary>
    public Album.AlbumScreen? album;
    public const string ContinueQuestionKey = "menu.continue.question";

    void Play(string name, AudioClip? clip) => UiSound.Play(name, clip);

    /// <summary>The run's yes-or-no question, handed over by the menu's builder.</summary>
    public DialogWindow? dialog;

    /// <summary>Starts the first location anew. With a game saved, asks first: the new game's first save replaces it.</summary>
    public void NewGame()
    {
        if (_continueActive == 1 && dialog)
        {
            dialog.Open(UiKit.Text(NewGameQuestionKey, "Start a new game? Your saved game is replaced when the new one is saved."), StartNewGame, null, "", "");
            return;
        }
        StartNewGame();
    }

    void StartNewGame()
    {
        Play(AudioService.MenuPlaySounds, _menuPlaySounds);
        // The new game is a game of the first location and no custom game, whatever was played last:
        // its saves name that level.
        var first = LevelsManager.GetLevel(0);
        if (first) LevelsManager.currentLevel = first;
        EncryptedPlayerPrefs.SetInt(LevelsManager.CustomKey, 0);
        Loading.Fullscreen();
        SceneManager.LoadSceneAsync(first ? first.sceneName : GameScenes.FirstLevel);
        PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 0);
    }

    /// <summary>Continues the saved game in its level.</summary>
    public void LoadSaved()
    {
        Play(AudioService.MenuPlaySounds, _menuPlaySounds);
        PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
        try
        {
            // A hand-edited level number still leads to a level of the catalogue.
            if (LevelsManager.GetLevel(_levelLoad) is { } level) LevelsManager.LoadLevel(level.index);
        }
        catch (Exception e)
        {
            Log.Error($"The saved game could not be continued: {e}");
            throw;
        }
    }

    public void ShowPanelContinue()
    {
        if (continueQuestion)
        {
            var place = LevelsManager.GetLevel(_levelLoad) is { } level ? level.name : "";
            continueQuestion.text = LocalizationManager.Format(CultureInfo.InvariantCulture, ContinueQuestionKey, "Carry on with your gallery in {0}?", place);
        }
        if (_panelContinue) _panelContinue.ForceOpenWithActive();
    }

    public void HidePanelContinue()
    {
        if (_panelContinue) _panelContinue.ForceCloseWithActive();
    }

    public void ShowPanelSettings()
    {
        Play(AudioService.MenuSettingsSounds, _menuSettingsSounds);
        if (_panelSettings) _panelSettings.ForceOpenWithActive();
        if (_panelWatchAds) _panelWatchAds.ForceCloseWithActive();
    }

    public void HidePanelSettings()
    {
        Play(AudioService.MenuClickSounds, _menuClickSounds);
        // An interval being typed counts when the panel closes.
        if (autosaveInput && autosaveInput.isFocused) autosaveInput.DeactivateInputField();
        if (_panelSettings) _panelSettings.ForceCloseWithActive();
        if (_panelWatchAds) _panelWatchAds.ForceOpenWithActive();
    }

    public void ChangeMusicVolume()
    {
        if (!_sliderMusic) return;
        var value = _sliderMusic.value;
        Log.Info("MusicVolumeChange: " + value.ToString(CultureInfo.InvariantCulture));
        ShowCrossOut(_imageMusicCrossOut, _sliderMusic);
        if (ConfigurationService.GetInstance() is { } settings) settings.MusicVolume = value;
    }

    public void ChangeSoundVolume()
    {
        if (!_sliderSound) return;
        ShowCrossOut(_imageSoundCrossOut, _sliderSound);
        if (ConfigurationService.GetInstance() is { } settings) settings.SoundsVolume = _sliderSound.value;
    }

    static void ShowCrossOut(GameObject? mark, Slider? slider)
    {
        if (mark && slider) mark.SetActive(slider.value <= 0);
    }

    public void MusicOnOff() => OnOff(_imageMusicCrossOut, _sliderMusic, _defaultMusicVolume);

    public void SoundOnOff() => OnOff(_imageSoundCrossOut, _sliderSound, _defaultSoundVolume);

    /// <summary>Muted, the volume comes back to its default; otherwise it goes to 0. The slider's own change handling follows.</summary>
    static void OnOff(GameObject? mark, Slider? slider, float defaultVolume)
    {
        if (!slider) return;
        var muted = mark && mark.activeSelf;
        if (mark) mark.SetActive(false);
        slider.value = muted ? defaultVolume : 0;
    }

    public void SetAutosave()
    {
        var on = !autosaveToggle || autosaveToggle.isOn;
        PlayerPrefs.SetInt(AutosaveEnabledKey, on ? 1 : 0);
        AutosaveManager.active = on;
    }

    /// <summary>
    /// Takes the typed interval, limited to 10 to 360 seconds, and shows the number taken. Text that
    /// is not a whole number changes nothing: the field shows the interval still in force.
    /// </summary>
    public void SetAutosaveInterval()
    {
        var text = autosaveInput ? autosaveInput.text : "";
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Warning($"The autosave interval \"{text}\" is not a whole number of seconds; it stays at {AutosaveManager.autosaveInterval}.");
            if (autosaveInput) autosaveInput.SetTextWithoutNotify(AutosaveManager.autosaveInterval.ToString(CultureInfo.InvariantCulture));
            return;
        }
        seconds = Math.Clamp(seconds, AutosaveIntervalMin, AutosaveIntervalMax);
        if (autosaveInput) autosaveInput.SetTextWithoutNotify(seconds.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(AutosaveIntervalKey, seconds);
        AutosaveManager.autosaveInterval = seconds;
    }

    public void PlayClick() => Play(AudioService.MenuClickSounds, _menuClickSounds);

    public void QuitGame()
    {
        Play(AudioService.MenuClickSounds, _menuClickSounds);
        Log.Info("Exit");
        Application.Quit();
    }

    static string StoreLink(string package) => Settings.GetString(StoreLinkSetting, StoreLinkDefault) + package;

    /// <summary>The game's own page in the store.</summary>
    public void Rate() => OpenLink(StoreLink(Application.identifier));

    /// <summary>Another game of the studio; the button passes its package identifier.</summary>
    public void MoreGames(string bundleID) => OpenLink(StoreLink(bundleID));

    /// <summary>The more-games button of this menu, with the package identifier of the settings.</summary>
    public void MoreGames() => MoreGames(Settings.GetString(MoreGamesSetting, MoreGamesDefault));

    /// <summary>
    /// Tells a friend about the game: a new message in the desktop's mail program, with the game's
    /// store page in it (on a phone this was the system's share sheet).
    /// </summary>
    public void Share()
    {
        Log.Info("Share");
        var subject = UiKit.Text("menu.share.subject", "Atelier, a game about painting");
        var body = LocalizationManager.Format(CultureInfo.InvariantCulture, "menu.share.body", "I run a gallery in Atelier. Have a look: {0}", StoreLink(Application.identifier));
        OpenLink("mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
    }

    /// <summary>Opens an address with the desktop's opener; where there is none for it, a notice says so.</summary>
    static void OpenLink(string url) => Application.OpenURL(url, _ =>
    {
        if (NotificationsService.Instance) NotificationsService.Instance.Notification(UiKit.Text(NoOpenerKey, NoOpenerFallback));
    });

    /// <summary>What else goes when everything is deleted: the answer to the privacy question and the events recorded (given by the scene).</summary>
    public Action? onDeleteEverything;

    /// <summary>
    /// Asks first, then deletes every preference (progress, coins, items, settings and the saved
    /// game) and what <see cref="onDeleteEverything"/> adds. Exported pictures stay, and so does the
    /// album unless the player chooses to delete it too.
    /// </summary>
    public void ClearSaves()
    {
        if (!dialog)
        {
            Log.Warning("There is no dialog to ask with; the saved data is kept.");
            return;
        }
        dialog.Open(UiKit.Text(ClearQuestionKey, ClearQuestionFallback), AskAboutAlbum, null, "", "");
    }

    /// <summary>
    /// The album of sold pictures is the player's own work, not progress: with pictures in it, a second
    /// question asks whether it goes too (closing the question deletes nothing at all).
    /// </summary>
    void AskAboutAlbum()
    {
        if (Album.Album.Totals.Sold == 0)
        {
            DeleteEverything();
            return;
        }
        // The dialog closes itself after this answer; the next question waits for the next frame.
        StartCoroutine(AskNextFrame());
    }

    System.Collections.IEnumerator AskNextFrame()
    {
        yield return null;
        if (!dialog) yield break;
        dialog.Open(UiKit.Text(KeepAlbumQuestionKey, "Keep the album of the pictures you sold?"), DeleteEverything, DeleteEverythingAndTheAlbum,
            UiKit.Text("menu.clear.album.keep", "Keep it"), UiKit.Text("menu.clear.album.delete", "Delete it too"));
    }

    void DeleteEverythingAndTheAlbum()
    {
        Album.Album.DeleteAll();
        Log.Info("The album was deleted.");
        DeleteEverything();
    }

    void DeleteEverything()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Log.Info("Every preference was deleted.");
        onDeleteEverything?.Invoke();
        // What the running game keeps of the deleted values is read again, and the menu is built anew;
        // the tutorial waits for the next start of the game.
        LevelsManager.ForgetProgress();
        if (LevelsManager.Instance) LevelsManager.Instance.tutorialShown = true;
        if (ConfigurationService.GetInstance() is { } settings)
        {
            settings.LoadPreference();
            settings.Notify();
        }
        SceneManager.LoadSceneAsync(0);
    }

}
