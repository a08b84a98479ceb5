using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;

namespace Atelier.Game.Scenes;

/// <summary>
/// Builds a level: the location's gallery room in 3D with its market, painter and clock, and the
/// level screen over it (clock and day, cash and goal bar, pause and win panels). Every level scene is
/// built from its catalogue entry; the tutorial scene is the first location's room, still empty.
/// </summary>
public static class LevelScene
{
    public static void Build(LevelData level) => Build(level, tutorial: false);

    public static void BuildTutorial(LevelData firstLevel) => Build(firstLevel, tutorial: true);

    static void Build(LevelData level, bool tutorial)
    {
        BuildCamera();
        var room = GalleryRoom.Build(level.look);
        var market = BuildMarket(level, room);
        BuildGoal(level);
        BuildExpenses();
        var painter = BuildPainter(room.idleSpot);
        var controller = BuildLevelController(market, room);
        var clock = BuildClock(level);

        var canvas = UiKit.ScreenCanvas("Level Screen");
        BuildClockPanel(canvas.transform, clock, tutorial ? UiKit.Text("gameui.tutorial", "Tutorial") : LocationName(level));
        var screen = BuildGalleryScreen(canvas.transform);
        BuildCashPanel(canvas.transform, screen);
        var levelUI = canvas.gameObject.AddComponent<LevelUI>();
        BuildPauseButton(canvas.transform, levelUI);
        levelUI._pausePanel = BuildPausePanel(canvas.transform, levelUI);
        levelUI.winScreen = BuildWinScreen(canvas.transform, levelUI);
        AttachPictures(controller, room);
        AttachDrawingPanel(canvas.transform, screen, room);
        _ = painter;
    }

    static string LocationName(LevelData level) => UiKit.Text(level.id, level.m_name);

    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 4.3f, -10.6f);
        go.transform.LookAt(new Vector3(0, 2.2f, 3.0f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 52;
        camera.backgroundColor = new Color(0.13f, 0.11f, 0.10f);
    }

    /// <summary>The market with the location's tuning and the two doors; its money target is drawn when the level starts.</summary>
    static BuyersController BuildMarket(LevelData level, GalleryRoomParts room)
    {
        var market = new GameObject("Buyers").AddComponent<BuyersController>();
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

    static void BuildGoal(LevelData level)
    {
        var goal = new GameObject("Goal").AddComponent<TasksController>();
        goal.task = level.goal switch
        {
            LevelGoal.Pictures => TasksController.TaskLevel.Pictures,
            LevelGoal.Endless => TasksController.TaskLevel.Infinite,
            _ => TasksController.TaskLevel.Money,
        };
        goal.countTarget = level.countTarget;
    }

    static void BuildExpenses() => new GameObject("Expenses").AddComponent<SpentsController>();

    /// <summary>The painter, standing at the idle spot: a figure in a smock and a beret.</summary>
    static Player_AI BuildPainter(Transform idleSpot)
    {
        var root = new GameObject("Painter");
        root.transform.position = idleSpot.position;
        root.transform.rotation = idleSpot.rotation;
        var painter = root.AddComponent<Player_AI>();

        var smock = new Color(0.30f, 0.45f, 0.70f);
        var skin = new Color(0.93f, 0.76f, 0.62f);
        var trousers = new Color(0.20f, 0.19f, 0.22f);
        Part(PrimitiveType.Capsule, "Torso", root.transform, new Vector3(0, 1.0f, 0), new Vector3(0.62f, 0.5f, 0.46f), smock);
        Part(PrimitiveType.Sphere, "Head", root.transform, new Vector3(0, 1.72f, 0), new Vector3(0.42f, 0.44f, 0.42f), skin);
        Part(PrimitiveType.Cylinder, "Beret", root.transform, new Vector3(0.03f, 1.93f, 0), new Vector3(0.48f, 0.05f, 0.48f), new Color(0.62f, 0.12f, 0.16f));
        Part(PrimitiveType.Sphere, "Beret Tip", root.transform, new Vector3(0.03f, 1.99f, 0), new Vector3(0.07f, 0.07f, 0.07f), new Color(0.62f, 0.12f, 0.16f));
        Part(PrimitiveType.Cube, "Nose", root.transform, new Vector3(0, 1.71f, 0.22f), new Vector3(0.07f, 0.08f, 0.1f), skin);
        Part(PrimitiveType.Cylinder, "Left Leg", root.transform, new Vector3(-0.14f, 0.28f, 0), new Vector3(0.17f, 0.28f, 0.17f), trousers);
        Part(PrimitiveType.Cylinder, "Right Leg", root.transform, new Vector3(0.14f, 0.28f, 0), new Vector3(0.17f, 0.28f, 0.17f), trousers);
        var arm = Part(PrimitiveType.Cylinder, "Brush Arm", root.transform, new Vector3(0.4f, 1.2f, 0.15f), new Vector3(0.15f, 0.3f, 0.15f), smock);
        arm.transform.localRotation = MathEx.FromEuler(-50, 0, 0);
        Part(PrimitiveType.Cylinder, "Left Arm", root.transform, new Vector3(-0.4f, 1.05f, 0), new Vector3(0.15f, 0.3f, 0.15f), smock);
        var palette = Part(PrimitiveType.Cylinder, "Palette", root.transform, new Vector3(-0.48f, 0.82f, 0.2f), new Vector3(0.34f, 0.02f, 0.26f), new Color(0.78f, 0.60f, 0.40f));
        palette.transform.localRotation = MathEx.FromEuler(0, 0, 70);
        return painter;
    }

    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        var r = Renderer.Create(type, name, parent);
        r.transform.localPosition = position;
        r.transform.localScale = scale;
        r.color = color;
        return r;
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

    static InterfaceController BuildGalleryScreen(Transform canvas)
    {
        var screen = canvas.gameObject.AddComponent<InterfaceController>();
        screen.moneyGrowColor = UiKit.Rise;
        screen.moneyDownColor = UiKit.Fall;
        return screen;
    }

    /// <summary>The cash card at the top centre: the amount with its euro sign, and the goal bar under it.</summary>
    static void BuildCashPanel(Transform canvas, InterfaceController screen)
    {
        // A dark card: the amount rests in white and flashes in the colour of each change.
        var card = UiKit.Place(UiKit.Card("Cash Card", canvas, default, UiKit.Night), UiKit.Top, new Vector2(0, -24), new Vector2(520, 176));
        var row = UiKit.Place(UIFactory.CreateRect("Cash", card.transform), UiKit.Top, new Vector2(0, -16), new Vector2(480, 84));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 10;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var amount = UiKit.Label("Amount", row, "0", 64, Color.white, TextAnchor.MiddleRight, bold: true);
        amount.rectTransform.sizeDelta = new Vector2(250, 84);
        var euro = UiKit.Label("Euro", row, "€", 64, Color.white, TextAnchor.MiddleLeft, bold: true);
        euro.rectTransform.sizeDelta = new Vector2(60, 84);
        foreach (var label in new[] { amount, euro })
        {
            var outline = label.gameObject.AddComponent<Outline>();
            outline.effectColor = UiKit.Ink;
            outline.effectDistance = new Vector2(2.5f, 2.5f);
        }
        screen.money = euro;
        screen.money2 = amount;
        screen.targetLayoutGroup = row;

        UiKit.Place(UiKit.Label("Goal Caption", card.transform, UiKit.Text("gameui.goal", "Goal"), 28, UiKit.Gold, TextAnchor.MiddleLeft),
            new Vector2(0, 0), new Vector2(28, 22), new Vector2(100, 44));
        screen.targetProgressBar = BuildGoalBar(card.transform);
    }

    /// <summary>A bar whose fill, its first child, grows from the left edge.</summary>
    static ProgressBar BuildGoalBar(Transform card)
    {
        var back = UiKit.Place(UIFactory.CreateImage("Goal Bar", card, SpriteFactory.RoundedPanel(10, new Color(0.30f, 0.25f, 0.22f, 1), 2, UiKit.Gold)),
            new Vector2(1, 0), new Vector2(-28, 30), new Vector2(350, 28));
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

    static void BuildPauseButton(Transform canvas, LevelUI levelUI) =>
        UiKit.Place(UiKit.IconButton("Button_Pause", canvas, IconKind.Pause, 110, levelUI.ShowPauseMenu), UiKit.TopRight, new Vector2(-28, -24), new Vector2(110, 110));

    static Fade BuildPausePanel(Transform canvas, LevelUI levelUI)
    {
        var (fade, card) = UiKit.Dialog("Pause Panel", canvas, new Vector2(620, 470));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.pause", "Paused"), 60, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -40), new Vector2(560, 90));
        UiKit.Place(UiKit.Button("Button_Resume", card.transform, UiKit.Text("gameui.resume", "Resume"), default, levelUI.HidePauseMenu, primary: true),
            UiKit.Top, new Vector2(0, -170), new Vector2(420, 96));
        UiKit.Place(UiKit.Button("Button_Menu", card.transform, UiKit.Text("gameui.menu", "Menu"), default, levelUI.ToMenu),
            UiKit.Top, new Vector2(0, -300), new Vector2(420, 96));
        return fade;
    }

    /// <summary>A first win screen: the congratulation and the ways on.</summary>
    static Fade BuildWinScreen(Transform canvas, LevelUI levelUI)
    {
        var (fade, card) = UiKit.Dialog("Win Screen", canvas, new Vector2(760, 520));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.win.title", "Goal reached!"), 64, UiKit.Cherry, bold: true), UiKit.Top, new Vector2(0, -44), new Vector2(700, 96));
        UiKit.Place(UiKit.Label("Message", card.transform, UiKit.Text("gameui.win.message", "The gallery is a success."), 36, UiKit.SoftInk), UiKit.Top, new Vector2(0, -140), new Vector2(700, 60));
        UiKit.Place(UiKit.Button("Button_Next", card.transform, UiKit.Text("gameui.next", "Next gallery"), default, levelUI.Next, primary: true),
            UiKit.Top, new Vector2(0, -240), new Vector2(460, 96));
        UiKit.Place(UiKit.Button("Button_Menu", card.transform, UiKit.Text("gameui.menu", "Menu"), default, levelUI.ToMenu),
            UiKit.Top, new Vector2(0, -366), new Vector2(460, 96));
        return fade;
    }

    /// <summary>
    /// Where the wall frames and the easel become pictures that show paintings, and the level learns
    /// its frames (<c>pictureLinks</c>) and its easel picture (<c>mainPictureLink</c>). Until the
    /// gallery has paintings the frames hold blank canvases.
    /// </summary>
    static void AttachPictures(LevelController controller, GalleryRoomParts room) => DrawingPanel.AttachPictures(controller, room);

    /// <summary>Where the drawing panel joins the level screen, opened from the gallery screen and painting onto the easel.</summary>
    static void AttachDrawingPanel(Transform canvas, InterfaceController screen, GalleryRoomParts room)
    {
        _ = room;
        DrawingPanel.Build(canvas, screen);
    }
}
