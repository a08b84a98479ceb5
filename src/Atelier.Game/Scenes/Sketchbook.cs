using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// The sketchbook of a level: a side table beside the easel with the sketchbook on it and a cork
/// board where the last sketch is pinned; a badge over the sketchbook on the gallery screen; and the
/// sketching panel that the badge opens, with its sheet, its colours and brush size, and the controls
/// to clear, pin up or leave.
/// </summary>
/// <remarks>
/// Everything in the room is placed in the easel's own space, so that it stays beside the easel
/// wherever a location puts it.
/// </remarks>
public static class Sketchbook
{
    /// <summary>
    /// Where the table stands in the easel's space: to its right beyond the painter's spot and a step
    /// nearer the room's front, turned so that the pinned sheet faces the room's camera.
    /// </summary>
    static readonly Vector3 TablePlace = new(3.4f, 0, -0.4f);
    const float TableYaw = -48;
    const float TableHeight = 0.78f;
    const float RightColumnWidth = 330;
    const float Margin = 40;

    public static void Build(GalleryRoomParts room, Transform canvas, Transform view, LevelUI levelUI)
    {
        var (table, blank) = BuildSideTable(room.easel);
        var panel = BuildPanel(canvas, levelUI, blank, RoomLight());
        // Over the gallery view, under the dialogs that may open meanwhile.
        panel.transform.SetSiblingIndex(view.GetSiblingIndex() + 1);
        BuildBadge(view, table, levelUI);
        levelUI._mainCanvas = panel.gameObject;
        levelUI._backgroundPanel = view.gameObject;
    }

    /// <summary>The light the panel dims: the room's brightest directional light.</summary>
    static Light? RoomLight() =>
        EngineObject.FindObjectsOfType<Light>().Where(l => l.type == LightType.Directional).OrderByDescending(l => l.intensity).FirstOrDefault();

    /// <summary>
    /// A round side table with the sketchbook lying on it and a little cork board standing at its
    /// back, the blank sheet pinned to it. Walking figures go round the table.
    /// </summary>
    static (Transform Table, GameObject Blank) BuildSideTable(Transform easel)
    {
        var table = new GameObject("Side Table", easel).transform;
        table.localPosition = TablePlace;
        table.localRotation = MathEx.FromEuler(0, TableYaw, 0);
        var wood = new Color(0.52f, 0.34f, 0.22f);
        var grain = GalleryArt.WoodGrain();
        Part(PrimitiveType.Cylinder, "Table Top", table, new Vector3(0, TableHeight, 0), new Vector3(0.86f, 0.03f, 0.86f), wood).texture = grain;
        Part(PrimitiveType.Cylinder, "Table Stem", table, new Vector3(0, TableHeight / 2, 0), new Vector3(0.08f, TableHeight / 2, 0.08f), wood * 0.8f);
        Part(PrimitiveType.Cylinder, "Table Foot", table, new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.02f, 0.5f), wood * 0.7f);
        var obstacle = table.gameObject.AddComponent<NavObstacle>();
        obstacle.center = new Vector3(0, 0.5f, 0);
        obstacle.size = new Vector3(0.9f, 1, 0.9f);

        var book = new GameObject("Sketchbook", table).transform;
        book.localPosition = new Vector3(0.02f, TableHeight + 0.03f, -0.14f);
        book.localRotation = MathEx.FromEuler(0, -14, 0);
        Part(PrimitiveType.Cube, "Cover", book, Vector3.Zero, new Vector3(0.46f, 0.035f, 0.33f), new Color(0.55f, 0.16f, 0.18f));
        Part(PrimitiveType.Cube, "Pages", book, new Vector3(0.01f, 0.004f, 0), new Vector3(0.43f, 0.034f, 0.31f), new Color(0.97f, 0.95f, 0.9f));
        Part(PrimitiveType.Cube, "Top Cover", book, new Vector3(0, 0.022f, 0), new Vector3(0.46f, 0.01f, 0.33f), new Color(0.6f, 0.18f, 0.2f));
        var pencil = Part(PrimitiveType.Cylinder, "Pencil", book, new Vector3(0.02f, 0.035f, -0.02f), new Vector3(0.018f, 0.17f, 0.018f), new Color(0.95f, 0.72f, 0.2f));
        pencil.transform.localRotation = MathEx.FromEuler(0, 35, 90);

        var board = new GameObject("Pin Board", table).transform;
        board.localPosition = new Vector3(0, TableHeight, 0.24f);
        board.localRotation = MathEx.FromEuler(-10, 0, 0);
        Part(PrimitiveType.Cube, "Stand", board, new Vector3(0, 0.28f, 0.03f), new Vector3(0.05f, 0.56f, 0.03f), wood * 0.8f);
        var cork = Part(PrimitiveType.Cube, "Cork", board, new Vector3(0, 0.42f, 0), new Vector3(0.74f, 0.52f, 0.025f), new Color(0.76f, 0.55f, 0.36f));
        cork.texture = GalleryArt.Cork();
        Part(PrimitiveType.Cube, "Board Edge", board, new Vector3(0, 0.42f, 0.008f), new Vector3(0.78f, 0.56f, 0.02f), wood);

        // The sheet faces the room, a hair in front of the cork; the sketch on it stays hidden until one is pinned.
        var paper = Renderer.Create(PrimitiveType.Quad, "Sheet Paper", board);
        paper.transform.localPosition = new Vector3(0, 0.42f, -0.016f);
        paper.transform.localScale = new Vector3(0.64f, 0.64f * 1080 / 1680, 1);
        paper.color = new Color(0.99f, 0.98f, 0.95f);
        paper.material.lit = false;
        var sketch = Renderer.Create(PrimitiveType.Quad, "Sketch", board);
        sketch.transform.localPosition = new Vector3(0, 0.42f, -0.018f);
        sketch.transform.localScale = paper.transform.localScale;
        sketch.material.lit = false;
        sketch.gameObject.SetActive(false);
        foreach (var x in new[] { -0.28f, 0.28f })
            Part(PrimitiveType.Sphere, "Pin", board, new Vector3(x, 0.6f, -0.025f), new Vector3(0.035f, 0.035f, 0.035f), new Color(0.8f, 0.12f, 0.14f));
        var sheet = board.gameObject.AddComponent<SketchSheet>();
        sheet.blank = sketch;
        return (table, sketch.gameObject);
    }

    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        color.a = 1;
        var part = Renderer.Create(type, name, parent, position, scale, color);
        part.isStatic = true;
        return part;
    }

    /// <summary>The badge above the sketchbook's table on the gallery screen; a tap opens the sketching panel.</summary>
    static void BuildBadge(Transform view, Transform table, LevelUI levelUI)
    {
        var marker = UIFactory.CreateRect("Sketchbook Marker", view, new Vector2(0, 0));
        var follow = marker.gameObject.AddComponent<RoomMarker>();
        follow.target = table;
        follow.offset = new Vector3(0, TableHeight + 0.95f, 0.24f);
        var badge = UiKit.Place(UIFactory.CreateImage("Button_Sketchbook", marker, SpriteFactory.Circle(96, UiKit.Paper, 3, UiKit.PaperEdge), null, default),
            UiKit.Centre, Vector2.Zero, new Vector2(76, 76));
        follow.shown = badge.gameObject;
        var button = badge.gameObject.AddComponent<Button>();
        button.targetGraphic = badge;
        button.onClick.AddPersistentListener(levelUI.ShowPanelDrawing);
        var glyph = UIFactory.CreateImage("Glyph", badge.transform, GalleryArt.SketchbookIcon(), null, new Vector2(56, 56));
        glyph.raycastTarget = false;
        var pulse = glyph.gameObject.AddComponent<GUIAnimation>();
        pulse.anim = GUIAnimation.Animation.Pulse;
        pulse.speed = 0.4f;
        pulse.magnitude = 0.06f;
    }

    /// <summary>
    /// The sketching panel over the whole screen: the room shows dimly around the sheet; the right
    /// column holds the colour control, pin up and back; the tools panel slides over it.
    /// </summary>
    static Drawing BuildPanel(Transform canvas, LevelUI levelUI, GameObject blank, Light? light)
    {
        var panel = UIFactory.CreateStretched("Sketch Panel", canvas);
        // Built switched off: the panel wakes when it is first shown.
        panel.gameObject.SetActive(false);
        var backdrop = UIFactory.CreateImage("Backdrop", panel, SpriteFactory.White, new Color(0.07f, 0.05f, 0.04f, 0.55f));
        backdrop.rectTransform.Stretch();

        // The fade opens the panel each time it is switched on, so that Escape knows it is open and leaves it as Back does.
        var fade = panel.gameObject.AddComponent<Fade>();
        fade.openOnStart = true;
        fade.time = 0.12f;
        var drawing = panel.gameObject.AddComponent<Drawing>();
        EscapePanel.Mark(fade, drawing.Hide);
        drawing._ui = levelUI;
        drawing._mainBlank = blank;
        drawing._light = light;
        drawing._colors = DrawingPanel.Palette.ToArray();
        drawing._spotForms = Enumerable.Range(0, 4).Select(i => SpriteFactory.Blot(96, 200 + i, Color.white)).ToArray();

        BuildSheet(panel, drawing);
        BuildRightColumn(panel, drawing);
        BuildTools(panel, drawing);
        return drawing;
    }

    static void BuildSheet(RectTransform panel, Drawing drawing)
    {
        var area = UIFactory.CreateStretched("Sheet Area", panel);
        area.offsetMin = new Vector2(Margin, Margin);
        area.offsetMax = new Vector2(-(RightColumnWidth + 2 * Margin), -Margin);
        var paper = UIFactory.CreateImage("Paper", area, SpriteFactory.White, new Color(1f, 0.99f, 0.96f, 1));
        paper.raycastTarget = false;
        var shadow = paper.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        shadow.effectDistance = new Vector2(0, -10);
        var sheet = UIFactory.CreateRawImage("Sheet", paper.transform);
        sheet.rectTransform.Stretch();
        drawing.sheet = sheet;
        drawing.sheetFrame = paper.rectTransform;
    }

    static void BuildRightColumn(RectTransform panel, Drawing drawing)
    {
        var column = UIFactory.CreateRect("Right Column", panel);
        column.anchorMin = new Vector2(1, 0);
        column.anchorMax = new Vector2(1, 1);
        column.pivot = new Vector2(1, 0.5f);
        column.sizeDelta = new Vector2(RightColumnWidth, -2 * Margin);
        column.anchoredPosition = new Vector2(-Margin, 0);

        UiKit.Place(UiKit.Label("Title", column, UiKit.Text("gameui.sketch.title", "Sketchbook"), 44, UiKit.Gold, bold: true), UiKit.Top, new Vector2(0, -10), new Vector2(RightColumnWidth, 60));

        var tools = UiKit.Place(UIFactory.CreateImage("Button_Tools", column, SpriteFactory.Circle(128, UiKit.Paper, 4, UiKit.Gold), null, default),
            UiKit.Top, new Vector2(0, -100), new Vector2(210, 210));
        var toolsButton = tools.gameObject.AddComponent<Button>();
        toolsButton.targetGraphic = tools;
        toolsButton.onClick.AddPersistentListener(drawing.ShowPanelTools);
        var mark = UIFactory.CreateImage("Current Colour", tools.transform, SpriteFactory.Blot(96, 210, Color.white), null, new Vector2(150, 150));
        mark.raycastTarget = false;
        drawing.currentColorMark = mark;
        UiKit.Place(UiKit.Label("Tools Caption", column, UiKit.Text("gameui.sketch.tools", "Colours and brush"), 30, UiKit.Paper), UiKit.Top, new Vector2(0, -322), new Vector2(RightColumnWidth, 44));

        var save = UiKit.Place(UiKit.Button("Button_PinUp", column, UiKit.Text("gameui.sketch.save", "Pin it up"), default, () => drawing.Save(true), primary: true),
            new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(290, 104));
        save.GetComponentInChildren<Text>(true)!.fontSize = 40;
        UiKit.Place(UiKit.Button("Button_Back", column, UiKit.Text("gameui.paint.back", "Back"), default, drawing.Hide), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(290, 96));
    }

    /// <summary>
    /// The tools panel: a card at the right edge with the palette blots ("Button_Color1" on), the
    /// brush size with its mark, and clearing the page; a tap anywhere left of the card closes it.
    /// </summary>
    static void BuildTools(RectTransform panel, Drawing drawing)
    {
        var tools = UIFactory.CreateStretched("Tools Panel", panel);
        var catcher = UIFactory.CreateImage("Catcher", tools, SpriteFactory.White, new Color(0, 0, 0, 0.25f));
        catcher.rectTransform.Stretch();
        var catcherButton = catcher.gameObject.AddComponent<Button>();
        catcherButton.targetGraphic = catcher;
        catcherButton.transition = Selectable.Transition.None;
        catcherButton.onClick.AddPersistentListener(drawing.HidePanelToolsPanel);

        var card = UiKit.Card("Tools Card", tools, default, new Color(0.99f, 0.96f, 0.90f, 1));
        var rt = card.rectTransform;
        rt.anchorMin = new Vector2(1, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(470, 800);
        rt.anchoredPosition = new Vector2(-24, 0);
        drawing.toolsCard = rt;
        drawing._toolsPanel = tools.gameObject;
        var body = card.transform;

        UiKit.Place(UiKit.Label("Caption", body, UiKit.Text("gameui.sketch.colours", "Colours"), 36, UiKit.Ink, TextAnchor.MiddleLeft, bold: true), UiKit.TopLeft, new Vector2(30, -20), new Vector2(320, 56));
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 70, drawing.HidePanelTools), UiKit.TopRight, new Vector2(-16, -16), new Vector2(70, 70));

        var grid = UiKit.Place(UIFactory.CreateRect("Palette", body), UiKit.Top, new Vector2(0, -96), new Vector2(420, 290));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(96, 88);
        layout.spacing = new Vector2(12, 12);
        layout.childAlignment = TextAnchor.UpperCenter;
        for (var k = 1; k <= drawing._colors.Length; k++)
        {
            var blot = UIFactory.CreateImage(Drawing.ColorButtonPrefix + k, grid, SpriteFactory.Blot(96, 200, Color.white), drawing._colors[k - 1], new Vector2(96, 88));
            // A soft shadow keeps the pale blots visible on the card.
            var shade = blot.gameObject.AddComponent<Shadow>();
            shade.effectColor = new Color(0.3f, 0.22f, 0.16f, 0.45f);
            shade.effectDistance = new Vector2(2, -3);
            var button = blot.gameObject.AddComponent<Button>();
            button.targetGraphic = blot;
            var no = k - 1;
            button.onClick.AddPersistentListener(() => drawing.SetCurrentColor(no));
        }

        UiKit.Place(UiKit.Label("Size Caption", body, UiKit.Text("gameui.paint.size", "Brush size"), 30, UiKit.SoftInk, TextAnchor.MiddleLeft), UiKit.TopLeft, new Vector2(30, -400), new Vector2(400, 44));
        var slider = UiKit.Place(UIFactory.CreateSlider("Brush Size", body), UiKit.Top, new Vector2(0, -452), new Vector2(400, 44));
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.value = drawing._brushSizeSliderDefVal;
        slider.onValueChanged.AddPersistentListener(_ => drawing.ChangeBrushSize());
        drawing._sliderBrushSize = slider;

        var box = UiKit.Place(UIFactory.CreateImage("Preview", body, SpriteFactory.RoundedPanel(14, new Color(1f, 0.99f, 0.96f, 1), 2, UiKit.PaperEdge), null, default),
            UiKit.Top, new Vector2(0, -512), new Vector2(400, 150));
        box.raycastTarget = false;
        var dot = UIFactory.CreateImage("Brush Preview", box.transform, SpriteFactory.Circle(128, Color.white), null, new Vector2(40, 40));
        dot.raycastTarget = false;
        drawing.brushPreview = dot;
        drawing.brushPreviewLimit = 140;

        UiKit.Place(UiKit.Button("Button_Erase", body, UiKit.Text("gameui.sketch.erase", "Clear the page"), default, drawing.Erase), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(400, 90));
        tools.gameObject.SetActive(false);
    }
}
