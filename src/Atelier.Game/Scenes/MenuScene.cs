using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Ads;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Persistence;
using Atelier.Game.Shell;

namespace Atelier.Game.Scenes;

/// <summary>
/// Builds the main menu: the first gallery seen from its corner behind the title card with its
/// buttons, the level list that the catalogue fills, the catalogue itself and the loading overlay.
/// </summary>
public static class MenuScene
{
    public static void Build(IReadOnlyList<LevelData> levels)
    {
        GameServices.Build();
        BuildBackdrop(levels[0].look);
        var loading = LoadingOverlay.Build();
        BuildCatalogue(levels);
        new GameObject("Autosave").AddComponent<AutosaveManager>();
        var canvas = UiKit.ScreenCanvas("Menu Screen");
        var menu = canvas.gameObject.AddComponent<MenuController>();
        menu.loading = loading;
        var play = BuildTitleCard(canvas.transform, menu);
        BuildWallet(canvas.transform);
        BuildCoinAdvert(canvas.transform);
        BuildItemAdvert(canvas.transform);
        var levelList = BuildLevelList(canvas.transform, menu);
        play.onClick.AddPersistentListener(levelList.ForceOpenWithActive);
        // Escape closes the topmost panel; on the bare menu it does nothing (Quit quits).
        canvas.gameObject.AddComponent<EscapeKey>();
    }

    /// <summary>The first location's room, seen from its front corner, behind the menu, with sample pictures in its frames.</summary>
    static void BuildBackdrop(LevelLook look)
    {
        var room = GalleryRoom.Build(look);
        for (var i = 0; i < room.frames.Count; i++)
        {
            if (room.frames[i].FindDeep("Canvas")?.GetComponent<Renderer>() is { } canvas) canvas.texture = SamplePaintings.Flat(i);
        }
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(5.8f, 3.2f, -8.5f);
        go.transform.LookAt(new Vector3(-1.5f, 2.4f, 4.5f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = new Color(0.13f, 0.11f, 0.10f);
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
    /// shows a lock at its left and, under the name, which gallery opens it.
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

    /// <summary>The title card: the game's name and the menu's buttons; Play is returned to be wired to the level list.</summary>
    static Button BuildTitleCard(Transform canvas, MenuController menu)
    {
        var card = UiKit.Place(UiKit.Card("Title Card", canvas, default), UiKit.Left, new Vector2(110, 0), new Vector2(640, 760));
        UiKit.Place(UiKit.Label("Title", card.transform, GameInfo.Title, 124, UiKit.Cherry, bold: true), UiKit.Top, new Vector2(0, -70), new Vector2(600, 150));
        UiKit.Place(UiKit.Label("Tagline", card.transform, UiKit.Text("menu.tagline", "Paint. Hang. Sell."), 40, UiKit.SoftInk), UiKit.Top, new Vector2(0, -220), new Vector2(600, 60));
        var stripe = UiKit.Place(UIFactory.CreateImage("Stripe", card.transform, SpriteFactory.White, UiKit.Gold), UiKit.Top, new Vector2(0, -300), new Vector2(420, 6));
        stripe.raycastTarget = false;
        var play = UiKit.Place(UiKit.Button("Button_Play", card.transform, UiKit.Text("menu.play", "Play"), default, null, primary: true),
            UiKit.Top, new Vector2(0, -370), new Vector2(440, 110));
        UiKit.Place(UiKit.Button("Button_Quit", card.transform, UiKit.Text("menu.quit", "Quit"), default, menu.QuitGame),
            UiKit.Top, new Vector2(0, -520), new Vector2(440, 100));
        return play;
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
