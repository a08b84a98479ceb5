using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game.Scenes;

/// <summary>What the drawing panel builder made, for whoever switches the panel and locks its palette.</summary>
public sealed record DrawingPanelParts(
    DrawingCanvas drawingCanvas,
    Fade drawingCanvasFade,
    Transform paletteParent,
    ColorButton eraseColorButton,
    Fade brushesFade,
    Button saveButton,
    Button undoButton,
    Button clearButton,
    Button closeButton,
    DrawingPanelSwitch panelSwitch);

/// <summary>
/// Switches the level screen between the gallery and the drawing panel, and finishes a painting
/// onto the easel. It also starts the canvas up: the canvas learns its picture size once the panel
/// is laid out, and its geometry on the first frame.
/// </summary>
public sealed class DrawingPanelSwitch : Behaviour
{
    public DrawingCanvas? drawingCanvas;
    public Fade? drawingCanvasFade;
    /// <summary>The gallery view's controls, hidden while the panel is open; none when the screen has no such group.</summary>
    public Fade? gameCanvas;
    public Transform? paletteParent;
    public ColorButton? eraseColorButton;
    public InterfaceController? screen;

    static Picture? mainPictureLink => LevelController.Instance ? LevelController.Instance!.mainPictureLink : null;

    protected override void Start()
    {
        if (screen && paletteParent)
        {
            screen!.colors.Clear();
            for (var i = 0; i < paletteParent!.childCount; i++)
            {
                if (paletteParent.GetChild(i).GetComponent<ColorButton>() is { } button) screen.colors.Add(button);
            }
            if (eraseColorButton) screen.colors.Add(eraseColorButton!);
        }
        if (drawingCanvas) drawingCanvas!.StartInit();
    }

    public void ShowPanelDrawing()
    {
        if (gameCanvas) gameCanvas!.Close();
        if (drawingCanvasFade) drawingCanvasFade!.Open();
    }

    public void HidePanelDrawing()
    {
        DrawingCanvas.playClickSound?.Invoke();
        if (mainPictureLink && drawingCanvas) mainPictureLink!.SetTexture(drawingCanvas!.drawingLayers);
        if (drawingCanvasFade) drawingCanvasFade!.Close();
        if (gameCanvas) gameCanvas!.Open();
    }

    /// <summary>Finishes the painting: the easel shows it and the undo history is emptied.</summary>
    public void SaveDraw()
    {
        DrawingCanvas.playClickSound?.Invoke();
        // The shared dialog is switched off and on around the change so that it comes back closed.
        var dialog = DialogWindow.Instance ? DialogWindow.Instance!.gameObject : null;
        if (dialog) dialog!.SetActive(false);
        if (mainPictureLink && drawingCanvas) mainPictureLink!.SetTexture(drawingCanvas!.drawingLayers);
        if (drawingCanvas) drawingCanvas!.ClearHistory();
        if (dialog) dialog!.SetActive(true);
        HidePanelDrawing();
    }
}

/// <summary>
/// Builds the drawing panel of a level over the whole screen: the picture (1920 × 1080 pixels on a
/// 1536 × 864 area, one layer per tool), the tool chooser with its row of tools, the palette of
/// blots with the eraser, the size slider, undo, clear, save and back; the shared confirmation
/// dialog when the run has none yet; and a paint button on the level screen when it has none.
/// </summary>
public static class DrawingPanel
{
    /// <summary>The palette, in the order of its grid, left to right and top to bottom.</summary>
    public static readonly Color[] Palette =
    [
        new(0.10f, 0.09f, 0.09f, 1), new(0.96f, 0.96f, 0.94f, 1), new(0.55f, 0.55f, 0.56f, 1),
        new(0.86f, 0.16f, 0.15f, 1), new(0.95f, 0.52f, 0.13f, 1), new(0.98f, 0.84f, 0.20f, 1),
        new(0.42f, 0.74f, 0.22f, 1), new(0.10f, 0.48f, 0.27f, 1), new(0.22f, 0.67f, 0.86f, 1),
        new(0.15f, 0.27f, 0.70f, 1), new(0.52f, 0.26f, 0.68f, 1), new(0.93f, 0.55f, 0.70f, 1),
        new(0.50f, 0.31f, 0.17f, 1), new(0.87f, 0.72f, 0.53f, 1), new(0.62f, 0.10f, 0.22f, 1),
    ];

    /// <summary>The ground the picture is painted on, in the panel and on the frames.</summary>
    public static readonly Color PaperColor = new(1f, 0.99f, 0.96f, 1);

    // The drawing area inside the full-screen panel, in reference units: left, bottom, right, top.
    const float AreaLeft = 40, AreaBottom = 176, AreaRight = 344, AreaTop = 40;
    // 1536 × 864 units of area give a 1920 × 1080 picture.
    const float Quality = 1.25f;

    public static DrawingPanelParts Build(Transform canvas, InterfaceController screen)
    {
        EnsureDialog();
        var sounds = ClickSounds(canvas);

        var root = UIFactory.CreateStretched("Drawing Panel", canvas);
        // Under the pause and win panels, which may open while the player paints.
        if (canvas.Find("Pause Panel") is { } pause) root.SetSiblingIndex(pause.GetSiblingIndex());
        var background = UIFactory.CreateImage("Background", root, SpriteFactory.White, new Color(0.24f, 0.20f, 0.18f, 1));
        background.rectTransform.Stretch();
        var fade = root.gameObject.AddComponent<Fade>();
        fade.time = 0.12f;
        // Closed it is switched off, so that the canvas (and its Z key) rests with it.
        fade.disableOnFade = true;

        var frame = UIFactory.CreateImage("Picture Edge", root, SpriteFactory.RoundedPanel(10, new Color(0.12f, 0.10f, 0.09f, 1)));
        frame.rectTransform.Stretch();
        frame.rectTransform.offsetMin = new Vector2(AreaLeft - 8, AreaBottom - 8);
        frame.rectTransform.offsetMax = new Vector2(-AreaRight + 8, -AreaTop + 8);
        frame.raycastTarget = false;

        var area = UIFactory.CreateImage("Drawing Area", root, SpriteFactory.White, PaperColor);
        area.rectTransform.Stretch();
        area.rectTransform.offsetMin = new Vector2(AreaLeft, AreaBottom);
        area.rectTransform.offsetMax = new Vector2(-AreaRight, -AreaTop);
        var hiss = area.gameObject.AddComponent<AudioSource>();
        hiss.clip = SoundSynth.BrushHiss();
        hiss.loop = true;
        hiss.volume = 0;
        hiss.playOnAwake = true;
        var layers = UIFactory.CreateStretched("Layers", area.transform);
        var template = UIFactory.CreateRawImage("Layer", layers);
        template.rectTransform.Stretch();
        template.raycastTarget = false;
        template.gameObject.SetActive(false);

        var drawing = area.gameObject.AddComponent<DrawingCanvas>();
        drawing.canvasQuality = Quality;
        drawing.hideWorld = true;
        drawing.canvas = root;
        drawing.rawImageTemplate = template;
        drawing.rawImageParent = layers;

        var (chooser, tools, current) = BuildToolChooser(root);
        drawing.brushesFade = chooser;
        drawing.brushesParent = tools;
        drawing.brushesImage = current;
        drawing.standartBrush = tools.GetChild(0).GetComponent<BrushShortcut>();

        drawing.sizeSlider = BuildSizeSlider(root, drawing);
        var (palette, eraser) = BuildPalette(root, drawing, screen);

        var undo = BottomButton(root, "Button_Undo", UiKit.Text("painting.undo", "Undo"), IconKind.ArrowLeft, 690, drawing.Undo);
        var clear = BottomButton(root, "Button_Clear", UiKit.Text("painting.clear", "Clear"), IconKind.Cross, 920, () =>
        {
            DrawingCanvas.playClickSound?.Invoke();
            drawing.CallClearPicture();
        });
        drawing.undoButton = undo;

        // The switch stays awake while the panel is closed: it starts the canvas on the first frame.
        var panelSwitch = new GameObject("Drawing Panel Switch", canvas).AddComponent<DrawingPanelSwitch>();
        panelSwitch.drawingCanvas = drawing;
        panelSwitch.drawingCanvasFade = fade;
        panelSwitch.paletteParent = palette;
        panelSwitch.eraseColorButton = eraser;
        panelSwitch.screen = screen;

        var save = UiKit.Place(UiKit.Button("Button_Save", root, UiKit.Text("painting.save", "Save"), default, panelSwitch.SaveDraw, primary: true),
            new Vector2(1, 0), new Vector2(-24, 150), new Vector2(296, 110));
        save.GetComponentInChildren<Text>()!.fontSize = 44;
        drawing.saveButton = save;
        var back = UiKit.Place(UiKit.Button("Button_Back", root, UiKit.Text("painting.back", "Back"), default, panelSwitch.HidePanelDrawing),
            new Vector2(1, 0), new Vector2(-24, 30), new Vector2(296, 96));

        drawing.Init();
        fade.ForceClose();
        EnsurePaintButton(canvas, panelSwitch);
        _ = sounds;
        return new DrawingPanelParts(drawing, fade, palette, eraser, chooser, save, undo, clear, back, panelSwitch);
    }

    /// <summary>One source for the panel's clicks; the canvas's undo plays through it.</summary>
    static AudioSource ClickSounds(Transform canvas)
    {
        var go = new GameObject("Painting Sounds", canvas);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var click = SoundSynth.UiClick();
        DrawingCanvas.playClickSound = () =>
        {
            if (source) source.PlayOneShot(click, DrawingCanvas.soundsVolume());
        };
        return source;
    }

    /// <summary>The current tool's button at the bottom left, and above it the row of tools it opens.</summary>
    static (Fade Chooser, RectTransform Tools, Image Current) BuildToolChooser(RectTransform root)
    {
        var card = UiKit.Place(UiKit.Card("Brush Chooser", root, default), new Vector2(0, 0), new Vector2(AreaLeft, AreaBottom + 8), new Vector2(40 + ToolStamps.Tools.Length * 170, 240));
        var chooser = card.gameObject.AddComponent<Fade>();
        chooser.time = 0.1f;
        var tools = UiKit.Place(UIFactory.CreateRect("Tools", card.transform), UiKit.TopLeft, new Vector2(20, -20), new Vector2(ToolStamps.Tools.Length * 170, 200));
        for (var i = 0; i < ToolStamps.Tools.Length; i++)
        {
            var name = ToolStamps.Tools[i];
            var icon = UiKit.Place(UIFactory.CreateImage("Tool_" + name, tools, ToolStamps.Icon(name)), UiKit.TopLeft, new Vector2(i * 170 + 15, 0), new Vector2(140, 140));
            var button = icon.gameObject.AddComponent<Button>();
            button.targetGraphic = icon;
            var shortcut = icon.gameObject.AddComponent<BrushShortcut>();
            shortcut._toolname = name;
            shortcut.texture = ToolStamps.Stamp(name);
            button.onClick.AddPersistentListener(() =>
            {
                DrawingCanvas.playClickSound?.Invoke();
                shortcut.OnClick();
            });
            UiKit.Place(UiKit.Label("Name", icon.transform, ToolLabel(name), 28, UiKit.Ink, bold: true), UiKit.Bottom, new Vector2(0, -46), new Vector2(160, 40));
        }

        var currentButton = UiKit.Place(UiKit.Card("Button_Tools", root, default), new Vector2(0, 0), new Vector2(AreaLeft, 14), new Vector2(150, 150));
        var press = currentButton.gameObject.AddComponent<Button>();
        press.targetGraphic = currentButton;
        press.onClick.AddPersistentListener(() =>
        {
            DrawingCanvas.playClickSound?.Invoke();
            chooser.Toggle();
        });
        var current = UIFactory.CreateImage("Current Tool", currentButton.transform, ToolStamps.Icon(ToolStamps.Tools[0]), null, new Vector2(118, 118));
        current.raycastTarget = false;
        return (chooser, tools, current);
    }

    static string ToolLabel(string tool) => UiKit.Text("tool." + tool, char.ToUpperInvariant(tool[0]) + tool[1..]);

    static Slider BuildSizeSlider(RectTransform root, DrawingCanvas drawing)
    {
        var light = new Color(0.93f, 0.88f, 0.80f, 1);
        UiKit.Place(UiKit.Label("Size Caption", root, UiKit.Text("painting.size", "Size"), 30, light, TextAnchor.MiddleLeft, bold: true),
            new Vector2(0, 0), new Vector2(240, 108), new Vector2(200, 44));
        var slider = UiKit.Place(UIFactory.CreateSlider("Size Slider", root, new Vector2(400, 56)), new Vector2(0, 0), new Vector2(240, 40), new Vector2(400, 56));
        var handle = slider.handleRect!;
        handle.sizeDelta = new Vector2(48, 0);
        slider.GetComponentsInChildren<Image>().First(i => i.name == "Fill").color = UiKit.Gold;
        slider.minValue = 4;
        slider.maxValue = 160;
        slider.wholeNumbers = true;
        slider.value = 56;
        slider.onValueChanged.AddPersistentListener(_ => drawing.SetSize());
        return slider;
    }

    /// <summary>The palette column at the right: fifteen blots in a grid and the eraser under them.</summary>
    static (Transform Palette, ColorButton Eraser) BuildPalette(RectTransform root, DrawingCanvas drawing, InterfaceController screen)
    {
        var card = UiKit.Place(UiKit.Card("Palette Card", root, default), UiKit.TopRight, new Vector2(-24, -AreaTop), new Vector2(296, 780));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("painting.colours", "Colours"), 34, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -16), new Vector2(260, 50));
        var palette = UiKit.Place(UIFactory.CreateRect("Palette", card.transform), UiKit.Top, new Vector2(0, -74), new Vector2(270, 450));
        var blots = Enumerable.Range(0, 6).Select(seed => SpriteFactory.Blot(96, seed + 3, Color.white)).ToArray();
        for (var i = 0; i < Palette.Length; i++)
        {
            var image = UiKit.Place(UIFactory.CreateImage("Colour " + (i + 1), palette, blots[i % blots.Length], Palette[i]),
                UiKit.TopLeft, new Vector2(i % 3 * 90, -(i / 3) * 90), new Vector2(90, 90));
            var button = image.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            var outline = image.gameObject.AddComponent<Outline>();
            outline.effectColor = UiKit.Ink;
            outline.effectDistance = Vector2.Zero;
            var colour = image.gameObject.AddComponent<ColorButton>();
            colour.paletteRandom = blots;
            colour.highlightRadious = 5;
            button.onClick.AddPersistentListener(colour.OnClick);
            if (i == 0) colour.highlight = true;
        }

        var eraserImage = UiKit.Place(UIFactory.CreateImage("Button_Eraser", card.transform, SpriteFactory.RoundedPanel(16, Color.white, 3, UiKit.PaperEdge), new Color(1f, 0.93f, 0.93f, 1)),
            UiKit.Top, new Vector2(0, -560), new Vector2(250, 90));
        var eraserButton = eraserImage.gameObject.AddComponent<Button>();
        eraserButton.targetGraphic = eraserImage;
        var eraserOutline = eraserImage.gameObject.AddComponent<Outline>();
        eraserOutline.effectColor = UiKit.Ink;
        eraserOutline.effectDistance = Vector2.Zero;
        var eraser = eraserImage.gameObject.AddComponent<ColorButton>();
        eraser.highlightRadious = 5;
        UiKit.Label("Text", eraserImage.transform, UiKit.Text("painting.eraser", "Eraser"), 34, UiKit.Ink, bold: true).rectTransform.Stretch();
        eraserButton.onClick.AddPersistentListener(() =>
        {
            drawing.SetErase();
            screen.SetColorUnhighlight();
            eraser.Highlight(true);
        });
        return (palette, eraser);
    }

    static Button BottomButton(RectTransform root, string name, string label, IconKind icon, float x, Action onClick)
    {
        var button = UiKit.Place(UiKit.Button(name, root, label, default, onClick), new Vector2(0, 0), new Vector2(x, 40), new Vector2(200, 100));
        var text = button.GetComponentInChildren<Text>()!;
        text.rectTransform.offsetMin = new Vector2(56, 0);
        var glyph = UiKit.Place(UIFactory.CreateImage("Icon", button.transform, SpriteFactory.Icon(icon, 64, UiKit.Ink)), UiKit.Left, new Vector2(22, 0), new Vector2(44, 44));
        glyph.raycastTarget = false;
        return button;
    }

    /// <summary>The shared confirmation dialog, on a canvas of its own above the screens; the first one made serves the whole run.</summary>
    static void EnsureDialog()
    {
        if (DialogWindow.Instance) return;
        var canvas = UiKit.ScreenCanvas("Dialog Window", 50);
        var (fade, card) = UiKit.Dialog("Dialog", canvas.transform, new Vector2(720, 400));
        var dialog = canvas.gameObject.AddComponent<DialogWindow>();
        dialog.description = UiKit.Place(UiKit.Label("Description", card.transform, "", 44, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -60), new Vector2(660, 120));
        dialog.confirmButton = UiKit.Place(UiKit.Button("Button_Confirm", card.transform, UiKit.Text("dialog.yes", "Yes"), default, fade.Close, primary: true),
            new Vector2(0.5f, 0), new Vector2(-160, 48), new Vector2(280, 100));
        dialog.cancelButton = UiKit.Place(UiKit.Button("Button_Cancel", card.transform, UiKit.Text("dialog.no", "No"), default, fade.Close),
            new Vector2(0.5f, 0), new Vector2(160, 48), new Vector2(280, 100));
        // Made after its parts, so its first wake already finds and closes its panel.
        fade.ForceClose();
    }

    /// <summary>The gallery view's way into the panel, unless the screen already has one.</summary>
    static void EnsurePaintButton(Transform canvas, DrawingPanelSwitch panelSwitch)
    {
        if (canvas.FindDeep("Button_Paint") is not null) return;
        var button = UiKit.Place(UiKit.Button("Button_Paint", canvas, UiKit.Text("gameui.paint", "Paint"), default, panelSwitch.ShowPanelDrawing, primary: true),
            new Vector2(0, 0), new Vector2(28, 28), new Vector2(300, 110));
        button.GetComponentInChildren<Text>()!.fontSize = 44;
        button.transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// Makes the easel and every wall frame a picture with a layer renderer per tool and orientation,
    /// painted on a paper ground, and tells the level about them.
    /// </summary>
    public static void AttachPictures(LevelController controller, GalleryRoomParts room)
    {
        foreach (var frame in room.frames)
        {
            var linen = frame.Find("Canvas");
            var picture = MakePicture(frame, frame.name.Replace("Picture Frame", "Picture"), linen ? linen!.localPosition : new Vector3(0, 0, -0.05f), Quaternion.Identity, 2.1f, 1.6f);
            picture.pictureEmpty = linen ? linen!.gameObject : null;
            picture.createButton = true;
            controller.pictureLinks.Add(picture);
        }
        var board = room.easelCanvas;
        var easel = MakePicture(room.easel, "Easel Picture", board.localPosition, board.localRotation, 1.3f, 1.3f);
        // The easel's own board stays: the picture lies on it.
        controller.mainPictureLink = easel;
        Picture.screenRatio = ScreenRatio;
    }

    /// <summary>Canvas units per screen pixel of the level screen.</summary>
    static Vector2 ScreenRatio()
    {
        var screen = LevelUI.Instance ? LevelUI.Instance!.transform as RectTransform : null;
        if (screen is null) return Vector2.One;
        return screen.rect.size / new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
    }

    /// <summary>
    /// A picture in front of <paramref name="holder"/>'s surface. The picture's up axis points out of
    /// the surface, so that each later layer lies a little nearer the viewer; its containers turn the
    /// layers back to face the room. <paramref name="width"/> × <paramref name="height"/> bounds a
    /// horizontal picture; a vertical one is the same image turned a quarter, fitted to the height.
    /// </summary>
    static Picture MakePicture(Transform holder, string name, Vector3 at, Quaternion tilt, float width, float height)
    {
        var go = new GameObject(name, holder);
        go.transform.localPosition = at + Vector3.Transform(new Vector3(0, 0, -0.01f), tilt);
        go.transform.localRotation = tilt * MathEx.FromEuler(-90, 0, 0);
        var template = Renderer.Create(PrimitiveType.Quad, "Layer", go.transform);
        template.gameObject.SetActive(false);
        var picture = go.AddComponent<Picture>();
        picture.pictureLayerTemplate = template;

        const float aspect = 1920f / 1080f;
        var horizontalSize = new Vector2(MathF.Min(width, height * aspect), MathF.Min(width, height * aspect) / aspect);
        var verticalLong = MathF.Min(height, width * aspect);
        var verticalSize = new Vector2(verticalLong, verticalLong / aspect);
        picture.pictureLayerHorizontalParent = Container(go.transform, "Horizontal", horizontalSize, 0);
        picture.pictureLayerVerticalParent = Container(go.transform, "Vertical", verticalSize, 90);
        return picture;
    }

    static Transform Container(Transform picture, string name, Vector2 size, float turn)
    {
        var container = new GameObject(name, picture).transform;
        container.localRotation = MathEx.FromEuler(90, 0, 0) * MathEx.FromEuler(0, 0, turn);
        container.localScale = new Vector3(size.X, size.Y, 1);
        var ground = Renderer.Create(PrimitiveType.Quad, "Ground", container);
        ground.color = PaperColor;
        container.gameObject.SetActive(false);
        return container;
    }
}
