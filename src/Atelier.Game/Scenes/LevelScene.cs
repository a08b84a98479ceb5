using Atelier.Game.Progression;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Scenes;

/// <summary>
/// Builds a level: the location's gallery room in 3D with its market, painter and clock, and the
/// level screen over it (clock and day, cash and goal bar, pause and win panels). Every level scene is
/// built from its catalogue entry; the tutorial scene is the first location's room with the guide of a
/// first game over it.
/// </summary>
public static class LevelScene
{
    /// <summary>Builds the level into <paramref name="scene"/>; returns its parts, as handed to its components.</summary>
    public static LevelParts Build(LevelData level, Scene scene) => Build(level, scene, tutorial: false);

    public static LevelParts BuildTutorial(LevelData firstLevel, Scene scene) => Build(firstLevel, scene, tutorial: true);

    static LevelParts Build(LevelData level, Scene scene, bool tutorial)
    {
        GameServices.Build();
        // What the level's components work with, filled as they are made and handed over at the end.
        var parts = new LevelParts();
        // The level's money and goal, shared by everything that earns, spends, shows or saves it.
        var ledger = parts.ledger;
        parts.soundFX = BuildSoundFX();
        var camera = BuildCamera();
        var room = GalleryRoom.Build(level.look);
        FitCameraToRoom(camera, room);
        parts.portraits = BuildPortraitCamera(level.look);
        var market = parts.market = BuildMarket(level, room, ledger);
        BuyerPool.Build(market, room.leftDoor);
        var trends = parts.trends = BuildTrends(level, tutorial);
        var goal = parts.goal = BuildGoal(level, tutorial, ledger);
        parts.expenses = BuildExpenses(level, ledger);
        var painter = parts.painter = BuildPainter(room, ledger);
        var controller = parts.level = BuildLevelController(market, room);
        var clock = parts.clock = BuildClock(level);

        var canvas = UiKit.ScreenCanvas("Level Screen");
        var screen = parts.screen = BuildGalleryScreen(canvas.transform, trends);
        screen.ledger = ledger;
        var view = BuildGalleryView(canvas.transform, screen);
        GalleryScreen.BuildFrameButtons(view, screen);
        BuildClockPanel(view, clock, tutorial ? UiKit.Text("gameui.tutorial", "Tutorial") : LocationName(level));
        BuildCashPanel(view, screen, goal, withGoal: goal.task != TasksController.TaskLevel.Infinite);
        GalleryScreen.BuildTrendsWindow(view, screen);
        GalleryScreen.BuildNoticeColumn(view, screen);
        GalleryScreen.BuildBuyerThought(view, screen);
        BuildPaintButton(view, screen);
        var levelUI = parts.levelScreen = canvas.gameObject.AddComponent<LevelUI>();
        levelUI.ledger = ledger;
        canvas.gameObject.AddComponent<DesktopShortcuts>();
        levelUI._uiClickSounds = GallerySounds.Click;
        levelUI._uiColorClickSounds = GallerySounds.ColourClick;
        levelUI.soundtrack = level.soundtrack;
        canvas.gameObject.tag = Drawing.ControllerTag;
        screen._ui = levelUI;
        screen.Offer.saleSound = GallerySounds.Sale;
        BuildPauseButton(view, levelUI);
        BuildThoughtBubble(view, levelUI);
        GalleryScreen.BuildOfferDialog(canvas.transform, screen);
        GalleryScreen.BuildPlacementWindow(canvas.transform, screen);
        var saves = parts.saves = BuildSaveKeeper();
        saves.ledger = ledger;
        var pauseScreen = UiKit.ScreenCanvas("Pause Screen", PauseSortingOrder);
        levelUI._pausePanel = BuildPausePanel(pauseScreen.transform, levelUI, tutorial ? null : saves);
        levelUI.winScreen = BuildWinScreen(canvas.transform, levelUI);
        parts.story = canvas.gameObject.AddComponent<LevelStory>();
        if (!tutorial && levelUI.winScreen) PrizeRow.Build(levelUI.winScreen, level.id, LongLivedServices.Run.catalogue, LongLivedServices.Run.rewarded);
        saves.saveIcon = BuildSaveIndicator(canvas.transform);
        // Escape closes the topmost panel; with none open it pauses.
        canvas.gameObject.AddComponent<EscapeKey>().whenNoneOpen = levelUI.ShowPauseMenu;
        GalleryScreen.BuildToast();
        AttachPictures(controller, room);
        AttachDrawingPanel(canvas.transform, screen, room);
        // The clock stands while the placement window asks where to hang a picture and its title is typed.
        if (screen.setPictureFade) clock.questions.Add(screen.setPictureFade!);
        AttachCarriedPicture(painter);
        GiveFramesVisitorSpots(controller);
        ChooseTrendTools(level, trends, screen);
        AttachGuide(level, tutorial, screen, controller, market);
        GiveButtonsSounds(canvas.transform);
        GiveButtonsSounds(pauseScreen.transform);
        // The sketchbook's controls and its badge play their own sounds.
        Sketchbook.Build(room, canvas.transform, view, levelUI);
        // Over everything else of the level, the drawing panel included: a bill can fall due while the player paints.
        ExpensesScreen.Build(canvas.transform, screen, levelUI);
        parts.canvas = screen.drawingCanvas;
        var roots = scene.GetRootGameObjects();
        parts.sketch = roots.Select(r => r.GetComponentInChildren<SketchSheet>(true)).FirstOrDefault(s => s is not null);
        parts.dialog = LongLivedServices.RunCopy<DialogWindow>(roots);
        parts.notices = LongLivedServices.RunCopy<NotificationsService>(roots);
        var run = LongLivedServices.Run;
        parts.rewarded = run.rewarded;
        parts.analytics = run.analytics;
        parts.consent = run.consent;
        levelUI.fireworks = roots.Select(r => r.GetComponentInChildren<Firewerk>(true)).FirstOrDefault(f => f);
        foreach (var root in roots)
            foreach (var guide in root.GetComponentsInChildren<Tutorial>(true)) guide.analytics = run.analytics;
        parts.HandTo(roots);
        return parts;
    }

    /// <summary>The effects player of the level: a tap and the error buzz of a frame that has no use yet.</summary>
    static SoundFX BuildSoundFX()
    {
        var go = new GameObject("SoundFX");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var fx = go.AddComponent<SoundFX>();
        fx.clickSound = GallerySounds.Click;
        fx.errorSound = GallerySounds.Error;
        return fx;
    }

    /// <summary>
    /// Every button of the level screen taps when pressed: the palette and the tools with their higher
    /// tap, the sell button with the sale's chime alone (its operation plays it). Operations that play
    /// the tap themselves restart the same sound, so nothing is heard twice.
    /// </summary>
    static void GiveButtonsSounds(Transform root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            // The sell button chimes from its operation; the sketchbook plays its own taps.
            if (button.name == "Button_Accept" || button.GetComponentInParent<Drawing>(true) is not null) continue;
            var colour = button.GetComponent<ColorButton>() is not null || button.GetComponent<BrushShortcut>() is not null;
            button.onClick.AddPersistentListener(colour ? UiSound.ColorClick : UiSound.Click);
        }
    }

    /// <summary>
    /// The tutorial scene is guided from its first frame. The first location's room carries its own
    /// short guide, switched off: the level controller switches it on while it is due.
    /// </summary>
    static void AttachGuide(LevelData level, bool tutorial, InterfaceController screen, LevelController controller, BuyersController market)
    {
        if (tutorial)
        {
            TutorialPanels.Build(TutorialContent.LoadSceneGuide(), enabled: true, screen, controller, market);
            return;
        }
        if (level.id != LevelController.TutorialLevelId || TutorialContent.LoadLevelGuide() is not { } guide) return;
        controller.tutorial = TutorialPanels.Build(guide, enabled: false, screen, controller, market);
    }

    static string LocationName(LevelData level) => UiKit.Text(level.id, level.m_name);

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 4.3f, -10.6f);
        go.transform.LookAt(new Vector3(0, 2.2f, 3.0f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 52;
        camera.backgroundColor = new Color(0.13f, 0.11f, 0.10f);
        return camera;
    }

    /// <summary>The camera of the buyers' portraits: narrow, close, switched off until a portrait is taken; the room's wall colour behind the face.</summary>
    static PortraitCamera BuildPortraitCamera(LevelLook look)
    {
        var go = new GameObject("Portrait Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 30;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 60;
        var backdrop = look.wall * 0.8f;
        backdrop.a = 1;
        camera.backgroundColor = backdrop;
        camera.enabled = false;
        var portraits = go.AddComponent<PortraitCamera>();
        portraits.portraitCamera = camera;
        return portraits;
    }

    /// <summary>
    /// On near-square windows the camera steps back until the back wall, the frames, the doors and
    /// the easel (with the sketchbook's table beside it) are all in view.
    /// </summary>
    static void FitCameraToRoom(Camera camera, GalleryRoomParts room)
    {
        var adapter = camera.gameObject.AddComponent<CameraDeviceAdapter>();
        adapter.keepInView.AddRange(room.frames);
        adapter.keepInView.Add(room.easel);
        var walls = room.leftDoor.parent;
        foreach (var name in new[] { "Back Wall", "Left Door", "Right Door" })
        {
            if (walls?.Find(name) is { } part) adapter.keepInView.Add(part);
            else Log.Warning($"Levels: the room has no {name}; the camera keeps the rest in view");
        }
    }

    /// <summary>The market with the location's tuning and the two doors; its money target is drawn when the level starts.</summary>
    static BuyersController BuildMarket(LevelData level, GalleryRoomParts room, GalleryLedger ledger)
    {
        var market = new GameObject("Buyers").AddComponent<BuyersController>();
        market.ledger = ledger;
        market.intervalMin = level.intervalMin;
        market.intervalMax = level.intervalMax;
        market.additionalProbability = level.additionalProbability;
        market.priceMin = level.priceMin;
        market.priceMax = level.priceMax;
        market.buyProbability = level.buyProbability;
        market.negativeProbability = level.negativeProbability;
        market.targetMin = level.targetMin;
        market.targetMax = level.targetMax;
        market.leftPoint = room.leftDoor;
        market.rightPoint = room.rightDoor;
        return market;
    }

    /// <summary>The fashion's counts and days; its candidate tools are chosen once the drawing panel has its tools.</summary>
    /// <summary>
    /// The market's fashion. The tutorial scene teaches the road of one sale, whose buyer likes
    /// whatever is painted: it plays without fashion, so that no verdict on the picture says otherwise
    /// (the first gallery's guide brings fashion in).
    /// </summary>
    static PaintingsRequirements BuildTrends(LevelData level, bool tutorial)
    {
        var trends = new GameObject("Trends").AddComponent<PaintingsRequirements>();
        trends.isActive = level.trends && !tutorial;
        trends.inTrendMin = level.inTrendMin;
        trends.inTrendMax = level.inTrendMax;
        trends.notInTrendMin = level.notInTrendMin;
        trends.notInTrendMax = level.notInTrendMax;
        trends.durationMin = level.trendDaysMin;
        trends.durationMax = level.trendDaysMax;
        return trends;
    }

    /// <summary>
    /// The candidate tools named by the catalogue entry, looked up among the drawing panel's tools; an
    /// empty list means all of them, and a name the panel does not have is reported and skipped.
    /// </summary>
    static void ChooseTrendTools(LevelData level, PaintingsRequirements trends, InterfaceController screen)
    {
        var tools = screen.drawingCanvas && screen.drawingCanvas.brushesParent
            ? screen.drawingCanvas.brushesParent.GetComponentsInChildren<BrushShortcut>(true).ToList()
            : new List<BrushShortcut>();
        trends.brushesCanBeInTrend = Resolve(level, "inTrend", level.inTrend, tools);
        trends.brushesCanBeNotInTrend = Resolve(level, "notInTrend", level.notInTrend, tools);
    }

    static List<BrushShortcut> Resolve(LevelData level, string field, IReadOnlyList<string> names, List<BrushShortcut> tools)
    {
        if (names.Count == 0) return tools.ToList();
        var chosen = new List<BrushShortcut>();
        foreach (var name in names)
        {
            var tool = tools.FirstOrDefault(t => t.toolname == name);
            if (tool) chosen.Add(tool);
            else Log.Warning($"Levels: {level.id}: {field} names the tool \"{name}\", which the drawing panel does not have; it is left out.");
        }
        return chosen.Count > 0 || tools.Count == 0 ? chosen : tools.ToList();
    }

    /// <summary>
    /// The level's goal. The tutorial's only goal is its guide: it plays without an end, so no goal
    /// display with a target that means nothing there, and no win screen over the guide.
    /// </summary>
    static TasksController BuildGoal(LevelData level, bool tutorial, GalleryLedger ledger)
    {
        var goal = new GameObject("Goal").AddComponent<TasksController>();
        goal.ledger = ledger;
        goal.task = tutorial ? TasksController.TaskLevel.Infinite : level.goal switch
        {
            LevelGoal.Pictures => TasksController.TaskLevel.Pictures,
            LevelGoal.Endless => TasksController.TaskLevel.Infinite,
            _ => TasksController.TaskLevel.Money,
        };
        goal.countTarget = level.countTarget;
        return goal;
    }

    /// <summary>The location's bills: whether they fall due, what an empty till means, and each kind with its amounts and chance.</summary>
    static SpentsController BuildExpenses(LevelData level, GalleryLedger ledger)
    {
        var expenses = new GameObject("Expenses").AddComponent<SpentsController>();
        expenses.ledger = ledger;
        expenses.payRent = level.payRent;
        expenses.spentMode = level.spentMode;
        foreach (var bill in level.spents)
            expenses.spents.Add(new Spent { name = bill.name, min = bill.min, max = bill.max, probability = bill.probability });
        return expenses;
    }

    public static readonly FigureLook PainterLook = new("Painter", false, Figures.Fair, new(0.30f, 0.45f, 0.70f), new(0.20f, 0.19f, 0.22f), new(0.15f, 0.12f, 0.10f),
        new(0.35f, 0.22f, 0.12f), Hat: Headwear.Beret, HatColour: new(0.62f, 0.12f, 0.16f), Carry: Carry.Palette);

    /// <summary>The painter, standing at the idle spot: a figure in a blue smock and a red beret, with a palette and a brush.</summary>
    static Player_AI BuildPainter(GalleryRoomParts room, GalleryLedger ledger)
    {
        var root = new GameObject("Painter");
        root.transform.position = room.idleSpot.position;
        root.transform.rotation = room.idleSpot.rotation;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 2.6f;
        agent.acceleration = 9;
        agent.angularSpeed = 480;
        var painter = root.AddComponent<Player_AI>();
        painter.ledger = ledger;
        painter.stopDistance = 0.4f;
        painter.walkThreshold = 0.4f;
        PainterWardrobe.Dress(Figures.Build(root.transform, PainterLook));
        return painter;
    }

    static LevelController BuildLevelController(BuyersController market, GalleryRoomParts room)
    {
        var controller = new GameObject("Level").AddComponent<LevelController>();
        controller.buyersController = market;
        controller.playerStart = room.idleSpot;
        return controller;
    }

    static TimeManager BuildClock(LevelData level)
    {
        var clock = new GameObject("Game Clock").AddComponent<TimeManager>();
        clock.dayDuration = level.dayDuration;
        clock.spentsEveryDays = level.spentsEveryDays;
        return clock;
    }

    /// <summary>The clock card at the top left: the dial with its two hands, the day and the location.</summary>
    static void BuildClockPanel(Transform canvas, TimeManager clock, string place)
    {
        var card = UiKit.Place(UiKit.Card("Clock Card", canvas, default), UiKit.TopLeft, new Vector2(28, -24), new Vector2(470, 176));
        var dial = UiKit.Place(UIFactory.CreateImage("Clock Face", card.transform, GalleryArt.ClockFace()), UiKit.Left, new Vector2(16, 0), new Vector2(150, 150));
        dial.raycastTarget = false;
        var hours = UIFactory.CreateImage("Hour Hand", dial.transform, GalleryArt.ClockHand(minutes: false), null, new Vector2(150, 150));
        var minutes = UIFactory.CreateImage("Minute Hand", dial.transform, GalleryArt.ClockHand(minutes: true), null, new Vector2(150, 150));
        hours.raycastTarget = minutes.raycastTarget = false;
        clock.hoursArrow = hours.transform;
        clock.minutesArrow = minutes.transform;

        var day = UiKit.Place(UiKit.Label("Day", card.transform, TimeManager.DayLabel(1), 46, UiKit.Ink, TextAnchor.MiddleLeft, bold: true),
            UiKit.TopLeft, new Vector2(186, -26), new Vector2(270, 64));
        clock.dayText = day;
        UiKit.Place(UiKit.Label("Location", card.transform, place, 32, UiKit.SoftInk, TextAnchor.MiddleLeft), UiKit.TopLeft, new Vector2(188, -96), new Vector2(270, 50));
    }

    static InterfaceController BuildGalleryScreen(Transform canvas, PaintingsRequirements trends)
    {
        var screen = canvas.gameObject.AddComponent<InterfaceController>();
        screen.moneyGrowColor = UiKit.Rise;
        screen.moneyDownColor = UiKit.Fall;
        screen.Trends.paintingsRequirements = trends;
        return screen;
    }

    /// <summary>The gallery view: everything over the room that the drawing panel replaces while the player paints.</summary>
    static Transform BuildGalleryView(Transform canvas, InterfaceController screen)
    {
        var view = UIFactory.CreateStretched("Gallery View", canvas);
        var fade = view.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        // Open from the first frame, so that its controls take touches at once.
        fade.ForceOpen();
        screen.gameCanvas = fade;
        return view;
    }

    /// <summary>The paint button at the bottom left: the painter walks to the easel and the drawing panel opens.</summary>
    static void BuildPaintButton(Transform view, InterfaceController screen)
    {
        UiKit.Place(UiKit.Button("Button_Paint", view, UiKit.Text("gameui.paint", "Paint"), default, screen.MoveToMainPicture, primary: true, fontSize: 44),
            new Vector2(0, 0), new Vector2(28, 28), new Vector2(300, 110));
    }

    /// <summary>
    /// The cash card beside the clock: the amount with its euro sign at its left, room at its right
    /// for the note of each change, and under them the goal: its icon, "count/target" and its bar.
    /// The card clips what floats in it, so the notes of the changes drift and fade inside it.
    /// </summary>
    static void BuildCashPanel(Transform canvas, InterfaceController screen, TasksController goal, bool withGoal)
    {
        // A dark card: the amount rests in white and flashes in the colour of each change. Without a
        // goal to show it is only as tall as the amount.
        var card = UiKit.Place(UiKit.Card("Cash Card", canvas, default, UiKit.Night), UiKit.TopLeft, new Vector2(520, -24), new Vector2(560, withGoal ? 176 : 104));
        card.gameObject.AddComponent<RectMask2D>();
        // The row spans the card, so that the note of a change, beside the amount, has the card's width to end in.
        var row = UiKit.Place(UIFactory.CreateRect("Cash", card.transform), UiKit.TopLeft, new Vector2(16, -10), new Vector2(528, 84));
        var layout = Row(row, 6);
        layout.childAlignment = TextAnchor.MiddleLeft;
        var amount = Fitted(UiKit.Label("Amount", row, "0", 64, Color.white, TextAnchor.MiddleRight, bold: true), 36);
        amount.rectTransform.sizeDelta = new Vector2(200, 84);
        var euro = UiKit.Label("Euro", row, "€", 64, Color.white, TextAnchor.MiddleLeft, bold: true);
        euro.rectTransform.sizeDelta = new Vector2(58, 84);
        foreach (var label in new[] { amount, euro }) Outlined(label);
        screen.money = euro;
        screen.money2 = amount;
        screen.targetLayoutGroup = row;
        BuildGoalDisplay(card.transform, screen, goal);
    }

    /// <summary>A label that shrinks its text, down to <paramref name="minSize"/>, to stay within its box.</summary>
    static Text Fitted(Text label, int minSize)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = minSize;
        return label;
    }

    static HorizontalLayoutGroup Row(RectTransform row, float spacing)
    {
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        return layout;
    }

    static void Outlined(Text label)
    {
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = UiKit.Ink;
        outline.effectDistance = new Vector2(2.5f, 2.5f);
    }

    /// <summary>
    /// The goal display: a coin for a money goal or a framed picture for a picture goal, the count
    /// and a bar. For a money goal the same bar is the cash's goal bar; with no end it is hidden.
    /// </summary>
    static void BuildGoalDisplay(Transform card, InterfaceController screen, TasksController goal)
    {
        // High enough over the card's foot that the note of a change, drifting down from the count's line, stays inside it.
        var display = UiKit.Place(UIFactory.CreateRect("Goal", card), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(520, 58));
        Row(display, 12).childAlignment = TextAnchor.MiddleCenter;
        var coin = UIFactory.CreateImage("Money Goal", display, SpriteFactory.Icon(IconKind.Coin, 64, UiKit.Gold), null, new Vector2(48, 48));
        var pictures = UIFactory.CreateImage("Picture Goal", display, GalleryArt.PictureIcon(), null, new Vector2(52, 52));
        coin.raycastTarget = pictures.raycastTarget = false;
        var count = Fitted(UiKit.Label("Count", display, "0/0", 36, Color.white, TextAnchor.MiddleLeft, bold: true), 20);
        count.rectTransform.sizeDelta = new Vector2(232, 52);
        Outlined(count);
        var bar = BuildGoalBar(display);
        goal.tasksIcons = [coin.gameObject, pictures.gameObject];
        goal.countText = count;
        goal.progressBar = bar;
        goal.targetLayoutGroup = display;
        if (goal.task == TasksController.TaskLevel.Money) screen.targetProgressBar = bar;
    }

    /// <summary>A bar whose fill, its first child, grows from the left edge.</summary>
    static ProgressBar BuildGoalBar(Transform parent)
    {
        var back = UIFactory.CreateImage("Goal Bar", parent, SpriteFactory.RoundedPanel(10, new Color(0.30f, 0.25f, 0.22f, 1), 2, UiKit.Gold), null, new Vector2(196, 26));
        back.raycastTarget = false;
        var fill = UIFactory.CreateImage("Fill", back.transform, SpriteFactory.RoundedPanel(10, UiKit.Gold), null, new Vector2(0, 0));
        var rt = fill.rectTransform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, 0);
        fill.raycastTarget = false;
        return back.gameObject.AddComponent<ProgressBar>();
    }

    /// <summary>The keeper of the saved game, and the autosave service when this is the first scene of the run.</summary>
    static SavesLevel1 BuildSaveKeeper()
    {
        new GameObject("Autosave").AddComponent<AutosaveManager>();
        return new GameObject("Saved Game").AddComponent<SavesLevel1>();
    }

    /// <summary>The small "saved" badge under the clock, shown for a moment after each save.</summary>
    static Fade BuildSaveIndicator(Transform canvas)
    {
        var badge = UiKit.Place(UiKit.Card("Save Indicator", canvas, default, UiKit.Night), UiKit.TopLeft, new Vector2(28, -214), new Vector2(250, 64));
        badge.raycastTarget = false;
        var row = UIFactory.CreateStretched("Row", badge.transform);
        var layout = Row(row, 10);
        layout.childAlignment = TextAnchor.MiddleCenter;
        var icon = UIFactory.CreateImage("Icon", row, SpriteFactory.Icon(IconKind.Check, 64, UiKit.Gold), null, new Vector2(36, 36));
        icon.raycastTarget = false;
        var label = UiKit.Label("Text", row, UiKit.Text("gameui.saveindicator", "Saved"), 30, Color.white, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.sizeDelta = new Vector2(160, 50);
        var fade = badge.gameObject.AddComponent<Fade>();
        fade.ForceClose();
        return fade;
    }

    /// <summary>
    /// The painter's thought bubble: a cloud with the picture the painter thinks of and two small puffs
    /// trailing down to the head. It hangs from its lower left corner, which follows the painter.
    /// </summary>
    static void BuildThoughtBubble(Transform view, LevelUI levelUI)
    {
        var layer = UIFactory.CreateStretched("Thoughts", view);
        var bubble = UIFactory.CreateRect("Thought Bubble", layer, new Vector2(230, 200));
        bubble.anchorMin = bubble.anchorMax = Vector2.Zero;
        bubble.pivot = Vector2.Zero;
        var puff = SpriteFactory.Circle(64, Color.white, 4, UiKit.PaperEdge);
        foreach (var (size, at) in new[] { (22f, new Vector2(0, 0)), (34f, new Vector2(22, 26)) })
        {
            var dot = UiKit.Place(UIFactory.CreateImage("Puff", bubble, puff, null, default), Vector2.Zero, at, new Vector2(size, size));
            dot.raycastTarget = false;
        }
        var cloud = UiKit.Place(UIFactory.CreateImage("Cloud", bubble, SpriteFactory.RoundedPanel(60, Color.white, 4, UiKit.PaperEdge), null, default),
            Vector2.Zero, new Vector2(40, 58), new Vector2(190, 140));
        cloud.raycastTarget = false;
        var picture = UiKit.Place(UIFactory.CreateImage("Picture", cloud.transform, GalleryArt.PictureIcon(), null, default), UiKit.Centre, Vector2.Zero, new Vector2(120, 100));
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        var fade = bubble.gameObject.AddComponent<Fade>();
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.6f, 0.6f);
        fade.time = 0.2f;
        fade.ForceClose();
        levelUI.mindBubble = bubble;
        levelUI.mindFade = fade;
        levelUI.mindImage = picture;
        levelUI.mindSprites = [GalleryArt.PictureIcon()];
    }

    static void BuildPauseButton(Transform canvas, LevelUI levelUI) =>
        UiKit.Place(UiKit.IconButton("Button_Pause", canvas, IconKind.Pause, 110, levelUI.ShowPauseMenu), UiKit.TopRight, new Vector2(-28, -24), new Vector2(110, 110));

    /// <summary>
    /// The pause menu's canvas lies over the guide's panels (and under the shared dialog and the
    /// toast), so that its blur takes in the guide too: a paused game shows nothing sharp but the menu.
    /// </summary>
    public const int PauseSortingOrder = TutorialPanels.SortingOrder + 5;

    /// <summary>The pause menu: resume, save (not in the guided game, which is not saved) and back to the menu.</summary>
    static Fade BuildPausePanel(Transform canvas, LevelUI levelUI, SavesLevel1? saves)
    {
        var (fade, card) = UiKit.Dialog("Pause Panel", canvas, new Vector2(620, saves ? 590 : 470));
        UiKit.BlurBehind(fade);
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.pause", "Paused"), 60, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -40), new Vector2(560, 90));
        var y = -170f;
        UiKit.Place(UiKit.Button("Button_Resume", card.transform, UiKit.Text("gameui.resume", "Resume"), default, levelUI.HidePauseMenu, primary: true),
            UiKit.Top, new Vector2(0, y), new Vector2(420, 96));
        if (saves)
        {
            y -= 120;
            UiKit.Place(UiKit.Button("Button_Save", card.transform, UiKit.Text("gameui.save", "Save game"), default, saves.Saves),
                UiKit.Top, new Vector2(0, y), new Vector2(420, 96));
        }
        y -= 130;
        UiKit.Place(UiKit.Button("Button_Menu", card.transform, UiKit.Text("gameui.menu", "Menu"), default, levelUI.ToMenu),
            UiKit.Top, new Vector2(0, y), new Vector2(420, 96));
        EscapePanel.Mark(fade, levelUI.HidePauseMenu);
        return fade;
    }

    /// <summary>
    /// The win screen: fireworks behind the congratulation, the story of the level (days, pictures
    /// sold, money earned, the best sale with its picture) and the ways on; the prizes go under it.
    /// </summary>
    static Fade BuildWinScreen(Transform canvas, LevelUI levelUI)
    {
        const float width = 1100;
        var (fade, card) = UiKit.Dialog("Win Screen", canvas, new Vector2(width, 600));
        UiKit.BlurBehind(fade);
        var fireworks = UIFactory.CreateStretched("Fireworks", fade.transform);
        fireworks.gameObject.AddComponent<FireworksEffect>().spark = GalleryArt.Spark();
        fireworks.SetSiblingIndex(card.transform.GetSiblingIndex());
        fireworks.gameObject.SetActive(false);
        fade.gameObject.AddComponent<Firewerk>().firewerk = fireworks.gameObject;
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.win.title", "Goal reached!"), 64, UiKit.Cherry, bold: true), UiKit.Top, new Vector2(0, -36), new Vector2(width - 60, 96));
        UiKit.Place(UiKit.Label("Message", card.transform, UiKit.Text("gameui.win.message", "The gallery is a success."), 36, UiKit.SoftInk), UiKit.Top, new Vector2(0, -126), new Vector2(width - 60, 60));
        WinSummaryPanel.Build(card.transform, -200, width - 80);
        // The ways on side by side; after the last gallery the menu stands alone in the middle.
        var ways = UiKit.Place(UIFactory.CreateRect("Buttons", card.transform), UiKit.Top, new Vector2(0, -200 - WinSummaryPanel.Height - 20), new Vector2(width - 80, 96));
        var row = ways.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 40;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        UiKit.Place(UiKit.Button("Button_Menu", ways, UiKit.Text("gameui.menu", "Menu"), default, levelUI.ToMenu),
            UiKit.Centre, Vector2.Zero, new Vector2(440, 96));
        levelUI.nextButton = UiKit.Place(UiKit.Button("Button_Next", ways, UiKit.Text("gameui.next", "Next gallery"), default, levelUI.Next, primary: true),
            UiKit.Centre, Vector2.Zero, new Vector2(440, 96)).gameObject;
        // The win screen is left by its own buttons only.
        EscapePanel.Mark(fade, null);
        return fade;
    }

    /// <summary>
    /// The wall frames and the easel become pictures that show paintings, and the level learns its
    /// frames (<c>pictureLinks</c>) and its easel picture (<c>mainPictureLink</c>). A frame shows its
    /// blank canvas until a picture hangs there; each wall frame gets its button on the screen.
    /// </summary>
    static void AttachPictures(LevelController controller, GalleryRoomParts room)
    {
        var untitled = UiKit.Text("gameui.picture.untitled", "Untitled");
        foreach (var frame in room.frames)
        {
            var blank = frame.FindDeep("Canvas")!.gameObject;
            // A wall frame turns its shape for a portrait picture, so the turned picture keeps its full size.
            var picture = BuildPicture(frame, untitled, new Vector3(0, 0, -0.06f), new Vector2(2.1f, 1.45f), 1f, blank);
            picture.frameShape = frame.Find("Shape");
            picture.frameFoot = frame.Find("Plaque");
            picture.frameKey = FrameKey(controller.pictureLinks.Count);
            picture.createButton = true;
            picture.untitledName = untitled;
            picture.buttonFrameSize = GalleryRoom.FrameSize;
            controller.pictureLinks.Add(picture);
        }
        var board = room.easelCanvas;
        controller.mainPictureLink = BuildPicture(room.easel, "Easel Picture", board.localPosition + new Vector3(0, 0, -0.02f), new Vector2(1.3f, 0.9f), 0.68f, board.gameObject, tilt: -6);
    }

    /// <summary>
    /// The saved-game name of the frame at <paramref name="index"/> on the walls: every frame starts with
    /// the same title, so a saved game knows it by its place.
    /// </summary>
    public static string FrameKey(int index) => "Frame " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A picture on <paramref name="parent"/>: a horizontal and a vertical container, each with a
    /// white backing, and the layer template. The picture's up axis points out of the wall, so that
    /// later layers lie in front of earlier ones; the vertical container is the horizontal one turned
    /// a quarter and scaled to fit the same frame.
    /// </summary>
    static Picture BuildPicture(Transform parent, string name, Vector3 position, Vector2 size, float verticalScale, GameObject? blank, float tilt = 0)
    {
        var root = new GameObject(name, parent);
        root.transform.localPosition = position;
        root.transform.localRotation = MathEx.FromEuler(tilt - 90, 0, 0);
        var horizontal = new GameObject("Horizontal", root.transform).transform;
        var vertical = new GameObject("Vertical", root.transform).transform;
        vertical.localRotation = MathEx.FromEuler(0, 90, 0);
        vertical.localScale = new Vector3(verticalScale, 1, verticalScale);
        foreach (var container in new[] { horizontal, vertical })
        {
            var backing = LayerQuad("Backing", container, size);
            backing.color = new Color(0.99f, 0.98f, 0.95f, 1);
            backing.transform.localPosition = new Vector3(0, -0.005f, 0);
            container.gameObject.SetActive(false);
        }
        var template = LayerQuad("Layer Template", root.transform, size);
        template.gameObject.SetActive(false);
        var picture = root.AddComponent<Picture>();
        picture.pictureEmpty = blank;
        picture.pictureLayerHorizontalParent = horizontal;
        picture.pictureLayerVerticalParent = vertical;
        picture.pictureLayerTemplate = template;
        return picture;
    }

    /// <summary>A quad that faces out along its parent's up axis, unlit so that paint shows its own colours.</summary>
    static Renderer LayerQuad(string name, Transform parent, Vector2 size)
    {
        var quad = Renderer.Create(PrimitiveType.Quad, name, parent);
        quad.transform.localRotation = MathEx.FromEuler(90, 0, 0);
        quad.transform.localScale = new Vector3(size.X, size.Y, 1);
        quad.material.lit = false;
        return quad;
    }

    /// <summary>The drawing panel over the level screen, with the palette and the shared dialog.</summary>
    static void AttachDrawingPanel(Transform canvas, InterfaceController screen, GalleryRoomParts room)
    {
        _ = room;
        DrawingPanel.Build(canvas, screen, canvas.GetComponent<LevelUI>()!);
    }

    /// <summary>The small frame the painter holds before the chest while carrying a painting to the wall, facing forward.</summary>
    static void AttachCarriedPicture(Player_AI painter)
    {
        var holder = new GameObject("Carried", painter.transform).transform;
        holder.localPosition = new Vector3(0, 1.28f, 0.62f);
        holder.localRotation = MathEx.FromEuler(0, 180, 0);
        var picture = BuildPicture(holder, "Picture In Hands", Vector3.Zero, new Vector2(0.84f, 0.58f), 0.68f, null);
        painter.pictureInHands = picture;
        picture.gameObject.SetActive(false);
    }

    /// <summary>
    /// A spot on the floor in front of every frame and of the easel, where buyers stand to look and
    /// where the painter stands to hang or to paint.
    /// </summary>
    static void GiveFramesVisitorSpots(LevelController controller)
    {
        foreach (var frame in controller.pictureLinks) VisitorSpot(frame, 1.7f);
        if (controller.mainPictureLink) VisitorSpot(controller.mainPictureLink, 1.4f);
    }

    static void VisitorSpot(Picture picture, float distance)
    {
        if (picture.visitorPoint) return;
        // A picture's up axis points out of its wall.
        var frame = picture.gameObject.transform;
        var spot = new GameObject("Visitor Spot", frame).transform;
        var inFront = frame.position + frame.up * distance;
        spot.position = new Vector3(inFront.X, 0, inFront.Z);
        // Facing the picture, so that its right runs along the wall: figures sharing it stand side by side.
        var facing = new Vector3(frame.position.X, 0, frame.position.Z) - spot.position;
        if (facing.LengthSquared() > 1e-6f) spot.rotation = MathEx.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        picture.visitorPoint = spot;
    }
}
