/*
 * Builds the drawing screen's object tree in code and wires its controls to the canvas, the colour
 * helper and the interface controller. Build is the entry point: it makes the panel, then the
 * drawing area, whose DrawingCanvas is handed to the builders of the export bar, tool column and
 * palette, which store their widgets in its fields. The tool, colour and hint buttons get their
 * canvas in one sweep at the end of Build, so whatever adds such a button has to run before that
 * sweep. Nothing of the built panel is kept here; later access goes through the fields of the
 * controller, the canvas and OwnColours. Positions are in pixels of a 1920 by 1080 reference
 * screen.
 */
using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Painting;

/// <summary>
/// The drawing panel of a level, over the whole screen: the white drawing area in the middle with
/// one layer image per tool, on the left the current tool (which opens the tool chooser), the brush
/// size, undo, clear and back, on the right the palette of blots with the eraser and the save button.
/// It also makes the confirmation dialog that all scenes share.
/// </summary>
public static class DrawingPanel
{
    /// <summary>The drawing area's insets from the panel's edges; its shape is that of the frames' canvases.</summary>
    public static readonly Vector2 AreaLowerLeft = new(250, 40);
    /// <summary>
    /// Both insets are positive distances inwards from the upper right corner, so BuildArea negates
    /// them for offsetMax. The area, its aspect and the weave are computed from the two insets, but
    /// the side columns, the chooser and the picker card are placed by plain numbers that have to
    /// be moved by hand when the insets change.
    /// </summary>
    public static readonly Vector2 AreaUpperRight = new(290, 90);

    /// <summary>
    /// The free foot of the tool column, between the clear and the back buttons, by the panel's left
    /// edge (anchored at its middle): a short message over the panel goes there, clear of the canvas.
    /// </summary>
    public static readonly (Vector2 Position, Vector2 Size) PraiseSpot = (new Vector2(15, -290), new Vector2(220, 120));

    /// <summary>
    /// The position decides the button: index 0 becomes "Colour 1", index 11 "Colour 12", and the
    /// index also picks the blot shape. Reordering therefore changes what each numbered button
    /// paints with, as well as what readers of Palette get.
    /// </summary>
    static readonly Color[] PaletteColours =
    [
        Color.FromHtml("#1B1B1E"), Color.FromHtml("#F5F1E6"), Color.FromHtml("#C62E2E"), Color.FromHtml("#E8812C"),
        Color.FromHtml("#F2C94C"), Color.FromHtml("#6FB343"), Color.FromHtml("#2E7D5B"), Color.FromHtml("#3FA7D6"),
        Color.FromHtml("#2D4A9A"), Color.FromHtml("#7B3FA0"), Color.FromHtml("#E57BA8"), Color.FromHtml("#8A5A3B"),
    ];

    /// <summary>The palette's colours in the order of their buttons ("Colour 1" first).</summary>
    public static IReadOnlyList<Color> Palette => PaletteColours;

    /// <summary>
    /// Returns nothing: the results are left on the controller, as its fade, drawing canvas,
    /// palette parent and eraser button. The controller's methods are bound to buttons while
    /// building, so it must exist already; the canvas transform becomes the panel's parent.
    /// </summary>
    public static void Build(Transform canvas, InterfaceController screen, LevelUI levelUI)
    {
        var panel = UIFactory.CreateStretched("Drawing Panel", canvas);
        // Made as the panel's first child, so everything created later lies over it. Both gradient
        // ends have alpha 1, which hiding the world behind the panel depends on: a translucent
        // background would show that the room is not drawn.
        var background = UIFactory.CreateImage("Background", panel, SpriteFactory.VerticalGradient(new Color(0.30f, 0.23f, 0.19f, 1), new Color(0.18f, 0.13f, 0.11f, 1)));
        background.rectTransform.Stretch();
        var fade = panel.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        // Closed it is switched off, so that the canvas (and its Z key) rests with it.
        fade.disableOnFade = true;
        screen.drawingCanvasFade = fade;
        // Escape leaves the panel as its back control does.
        EscapePanel.Mark(fade, screen.ClosePanelDrawing);

        // The area comes first because the builders below all need its DrawingCanvas, and because
        // the chooser and the picker card, created later under the same panel, must lie over the
        // picture.
        var drawing = BuildArea(panel);
        drawing.canvas = panel;
        // The opaque panel covers the room, which need not be drawn meanwhile.
        drawing.hideWorld = true;
        drawing._ui = levelUI;
        screen.drawingCanvas = drawing;
        UiKit.Place(UiKit.Label("Title", panel, UiKit.Text("gameui.paint.title", "Your canvas"), 40, UiKit.Gold, TextAnchor.MiddleLeft, bold: true),
            UiKit.TopLeft, new Vector2(AreaLowerLeft.X, -20), new Vector2(300, 56));

        BuildTimelapseExport(panel, drawing);
        BuildToolColumn(panel, drawing, screen);
        BuildPalette(panel, drawing, screen);
        drawing.dialog = Singleton<DialogWindow>.RunCopy(SharedDialog.Build());
        drawing.screen = screen;
        // The panel's tool, colour and hint buttons work on its canvas.
        foreach (var tool in panel.GetComponentsInChildren<BrushShortcut>(true)) tool.canvas = drawing;
        // This reaches the eraser too, since it is a ColorButton although it stands outside the
        // palette grid. The argument true includes buttons on inactive objects, which would
        // otherwise be left without a canvas.
        foreach (var colour in panel.GetComponentsInChildren<ColorButton>(true)) colour.canvas = drawing;
        foreach (var hint in panel.GetComponentsInChildren<ToolHint>(true)) hint.canvas = drawing;
        // Closing comes last, when everything is built and wired. As disableOnFade is set by now,
        // this switches the whole panel off until it is opened.
        fade.ForceClose();
    }

    /// <summary>
    /// Makes the paper with its frame shape, sound, weave, layer parent, brush ring and zoom, and
    /// returns the DrawingCanvas that sits on the same object as the paper. The caller still has to
    /// fill in the canvas's links to the panel, the level's interface and the controller.
    /// </summary>
    static DrawingCanvas BuildArea(RectTransform panel)
    {
        var area = UIFactory.CreateStretched("Drawing Area", panel);
        area.offsetMin = AreaLowerLeft;
        // offsetMax counts from the upper right corner with inwards negative, so insets of (290,
        // 90) become (-290, -90).
        area.offsetMax = -AreaUpperRight;
        // The frames' shape, as the area has it on the reference screen, whatever the window's shape.
        var shape = area.gameObject.AddComponent<AspectRatioKeeper>();
        shape.lowerLeft = AreaLowerLeft;
        shape.upperRight = AreaUpperRight;
        // On the reference screen this is (1920 - 250 - 290) / (1080 - 40 - 90) = 1380 / 950,
        // about 1.45. Changing an inset changes this shape, which is meant to match the frames'
        // canvases.
        shape.aspect = (1920 - AreaLowerLeft.X - AreaUpperRight.X) / (1080 - AreaLowerLeft.Y - AreaUpperRight.Y);
        // All three values have to be set before fitting, as the fit is worked out from them.
        shape.Fit();
        var paper = area.gameObject.AddComponent<Image>();
        paper.sprite = SpriteFactory.White;
        paper.color = new Color(1f, 0.995f, 0.98f, 1);
        var shadow = area.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.45f);
        shadow.effectDistance = new Vector2(0, -8);
        var sound = area.gameObject.AddComponent<AudioSource>();
        sound.clip = GallerySounds.BrushHiss;
        sound.loop = true;
        // The looping sound starts at volume 0, so it stays unheard, even while playing, until the
        // volume is raised.
        sound.volume = 0;

        // The canvas's weave behind the paint, a thread to three reference pixels: it is no layer, so
        // the picture and its blank test never see it.
        var weave = UIFactory.CreateRawImage("Weave", area);
        // The weave, the layer template and the brush ring all refuse raycasts, so the pointer
        // reaches the paper beneath them, which shares its object with the DrawingCanvas.
        weave.raycastTarget = false;
        weave.rectTransform.Stretch();
        weave.texture = GalleryArt.CanvasWeave();
        // The reference size, 1380 by 950, is used instead of the area's present size. The aspect
        // is held constant, so the number of threads across the picture is the same in every
        // window and the weave scales with it.
        var areaSize = new Vector2(1920, 1080) - AreaLowerLeft - AreaUpperRight;
        // The texture's width divided by the pitch is its number of threads, and three pixels for
        // each gives the width of one tile on the reference screen.
        var tile = GalleryArt.CanvasWeave().width * 3f / GalleryArt.WeavePitch;
        // The rectangle counts tiles, so values above 1 repeat the texture: a tile 100 pixels wide
        // would give 13.8 repeats across and 9.5 down. The width serves for both directions, which
        // keeps the threads even for a square texture.
        weave.uvRect = new Rect(0, 0, areaSize.X / tile, areaSize.Y / tile);

        // Creation order is drawing order here: the weave, then the layers, then the ring.
        // Anything inserted between them changes what covers the paint.
        var layers = UIFactory.CreateStretched("Layers", area);
        var template = UIFactory.CreateRawImage("Layer", layers);
        template.raycastTarget = false;
        template.rectTransform.Stretch();
        // The template is a pattern for layer images and no layer itself, so it is kept inactive
        // and shows nothing.
        template.gameObject.SetActive(false);

        var drawing = area.gameObject.AddComponent<DrawingCanvas>();
        drawing.rawImageTemplate = template;
        drawing.rawImageParent = layers;

        // The brush's ring over the pointer, above the paint.
        var ring = UIFactory.CreateImage("Brush Outline", area, SpriteFactory.Circle(128, new Color(1, 1, 1, 0), 5, new Color(0.15f, 0.12f, 0.1f, 0.7f)), null, new Vector2(36, 36));
        ring.raycastTarget = false;
        // The ring starts hidden by switching off its image alone; the object stays active and
        // goes to the zoom component as its outline.
        ring.enabled = false;
        var zoom = area.gameObject.AddComponent<CanvasZoom>();
        zoom.canvas = drawing;
        zoom.weave = weave;
        // This takes the tile rectangle computed above, so it has to come after uvRect is set.
        zoom.weaveUv = weave.uvRect;
        zoom.outline = ring;
        drawing.zoom = zoom;
        return drawing;
    }

    /// <summary>Above the picture, beside the title: the timelapse export, its progress and what came of it.</summary>
    static void BuildTimelapseExport(RectTransform panel, DrawingCanvas drawing)
    {
        // The title starts at 250 and is 300 wide, so 250 + 330 = 580 leaves 30 pixels after it.
        // The last field starts at 580 + 350 = 930 and is 700 wide, ending at 1630, which is the
        // area's right edge (1920 - 290).
        var x = AreaLowerLeft.X + 330;
        // The condition is passed as a function, so the board's record is looked up when the bar
        // asks and not while the panel is being built.
        drawing.timelapseExport = TimelapseControls.ExportBar(panel,
            new(UiKit.TopLeft, new Vector2(x, -18), new Vector2(330, 60), 26,
                new Vector2(x, -34), new Vector2(330, 28), new Vector2(x + 350, -14), new Vector2(700, 68), 24, UiKit.Paper),
            TimelapseExport.ExportCanvas, () => drawing.board.record is not null);
    }

    static void BuildToolColumn(RectTransform panel, DrawingCanvas drawing, InterfaceController screen)
    {
        // The column starts 18 pixels in and is 222 wide, so it ends at 240, ten short of the
        // drawing area. Its height of 1040 leaves 20 pixels above and below on the reference
        // screen.
        var column = UiKit.Place(UIFactory.CreateRect("Tool Column", panel), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(222, 1040));

        // The current tool; a tap opens the chooser beside it.
        var current = UiKit.Place(UIFactory.CreateImage("Button_Tool", column, SpriteFactory.RoundedPanel(18, UiKit.Paper, 3, UiKit.Gold), null, default),
            UiKit.Top, new Vector2(0, -10), new Vector2(170, 170));
        var currentButton = current.gameObject.AddComponent<Button>();
        currentButton.targetGraphic = current;
        var icon = UIFactory.CreateImage("Icon", current.transform, ToolStamps.Icon("brush"), null, new Vector2(130, 130));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        drawing.brushesImage = icon;
        // The empty tool name makes this hint follow the canvas's current tool, while the hints in
        // the chooser are each tied to one.
        AddHint(current.rectTransform, "", 56);
        UiKit.Place(UiKit.Label("Tool Caption", column, UiKit.Text("gameui.paint.tool", "Tool"), 28, UiKit.Paper), UiKit.Top, new Vector2(0, -186), new Vector2(200, 36));

        // The chooser hangs on the panel and not in the column, because it opens beside the
        // column, over the picture.
        var chooser = BuildChooser(panel, drawing);
        currentButton.onClick.AddPersistentListener(chooser.Toggle);

        UiKit.Place(UiKit.Label("Size Caption", column, UiKit.Text("gameui.paint.size", "Brush size"), 28, UiKit.Paper), UiKit.Top, new Vector2(0, -250), new Vector2(200, 36));
        var slider = UiKit.Place(UIFactory.CreateSlider("Size", column), UiKit.Top, new Vector2(0, -300), new Vector2(190, 40));
        slider.minValue = 4;
        slider.maxValue = 120;
        slider.wholeNumbers = true;
        // The starting value is set after the range, so that it falls inside 4 to 120, and before
        // the listener is added, so that it does not call SetSize while the canvas still has no
        // slider.
        slider.value = 36;
        // The listener ignores the new value it is given; the canvas holds the slider itself
        // through sizeSlider.
        slider.onValueChanged.AddPersistentListener(_ => drawing.SetSize());
        drawing.sizeSlider = slider;

        var undo = UiKit.Place(UiKit.Button("Button_Undo", column, UiKit.Text("gameui.paint.undo", "Undo"), default, drawing.Undo), UiKit.Top, new Vector2(0, -370), new Vector2(212, 80));
        drawing.undoButton = undo;
        Tooltip.On(undo, "tooltip.Button_Undo");
        var redo = UiKit.Place(UiKit.Button("Button_Redo", column, UiKit.Text("gameui.paint.redo", "Redo"), default, drawing.Redo), UiKit.Top, new Vector2(0, -460), new Vector2(212, 80));
        drawing.redoButton = redo;
        Tooltip.On(redo, "tooltip.Button_Redo");
        UiKit.Place(UiKit.Button("Button_Clear", column, UiKit.Text("gameui.paint.clear", "Clear"), default, drawing.CallClearPicture), UiKit.Top, new Vector2(0, -550), new Vector2(212, 80));
        UiKit.Place(UiKit.Button("Button_Export", column, UiKit.Text("gameui.paint.export", "Export"), default, () => PictureExport.ExportCanvas()), UiKit.Top, new Vector2(0, -640), new Vector2(212, 80));
        UiKit.Place(UiKit.Button("Button_Back", column, UiKit.Text("gameui.paint.back", "Back"), default, screen.ClosePanelDrawing), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(212, 90));
    }

    /// <summary>
    /// A tool button's fashion badge in its upper right corner; its tip says the tool's name and
    /// fashion. An empty tool follows the canvas's current one.
    /// </summary>
    static void AddHint(RectTransform button, string tool, float badgeSize, string shortcut = "")
    {
        var hint = button.gameObject.AddComponent<ToolHint>();
        hint.tool = tool;
        var badge = UIFactory.CreateImage("Fashion Badge", button, GalleryArt.InTrendMark(), null, default);
        // A quarter of the badge's size pushes it out over the button's corner: 14 pixels for the
        // current tool's badge of 56, 13 for the chooser's badges of 52.
        UiKit.Place(badge, UiKit.TopRight, new Vector2(badgeSize * 0.25f, badgeSize * 0.25f), new Vector2(badgeSize, badgeSize));
        badge.raycastTarget = false;
        badge.gameObject.SetActive(false);
        hint.badge = badge;
        // A tooltip already on the button is reused, so a button never gets two from here. The
        // shortcut argument counts only when a new one is made; the chooser's buttons bring a
        // tooltip that already names their key.
        hint.tooltip = button.GetComponent<Tooltip>() ?? Tooltip.On(button, "", ToolHint.NameOf(tool), shortcut);
    }

    /// <summary>The tool chooser: a card of the tool buttons beside the current tool; it closes when a tool is taken.</summary>
    static Fade BuildChooser(RectTransform panel, DrawingCanvas drawing)
    {
        // The card is 200 by 820 and loses 15 on each side, leaving 790 for the buttons. Five of
        // 140 with gaps of 14 take 5 * 140 + 4 * 14 = 756; a sixth would need 910, so a longer
        // tool list calls for a taller card or smaller buttons.
        var card = UiKit.Place(UiKit.Card("Tool Chooser", panel, default), UiKit.TopLeft, new Vector2(240, -120), new Vector2(200, 820));
        var row = UIFactory.CreateStretched("Tools", card.transform);
        row.offsetMin = new Vector2(15, 15);
        row.offsetMax = new Vector2(-15, -15);
        var layout = row.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The layout only positions the buttons; with size control and expansion off they keep
        // their own 140 by 140.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        foreach (var tool in ToolStamps.Tools)
        {
            var image = UIFactory.CreateImage("Tool " + tool, row, ToolStamps.Icon(tool), null, new Vector2(140, 140));
            image.preserveAspect = true;
            var button = image.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            var shortcut = image.gameObject.AddComponent<BrushShortcut>();
            shortcut._toolname = tool;
            shortcut.texture = ToolStamps.Stamp(tool);
            button.onClick.AddPersistentListener(shortcut.OnClick);
            // The last argument is the tool's place counted from 1, so the first tool shows "1".
            // The tooltip must be made before AddHint below, which looks for it on the button.
            Tooltip.On(button, TrendReasons.ToolNameKey + tool, tool, (Array.IndexOf(ToolStamps.Tools, tool) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Only the first tool in the list passes this test, so the order of ToolStamps.Tools
            // decides the canvas's standard brush.
            if (drawing.standartBrush is null) drawing.standartBrush = shortcut;
            AddHint(image.rectTransform, tool, 52);
        }
        drawing.brushesParent = row;
        var fade = card.gameObject.AddComponent<Fade>();
        fade.time = 0.1f;
        drawing.brushesFade = fade;
        // The chooser has an Escape action of its own that closes just this card, unlike the
        // panel's, which leaves the drawing.
        EscapePanel.Mark(fade, fade.Close);
        return fade;
    }

    static void BuildPalette(RectTransform panel, DrawingCanvas drawing, InterfaceController screen)
    {
        var column = UiKit.Place(UIFactory.CreateRect("Palette Column", panel), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(250, 1040));
        var grid = UiKit.Place(UIFactory.CreateRect("Palette", column), UiKit.Top, new Vector2(0, -10), new Vector2(240, 620));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Two cells and a gap take 214 of the grid's 240, so there are two columns. Twelve colours
        // make six rows, 6 * 90 + 5 * 12 = 600 of 620; a seventh row would run into the eraser,
        // which starts at 636.
        layout.cellSize = new Vector2(100, 90);
        layout.spacing = new Vector2(14, 12);
        layout.childAlignment = TextAnchor.UpperCenter;
        // Four blot shapes from the fixed seeds 100 to 103, the same on each build. They are white
        // so that the button's colour can tint them.
        var blots = Enumerable.Range(0, 4).Select(i => SpriteFactory.Blot(96, 100 + i, Color.white)).ToArray();
        for (var i = 0; i < PaletteColours.Length; i++)
        {
            // The shapes go round in turn: "Colour 1", "Colour 5" and "Colour 9" start with the
            // same blot.
            var button = ColourButton(grid, "Colour " + (i + 1), PaletteColours[i], blots[i % blots.Length]);
            button.paletteRandom = blots;
            button.GetComponent<Button>()!.onClick.AddPersistentListener(button.OnClick);
        }
        screen.paletteParent = grid;

        var eraser = ColourButton(column, "Eraser", Color.white, SpriteFactory.RoundedPanel(14, new Color(0.98f, 0.78f, 0.82f, 1), 3, UiKit.PaperEdge));
        UiKit.Place(eraser, UiKit.Top, new Vector2(0, -636), new Vector2(200, 76));
        var label = UiKit.Label("Text", eraser.transform, UiKit.Text("gameui.paint.eraser", "Eraser"), 30, UiKit.Ink, bold: true);
        label.rectTransform.Stretch();
        // The eraser has its own click action instead of ColorButton.OnClick. The other highlights
        // are cleared before the eraser's is set, so that the clearing cannot take it away again.
        eraser.GetComponent<Button>()!.onClick.AddPersistentListener(() =>
        {
            drawing.SetErase();
            screen.SetColorUnhighlight();
            eraser.Highlight(true);
        });
        // The eraser is handed over by itself because it is no child of the palette grid given as
        // paletteParent.
        screen.eraseColorButton = eraser;
        drawing.eraserStamp = ToolStamps.Stamp(ToolStamps.EraserName);
        BuildOwnColours(panel, column, drawing);

        var save = UiKit.Place(UiKit.Button("Button_Save", column, UiKit.Text("gameui.paint.save", "Done"), default, screen.SaveDraw, primary: true, fontSize: 42),
            new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(220, 110));
        drawing.saveButton = save;
    }

    /// <summary>
    /// Under the eraser: the picker and the eyedropper side by side, and the eight colours painted
    /// with last; the picker's card opens over the picture beside the palette.
    /// </summary>
    static void BuildOwnColours(RectTransform panel, RectTransform column, DrawingCanvas drawing)
    {
        var colours = column.gameObject.AddComponent<OwnColours>();
        colours.canvas = drawing;
        drawing.ownColours = colours;

        // The two buttons stand 122 pixels apart, from -61 to 61, and are 118 wide, which leaves 4
        // between them.
        var mix = UiKit.Place(UiKit.Button("Button_Picker", column, UiKit.Text("gameui.paint.picker", "Mix"), default, colours.OpenPicker, fontSize: 22),
            UiKit.Top, new Vector2(-61, -722), new Vector2(118, 66));
        Tooltip.On(mix, "tooltip.Button_Picker");
        var dropper = UiKit.Place(UiKit.Button("Button_Eyedropper", column, UiKit.Text("gameui.paint.eyedropper", "Pick"), default, colours.ArmEyedropper, fontSize: 22),
            UiKit.Top, new Vector2(61, -722), new Vector2(118, 66));
        Tooltip.On(dropper, "tooltip.Button_Eyedropper");
        // If the button's graphic is not an Image, the cast gives null and no exception, so the
        // field can be null.
        colours.eyedropperButton = dropper.targetGraphic as Image;

        var recent = UiKit.Place(UIFactory.CreateRect("Recent Colours", column), UiKit.Top, new Vector2(0, -798), new Vector2(232, 96));
        var grid = recent.gameObject.AddComponent<GridLayoutGroup>();
        // Four cells and three gaps fill the width exactly, 4 * 52 + 3 * 8 = 232, and two rows
        // fill the height, 2 * 44 + 8 = 96. More than eight swatches would overflow, so
        // RecentCount and these sizes belong together.
        grid.cellSize = new Vector2(52, 44);
        grid.spacing = new Vector2(8, 8);
        grid.childAlignment = TextAnchor.UpperLeft;
        var swatch = SpriteFactory.RoundedPanel(8, Color.white, 2, UiKit.PaperEdge);
        for (var i = 0; i < OwnColours.RecentCount; i++)
        {
            var image = UIFactory.CreateImage("Recent " + (i + 1), recent, swatch, Color.white, new Vector2(52, 44));
            var button = image.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            // The lambda needs a copy made in each round. A for loop has one variable for all
            // rounds, so capturing i itself would make every swatch ask for RecentCount, one past
            // the last.
            var index = i;
            button.onClick.AddPersistentListener(() => colours.TakeRecent(index));
            Tooltip.On(button, "tooltip.Recent_Colour");
            // Swatches are added in loop order, so the position in this list equals the index its
            // button passes to TakeRecent.
            colours.recentSwatches.Add(image);
        }

        BuildPicker(panel, colours);
    }

    /// <summary>The picker's card: the square of saturation and value for the hue, the hue bar, the colour and its hex code.</summary>
    static void BuildPicker(RectTransform panel, OwnColours colours)
    {
        // The offset of -290 puts the card against the right edge of the drawing area, so it
        // covers the picture and leaves the palette free. It repeats AreaUpperRight.X as a plain
        // number.
        var card = UiKit.Place(UiKit.Card("Colour Picker", panel, default), new Vector2(1, 0.5f), new Vector2(-290, 0), new Vector2(560, 560));
        var body = card.transform;
        UiKit.Place(UiKit.Label("Title", body, UiKit.Text("gameui.paint.picker.title", "Your own colour"), 34, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -18), new Vector2(370, 50));
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 56, colours.ClosePicker), UiKit.TopRight, new Vector2(-14, -14), new Vector2(56, 56));

        // The square gets no texture here; OwnColours receives the image through saturationValue.
        var square = UiKit.Place(UIFactory.CreateRawImage("Saturation Value", body, null, default), UiKit.TopLeft, new Vector2(30, -86), new Vector2(340, 340));
        square.gameObject.AddComponent<ColourPickArea>().colours = colours;
        colours.saturationValue = square;
        var mark = UIFactory.CreateImage("Mark", square.transform, SpriteFactory.Circle(48, new Color(1, 1, 1, 0), 5, Color.white), null, new Vector2(26, 26));
        mark.raycastTarget = false;
        // Anchored in the lower left corner, the mark's position counts from there, to the right
        // and upwards.
        mark.rectTransform.anchorMin = mark.rectTransform.anchorMax = Vector2.Zero;
        colours.saturationValueMark = mark.rectTransform;

        var bar = UiKit.Place(UIFactory.CreateRawImage("Hue", body, HueBar(), default), UiKit.TopLeft, new Vector2(392, -86), new Vector2(44, 340));
        var hueArea = bar.gameObject.AddComponent<ColourPickArea>();
        hueArea.colours = colours;
        // The same component serves both areas; this flag tells the hue bar from the square, where
        // it is left unset.
        hueArea.hue = true;
        var hueMark = UIFactory.CreateImage("Mark", bar.transform, SpriteFactory.RoundedPanel(4, new Color(1, 1, 1, 0), 4, Color.white), null, new Vector2(56, 14));
        hueMark.raycastTarget = false;
        // Anchored at the middle of the bottom edge, so that a change of height alone moves the
        // mark along the bar.
        hueMark.rectTransform.anchorMin = hueMark.rectTransform.anchorMax = new Vector2(0.5f, 0);
        colours.hueMark = hueMark.rectTransform;

        colours.preview = UiKit.Place(UIFactory.CreateImage("Preview", body, SpriteFactory.RoundedPanel(10, Color.white, 3, UiKit.PaperEdge), Color.black, default),
            UiKit.TopRight, new Vector2(-30, -86), new Vector2(86, 150));
        var hex = UiKit.Place(UIFactory.CreateInputField("Hex", body, "#000000", null, default), new Vector2(0, 0), new Vector2(30, 30), new Vector2(250, 72));
        // Seven characters are the number sign and six hex digits, as in "#000000".
        hex.characterLimit = 7;
        hex.onValueChanged.AddPersistentListener(colours.TypeHex);
        hex.onEndEdit.AddPersistentListener(colours.EndHex);
        colours.hexField = hex;
        UiKit.Place(UiKit.Button("Button_Use", body, UiKit.Text("gameui.paint.picker.use", "Paint with it"), default, colours.UsePicker, primary: true, fontSize: 28),
            UiKit.BottomRight, new Vector2(-30, 30), new Vector2(230, 72));

        var fade = card.gameObject.AddComponent<Fade>();
        fade.time = 0.1f;
        colours.pickerFade = fade;
        EscapePanel.Mark(fade, fade.Close);
        // The picker starts closed, whatever the state of the panel around it.
        fade.ForceClose();
    }

    /// <summary>The hues from red at the bottom round to red at the top.</summary>
    static Texture2D HueBar()
    {
        var bar = new Texture2D(1, 64) { name = "Hue bar", filterMode = FilterMode.Bilinear };
        // Dividing by 63 and not 64 makes the last row reach a full 1, so both ends are red: row 0
        // gives hue 0, row 21 a third (green), row 42 two thirds (blue) and row 63 hue 1.
        for (var y = 0; y < 64; y++) bar.SetPixel(0, y, OwnColours.FromHsv(y / 63f, 1f, 1f));
        // SetPixel only changes the pixels held in memory; Apply passes them on to the texture
        // that is drawn.
        bar.Apply();
        return bar;
    }

    /// <summary>
    /// Makes a tinted button with a ColorButton but without a click action: the caller adds that,
    /// and Build sets the canvas. The size matches a palette cell, and the eraser is resized
    /// afterwards by its caller.
    /// </summary>
    static ColorButton ColourButton(Transform parent, string name, Color colour, Sprite sprite)
    {
        var image = UIFactory.CreateImage(name, parent, sprite, colour, new Vector2(100, 90));
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colours = ColorBlock.defaultColorBlock;
        colours.highlightedColor = new Color(0.92f, 0.92f, 0.92f, 1);
        colours.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1);
        button.colors = colours;
        var outline = image.gameObject.AddComponent<Outline>();
        outline.effectColor = UiKit.Gold;
        // With no offset the gold outline lies exactly behind the image and cannot be seen, so a
        // new button looks unselected.
        outline.effectDistance = Vector2.Zero;
        var colourButton = image.gameObject.AddComponent<ColorButton>();
        colourButton.highlightRadious = 6;
        return colourButton;
    }
}
