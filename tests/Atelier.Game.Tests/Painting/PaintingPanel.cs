/*
 * Builds a working painting screen in code, so tests can press, drag and click on a real
 * DrawingCanvas. The PaintingPanel constructor registers a scene whose callback is Build, and
 * Build makes the dialog, the easel, the tools, the palette and the controls before it hands them
 * to the canvas. Canvas start-up has two stages: Build ends by calling Init, and CanvasStarter
 * calls StartInit from its Start. Tests then reach the parts through the public fields and paint
 * with Stroke, which turns image positions into screen positions.
 */
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

/// <summary>Calls the canvas's start-up the way the gallery screen does: Init when made, StartInit on the first frame.</summary>
public sealed class CanvasStarter : Behaviour
{
    /// <summary>
    /// Assigned in Build just after AddComponent returns, so this relies on Start running later
    /// than that.
    /// </summary>
    public DrawingCanvas? drawingCanvas;

    protected override void Start() => drawingCanvas!.StartInit();
}

/// <summary>
/// A painting panel over the whole 1920 × 1080 screen with the drawing area inset by 160 and 90
/// pixels, five tools, a palette, a size slider, undo and save, the shared dialog and an easel.
/// </summary>
internal sealed class PaintingPanel : IDisposable
{
    public static readonly string[] ToolNames = ["brush", "spray", "pencil", "marker", ""];
    public static readonly Color[] Colours = [new(0.8f, 0.1f, 0.1f, 1), new(0.1f, 0.5f, 0.9f, 1), new(0.2f, 0.7f, 0.2f, 1)];

    /// <summary>
    /// Build fills these fields when the scene loads, except Host, which the constructor sets;
    /// until then they are null in spite of their types.
    /// </summary>
    public TestHost Host = null!;
    public DrawingCanvas Canvas = null!;
    public Button Save = null!;
    public Button Undo = null!;
    public Slider Size = null!;
    public Fade Brushes = null!;
    public DialogWindow Dialog = null!;
    public Picture Easel = null!;
    public InterfaceController Screen = null!;
    public readonly List<BrushShortcut> Tools = new();
    public readonly List<ColorButton> Palette = new();
    /// <summary>
    /// Raised by the playClickSound hook. The hook is static, so a panel made later takes it over
    /// and this count stops.
    /// </summary>
    public int Clicks;

    /// <summary>
    /// The size becomes the slider's starting value, so it should lie within the slider's range of
    /// 1 to 120.
    /// </summary>
    public PaintingPanel(float size = 40)
    {
        // The panel speaks English, whatever device language an earlier test left.
        Application.systemLanguage = "en-US";
        Host = new TestHost(frameStep: 0.02f, registerScenes: () => SceneManager.Register("Paint", 0, _ => Build(size)));
        DrawingCanvas.playClickSound = () => Clicks++;
        Host.Step();
    }

    void Build(float size)
    {
        // The dialog and the easel come first because later lines of this method link to them.
        BuildDialog();
        var level = new GameObject("Level").AddComponent<LevelController>();
        Easel = BuildFrame("Easel");
        level.mainPictureLink = Easel;

        var ui = UIFactory.CreateCanvas("Level Screen");
        // Constant pixel size makes one layout unit one screen pixel, which lets ScreenOf get by
        // with adding an offset and no scaling.
        ui.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Screen = ui.gameObject.AddComponent<InterfaceController>();
        var panel = UIFactory.CreateStretched("Drawing Panel", ui.transform);
        var area = UIFactory.CreateStretched("Drawing Area", panel);
        // The offsets are measured from the stretched corners, so the upper pair is negative. On
        // the 1920 by 1080 screen the area runs from 160 to 1760 across and from 90 to 990 up,
        // 1600 by 900 in all. ScreenOf repeats the 160 and 90, so change them together.
        area.offsetMin = new Vector2(160, 90);
        area.offsetMax = new Vector2(-160, -90);
        area.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        area.gameObject.AddComponent<AudioSource>();
        var layers = UIFactory.CreateStretched("Layers", area);
        var template = UIFactory.CreateRawImage("Layer", layers);
        // The template lies over the area, so it must not catch the pointer in place of the area's
        // own transparent image. It is inactive because it serves as a pattern and should not show
        // itself.
        template.raycastTarget = false;
        template.gameObject.SetActive(false);

        var toolsRow = UIFactory.CreateRect("Tools", panel, new Vector2(600, 80));
        // The shortcuts get their canvas further down, since the DrawingCanvas does not exist yet.
        // Their order follows ToolNames, so Tools[0] is the brush that becomes standartBrush.
        foreach (var name in ToolNames)
        {
            var button = UIFactory.CreateButton("Tool " + name, toolsRow, name);
            var shortcut = button.gameObject.AddComponent<BrushShortcut>();
            shortcut._toolname = name;
            shortcut.texture = name == "spray" ? Stamps.Speckled(64, 3) : Stamps.Round(64, 0.8f);
            Tools.Add(shortcut);
        }
        var chooser = UIFactory.CreateRect("Brush Chooser", panel, new Vector2(100, 100)).gameObject.AddComponent<Fade>();
        Brushes = chooser;

        var blot = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        foreach (var colour in Colours)
        {
            var button = UIFactory.CreateButton("Colour", panel, "");
            button.GetComponent<Image>()!.color = colour;
            button.gameObject.AddComponent<Outline>().effectDistance = Vector2.Zero;
            var colourButton = button.gameObject.AddComponent<ColorButton>();
            colourButton.paletteRandom = [blot];
            colourButton.highlightRadious = 6;
            Palette.Add(colourButton);
        }
        Screen.colors.AddRange(Palette);

        Size = UIFactory.CreateSlider("Size", panel);
        // The range is set before the value, so that a starting size such as 40 is measured
        // against 1 to 120 and not against whatever range a new slider has.
        Size.minValue = 1;
        Size.maxValue = 120;
        Size.value = size;
        Save = UIFactory.CreateButton("Save", panel, "Save");
        Undo = UIFactory.CreateButton("Undo", panel, "Undo");

        Canvas = area.gameObject.AddComponent<DrawingCanvas>();
        Canvas.standartBrush = Tools[0];
        Canvas.brushesParent = toolsRow;
        Canvas.brushesFade = chooser;
        Canvas.brushesImage = UIFactory.CreateImage("Current Tool", panel);
        Canvas.canvas = panel;
        Canvas.rawImageTemplate = template;
        Canvas.rawImageParent = layers;
        Canvas.sizeSlider = Size;
        Canvas.saveButton = Save;
        Canvas.undoButton = Undo;
        Canvas.dialog = Dialog;
        Canvas.screen = Screen;
        // Tools and colours point back at the canvas, and these links must be in place before Init
        // runs.
        foreach (var tool in Tools) tool.canvas = Canvas;
        foreach (var colour in Palette) colour.canvas = Canvas;
        // Added after the slider got its starting value, so setting that value cannot call SetSize
        // while Canvas is still null. From here on, a change of the slider reaches the canvas.
        Size.onValueChanged.AddPersistentListener(_ => Canvas.SetSize());
        // Comes after the canvas has been given its links, so that Init finds them set.
        Canvas.Init();
        area.gameObject.AddComponent<CanvasStarter>().drawingCanvas = Canvas;
    }

    /// <summary>
    /// Must run before Build assigns Canvas.dialog, or the canvas would be given null.
    /// </summary>
    void BuildDialog()
    {
        var root = UIFactory.CreateCanvas("Dialog Canvas", 10);
        var body = UIFactory.CreateRect("Dialog", root.transform, new Vector2(600, 400));
        body.gameObject.AddComponent<Fade>();
        var description = UIFactory.CreateText("Description", body, "");
        var confirm = UIFactory.CreateButton("Confirm", body, "Yes");
        var cancel = UIFactory.CreateButton("Cancel", body, "No");
        confirm.rectTransform.anchoredPosition = new Vector2(-150, -120);
        cancel.rectTransform.anchoredPosition = new Vector2(150, -120);
        Dialog = root.gameObject.AddComponent<DialogWindow>();
        Dialog.description = description;
        Dialog.confirmButton = confirm;
        Dialog.cancelButton = cancel;
        // The scene's own wiring: both buttons close the dialog.
        confirm.onClick.AddPersistentListener(() => Dialog.fade!.Close());
        // The lambda reads Dialog.fade when the button is clicked, not now; this method never
        // assigns it, so it only has to be set by the time of the click.
        cancel.onClick.AddPersistentListener(() => Dialog.fade!.Close());
    }

    /// <summary>A frame with both orientation containers, a placeholder and a quad renderer template.</summary>
    public static Picture BuildFrame(string name, bool placeholder = true)
    {
        var frame = new GameObject(name);
        var vertical = new GameObject("Vertical", frame.transform).transform;
        var horizontal = new GameObject("Horizontal", frame.transform).transform;
        var template = Renderer.Create(PrimitiveType.Quad, "Layer Template", frame.transform);
        template.gameObject.SetActive(false);
        var picture = frame.AddComponent<Picture>();
        picture.pictureLayerVerticalParent = vertical;
        picture.pictureLayerHorizontalParent = horizontal;
        picture.pictureLayerTemplate = template;
        // With placeholder false the frame gets no Empty child, and pictureEmpty stays as Picture
        // itself leaves it.
        if (placeholder) picture.pictureEmpty = new GameObject("Empty", frame.transform);
        return picture;
    }

    /// <summary>The screen point of an image position (the inverse of the canvas's mapping here).</summary>
    public static Vector2 ScreenOf(Vector2 image) => image + new Vector2(160, 90);

    /// <summary>
    /// Throws unless exactly one layer has this tool name, so a missing or doubled layer fails the
    /// test at once.
    /// </summary>
    public DrawingLayer Layer(string tool) => Canvas.drawingLayers.Single(l => l.toolname == tool);

    /// <summary>Presses at one image position, drags in even steps to another, releases.</summary>
    public void Stroke(Vector2 from, Vector2 to, int frames = 10) => Host.Drag(ScreenOf(from), ScreenOf(to), frames);

    public void Dispose() => Host.Dispose();
}
