using Atelier.Game.Painting;
using Atelier.Game.Album;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Ads;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Progression;
using Atelier.Game.Services;

namespace Atelier.Game.Scenes;

/// <summary>
/// Builds the main menu: the first gallery seen from its corner behind the title card with its
/// buttons, the level list that the catalogue fills, the catalogue itself and the loading overlay.
/// </summary>
public static class MenuScene
{
    public const string AlbumButtonName = "Button_Album";

    public static void Build(IReadOnlyList<LevelData> levels)
    {
        GameServices.Build();
        var run = LongLivedServices.Run;
        var camera = BuildBackdrop(levels[0].look);
        var loading = LoadingOverlay.Build();
        BuildCatalogue(levels);
        new GameObject("Autosave").AddComponent<AutosaveManager>();
        var canvas = UiKit.ScreenCanvas("Menu Screen");
        var menu = canvas.gameObject.AddComponent<MenuController>();
        menu.loading = loading;
        menu.catalogue = run.catalogue;
        menu.onDeleteEverything = PrivacyConsent.Forget;
        menu._menuClickSounds = GallerySounds.Click;
        menu._menuPlaySounds = GallerySounds.MenuPlay;
        menu._menuSettingsSounds = GallerySounds.MenuSettings;
        BuildCameraPoints(menu, camera);
        var play = BuildTitleCard(canvas.transform, menu);
        BuildWallet(canvas.transform);
        var coinAdvert = BuildCoinAdvert(canvas.transform);
        coinAdvert.ads = run.ads;
        coinAdvert.clock = run.clock;
        coinAdvert.analytics = run.analytics;
        BuildItemAdvert(canvas.transform).catalogue = run.catalogue;
        // The album's button under the wardrobe's, made with the menu's other buttons and before every
        // panel, so that each panel opened over the menu covers it and takes its clicks.
        var albumButton = UiKit.Place(UiKit.Button(AlbumButtonName, canvas.transform, UiKit.Text("album.title", "Album"), default, null),
            UiKit.TopRight, new Vector2(-40, -482), new Vector2(330, 96));
        MenuRewards.Build(canvas.transform, menu);
        var levelList = BuildLevelList(canvas.transform, menu);
        play.onClick.AddPersistentListener(menu.PlayClick);
        play.onClick.AddPersistentListener(levelList.ForceOpenWithActive);
        menu._panelContinue = BuildContinuePanel(canvas.transform, menu);
        menu._panelSettings = BuildSettingsPanel(canvas.transform, menu);
        var album = AlbumPanel.Build(canvas.transform);
        menu.album = album;
        albumButton.onClick.AddPersistentListener(menu.PlayClick);
        albumButton.onClick.AddPersistentListener(album.Open);
        menu.customLevelWindow = CustomGameWindow.Build(canvas.transform);
        menu.dialog = Singleton<DialogWindow>.RunCopy(SharedDialog.Build());
        GalleryScreen.BuildToast();
        // Escape closes the topmost panel; on the bare menu it does nothing (Quit quits).
        canvas.gameObject.AddComponent<EscapeKey>();
    }

    /// <summary>The first location's room, seen from its front corner, behind the menu, with sample pictures in its frames.</summary>
    static Camera BuildBackdrop(LevelLook look)
    {
        var room = GalleryRoom.Build(look);
        // Sample paintings until the player's own sold pictures, newest first, come from the album.
        var wall = new GameObject("Album Wall").AddComponent<Album.AlbumWall>();
        for (var i = 0; i < room.frames.Count; i++)
        {
            if (room.frames[i].FindDeep("Canvas")?.GetComponent<Renderer>() is not { } canvas) continue;
            canvas.texture = SamplePaintings.Flat(i);
            wall.canvases.Add(canvas);
        }
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(5.8f, 3.2f, -8.5f);
        go.transform.LookAt(new Vector3(-1.5f, 2.4f, 4.5f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = new Color(0.13f, 0.11f, 0.10f);
        return camera;
    }

    /// <summary>
    /// The camera's two viewpoints: the main view it is built at, and a closer look at the easel
    /// corner that the customisation of the painter glides to.
    /// </summary>
    static void BuildCameraPoints(MenuController menu, Camera camera)
    {
        var main = new GameObject("Main Camera Point").transform;
        main.position = camera.transform.position;
        main.rotation = camera.transform.rotation;
        var close = new GameObject("Customisation Camera Point").transform;
        close.position = new Vector3(2.6f, 2.3f, -3.2f);
        close.LookAt(new Vector3(-2.2f, 1.4f, 1.5f));
        menu.mainCameraPoint = main;
        menu.customisationCameraPoint = close;
        menu.cameraTransform = camera.transform;
    }

    /// <summary>The level catalogue: one child per location, in unlock order.</summary>
    static LevelsManager BuildCatalogue(IReadOnlyList<LevelData> levels)
    {
        var catalogue = new GameObject("Levels").AddComponent<LevelsManager>();
        foreach (var data in levels)
        {
            var level = new GameObject(data.id, catalogue.transform).AddComponent<Level>();
            level.id = data.id;
            level.m_name = data.m_name;
            level.sceneName = data.sceneName;
        }
        catalogue.levelButtonTemplate = LevelButtonTemplate;
        return catalogue;
    }

    /// <summary>
    /// One button of the level list: the location's name on a card, starting its level. A locked one
    /// shows a lock at its left and, under the name, which gallery opens it; a won one a star at its right.
    /// </summary>
    public static readonly Prefab<LevelButton> LevelButtonTemplate = new("Level Button", parent =>
    {
        var button = UiKit.Button("Level Button", parent!, "", new Vector2(440, 92), null);
        var levelButton = button.gameObject.AddComponent<LevelButton>();
        levelButton.levelName = button.GetComponentInChildren<Text>(true);
        var lockIcon = UiKit.Place(UIFactory.CreateImage("Lock", button.transform, SpriteFactory.Icon(IconKind.Lock, 64, UiKit.SoftInk), null, default),
            UiKit.Left, new Vector2(18, 0), new Vector2(40, 40));
        lockIcon.raycastTarget = false;
        lockIcon.gameObject.SetActive(false);
        levelButton.lockIcon = lockIcon.gameObject;
        // A gallery won already wears a gold star at its right.
        var won = UiKit.Place(UIFactory.CreateImage("Won", button.transform, SpriteFactory.Icon(IconKind.Star, 64, UiKit.Gold), null, default),
            new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(44, 44));
        won.raycastTarget = false;
        won.gameObject.SetActive(false);
        levelButton.wonMark = won.gameObject;
        var hint = UiKit.Label("Unlock Hint", button.transform, "", 22, UiKit.SoftInk);
        hint.rectTransform.anchorMin = Vector2.Zero;
        hint.rectTransform.anchorMax = new Vector2(1, 0);
        hint.rectTransform.pivot = new Vector2(0.5f, 0);
        // Clear of the lock on the left; on the right it may come nearer the edge, which a long name needs.
        hint.rectTransform.offsetMin = new Vector2(64, 8);
        hint.rectTransform.offsetMax = new Vector2(-18, 38);
        hint.resizeTextForBestFit = true;
        hint.resizeTextMaxSize = 22;
        hint.resizeTextMinSize = 16;
        hint.gameObject.SetActive(false);
        levelButton.unlockHint = hint;
        button.onClick.AddPersistentListener(levelButton.OnClick);
        return levelButton;
    });

    /// <summary>
    /// The title card: the game's name, a column of the menu's buttons (Continue only while a game is
    /// saved) and a row of links at its foot. The galleries button is returned to be wired to the level
    /// list. Later controls join the column, which lays its buttons out from the top.
    /// </summary>
    static Button BuildTitleCard(Transform canvas, MenuController menu)
    {
        var card = UiKit.Place(UiKit.Card("Title Card", canvas, default), UiKit.Left, new Vector2(110, 0), new Vector2(640, 960));
        // The name is the game's mark: it keeps its script in every language.
        var title = UiKit.Place(UiKit.Label("Title", card.transform, GameInfo.Title, 118, UiKit.Cherry, bold: true), UiKit.Top, new Vector2(0, -40), new Vector2(600, 140));
        title.font = GameFonts.Logo;
        UiKit.Place(UiKit.Label("Tagline", card.transform, UiKit.Text("menu.tagline", "Paint. Hang. Sell."), 40, UiKit.SoftInk), UiKit.Top, new Vector2(0, -180), new Vector2(600, 60));
        var stripe = UiKit.Place(UIFactory.CreateImage("Stripe", card.transform, SpriteFactory.White, UiKit.Gold), UiKit.Top, new Vector2(0, -250), new Vector2(420, 6));
        stripe.raycastTarget = false;

        var column = UiKit.Place(UIFactory.CreateRect("Menu Buttons", card.transform), UiKit.Top, new Vector2(0, -290), new Vector2(440, 550));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        Button Item(string name, string key, string fallback, Action? onClick, bool primary = false) =>
            UiKit.Button(name, column, UiKit.Text(key, fallback), new Vector2(440, 80), onClick, primary);

        var continueButton = Item(MenuController.ContinueButtonName, "menu.continue", "Continue", menu.ShowPanelContinue, primary: true);
        continueButton.onClick.AddPersistentListener(menu.PlayClick);
        continueButton.gameObject.SetActive(false);
        menu._continueButton = continueButton.gameObject;
        Item("Button_NewGame", "menu.newgame", "New game", menu.NewGame);
        var play = Item("Button_Play", "menu.play", "Galleries", null);
        Item("Button_CustomGame", "menu.custom.open", "Custom game", menu.OpenCustomLevel);
        Item("Button_Settings", "menu.settings", "Settings", menu.ShowPanelSettings);
        Item("Button_Quit", "menu.quit", "Quit", menu.QuitGame);

        // Low enough to keep clear of Quit under a full column (with Continue).
        var links = UiKit.Place(UIFactory.CreateRect("Links", card.transform), UiKit.Bottom, new Vector2(0, 24), new Vector2(580, 64));
        var row = links.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        void Link(string name, string key, string fallback, Action onClick)
        {
            var button = UiKit.Button(name, links, UiKit.Text(key, fallback), new Vector2(184, 64), onClick);
            var label = button.GetComponentInChildren<Text>()!;
            label.fontSize = label.resizeTextMaxSize = 28;
            label.resizeTextMinSize = 18;
        }
        Link("Button_Rate", "menu.rate", "Rate", menu.Rate);
        Link("Button_MoreGames", "menu.moregames", "More games", menu.MoreGames);
        Link("Button_Share", "menu.share", "Share", menu.Share);
        return play;
    }

    /// <summary>The question before a saved game is continued, with the saved game's location.</summary>
    static Fade BuildContinuePanel(Transform canvas, MenuController menu)
    {
        var (fade, card) = UiKit.Dialog("Continue Panel", canvas, new Vector2(820, 420));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("menu.continue", "Continue"), 56, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -36), new Vector2(760, 80));
        var question = UiKit.Place(UiKit.Label("Question", card.transform, "", 38, UiKit.SoftInk), UiKit.Top, new Vector2(0, -130), new Vector2(740, 120));
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        menu.continueQuestion = question;
        UiKit.Place(UiKit.Button("Button_Confirm", card.transform, UiKit.Text("menu.continue", "Continue"), default, menu.LoadSaved, primary: true),
            new Vector2(0.5f, 0), new Vector2(-180, 40), new Vector2(320, 96));
        var cancel = UiKit.Place(UiKit.Button("Button_Cancel", card.transform, UiKit.Text("engine.cancel", "Cancel"), default, menu.HidePanelContinue),
            new Vector2(0.5f, 0), new Vector2(180, 40), new Vector2(320, 96));
        cancel.onClick.AddPersistentListener(menu.PlayClick);
        EscapePanel.Mark(fade, menu.HidePanelContinue);
        fade.ForceCloseWithActive();
        return fade;
    }

    // The settings card's rows from the top, canvas units: each row keeps RowGap clear of the next,
    // and Delete/Done sit at the foot of the card.
    const float RowGap = 36;
    const float VolumeButton = 100;
    const float MusicRow = -130;
    const float SoundRow = MusicRow - VolumeButton - RowGap;
    const float AutosaveRow = SoundRow - VolumeButton - RowGap;
    const float LanguageRow = AutosaveRow - 70 - RowGap;
    const float LinksRow = LanguageRow - 72 - RowGap;
    const float RecordingRow = LinksRow - 64 - RowGap;
    /// <summary>Room for Delete and Done under the last row, and the card's margin below them.</summary>
    const float SettingsHeight = -(RecordingRow - 64 - RowGap) + 96 + 44;

    /// <summary>
    /// The settings: music and sound, each with its on/off button (crossed out when silent) and its
    /// slider; autosave on or off and its interval in seconds; the language; the terms and the privacy
    /// policy; whether play is recorded; deleting every saved thing; and done.
    /// </summary>
    static Fade BuildSettingsPanel(Transform canvas, MenuController menu)
    {
        var (fade, card) = UiKit.Dialog("Settings Panel", canvas, new Vector2(1000, SettingsHeight));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("menu.settings", "Settings"), 56, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -30), new Vector2(900, 80));
        (menu._sliderMusic, menu._imageMusicCrossOut) = BuildVolumeRow(card.transform, "Music", UiKit.Text("menu.settings.music", "Music"), GalleryArt.MusicIcon(), MusicRow,
            menu.MusicOnOff, menu.ChangeMusicVolume);
        (menu._sliderSound, menu._imageSoundCrossOut) = BuildVolumeRow(card.transform, "Sound", UiKit.Text("menu.settings.sound", "Sound"), GalleryArt.SoundIcon(), SoundRow,
            menu.SoundOnOff, menu.ChangeSoundVolume);
        (menu.autosaveToggle, menu.autosaveInput) = BuildAutosaveRow(card.transform, menu);
        BuildLanguageRow(card.transform);
        BuildDocumentLinks(card.transform);
        BuildPrivacyRow(card.transform);

        var clear = UiKit.Place(UiKit.Button("Button_ClearSaves", card.transform, UiKit.Text("menu.settings.clear", "Delete all progress"), default, menu.ClearSaves),
            new Vector2(0, 0), new Vector2(60, 44), new Vector2(440, 96));
        clear.GetComponentInChildren<Text>()!.color = UiKit.Cherry;
        UiKit.Place(UiKit.Button("Button_Done", card.transform, UiKit.Text("menu.settings.done", "Done"), default, menu.HidePanelSettings, primary: true),
            new Vector2(1, 0), new Vector2(-60, 44), new Vector2(300, 96));
        EscapePanel.Mark(fade, menu.HidePanelSettings);
        fade.ForceCloseWithActive();
        return fade;
    }

    /// <summary>The privacy row: whether what the player does is recorded, and the button that asks again.</summary>
    static void BuildPrivacyRow(Transform card)
    {
        var setting = card.gameObject.AddComponent<PrivacySetting>();
        var state = UiKit.Label("Recording State", card, "", 34, UiKit.Ink, TextAnchor.MiddleLeft);
        state.resizeTextForBestFit = true;
        state.resizeTextMinSize = 22;
        state.resizeTextMaxSize = 34;
        setting.state = UiKit.Place(state, UiKit.TopLeft, new Vector2(60, RecordingRow), new Vector2(540, 64));
        UiKit.Place(UiKit.Button("Button_Recording", card, UiKit.Text("menu.settings.recording", "Change…"), default, setting.Ask, fontSize: 32),
            UiKit.TopRight, new Vector2(-60, RecordingRow), new Vector2(300, 64));
    }

    /// <summary>A volume row: the on/off button with its cross-out mark, the caption and the slider.</summary>
    static (Slider Slider, GameObject CrossOut) BuildVolumeRow(Transform card, string name, LocalText caption, Sprite icon, float y, Action onOff, Action changed)
    {
        var button = UiKit.Place(UiKit.IconButton(name + " Button", card, IconKind.Play, VolumeButton, onOff), UiKit.TopLeft, new Vector2(60, y), new Vector2(VolumeButton, VolumeButton));
        button.transform.Find("Icon")!.GetComponent<Image>()!.sprite = icon;
        var cross = UIFactory.CreateImage(name + " Cross Out", button.transform, GalleryArt.OutOfTrendMark(), null, new Vector2(VolumeButton - 14, VolumeButton - 14));
        cross.raycastTarget = false;
        cross.gameObject.SetActive(false);
        UiKit.Place(UiKit.Label(name + " Caption", card, caption, 40, UiKit.Ink, TextAnchor.MiddleLeft, bold: true), UiKit.TopLeft, new Vector2(200, y - (VolumeButton - 60) / 2), new Vector2(230, 60));
        var slider = UiKit.Place(UIFactory.CreateSlider(name + " Slider", card), UiKit.TopLeft, new Vector2(440, y - (VolumeButton - 50) / 2), new Vector2(500, 50));
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.transform.Find("Background")!.GetComponent<Image>()!.sprite = SpriteFactory.RoundedPanel(6, new Color(0.86f, 0.81f, 0.74f, 1));
        slider.fillRect!.GetComponent<Image>()!.sprite = SpriteFactory.RoundedPanel(6, UiKit.Gold);
        slider.value = ConfigurationService.DefaultVolume;
        slider.onValueChanged.AddPersistentListener(_ => changed());
        return (slider, cross.gameObject);
    }

    /// <summary>The terms of use and the privacy policy, opened in the desktop's browser at the addresses of the settings.</summary>
    static void BuildDocumentLinks(Transform card)
    {
        var links = card.gameObject.AddComponent<OpenLinkTerms>();
        void Link(string name, LocalText caption, string setting, float x)
        {
            var button = UiKit.Place(UiKit.Button(name, card, caption, default, () => links.OpenSetting(setting), fontSize: 30), UiKit.TopLeft, new Vector2(x, LinksRow), new Vector2(420, 64));
            button.GetComponentInChildren<Text>()!.color = UiKit.SoftInk;
        }
        Link("Button_Terms", UiKit.Text("menu.settings.terms", "Terms of use"), OpenLinkTerms.TermsKey, 60);
        Link("Button_Privacy", UiKit.Text("menu.settings.privacy", "Privacy policy"), OpenLinkTerms.PrivacyKey, 520);
    }

    /// <summary>The language row: its caption and the list of the game's languages.</summary>
    static void BuildLanguageRow(Transform card)
    {
        UiKit.Place(UiKit.Label("Language Caption", card, UiKit.Text("menu.settings.language", "Language"), 40, UiKit.Ink, TextAnchor.MiddleLeft, bold: true),
            UiKit.TopLeft, new Vector2(60, LanguageRow - 5), new Vector2(360, 60));
        var list = UiKit.Place(UIFactory.CreateDropdown("Language List", card, null, default), UiKit.TopLeft, new Vector2(440, LanguageRow), new Vector2(500, 72));
        list.captionText!.fontSize = 38;
        list.captionText.color = UiKit.Ink;
        list.itemFontSize = 36;
        list.itemHeight = 64;
        list.itemTextColor = UiKit.Ink;
        var languages = list.gameObject.AddComponent<LanguageManager>();
        languages.m_dropdown = list;
    }

    /// <summary>The autosave row: the toggle with its caption, and the interval field between its words.</summary>
    static (Toggle Toggle, InputField Field) BuildAutosaveRow(Transform card, MenuController menu)
    {
        var caption = UiKit.Text("menu.settings.autosave", "Autosave");
        var toggle = UiKit.Place(UIFactory.CreateToggle("Autosave Toggle", card, caption), UiKit.TopLeft, new Vector2(60, AutosaveRow), new Vector2(340, 70));
        // The caption switches it too, as on every desktop.
        toggle.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var box = (RectTransform)toggle.transform.Find("Background")!;
        box.sizeDelta = new Vector2(60, 60);
        var label = toggle.transform.Find("Label")!.GetComponent<Text>()!;
        label.fontSize = 40;
        // A longer word for it ("Автосохранение") shrinks to stay beside the box.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 40;
        label.resizeTextMinSize = 24;
        label.fontStyle = FontStyle.Bold;
        label.color = UiKit.Ink;
        label.rectTransform.offsetMin = new Vector2(80, 0);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = 40;
        LocalizedLabel.Attach(label, caption.Key, caption.Fallback);
        toggle.onValueChanged.AddPersistentListener(_ => menu.SetAutosave());

        var every = UiKit.Place(UiKit.Label("Every", card, UiKit.Text("menu.settings.every", "every"), 36, UiKit.SoftInk, TextAnchor.MiddleRight), UiKit.TopLeft, new Vector2(400, AutosaveRow - 5), new Vector2(130, 60));
        every.resizeTextForBestFit = true;
        every.resizeTextMaxSize = 36;
        every.resizeTextMinSize = 24;
        var field = UiKit.Place(UIFactory.CreateInputField("Autosave Interval", card, "60", null, default), UiKit.TopLeft, new Vector2(550, AutosaveRow), new Vector2(150, 70));
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 6;
        foreach (var text in field.GetComponentsInChildren<Text>(true)) text.fontSize = 38;
        field.onEndEdit.AddPersistentListener(_ => menu.SetAutosaveInterval());
        UiKit.Place(UiKit.Label("Seconds", card, UiKit.Text("menu.settings.seconds", "seconds"), 36, UiKit.SoftInk, TextAnchor.MiddleLeft), UiKit.TopLeft, new Vector2(720, AutosaveRow - 5), new Vector2(220, 60));
        return (toggle, field);
    }

    /// <summary>The coin wallet at the top right: the coins and their icon, flashing on every change.</summary>
    static MoneyCounter BuildWallet(Transform canvas)
    {
        var card = UiKit.Place(UiKit.Card("Wallet", canvas, default, UiKit.Night), UiKit.TopRight, new Vector2(-40, -36), new Vector2(240, 96));
        var label = UiKit.Label("Coins", card.transform, "0" + MoneyCounter.CoinIcon, 52, Color.white, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Stretch();
        label.inlineSprites.Add(SpriteFactory.Icon(IconKind.Coin, 96, UiKit.Gold));
        var counter = card.gameObject.AddComponent<MoneyCounter>();
        counter.moneyText = label;
        return counter;
    }

    /// <summary>
    /// Under the wallet: a coin for an advert. While its cool-down runs the button rests and shows
    /// the time left instead of its label.
    /// </summary>
    static RewardButtonScript BuildCoinAdvert(Transform canvas)
    {
        var button = UiKit.Place(UiKit.Button("Button_CoinAdvert", canvas, "", default, null), UiKit.TopRight, new Vector2(-40, -148), new Vector2(240, 76));
        var script = button.gameObject.AddComponent<RewardButtonScript>();
        var label = button.GetComponentInChildren<Text>(true)!;
        label.text = UiKit.Text("menu.coinAdvert", "Advert: +1") + MoneyCounter.CoinIcon;
        label.fontSize = 30;
        label.inlineSprites.Add(SpriteFactory.Icon(IconKind.Coin, 96, UiKit.Gold));
        var timer = UiKit.Label("Timer", button.transform, "", 30, UiKit.SoftInk, bold: true);
        timer.rectTransform.Stretch();
        script.text = label;
        script.button = button;
        script.timerText = timer;
        button.onClick.AddPersistentListener(script.GetReward);
        return script;
    }

    /// <summary>The offer in the lower right corner: an item the player can have for an advert.</summary>
    static ItemAdvertOffer BuildItemAdvert(Transform canvas)
    {
        var card = UiKit.Place(UiKit.Card("Panel_WatchAds", canvas, default), UiKit.BottomRight, new Vector2(-40, 40), new Vector2(520, 200));
        var offer = canvas.gameObject.AddComponent<ItemAdvertOffer>();
        var plate = UiKit.Place(UIFactory.CreateImage("Icon Plate", card.transform, SpriteFactory.Circle(192, Color.white, 4, new Color(1, 1, 1, 0.9f))),
            UiKit.Left, new Vector2(24, 0), new Vector2(150, 150));
        plate.raycastTarget = false;
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", plate.transform, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(144, 144));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("menu.itemAdvert", "Free for an advert"), 26, UiKit.SoftInk, TextAnchor.MiddleLeft),
            UiKit.TopLeft, new Vector2(196, -18), new Vector2(310, 40));
        var name = UiKit.Label("Item Name", card.transform, "", 32, UiKit.Ink, TextAnchor.MiddleLeft, bold: true);
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 20;
        name.resizeTextMaxSize = 32;
        UiKit.Place(name, UiKit.TopLeft, new Vector2(196, -58), new Vector2(310, 50));
        UiKit.Place(UiKit.Button("Button_WatchForItem", card.transform, UiKit.Text("menu.itemAdvert.watch", "Watch"), default, offer.Watch, primary: true),
            UiKit.BottomRight, new Vector2(-20, 18), new Vector2(300, 72));
        offer.panel = card.gameObject;
        offer.icon = icon;
        offer.iconPlate = plate;
        offer.itemName = name;
        card.gameObject.SetActive(false);
        return offer;
    }

    /// <summary>
    /// The level list: a card with a grid that the catalogue fills with one button per location and two
    /// placeholders, the back button last. It is hidden until Play opens it, so every button sets
    /// whether it can be pressed each time the list is shown.
    /// </summary>
    static Fade BuildLevelList(Transform canvas, MenuController menu)
    {
        var (fade, card) = UiKit.Dialog("Level List", canvas, new Vector2(1040, 620));
        fade.disableOnFade = true;
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("menu.levels.title", "Choose a gallery"), 56, UiKit.Ink, bold: true),
            UiKit.Top, new Vector2(0, -36), new Vector2(900, 80));
        var grid = UiKit.Place(UIFactory.CreateRect("Levels", card.transform), UiKit.Top, new Vector2(0, -136), new Vector2(920, 460));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(440, 92);
        layout.spacing = new Vector2(40, 24);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 2;
        layout.childAlignment = TextAnchor.UpperCenter;
        menu.levelsParent = grid;

        var back = UiKit.Button("Button_Back", grid, UiKit.Text("menu.back", "Back"), new Vector2(440, 92), fade.ForceClose);
        menu.levelsBackButton = back.rectTransform;
        EscapePanel.Mark(fade, fade.ForceClose);
        fade.gameObject.SetActive(false);
        return fade;
    }
}

/// <summary>The full-screen loading overlay: a dark veil with a turning palette mark and "Loading…".</summary>
public static class LoadingOverlay
{
    public const int SortingOrder = 1000;

    public static Loading Build()
    {
        var canvas = UiKit.ScreenCanvas("Loading", SortingOrder);
        var loading = canvas.gameObject.AddComponent<Loading>();
        var panel = UIFactory.CreateImage("Fullscreen Loading", canvas.transform, GalleryArt.Vignette(), Color.white);
        panel.rectTransform.Stretch();
        var fade = panel.gameObject.AddComponent<Fade>();
        var mark = UiKit.Place(UIFactory.CreateImage("Loading Mark", panel.transform, GalleryArt.LoadingMark()), UiKit.Centre, new Vector2(0, 40), new Vector2(160, 160));
        mark.raycastTarget = false;
        var spin = mark.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.RotateClockwise;
        spin.speed = 200;
        UiKit.Place(UiKit.Label("Loading Text", panel.transform, UiKit.Text("engine.loading", "Loading…"), 48, new Color(0.98f, 0.94f, 0.86f, 1)),
            UiKit.Centre, new Vector2(0, -90), new Vector2(600, 70));
        loading.fullscreenLoading = fade;
        return loading;
    }
}
