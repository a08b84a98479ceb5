/*
 * Takes one game per window size and language through the states of the level screen and gathers
 * every layout fault in one list, so a run reports them all and does not stop at the first.
 * FillTheGallery first brings the gallery to its fullest. For each state the test opens its panel,
 * calls Settle, and lets Check look for overlapping panels and faulty texts and Within for
 * previews that leave their box. The states share one Market: a window is closed before the next
 * one opens, and later states use what the filling left behind, such as the notice of the bills.
 */
using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Scenes;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using static Atelier.Game.Tests.Scenes.ScreenLayout;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Scenes;

/// <summary>
/// The level screen laid out at the window sizes players use, from a small 4:3 window to a wide and a
/// large one, in every language, each screen full of what it can show: no two of its panels overlap
/// and no text leaves its box.
/// </summary>
public sealed class LevelScreenLayoutTests
{
    public static TheoryData<int, int, string> Sizes()
    {
        // Nine sizes in two languages and two sizes in two more make 18 + 4 = 22 runs.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1280, 1024), (1366, 768), (1600, 900), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440) })
            foreach (var language in new[] { "en", "ru" })
                data.Add(w, h, language);
        // German and Spanish run longest: the default window and the smallest one.
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
            foreach (var language in new[] { "de", "es" })
                data.Add(w, h, language);
        return data;
    }

    static GameObject LevelCanvas => InterfaceController.Instance!.gameObject;

    /// <summary>
    /// Gathered anew at each check, because the tutorial, the dialog, the pause panel and the toast
    /// do not all exist at every moment. The level's own canvas is the only one taken for granted.
    /// </summary>
    static GameObject[] Canvases()
    {
        var roots = new List<GameObject> { LevelCanvas };
        if (Tutorial.Instance) roots.Add(Tutorial.Instance.gameObject);
        if (DialogWindow.Instance) roots.Add(DialogWindow.Instance.gameObject);
        if (LevelUI.Instance && LevelUI.Instance._pausePanel) roots.Add(LevelUI.Instance._pausePanel.gameObject);
        if (NotificationsService.Instance) roots.Add(NotificationsService.Instance.gameObject);
        return roots.ToArray();
    }

    /// <summary>
    /// The frames let the game react to what was just opened, and the forced update then finishes
    /// the layout, so the rects read next are current.
    /// </summary>
    static void Settle(Market market)
    {
        market.Game.Step(3);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Adds what is wrong in this state; a label that stays wrong behind a dialog is told once.</summary>
    static void Check(List<string> faults, string state, IEnumerable<(string, Rect)> panels)
    {
        faults.AddRange(Collisions(panels).Select(f => state + ": " + f));
        // The comparison leaves out the name of the state: once "gallery: X" is listed, the same X
        // found behind the offer is not added again as "offer: X".
        foreach (var fault in TextFaults(state == "gallery", Canvases()))
            if (!faults.Any(f => f.EndsWith(": " + fault, StringComparison.Ordinal))) faults.Add(state + ": " + fault);
    }

    /// <summary>
    /// As an iterator it measures the panels only while Check runs through them, so it sees the
    /// guide as it is at that moment.
    /// </summary>
    static IEnumerable<(string, Rect)> GuidePanels()
    {
        if (!Tutorial.Instance) yield break;
        var guide = Tutorial.Instance.gameObject;
        foreach (var name in new[] { "Task Panel", "Praise Panel" })
        {
            var panel = guide.transform.FindDeep(name)!;
            if (Shown(panel.gameObject)) yield return (name, WorldRect(panel));
        }
    }

    /// <summary>The named elements directly under <paramref name="root"/> that are shown, as panels of the check.</summary>
    static IEnumerable<(string, Rect)> ShownParts(GameObject root, params string[] names)
    {
        // A name may be a path such as "Preview Box/Preview". One that is hidden or not found
        // yields nothing, so the names have to follow the hierarchy of the screen.
        foreach (var name in names)
            if (root.transform.Find(name) is { } t && ScreenLayout.Shown(t.gameObject)) yield return (name, WorldRect(t));
    }

    /// <summary>A picture preview, turned or not, lies inside its box.</summary>
    static void Within(List<string> faults, string state, RectTransform preview, Transform box)
    {
        var inner = WorldRect(preview);
        // Its gold frame is drawn around the paper.
        var frame = (preview.GetComponent<Outline>()?.effectDistance.X ?? 0) * Scale(preview);
        // The outline's distance is in the preview's own units and is scaled before use: a
        // distance of 6 at scale 0.5 widens the rect by 3 on each side. Without an outline nothing
        // is added.
        inner = Rect.MinMaxRect(inner.xMin - frame, inner.yMin - frame, inner.xMax + frame, inner.yMax + frame);
        var outer = WorldRect(box);
        // Half a unit is allowed on each side, so rounding in the layout does not count as
        // sticking out.
        if (inner.xMin < outer.xMin - 0.5f || inner.xMax > outer.xMax + 0.5f || inner.yMin < outer.yMin - 0.5f || inner.yMax > outer.yMax + 0.5f)
            faults.Add($"{state}: the preview {preview.name} {inner} sticks out of {box.name} {outer}");
    }

    /// <summary>Every text the guides show in their task panel, in the current language.</summary>
    static IEnumerable<string> GuideTexts()
    {
        // A step's text is looked up under the guide's prefix followed by the step's index, with
        // the text in the step itself handed over as well.
        foreach (var guide in new[] { TutorialContent.LoadSceneGuide(), TutorialContent.LoadLevelGuide()! })
            for (var i = 0; i < guide.steps.Count; i++)
                yield return UiKit.Text(guide.textKeyPrefix + i, guide.steps[i].m_taskText);
        yield return UiKit.Text(Tutorial.CompleteKey, Tutorial.CompleteFallback);
    }

    /// <summary>Each guide text in the task panel where it lies now, with the longest one left in it.</summary>
    static void CheckGuideTexts(List<string> faults, string state)
    {
        var tutorial = Tutorial.Instance!;
        // Sorted from short to long, so the text set last, which stays in the panel, is the
        // longest.
        var texts = GuideTexts().OrderBy(t => t.Length).ToList();
        // The panel is opened at once, because its texts are to be measured as shown.
        tutorial.taskFade!.ForceOpen();
        foreach (var text in texts)
        {
            tutorial.taskText!.text = text;
            // No frame runs between two texts, so the layout has to be forced for each; otherwise
            // the boxes would still fit the text before.
            Canvas.ForceUpdateCanvases();
            faults.AddRange(TextFaults(false, tutorial.gameObject).Select(f => state + ": " + f));
        }
    }

    /// <summary>A market day at its fullest: the longest labels, five trend icons, three notices, a cash of five digits over a four-digit goal.</summary>
    static void FillTheGallery(Market market)
    {
        var trends = Market.Trends;
        trends.isActive = true;
        trends.brushesCanBeInTrend = [Market.Tool("brush"), Market.Tool("pencil")];
        trends.brushesCanBeNotInTrend = [Market.Tool("marker"), Market.Tool("spray"), Market.Tool("fan")];
        // With minimum equal to maximum and exactly that many tools to choose from, the random
        // draw can only take them all: two in fashion and three out of it, five icons in total.
        trends.inTrendMin = trends.inTrendMax = 2;
        trends.notInTrendMin = trends.notInTrendMax = 3;
        trends.SetRandomTrend();
        // Set after the draw, because it belongs to the trend that the draw has just made current.
        trends.currentTrend.duration = 24;
        var day = LevelCanvas.transform.FindDeep("Day")!.GetComponent<Text>()!;
        day.text = TimeManager.DayLabel(365);

        // The goal has four digits and the cash five, which makes the label wide. The cash also
        // exceeds the goal, so the win screen may open; it is closed below to keep it off the
        // gallery.
        Market.Buyers.target = 5500;
        Market.Painter.Money = 12345;
        if (LevelUI.Instance!.winScreen!.active) LevelUI.Instance.winScreen.ForceClose();

        Market.Hang(Market.Frame(0), "brush");
        Market.Hang(Market.Frame(1), "pencil");
        // A turned picture, so that the previews are also checked on their side.
        Market.Frame(1).SetOrientation(Picture.Orientation.Vertical);
        Market.Hang(Market.Frame(2), "marker");
        // Out of fashion: its frame and its visitor's notice say so.
        Market.Hang(Market.Frame(3), "fan");
        var buyers = Market.Buyers.buyers;
        // Four visits in three moods: an offer of 9999, praise and a refusal without money, and
        // the critic's offer at the highest price.
        buyers[0].SetVisit(9999, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(0).transform);
        buyers[1].SetVisit(0, Buyer.Mood.Positive, Market.Buyers.leftPoint!.position, Market.Frame(1).transform);
        buyers[2].SetVisit(0, Buyer.Mood.Negative, Market.Buyers.rightPoint!.position, Market.Frame(2).transform);
        // The longest reason a buyer gives in its notice: a fashion of three tools, none of them used.
        buyers[2].reason = TrendReasons.Explain(new TrendJudgement(true, true, [], [], ["brush", "pencil", "marker"]), Buyer.Mood.Negative);
        buyers[2].outOfFashion = true;
        var critic = Market.Buyers.critic!;
        critic.SetVisit(Market.Buyers.priceMax, Buyer.Mood.Buy, Market.Buyers.rightPoint!.position, Market.Frame(3).transform);
        // The critic is held apart from the list of buyers and is appended here. Waiting for every
        // notice makes sure they are all on screen when the gallery is measured.
        foreach (var buyer in buyers.Take(3).Append(critic)) market.WaitForNotice(buyer);
        // The notes of the cash's change are fresh, and the toast tells its longest notice.
        Market.Painter.Money = 13483;
        // Which of the two texts is longer depends on the language, so it is chosen by length in
        // each run.
        NotificationsService.Instance!.Notification(new[] { LocalizationManager.GetLocalizedString(PlacementWindow.EmptyKey), LocalizationManager.GetLocalizedString(GalleryHints.CriticKey) }
            .MaxBy(t => t.Length)!);
        // A due day of four-figure bills, with as many lines as a breakdown can have.
        var bills = SpentsController.Instance!;
        // Equal bounds fix each bill at 1999. A probability of 1 brings in every bill except the
        // paint, which is left out with 0.
        foreach (var spent in bills.spents)
        {
            spent.min = spent.max = 1999;
            spent.probability = spent.name.Equals(SpentsController.Paint, StringComparison.OrdinalIgnoreCase) ? 0 : 1;
        }
        // Comes after the loop, because the bills have to be changed before they are called in.
        // Their notice is opened near the end of the test.
        bills.CallRent();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_panels_of_the_level_screen_overlap_and_no_text_leaves_its_box(int width, int height, string language)
    {
        // The language is chosen during preparation, so the screens are built in it from the
        // start.
        using var market = new Market(width: width, height: height, prepare: () => LocalizationManager.CurrentLanguage = language);
        var faults = new List<string>();
        // The first location's guide runs, with its task panel and its praise.
        Market.Level.tutorial!.enabled = true;
        market.Game.Step(2);
        FillTheGallery(market);
        Settle(market);
        var view = LevelCanvas;
        // These rects are read now, after Settle. The guide's panels are added only at the check
        // further down.
        var gallery = new List<(string, Rect)>
        {
            Panel(view, "Clock Card"), Panel(view, "Cash Card"), Panel(view, "Trends Window"), Panel(view, "Button_Pause"), Panel(view, "Button_Paint"),
        };
        if (Occupied(view, "Notices") is { } notices) gallery.Add(notices);
        // Guards the setup: if no frame showed its mark for being out of fashion, the checks would
        // pass without having measured it.
        Assert.Contains(Market.Level.pictureLinks, f => Shown(f.button!.GetComponent<FrameButton>()!.outOfFashion!));
        foreach (var notice in Market.Screen.notifications)
        {
            if (notice.pictureImageParent!.gameObject.activeSelf) Within(faults, "gallery", notice.pictureImageParent!, notice.transform);
            // A notice with a buyer must show a portrait. One without a buyer, like that of the
            // bills, may have none, and that is no fault.
            if (notice.portrait!.gameObject.activeSelf) Within(faults, "gallery", notice.portrait.rectTransform, notice.transform);
            else if (notice.buyer) faults.Add($"gallery: the notice of {notice.buyer.name} shows no portrait");
            // Looks inside each notice, which the check of the whole screen treats as a single
            // panel.
            faults.AddRange(Collisions(ShownParts(notice.gameObject, "Portrait", "Icon", "Miniature Box/Miniature", "Caption", "Hint", "Bar")).Select(f => "notice: " + f));
        }
        // Has to run before the check below: it leaves the task panel open with its longest text,
        // and the overlaps are then measured with the panel in that state.
        CheckGuideTexts(faults, "gallery");
        Check(faults, "gallery", gallery.Concat(GuidePanels()));

        var screen = Market.Screen;
        // The mood decides which form the dialog takes: a buyer with an offer here, and further
        // down one who only praises.
        var offer = screen.notifications.First(n => n.buyer!.mood == Buyer.Mood.Buy);
        screen.ShowDialogWindow(offer.buyer!, offer.pictureLink!);
        // Brings up the guide's praise together with the dialog, so the two are checked against
        // each other.
        Tutorial.Instance!.ShowOnComplete(LocalizationManager.GetLocalizedString("tutorial.congratulations.1"), 3);
        Settle(market);
        Check(faults, "offer", GuidePanels().Append(Panel(screen.dialogFade!.gameObject, "Card")));
        Within(faults, "offer", screen.Offer.dialogPortrait!.rectTransform, screen.dialogRect!);
        Within(faults, "offer", screen.pictureImageParent!, screen.dialogRect!);
        // The title takes part with the rect of its text and not of its box, so the empty part of
        // a wide box does not count as an overlap.
        faults.AddRange(Collisions(ShownParts(screen.dialogRect!.gameObject, "Portrait", "Button_Close", "Preview Box/Preview", "Phrase", "Reason", "Offer")
            .Append(("the title's text", TextRect(screen.dialogPictureName!)))).Select(f => "offer: " + f));
        // Offer and praise use the same window, so it is closed before being opened for the other
        // visitor.
        screen.dialogFade!.ForceClose();
        var praise = screen.notifications.First(n => n.buyer!.mood == Buyer.Mood.Positive);
        screen.ShowDialogWindow(praise.buyer!, praise.pictureLink!);
        Settle(market);
        Check(faults, "praise", GuidePanels().Append(Panel(screen.dialogFade.gameObject, "Card")));
        Within(faults, "praise", screen.pictureImageParent!, screen.pictureImageParent!.parent!);
        screen.dialogFade.ForceClose();

        screen.SetPictureConfirmWindow(LocalizationManager.GetLocalizedString(PlacementWindow.ReplaceKey), Market.Frame(3));
        Settle(market);
        Check(faults, "hanging", GuidePanels().Append(Panel(screen.setPictureFade!.gameObject, "Card")));
        screen.setPictureFade.ForceClose();
        // Frame 1 was turned upright while the gallery was filled, so this window shows a vertical
        // picture.
        screen.EditPicture(Market.Frame(1));
        Settle(market);
        Check(faults, "editing", GuidePanels().Append(Panel(screen.setPictureFade.gameObject, "Card")));
        // Opens the question; its text is replaced only afterwards, so the longer wording is the
        // one that is measured.
        screen.CallRemovePicture();
        // The longer of its two questions: a picture going back to an easel that holds a painting.
        DialogWindow.Instance!.description!.text = LocalizationManager.Format(System.Globalization.CultureInfo.CurrentCulture, PlacementWindow.RemoveOverKey, "", Market.Frame(1).name);
        Settle(market);
        Check(faults, "asking", GuidePanels().Append(Panel(DialogWindow.Instance!.gameObject, "Card")));
        // The question is closed without an answer, and the editing window behind it is closed
        // separately.
        DialogWindow.Instance.fade!.ForceClose();
        screen.setPictureFade.ForceClose();

        screen.EditMainPicture();
        // Every recent colour shown, as after a while of painting.
        for (var k = 0; k < OwnColours.RecentCount; k++) screen.drawingCanvas!.ownColours!.Used(OwnColours.FromHsv(k / 8f, 0.7f, 0.8f));
        Settle(market);
        var panel = screen.drawingCanvasFade!.gameObject;
        // The praise is shown again over the drawing panel, where it has other neighbours to keep
        // clear of.
        Tutorial.Instance!.ShowOnComplete(LocalizationManager.GetLocalizedString("tutorial.congratulations.2"), 3);
        Settle(market);
        CheckGuideTexts(faults, "drawing");
        Check(faults, "drawing", GuidePanels().Concat([Panel(panel, "Title"), Panel(panel, "Drawing Area"), Panel(panel, "Palette Column"),
            Panel(panel, "Button_Tool"), Panel(panel, "Size"), Panel(panel, "Button_Undo"), Panel(panel, "Button_Redo"), Panel(panel, "Button_Clear"), Panel(panel, "Button_Export"), Panel(panel, "Button_Back")]));
        // The column counts as one panel in the check above, so overlaps among its own parts are
        // looked for here.
        faults.AddRange(Collisions(ShownParts(panel.transform.FindDeep("Palette Column")!.gameObject, "Palette", "Eraser", "Button_Picker", "Button_Eyedropper", "Recent Colours", "Button_Save"))
            .Select(f => "palette: " + f));
        // Above the picture: the timelapse's export and the longest thing it says, a failure with its reason.
        screen.drawingCanvas!.timelapseExport!.Say(LocalizationManager.Format(System.Globalization.CultureInfo.CurrentCulture, TimelapseExport.FailedKey, "",
            "Could not find a part of the path '/home/player/Pictures/Atelier/Untitled (12).gif'"));
        Settle(market);
        Check(faults, "timelapse", [Panel(panel, "Title"), Panel(panel, "Button_Timelapse"), Panel(panel, "Timelapse Status"), Panel(panel, "Drawing Area"),
            Panel(panel, "Palette Column"), Panel(panel, "Tool Column")]);
        // Clears the long message, so it does not show up in the states that follow.
        screen.drawingCanvas.timelapseExport.Reset();
        screen.drawingCanvas!.brushesFade!.ForceOpen();
        Settle(market);
        // Only listed panels are compared with each other. The chooser may therefore cover the
        // drawing area, which is not listed, but not the palette.
        Check(faults, "choosing a tool", [Panel(panel, "Tool Chooser"), Panel(panel, "Palette Column")]);
        screen.drawingCanvas.brushesFade.ForceClose();
        screen.drawingCanvas.ownColours!.OpenPicker();
        Settle(market);
        // The picker must leave both columns free, since both are listed beside it.
        Check(faults, "mixing a colour", [Panel(panel, "Colour Picker"), Panel(panel, "Palette Column"), Panel(panel, "Tool Column")]);
        faults.AddRange(Collisions(ShownParts(panel.transform.FindDeep("Colour Picker")!.gameObject, "Title", "Button_Close", "Saturation Value", "Hue", "Preview", "Hex", "Button_Use"))
            .Select(f => "picker: " + f));
        screen.drawingCanvas.ownColours.ClosePicker();
        screen.ClosePanelDrawing();

        // The notice of the bills is known by having no buyer and no time limit. Removed notices
        // convert to false and are passed over, and the last match is taken.
        var billsNotice = screen.notifications.Last(n => n && n.timeOut >= Notification.NoTimeOut && !n.buyer);
        screen.ShowSpents(billsNotice);
        Settle(market);
        // Guards the setup again: a breakdown without its entertainment line would be shorter, and
        // its check would prove less.
        Assert.True(screen.spentsFade!.active && screen.entertainmentText!.gameObject.activeSelf, "the breakdown is not open at its fullest");
        Check(faults, "bills", [Panel(screen.spentsFade.gameObject, "Card")]);
        screen.spentsFade.ForceClose();
        // Called directly, so the window opens however much cash the gallery was given.
        screen.Expenses.Bankrupt();
        Settle(market);
        Check(faults, "bankrupt", [Panel(screen.bankruptFade!.gameObject, "Card")]);
        screen.ContinueOnBankrupt();
        screen.bankruptFade.ForceClose();

        LevelUI.Instance!.ShowPauseMenu();
        Settle(market);
        Check(faults, "paused", [Panel(LevelUI.Instance._pausePanel!.gameObject, "Card")]);
        LevelUI.Instance.HidePauseMenu();
        // The win screen was closed while filling the gallery if it had opened; here it is shown
        // on purpose, after the pause menu is hidden.
        LevelUI.Instance.ShowWinScreen();
        Settle(market);
        Check(faults, "won", [Panel(LevelUI.Instance.winScreen!.gameObject, "Card")]);

        // The only check of the gathered faults. It comes last so that one failing run lists every
        // state at fault under its size and language.
        Assert.True(faults.Count == 0, $"{width}×{height} {language}:\n" + string.Join("\n", faults));
    }
}
