/*
 * Builds the calendar's interface in code and hands its parts to a DailyController, which drives
 * them afterwards. Build makes the root and the controller, loads the presents, then fills the
 * panel with the regular track, the seasons, the waiting veil and two extra windows, storing what
 * the controller must reach in its fields. BuildButton needs that controller, so it comes after
 * Build. Cells and strip markers come from two prefab templates; a touched cell calls its
 * DailyPresent, which passes the claim to the controller. Two small components at the end show the
 * test button by a setting and name the running season.
 */
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Clock;
using Atelier.Game.Telemetry;
using Atelier.Game.Widgets;

namespace Atelier.Game.Progression;

/// <summary>
/// The daily calendar's screen: the regular track in a row that scrolls sideways with its day strip
/// under it, the season running now under that with the days it has left, the line that tells the
/// player the calendar waits for the clock or a connection, the choice between an item and its
/// coins, and the window of a map present. The presents come from "daily.json".
/// </summary>
public static class DailyScreen
{
    /// <summary>
    /// The settings key that ShownBySetting reads for the test button; while it is missing or false
    /// the button stays hidden.
    /// </summary>
    public const string DebugSetting = "daily.debugControls";
    /// <summary>
    /// The plate, glow and choice button inside PresentTemplate are placed by fixed numbers against
    /// this size, so a change here means laying them out again. The track widths and the day strip
    /// follow it by themselves.
    /// </summary>
    static readonly Vector2 CellSize = new(170, 232);
    /// <summary>
    /// Together with the cell width this gives a step of 170 + 22 = 192 from one day to the next.
    /// The same gap is kept before the first cell and after the last.
    /// </summary>
    const float CellSpacing = 22;

    /// <summary>
    /// The calendar under <paramref name="canvas"/>, handed the run's catalogue (whose items the
    /// presents may give), trusted clock and analytics.
    /// </summary>
    public static DailyController Build(Transform canvas, ProductsManager? catalogue, RealTimeManager? clock, Analytics? analytics)
    {
        // Without a catalogue the set is empty. Items on inactive objects are included, and ids
        // are compared character by character, so "Lamp" and "lamp" are two ids.
        var ids = catalogue
            ? catalogue.GetComponentsInChildren<Item>(true).Select(i => i.id).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
        var data = DailyCatalogue.Load(ids);

        var root = UIFactory.CreateStretched("Daily", canvas);
        var controller = root.gameObject.AddComponent<DailyController>();
        controller.catalogue = catalogue;
        controller.clock = clock;
        controller.analytics = analytics;
        var (fade, card) = UiKit.Dialog("Calendar Panel", root, new Vector2(1780, 980));
        fade.disableOnFade = true;
        EscapePanel.Mark(fade, fade.Close);
        controller.presentTemplate = PresentTemplate;
        controller.dayPointTemplate = DayPointTemplate;

        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("daily.title", "Daily presents"), 58, UiKit.Ink, bold: true),
            UiKit.Top, new Vector2(0, -26), new Vector2(1200, 80));
        UiKit.Place(UiKit.Label("Hint", card.transform, UiKit.Text("daily.hint", "Come back every day: one present opens for each day you visit."), 28, UiKit.SoftInk),
            UiKit.Top, new Vector2(0, -100), new Vector2(1500, 40));
        UiKit.Place(UiKit.IconButton("Button_CloseDaily", card.transform, IconKind.Cross, 84, controller.Close), UiKit.TopRight, new Vector2(-22, -22), new Vector2(84, 84));

        // The order of the next calls is also the drawing order: the waiting veil is a later child
        // of the same card and so lies over the tracks. The choice and map windows go under the
        // root, after the whole panel, and so lie over the card.
        var tracks = UiKit.Place(UIFactory.CreateRect("Tracks", card.transform), UiKit.Top, new Vector2(0, -150), new Vector2(1700, 810));
        BuildRegularTrack(tracks, controller, data.regular);
        BuildSeasons(tracks, controller, data.seasons);
        BuildWaiting(card.transform, controller);
        BuildChoice(root, controller);
        BuildMapWindow(root, controller);
        var debug = UiKit.Place(UiKit.Button("Button_DebugAddDay", card.transform, UiKit.Text("daily.debugAddDay", "Next day (test)"), default, controller.DebugAddDay, fontSize: 26),
            UiKit.TopLeft, new Vector2(24, -24), new Vector2(300, 64));
        // The switcher sits on the card and not on the button it shows, because the button starts
        // inactive and a component on an inactive object gets no Start.
        var switcher = card.gameObject.AddComponent<ShownBySetting>();
        switcher.key = DebugSetting;
        switcher.target = debug.gameObject;
        debug.gameObject.SetActive(false);
        // Just the panel is hidden. The root stays active, so the controller on it is not switched
        // off along with the closed calendar.
        fade.gameObject.SetActive(false);
        // This pass and the next must run after the tracks are built, and must include inactive
        // objects. A month without a controller takes the day counter as 0 and so closes its
        // presents numbered from 1; a present without one finds neither catalogue nor clock and
        // ignores touches.
        foreach (var month in root.GetComponentsInChildren<DailyMonth>(true)) month.controller = controller;
        foreach (var present in root.GetComponentsInChildren<DailyPresent>(true)) present.controller = controller;
        return controller;
    }

    /// <summary>The menu's button that opens the calendar, with its highlight while a present waits.</summary>
    public static Button BuildButton(Transform parent, DailyController controller, Vector2 size)
    {
        // The glow is made before the button so that it is drawn behind it, and is 28 larger both
        // ways, which leaves a rim of 14 on each side. It is a sibling of the button, not its
        // child: move the shared parent to move both, since moving the returned button leaves the
        // glow where it was.
        var glow = UIFactory.CreateImage("Daily Shine", parent, SpriteFactory.RoundedPanel(24, new Color(1, 0.85f, 0.3f, 0.55f)), null, size + new Vector2(28, 28));
        glow.raycastTarget = false;
        var pulse = glow.gameObject.AddComponent<GUIAnimation>();
        pulse.anim = GUIAnimation.Animation.Pulse;
        pulse.speed = 4;
        pulse.magnitude = 0.06f;
        var button = UiKit.Button("Button_Daily", parent, UiKit.Text("menu.daily", "Daily presents"), size, () => controller.Open(0));
        var badge = UiKit.Place(UIFactory.CreateImage("Badge", button.transform, SpriteFactory.Icon(IconKind.Gift, 96, UiKit.Cherry)), UiKit.Left, new Vector2(14, 0), new Vector2(56, 56));
        badge.raycastTarget = false;
        // The caption keeps right of the badge, however long the language's words.
        if (button.GetComponentInChildren<Text>(true) is { } caption)
            caption.rectTransform.offsetMin = new Vector2(14 + 56 + 6, caption.rectTransform.offsetMin.Y);
        controller.dailyButton = button;
        // The glow starts hidden and is reached through this array when the controller has a
        // present to announce.
        controller.dailyShine = [glow.gameObject];
        glow.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Lays out strip, cells and day markers in one scrolled content, so that they move together.
    /// Their positions all derive from the cell size and spacing.
    /// </summary>
    static void BuildRegularTrack(RectTransform tracks, DailyController controller, IReadOnlyList<DailyPresentData> presents)
    {
        UiKit.Place(UiKit.Label("Regular Title", tracks, UiKit.Text("daily.regular", "Every day"), 34, UiKit.Cherry, TextAnchor.MiddleLeft, bold: true),
            UiKit.TopLeft, new Vector2(10, 0), new Vector2(600, 46));
        var scroll = UiKit.Place(UIFactory.CreateScrollView("Regular Scroll", tracks, vertical: false, horizontal: true), UiKit.TopLeft, new Vector2(0, -50), new Vector2(1700, 320));
        var content = scroll.content!;
        // One step of 192 per present plus the gap before the first: 30 presents give 30 * 192 +
        // 22 = 5782.
        var width = presents.Count * (CellSize.X + CellSpacing) + CellSpacing;
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        // The content is kept at least as wide as the 1700 window. Eight presents need 1558 and
        // fit without scrolling; nine need 1750 and scroll.
        content.sizeDelta = new Vector2(Math.Max(width, 1700), 320);

        // The strip runs from the middle of the first cell to the middle of the last. With 30
        // presents it starts at 22 + 85 = 107 and is 5782 - 170 - 44 = 5568 long, which is 29
        // steps of 192. One present gives length 0, and an empty list would give -192, hence the
        // Max.
        var strip = UiKit.Place(UIFactory.CreateImage("Progress Back", content, SpriteFactory.RoundedPanel(8, new Color(0.3f, 0.25f, 0.22f, 0.35f))),
            UiKit.TopLeft, new Vector2(CellSpacing + CellSize.X / 2, -CellSize.Y - 34), new Vector2(Math.Max(0, width - CellSize.X - 2 * CellSpacing), 14));
        strip.raycastTarget = false;
        var fill = UIFactory.CreateImage("Progress", strip.transform, SpriteFactory.RoundedPanel(8, UiKit.Gold), null);
        fill.rectTransform.Stretch();
        // A filled image shows the share of its width given by fillAmount, from 0 to 1, so
        // progress is drawn without resizing the bar. It starts empty and is handed to the
        // controller.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        controller.progressbar = fill;

        var grid = UiKit.Place(UIFactory.CreateRect(DailyMonth.RegularName, content), UiKit.TopLeft, new Vector2(CellSpacing, -6), new Vector2(width, CellSize.Y));
        var layout = Row(grid);
        var month = grid.gameObject.AddComponent<DailyMonth>();
        // Makes InitDailyPresents read the claims from daysGettedItems instead of the seasons'
        // record.
        month.isRegular = true;
        // The order of creation is the order of days, because DailyMonth numbers the presents by
        // counting the children of this object. Another kind of child put in the grid would count
        // as a day too and shift the ones after it.
        foreach (var present in presents) Cell(grid, present);
        controller.regularDaily = month;
        controller.regularGrid = layout;

        // The left edge matches the strip's, so a marker's x is its distance from the middle of
        // the first cell: 0 falls under day 1 and 192 under day 2.
        var points = UiKit.Place(UIFactory.CreateRect("Day Points", content), UiKit.TopLeft, new Vector2(CellSpacing + CellSize.X / 2, -CellSize.Y - 41), new Vector2(10, 10));
        controller.daysParent = points;
        controller.scrollRect = scroll;
    }

    /// <summary>
    /// Builds a track for each season in advance, at the same place in one scroll view, so two
    /// shown together would overlap. The title, the days left and the empty text are shared between
    /// the seasons.
    /// </summary>
    static void BuildSeasons(RectTransform tracks, DailyController controller, IReadOnlyList<DailySeasonData> seasons)
    {
        var title = UiKit.Label("Season Title", tracks, "", 34, UiKit.Cherry, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(title, UiKit.TopLeft, new Vector2(10, -390), new Vector2(900, 46));
        // Two lines fit here: the box starts 374 down and is 76 high, so it ends at 450, where the
        // season scroll begins.
        var daysLeft = UiKit.Label("Days Left", tracks, "", 26, UiKit.SoftInk, TextAnchor.MiddleRight, bold: true);
        daysLeft.lineSpacing = 0.95f;
        UiKit.Place(daysLeft, UiKit.TopRight, new Vector2(-10, -374), new Vector2(600, 76));
        controller.daysLeft = daysLeft;
        var empty = UiKit.Label("Empty Text", tracks, UiKit.Text("daily.noSeason", "No season is running just now."), 30, UiKit.SoftInk);
        UiKit.Place(empty, UiKit.TopLeft, new Vector2(0, -560), new Vector2(1700, 60));
        controller.emptyText = empty.gameObject;
        var scroll = UiKit.Place(UIFactory.CreateScrollView("Season Scroll", tracks, vertical: false, horizontal: true), UiKit.TopLeft, new Vector2(0, -450), new Vector2(1700, 260));
        var content = scroll.content!;
        // Max throws on an empty sequence of numbers, so a list without seasons is taken as 0
        // presents. The scrolled content is sized once, for the longest season.
        var most = seasons.Count == 0 ? 0 : seasons.Max(s => s.presents.Count);
        var width = most * (CellSize.X + CellSpacing) + CellSpacing;
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.sizeDelta = new Vector2(Math.Max(width, 1700), 260);
        foreach (var season in seasons)
        {
            // The object's name carries data: SeasonTitle cuts the space and the four-digit year
            // off its end to get the title, so this format and that code must change together.
            var grid = UiKit.Place(UIFactory.CreateRect(season.name + " " + season.start.Year, content), UiKit.TopLeft, new Vector2(CellSpacing, -6), new Vector2(width, CellSize.Y));
            Row(grid);
            // The dates are stored as separate numbers, from which DailyMonth.SeasonDate builds
            // them again: for December 1, 2030 it adds 11 months, 0 days and 2029 years to January
            // 1 of year 1. isRegular stays false, so the claims come from specialDaysGettedItems.
            var month = grid.gameObject.AddComponent<DailyMonth>();
            (month.startYear, month.startMonth, month.startDay) = (season.start.Year, season.start.Month, season.start.Day);
            (month.endYear, month.endMonth, month.endDay) = (season.end.Year, season.end.Month, season.end.Day);
            // The label is assigned after the component is added, so an OnEnable that runs during
            // the adding finds no title and does nothing.
            grid.gameObject.AddComponent<SeasonTitle>().title = title;
            foreach (var present in season.presents) Cell(grid, present);
            controller.specialDaily.Add(month);
        }
    }

    /// <summary>
    /// With the row count fixed at one, further children add columns, so the cells run from left to
    /// right in sibling order, which is the order of days.
    /// </summary>
    static GridLayoutGroup Row(RectTransform grid)
    {
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(CellSpacing, 0);
        layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        layout.constraintCount = 1;
        layout.startAxis = GridLayoutGroup.Axis.Vertical;
        return layout;
    }

    static DailyPresent Cell(Transform parent, DailyPresentData data)
    {
        // The cell's fields are set before it wakes, as a scene's would be.
        var present = PresentTemplate.CreateComponent(parent);
        present.type = data.type;
        present.gearsCount = data.coins;
        present.id = data.item;
        present.itemName = data.name;
        // Without a date the three numbers stay 0. SeasonDate raises each step to at least 0 and
        // returns January 1 of year 1, which a real clock has long passed, so the cell is not
        // hidden.
        if (data.availableOn is { } date) (present.availableOnYear, present.availableOnMonth, present.availableOnDay) = (date.Year, date.Month, date.Day);
        // Activation comes last because DailyPresent.Awake decides from these fields whether to
        // show the coin count, keep the item id and hide the cell before its date. Woken earlier,
        // a coin present would still have type None and lose its count.
        present.gameObject.SetActive(true);
        return present;
    }

    /// <summary>
    /// One present: the day on top, a plate with the reward (an item's icon on its rarity's colour, or
    /// coins and their count), a glow while it can be claimed, a lock before its day, a tick once claimed,
    /// and for an item the way to take its coins instead.
    /// </summary>
    public static readonly Prefab<DailyPresent> PresentTemplate = new("Daily Present", parent =>
    {
        // The nearly transparent panel gives the button a graphic over the full cell. The images
        // laid on it give up raycasts, so a touch on the picture still reaches it.
        var image = UIFactory.CreateImage("Daily Present", parent!, SpriteFactory.RoundedPanel(18, new Color(1, 1, 1, 0.01f)), null, CellSize);
        // Built inactive so that Awake waits until Cell has filled in the fields.
        image.gameObject.SetActive(false);
        var present = image.gameObject.AddComponent<DailyPresent>();
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = Selectable.Transition.None;
        button.onClick.AddPersistentListener(present.OnClick);
        // DailyPresent switches touches on and off through this group. It covers the choice button
        // as well, so a closed or claimed cell takes neither kind of touch.
        image.gameObject.AddComponent<CanvasGroup>();

        // Made before the plate and slightly larger, 168 by 166 against 152 by 152, so the part
        // behind is hidden and a rim of 8 at the sides and 7 above and below remains.
        var shine = UiKit.Place(UIFactory.CreateImage("Shine", image.transform, SpriteFactory.RoundedPanel(26, new Color(1, 0.78f, 0.2f, 0.95f))), UiKit.Top, new Vector2(0, -31), new Vector2(168, 166));
        shine.raycastTarget = false;
        var pulse = shine.gameObject.AddComponent<GUIAnimation>();
        pulse.anim = GUIAnimation.Animation.Pulse;
        pulse.speed = 4;
        pulse.magnitude = 0.05f;
        var dayText = UiKit.Label("Day", image.transform, "", 26, UiKit.Ink, bold: true);
        UiKit.Place(dayText, UiKit.Top, new Vector2(0, 0), new Vector2(170, 32));

        var plate = UiKit.Place(UIFactory.CreateImage("Plate", image.transform, SpriteFactory.RoundedPanel(18, Color.white, 3, UiKit.PaperEdge)), UiKit.Top, new Vector2(0, -38), new Vector2(152, 152));
        plate.raycastTarget = false;
        var rare = Sparkle(plate.transform, "Rare Effects", 3);
        var epic = Sparkle(plate.transform, "Epic Effects", 5);
        var legendary = Sparkle(plate.transform, "Legendary Effects", 8);
        // The gift is what a Gold present shows when its item is not in the catalogue or has no
        // icon, since SetType replaces the sprite just when it finds one.
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", plate.transform, SpriteFactory.Icon(IconKind.Gift, 96, UiKit.Cherry)), UiKit.Centre, Vector2.Zero, new Vector2(136, 136));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var coins = UiKit.Place(UIFactory.CreateImage("Coins", plate.transform, SpriteFactory.Icon(IconKind.Coin, 128, UiKit.Gold)), UiKit.Centre, new Vector2(0, 8), new Vector2(96, 96));
        coins.raycastTarget = false;
        var count = UiKit.Label("Count", plate.transform, "", 34, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(count, UiKit.Bottom, new Vector2(0, 4), new Vector2(150, 40));

        // Made after the icon, the coins and the count, so it darkens them. The lock icon is its
        // child and appears and disappears with it.
        var veil = UIFactory.CreateImage("Lock", plate.transform, SpriteFactory.RoundedPanel(18, new Color(0.15f, 0.12f, 0.11f, 0.55f)), null);
        veil.rectTransform.Stretch();
        veil.raycastTarget = false;
        var lockIcon = UiKit.Place(UIFactory.CreateImage("Lock Icon", veil.transform, SpriteFactory.Icon(IconKind.Lock, 96, Color.white)), UiKit.Centre, Vector2.Zero, new Vector2(64, 64));
        lockIcon.raycastTarget = false;
        var done = UIFactory.CreateImage("Passed", plate.transform, SpriteFactory.RoundedPanel(18, new Color(1, 1, 1, 0.55f)), null);
        done.rectTransform.Stretch();
        done.raycastTarget = false;
        var tick = UiKit.Place(UIFactory.CreateImage("Tick", done.transform, SpriteFactory.Circle(96, UiKit.Rise)), UiKit.Centre, Vector2.Zero, new Vector2(80, 80));
        tick.raycastTarget = false;
        var check = UiKit.Place(UIFactory.CreateImage("Check", tick.transform, SpriteFactory.Icon(IconKind.Check, 96, Color.white)), UiKit.Centre, Vector2.Zero, new Vector2(56, 56));
        check.raycastTarget = false;

        var choice = UiKit.Place(UiKit.Button("Button_Choice", image.transform, "", default, null, fontSize: 24), UiKit.Bottom, new Vector2(0, 0), new Vector2(152, 40));
        var choiceText = choice.GetComponentInChildren<Text>(true)!;
        choiceText.inlineSprites.Add(SpriteFactory.Icon(IconKind.Coin, 96, UiKit.Gold));
        // The controller is looked up at the moment of the click, because it is handed over after
        // the cells are built. The handler works on the present passed to it and captures nothing
        // from this builder.
        choice.onClick.AddPersistentListener(present, p => { if (p.controller) p.controller.ShowChoise(p); });
        choice.gameObject.SetActive(false);

        present.rewardPanel = plate;
        present.rewardIcon = icon;
        present.coinsIcon = coins.gameObject;
        present.countText = count;
        present.shineGO = shine.gameObject;
        present.lockGO = veil.gameObject;
        present.passed = done.gameObject;
        present.rareEffects = rare;
        present.epicEffects = epic;
        present.legendaryEffects = legendary;
        present.dayText = dayText;
        present.choiceButton = choice.gameObject;
        present.choiceText = choiceText;
        // The glow and the claimed mark start hidden while the lock stays visible, which matches
        // the default status Closed until the calendar sets another.
        shine.gameObject.SetActive(false);
        done.gameObject.SetActive(false);
        return present;
    });

    /// <summary>Sparks round the plate, more for a rarer item.</summary>
    static GameObject Sparkle(Transform plate, string name, int count)
    {
        var ring = UiKit.Place(UIFactory.CreateRect(name, plate), UiKit.Centre, Vector2.Zero, new Vector2(150, 150));
        var spin = ring.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.RotateClockwise;
        spin.speed = 30;
        for (var i = 0; i < count; i++)
        {
            // Spreads the sparks evenly round a circle of radius 70. Three of them stand at 0, 120
            // and 240 degrees, that is at (70, 0), (-35, 61) and (-35, -61). A spark 30 wide
            // reaches 85 from the centre, past the plate's half width of 76, so it shows beyond
            // the edge.
            var a = MathF.PI * 2 * i / count;
            var spark = UiKit.Place(UIFactory.CreateImage("Spark", ring, GalleryArt.Spark(), new Color(1f, 0.93f, 0.6f, 1)),
                UiKit.Centre, new Vector2(MathF.Cos(a) * 70, MathF.Sin(a) * 70), new Vector2(30, 30));
            spark.raycastTarget = false;
        }
        // Hidden until DailyPresent.SetType picks the ring for the item's rarity.
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }

    /// <summary>One marker of the strip under the regular track: the day's number on a disc that turns gold once reached.</summary>
    public static readonly Prefab<DailyDayPoint> DayPointTemplate = new("Day Point", parent =>
    {
        var disc = UIFactory.CreateImage("Day Point", parent!, SpriteFactory.Circle(64, new Color(0.98f, 0.95f, 0.88f, 1), 3, UiKit.PaperEdge), null, new Vector2(44, 44));
        var rt = disc.rectTransform;
        // Anchored to the parent's left edge and centred on its own middle, so the x given to
        // SetPosition is where the disc's centre lands, whatever the parent's width.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        disc.raycastTarget = false;
        // The gold disc covers the plain one completely, and the number is made after it so that
        // it stays readable on both. DailyDayPoint.complete reads whether this object is active,
        // so the mark is also the marker's state.
        var mark = UIFactory.CreateImage("Complete", disc.transform, SpriteFactory.Circle(64, UiKit.Gold, 3, UiKit.PaperEdge), null);
        mark.rectTransform.Stretch();
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        var number = UiKit.Label("Number", disc.transform, "", 22, UiKit.Ink, bold: true);
        number.rectTransform.Stretch();
        var point = disc.gameObject.AddComponent<DailyDayPoint>();
        point.completeMark = mark.gameObject;
        point.numberText = number;
        return point;
    });

    /// <summary>Over the tracks while the calendar cannot count the days yet: a clock and what it waits for.</summary>
    static void BuildWaiting(Transform card, DailyController controller)
    {
        // Placed at the same point and width as the tracks. Unlike the decorative images it keeps
        // its raycast target, so touches stop here and do not reach the cells beneath. It is not
        // hidden here; showing and hiding it goes through controller.waitingPanel.
        var veil = UiKit.Place(UIFactory.CreateImage("Waiting", card, SpriteFactory.RoundedPanel(22, new Color(0.99f, 0.96f, 0.90f, 0.97f))), UiKit.Top, new Vector2(0, -150), new Vector2(1700, 800));
        var clock = UiKit.Place(UIFactory.CreateImage("Clock", veil.transform, SpriteFactory.Icon(IconKind.Clock, 128, UiKit.SoftInk)), UiKit.Centre, new Vector2(0, 110), new Vector2(140, 140));
        clock.raycastTarget = false;
        var spin = clock.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.TikTak;
        spin.speed = 3;
        spin.magnitude = 8;
        var text = UiKit.Label("Waiting Text", veil.transform, "", 36, UiKit.Ink);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.lineSpacing = 1.15f;
        UiKit.Place(text, UiKit.Centre, new Vector2(0, -60), new Vector2(1300, 160));
        controller.waitingPanel = veil.gameObject;
        controller.waitingText = text;
    }

    /// <summary>The choice between an item present's item and its coin value.</summary>
    static void BuildChoice(Transform root, DailyController controller)
    {
        // As built, both buttons do no more than close the window. It holds no present of its own:
        // the picture, the coin caption and the buttons go to the controller, which knows the one
        // on offer.
        var (fade, card) = UiKit.Dialog("Choice Window", root, new Vector2(820, 560));
        fade.disableOnFade = true;
        EscapePanel.Mark(fade, fade.Close);
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("daily.choice.title", "Item or coins?"), 52, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -34), new Vector2(760, 76));
        var plate = UiKit.Place(UIFactory.CreateImage("Plate", card.transform, SpriteFactory.Circle(192, Color.white, 4, UiKit.PaperEdge)), UiKit.Top, new Vector2(0, -120), new Vector2(220, 220));
        plate.raycastTarget = false;
        var image = UiKit.Place(UIFactory.CreateImage("Image", plate.transform, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(200, 200));
        image.preserveAspect = true;
        image.raycastTarget = false;
        var item = UiKit.Place(UiKit.Button("Button_TakeItem", card.transform, UiKit.Text("daily.choice.item", "Take the item"), default, fade.Close, primary: true),
            UiKit.Bottom, new Vector2(-195, 44), new Vector2(360, 96));
        // The buttons are 360 wide and centred 195 to either side, which leaves 30 between them
        // and 35 to the edges of the 820 card.
        var gears = UiKit.Place(UiKit.Button("Button_TakeCoins", card.transform, "", default, fade.Close), UiKit.Bottom, new Vector2(195, 44), new Vector2(360, 96));
        var gearsText = gears.GetComponentInChildren<Text>(true)!;
        gearsText.inlineSprites.Add(SpriteFactory.Icon(IconKind.Coin, 96, UiKit.Gold));
        controller.choiseWindow = fade;
        controller.choiseImage = image;
        controller.choiseItem = item;
        controller.choiseGears = gears;
        controller.choiseGearsText = gearsText;
        fade.gameObject.SetActive(false);
    }

    /// <summary>The window a map present opens: its title, the present's picture and what it gives.</summary>
    static void BuildMapWindow(Transform root, DailyController controller)
    {
        // Title, picture and text are empty until the controller fills them for a present, so the
        // window must be filled before it is shown.
        var (fade, card) = UiKit.Dialog("Map Window", root, new Vector2(820, 600));
        fade.disableOnFade = true;
        EscapePanel.Mark(fade, fade.Close);
        var title = UiKit.Place(UiKit.Label("Title", card.transform, "", 52, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -34), new Vector2(760, 76));
        // A long title shrinks from 52 down to 30 to stay within its box of 760 by 76.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 30;
        title.resizeTextMaxSize = 52;
        var plate = UiKit.Place(UIFactory.CreateImage("Plate", card.transform, SpriteFactory.Circle(192, Color.white, 4, UiKit.PaperEdge)), UiKit.Top, new Vector2(0, -120), new Vector2(200, 200));
        plate.raycastTarget = false;
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", plate.transform, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(180, 180));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // A long place name wraps onto a second line and shrinks before it leaves the card.
        var text = UiKit.Place(UiKit.Label("Text", card.transform, "", 38, UiKit.Ink), UiKit.Top, new Vector2(0, -336), new Vector2(740, 110));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 38;
        UiKit.Place(UiKit.Button("Button_MapOk", card.transform, UiKit.Text("engine.ok", "OK"), default, fade.Close, primary: true),
            UiKit.Bottom, new Vector2(0, 40), new Vector2(320, 96));
        controller.resultPanel = fade;
        controller.resultName = title;
        controller.resultIcon = icon;
        controller.resultText = text;
        fade.gameObject.SetActive(false);
    }
}

/// <summary>Shows a control only while a setting is on (read when the settings have been loaded, on the first frame).</summary>
public sealed class ShownBySetting : Behaviour
{
    public string key = "";
    public GameObject? target;

    /// <summary>
    /// Start runs once, so a setting changed afterwards has no effect on an existing control. This
    /// object must be active for it to run, while the target may be inactive.
    /// </summary>
    protected override void Start()
    {
        if (target) target.SetActive(Settings.GetBool(key, false));
    }
}

/// <summary>Names the season over the special track while its track is shown.</summary>
public sealed class SeasonTitle : Behaviour
{
    public Text? title;

    protected override void OnEnable()
    {
        // Runs again each time the track is enabled, so the shared label takes the name of the
        // season shown last. The name cut from the object serves as the fallback text for the
        // language key.
        if (title) title.text = UiKit.Text("daily.season." + SeasonKey(name), SeasonName(name));
    }

    /// <summary>
    /// Cuts five characters, a space and four digits, when the name ends in a digit: "Spring Fair
    /// 2030" gives "Spring Fair". A name of five characters or fewer, or without a digit at the
    /// end, is kept whole.
    /// </summary>
    static string SeasonName(string objectName) => objectName.Length > 5 && char.IsDigit(objectName[^1]) ? objectName[..^5] : objectName;

    /// <summary>
    /// "Spring Fair 2030" becomes "spring_fair", so the text is looked up as
    /// "daily.season.spring_fair" and a season that returns in another year reuses its translation.
    /// The invariant lower case keeps the key the same whatever the player's language.
    /// </summary>
    static string SeasonKey(string objectName) => SeasonName(objectName).ToLowerInvariant().Replace(' ', '_');
}
