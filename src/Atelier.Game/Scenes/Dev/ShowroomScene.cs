using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;

namespace Atelier.Game.Scenes;

/// <summary>
/// A small lit room that shows what the engine draws: a floor, walls, a spinning cube on a plinth,
/// a painting, a monitor showing a second camera's snapshot, and a visitor walking between two
/// spots around the plinth; beside it a panel with one of every control of the interface toolkit,
/// wired to the room. Clicks on the cube and what the controls do are written to the log, with the
/// screen rectangles of the things a test would aim at.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static readonly Color ShowpieceColor = new(0.85f, 0.12f, 0.10f);
    public static readonly Color ShowpieceClickedColor = new(0.95f, 0.75f, 0.10f);

    public static void Build(Scene scene)
    {
        BuildCamera();
        BuildLights();
        var backWall = BuildRoom();
        var (plinth, showpiece) = BuildShowpiece();
        var painting = BuildPainting();
        var monitor = BuildMonitor(showpiece.transform.position);
        BuildVisitor();
        var reporter = new GameObject("Screen Positions").AddComponent<ShowroomScreenReport>();
        reporter.watched = new[] { showpiece, painting, monitor };
        reporter.gameObject.AddComponent<ShowroomInputEcho>();
        reporter.watchedInterface = BuildInterface(scene, new ShowroomStage(plinth, backWall, monitor.texture!));
    }

    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 5, -11);
        go.transform.LookAt(new Vector3(0, 1.4f, 1.5f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = new Color(0.12f, 0.13f, 0.16f);
    }

    static void BuildLights()
    {
        var sun = new GameObject("Window Light");
        sun.transform.rotation = MathEx.FromEuler(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;

        var lamp = new GameObject("Ceiling Lamp");
        lamp.transform.position = new Vector3(0, 4.2f, 0);
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.range = 14;
        point.intensity = 0.5f;
        point.color = new Color(1f, 0.9f, 0.75f);
    }

    static Renderer BuildRoom()
    {
        var floor = Renderer.Create(PrimitiveType.Plane, "Floor");
        floor.transform.localScale = new Vector3(1.6f, 1, 1.2f);
        floor.texture = Parquet();
        floor.gameObject.AddComponent<NavSurface>().agentRadius = 0.45f;

        var back = Wall("Back Wall", new Vector3(0, 2.5f, 6.15f), new Vector3(16.6f, 5, 0.3f), WallColors[0].Color);
        Wall("Left Wall", new Vector3(-8.15f, 2.5f, 0), new Vector3(0.3f, 5, 12.6f), new Color(0.86f, 0.80f, 0.72f));
        Wall("Right Wall", new Vector3(8.15f, 2.5f, 0), new Vector3(0.3f, 5, 12.6f), new Color(0.86f, 0.80f, 0.72f));
        return back;
    }

    static Renderer Wall(string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = Renderer.Create(PrimitiveType.Cube, name);
        wall.transform.position = position;
        wall.transform.localScale = size;
        wall.color = color;
        wall.isStatic = true;
        return wall;
    }

    static (Renderer Plinth, Renderer Cube) BuildShowpiece()
    {
        var plinth = Renderer.Create(PrimitiveType.Cylinder, "Plinth");
        plinth.transform.position = new Vector3(0, 0.5f, 0.5f);
        plinth.transform.localScale = new Vector3(1.3f, 0.5f, 1.3f);
        plinth.color = new Color(0.95f, 0.95f, 0.93f);
        plinth.isStatic = true;

        var cube = Renderer.Create(PrimitiveType.Cube, "Showpiece");
        cube.transform.position = new Vector3(0, 1.55f, 0.5f);
        cube.color = ShowpieceColor;
        cube.gameObject.AddComponent<ShowroomSpin>();
        cube.gameObject.AddComponent<ShowroomClickTarget>();
        return (plinth, cube);
    }

    static Renderer BuildPainting()
    {
        var frame = Renderer.Create(PrimitiveType.Cube, "Painting Frame");
        frame.transform.position = new Vector3(-4, 2.6f, 5.97f);
        frame.transform.localScale = new Vector3(3.3f, 2.3f, 0.08f);
        frame.color = new Color(0.35f, 0.22f, 0.12f);

        var painting = Renderer.Create(PrimitiveType.Quad, "Painting");
        painting.transform.position = new Vector3(-4, 2.6f, 5.92f);
        painting.transform.localScale = new Vector3(3, 2, 1);
        painting.texture = Landscape();
        return painting;
    }

    static Renderer BuildMonitor(Vector3 lookAt)
    {
        var frame = Renderer.Create(PrimitiveType.Cube, "Monitor Frame");
        frame.transform.position = new Vector3(4, 2.6f, 5.97f);
        frame.transform.localScale = new Vector3(3.3f, 2.3f, 0.08f);
        frame.color = new Color(0.08f, 0.08f, 0.09f);

        var screen = Renderer.Create(PrimitiveType.Quad, "Monitor");
        screen.transform.position = new Vector3(4, 2.6f, 5.92f);
        screen.transform.localScale = new Vector3(3, 2, 1);
        screen.material.lit = false;

        var go = new GameObject("Monitor Camera");
        go.transform.position = new Vector3(-5, 3.5f, -4);
        go.transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 30;
        camera.backgroundColor = new Color(0.30f, 0.10f, 0.35f);
        camera.targetTexture = new Texture2D(240, 160) { name = "Monitor Picture" };
        camera.enabled = false;
        screen.texture = camera.targetTexture;

        var feed = go.AddComponent<ShowroomMonitorFeed>();
        feed.monitorCamera = camera;
        return screen;
    }

    static void BuildVisitor()
    {
        var root = new GameObject("Visitor");
        root.transform.position = new Vector3(-5, 0, -2.5f);
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 2.2f;
        agent.acceleration = 8;
        agent.angularSpeed = 360;
        agent.stoppingDistance = 0.05f;
        root.AddComponent<Animator>();
        var walker = root.AddComponent<ShowroomWalker>();
        walker.spots = new[] { new Vector3(-5, 0, -2.5f), new Vector3(5, 0, 3) };

        var coat = new Color(0.20f, 0.35f, 0.70f);
        var skin = new Color(0.93f, 0.76f, 0.62f);
        var figure = root.AddComponent<ShowroomFigure>();
        var body = new GameObject("Body", root.transform).transform;
        figure.body = body;
        Part(PrimitiveType.Capsule, "Torso", body, new Vector3(0, 0.98f, 0), new Vector3(0.6f, 0.5f, 0.45f), coat);
        Part(PrimitiveType.Sphere, "Head", body, new Vector3(0, 1.68f, 0), new Vector3(0.42f, 0.42f, 0.42f), skin);
        Part(PrimitiveType.Cube, "Nose", body, new Vector3(0, 1.68f, 0.22f), new Vector3(0.08f, 0.08f, 0.1f), skin);
        figure.leftLeg = Limb("Left Leg", root.transform, new Vector3(-0.14f, 0.5f, 0), 0.5f, new Color(0.15f, 0.15f, 0.18f));
        figure.rightLeg = Limb("Right Leg", root.transform, new Vector3(0.14f, 0.5f, 0), 0.5f, new Color(0.15f, 0.15f, 0.18f));
        figure.leftArm = Limb("Left Arm", root.transform, new Vector3(-0.38f, 1.35f, 0), 0.55f, coat);
        figure.rightArm = Limb("Right Arm", root.transform, new Vector3(0.38f, 1.35f, 0), 0.55f, coat);
    }

    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color) =>
        Renderer.Create(type, name, parent, position, scale, color);

    /// <summary>A limb that swings from its top: a pivot at the joint with the cylinder hanging below it.</summary>
    static Transform Limb(string name, Transform parent, Vector3 joint, float length, Color color)
    {
        var pivot = new GameObject(name, parent).transform;
        pivot.localPosition = joint;
        var r = Renderer.Create(PrimitiveType.Cylinder, name + " Mesh", pivot);
        r.transform.localPosition = new Vector3(0, -length / 2, 0);
        r.transform.localScale = new Vector3(0.16f, length / 2, 0.16f);
        r.color = color;
        return pivot;
    }

    // ---------------------------------------------------------------- the panel of controls

    /// <summary>Panel colours: a dark slate card so that light labels read over the warm room.</summary>
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.21f);
    static readonly Color PanelBorder = new(0.36f, 0.41f, 0.52f);
    static readonly Color CardColor = new(0.20f, 0.23f, 0.30f);
    static readonly Color Ink = new(0.95f, 0.95f, 0.97f);
    static readonly Color SoftInk = new(0.72f, 0.76f, 0.84f);
    static readonly Color Accent = new(0.30f, 0.55f, 0.95f);
    static readonly Color Gold = Color.FromHtml("#F2C14E");

    internal static readonly (string Name, Color Color)[] WallColors =
    {
        ("Cream", new Color(0.93f, 0.89f, 0.80f)),
        ("Sage", new Color(0.70f, 0.80f, 0.68f)),
        ("Rose", new Color(0.90f, 0.72f, 0.72f)),
        ("Slate", new Color(0.55f, 0.60f, 0.68f)),
    };

    static readonly string[] SwatchColors =
    {
        "#E63946", "#F4A261", "#E9C46A", "#2A9D8F", "#457B9D", "#1D3557", "#8E5EA2", "#F1FAEE",
        "#6D597A", "#B56576", "#E56B6F", "#EAAC8B", "#52B788", "#40916C", "#FFB703", "#8D99AE",
    };

    static Font Plain => Font.GetDefault(FontKind.Plain);

    /// <summary>
    /// The panel down the right side of the window (the room stays in view to its left), top to
    /// bottom: a rich title, a counting button, a volume slider driving a progress bar, a whole-number
    /// price field, a wall colour choice, a scrolling list of paintings, colour swatches for the plinth,
    /// and a camera view that a toggle fades. Returns the rectangles the scene reports on screen.
    /// </summary>
    static RectTransform[] BuildInterface(Scene scene, ShowroomStage stage)
    {
        var canvas = UIFactory.CreateCanvas("Showroom Canvas");
        var panel = BuildPanel(canvas.rectTransform);
        var controls = panel.gameObject.AddComponent<ShowroomPanel>();
        controls.stage = stage;
        var title = BuildTitle(panel, scene.name);
        var counter = BuildCounter(panel, controls);
        var slider = BuildVolume(panel, controls);
        var field = BuildPriceField(panel, controls);
        var choice = BuildWallChoice(panel, controls);
        var list = BuildPaintingList(panel);
        BuildSwatches(panel, controls);
        var card = BuildCameraCard(panel, controls, stage.CameraView);
        return new[] { panel, title.rectTransform, counter.rectTransform, slider.rectTransform, field.rectTransform, choice.rectTransform, list.rectTransform, card };
    }

    /// <summary>A rounded, bordered card stretched down the right edge, stacking its rows.</summary>
    static RectTransform BuildPanel(RectTransform canvas)
    {
        var panel = UIFactory.CreateImage("Showroom Panel", canvas, SpriteFactory.RoundedPanel(18, Color.white, 2, PanelBorder), PanelColor).rectTransform;
        panel.anchorMin = new Vector2(1, 0);
        panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(1, 0.5f);
        panel.sizeDelta = new Vector2(540, -40);
        panel.anchoredPosition = new Vector2(-20, 0);
        var rows = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.padding = new RectOffset(24, 24, 20, 20);
        rows.spacing = 12;
        rows.childControlWidth = rows.childControlHeight = true;
        rows.childForceExpandWidth = true;
        rows.childForceExpandHeight = false;
        return panel;
    }

    /// <summary>The scene's name in bold, a coloured word and a coin, outlined; a "live" badge sits in the corner outside the rows.</summary>
    static Text BuildTitle(RectTransform panel, string sceneName)
    {
        var title = Label("Title", panel, $"<b>{sceneName}</b> <color=#F2C14E>toolkit</color> <sprite index=0>", 36, Ink, height: 52);
        title.font = Font.GetDefault(FontKind.Rich);
        title.inlineSprites.Add(SpriteFactory.Icon(IconKind.Coin, 64, Gold));
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 0.65f);
        outline.effectDistance = new Vector2(1.5f, 1.5f);

        var badge = UIFactory.CreateImage("Live Badge", panel, SpriteFactory.RoundedPanel(12, Color.white), new Color(0.85f, 0.25f, 0.30f), new Vector2(66, 28));
        badge.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = Vector2.One;
        badge.rectTransform.pivot = Vector2.One;
        badge.rectTransform.anchoredPosition = new Vector2(-20, -32);
        var live = UIFactory.CreateText("Text", badge.transform, "<b>LIVE</b>", 18, Plain);
        live.rectTransform.Stretch();
        live.alignment = TextAnchor.MiddleCenter;
        live.color = Color.white;
        live.raycastTarget = false;

        Label("Subtitle", panel, "Click, drag, type and scroll; the room runs on.", 20, SoftInk, height: 28);
        return title;
    }

    /// <summary>A button that counts its presses in the label beside it.</summary>
    static Button BuildCounter(RectTransform panel, ShowroomPanel controls)
    {
        var row = Row("Counter Row", panel, 52);
        var button = UIFactory.CreateButton("Count Button", row, "Press me", Plain);
        button.image!.color = Accent;
        var caption = button.GetComponentInChildren<Text>()!;
        caption.color = Color.white;
        caption.fontStyle = FontStyle.Bold;
        Fixed(button.gameObject, width: 200);
        controls.countLabel = Label("Count Label", row, "Not pressed yet", 24, Ink);
        Flexible(controls.countLabel.gameObject);
        button.onClick.AddPersistentListener(controls.CountPress);
        return button;
    }

    /// <summary>A 0 to 100 slider with its value beside it, and a progress bar below that fills with it.</summary>
    static Slider BuildVolume(RectTransform panel, ShowroomPanel controls)
    {
        var row = Row("Volume Row", panel, 32);
        Fixed(Label("Volume Caption", row, "Volume", 24, Ink).gameObject, width: 130);
        var slider = UIFactory.CreateSlider("Volume Slider", row);
        Trim(slider, 32);
        Flexible(slider.gameObject);
        controls.volumeLabel = Label("Volume Value", row, "", 24, Ink);
        controls.volumeLabel.alignment = TextAnchor.MiddleRight;
        Fixed(controls.volumeLabel.gameObject, width: 70);
        slider.gameObject.AddComponent<ShowroomSliderReport>();

        var bar = UIFactory.CreateImage("Progress Bar", panel, SpriteFactory.RoundedPanel(12, Color.white, 2, PanelBorder), new Color(0.09f, 0.10f, 0.14f));
        Fixed(bar.gameObject, height: 26);
        var fill = UIFactory.CreateImage("Progress Fill", bar.transform, SpriteFactory.RoundedRect(480, 20, 10, Color.white), new Color(0.35f, 0.78f, 0.55f));
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(3, 3);
        fill.rectTransform.offsetMax = new Vector2(-3, -3);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.raycastTarget = false;
        controls.progress = fill;

        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.onValueChanged.AddPersistentListener(controls.VolumeChanged);
        slider.value = 40;
        return slider;
    }

    /// <summary>A field that takes whole numbers only; the price is written to the log when the edit ends.</summary>
    static InputField BuildPriceField(RectTransform panel, ShowroomPanel controls)
    {
        var row = Row("Price Row", panel, 44);
        Fixed(Label("Price Caption", row, "Price", 24, Ink).gameObject, width: 130);
        var field = UIFactory.CreateInputField("Price Field", row, "Whole coins…", Plain);
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 7;
        Flexible(field.gameObject);
        field.onEndEdit.AddPersistentListener(controls.PriceEntered);
        field.gameObject.AddComponent<ShowroomFocusReport>();
        return field;
    }

    /// <summary>A choice of colours for the back wall.</summary>
    static Dropdown BuildWallChoice(RectTransform panel, ShowroomPanel controls)
    {
        var row = Row("Wall Row", panel, 44);
        Fixed(Label("Wall Caption", row, "Back wall", 24, Ink).gameObject, width: 130);
        var choice = UIFactory.CreateDropdown("Wall Choice", row, Plain);
        choice.itemHeight = 40;
        choice.maxVisibleItems = 4;
        choice.listSprite = SpriteFactory.RoundedPanel(8, Color.white, 2, new Color(0.7f, 0.7f, 0.7f));
        choice.AddOptions(WallColors.Select(w => w.Name).ToList());
        Flexible(choice.gameObject);
        choice.onValueChanged.AddPersistentListener(controls.WallChosen);
        return choice;
    }

    /// <summary>A framed list of paintings with their prices, longer than its frame: it scrolls by drag and by wheel.</summary>
    static ScrollRect BuildPaintingList(RectTransform panel)
    {
        Label("List Caption", panel, "Paintings for sale", 22, SoftInk, height: 26);
        var frame = UIFactory.CreateImage("List Frame", panel, SpriteFactory.RoundedPanel(10, Color.white, 2, PanelBorder), new Color(0.09f, 0.10f, 0.14f));
        Fixed(frame.gameObject, height: 180);
        var scroll = UIFactory.CreateScrollView("Painting List", frame.transform);
        scroll.rectTransform.Stretch();
        scroll.rectTransform.offsetMin = new Vector2(6, 6);
        scroll.rectTransform.offsetMax = new Vector2(-6, -6);
        var content = scroll.content!;
        var items = content.gameObject.AddComponent<VerticalLayoutGroup>();
        items.padding = new RectOffset(4, 4, 4, 4);
        items.spacing = 6;
        items.childControlWidth = items.childControlHeight = true;
        items.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var coin = SpriteFactory.Icon(IconKind.Coin, 64, Gold);
        string[] subjects = { "Still life", "Harbour at dawn", "Blue study", "Orchard", "Portrait", "Night market", "Dunes", "Lighthouse", "Tulips", "Old bridge", "Rain", "Self-portrait" };
        for (var i = 0; i < subjects.Length; i++)
        {
            var item = UIFactory.CreateImage($"Item {i + 1}", content, SpriteFactory.RoundedPanel(8, Color.white), i % 2 == 0 ? CardColor : new Color(0.17f, 0.19f, 0.25f));
            Fixed(item.gameObject, height: 38);
            var label = Label("Name", item.transform, $"{i + 1}. {subjects[i]}", 22, Ink);
            label.rectTransform.Stretch();
            label.rectTransform.offsetMin = new Vector2(12, 0);
            var price = Label("Price", item.transform, string.Create(CultureInfo.InvariantCulture, $"<sprite index=0> <color=#F2C14E>{80 + i * 35}</color>"), 22, Ink);
            price.inlineSprites.Add(coin);
            price.rectTransform.Stretch();
            price.rectTransform.offsetMax = new Vector2(-12, 0);
            price.alignment = TextAnchor.MiddleRight;
        }
        return scroll;
    }

    /// <summary>A grid of colour swatches; a click paints the plinth.</summary>
    static void BuildSwatches(RectTransform panel, ShowroomPanel controls)
    {
        var grid = UIFactory.CreateRect("Swatches", panel);
        Fixed(grid.gameObject, height: 90);
        var cells = grid.gameObject.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(52, 40);
        cells.spacing = new Vector2(10, 10);
        cells.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        cells.constraintCount = 8;
        cells.childAlignment = TextAnchor.MiddleCenter;
        var sprite = SpriteFactory.RoundedPanel(8, Color.white, 2, new Color(1, 1, 1, 0.35f));
        for (var i = 0; i < SwatchColors.Length; i++)
        {
            var swatch = UIFactory.CreateImage($"Swatch {i + 1}", grid, sprite, Color.FromHtml(SwatchColors[i]));
            var button = swatch.gameObject.AddComponent<Button>();
            button.targetGraphic = swatch;
            var index = i;
            button.onClick.AddPersistentListener(controls, c => c.SwatchChosen(index, swatch.color));
        }
    }

    /// <summary>The second camera's snapshot with a caption, on a card that the toggle above it fades out and back.</summary>
    static RectTransform BuildCameraCard(RectTransform panel, ShowroomPanel controls, Texture2D cameraView)
    {
        var toggle = UIFactory.CreateToggle("Camera Toggle", panel, "Show the camera view", Plain);
        toggle.GetComponentInChildren<Text>()!.color = Ink;
        Fixed(toggle.gameObject, height: 30);

        var card = UIFactory.CreateImage("Camera Card", panel, SpriteFactory.RoundedPanel(12, Color.white), CardColor);
        Fixed(card.gameObject, height: 170);
        var group = card.gameObject.AddComponent<CanvasGroup>();
        var parts = card.gameObject.AddComponent<HorizontalLayoutGroup>();
        parts.padding = new RectOffset(12, 12, 12, 12);
        parts.spacing = 14;
        parts.childControlWidth = parts.childControlHeight = true;
        parts.childForceExpandWidth = false;
        parts.childForceExpandHeight = true;

        var view = UIFactory.CreateRawImage("Camera View", card.transform, cameraView);
        Fixed(view.gameObject, width: 219); // the picture's 3 : 2 at the card's inner height
        var caption = Label("Camera Caption", card.transform,
            "<b>Monitor camera</b>\nA second camera renders the room into a texture twice a second; this image and the monitor share it.", 20, SoftInk);
        caption.alignment = TextAnchor.MiddleLeft;
        Flexible(caption.gameObject);

        controls.cameraCard = group;
        toggle.onValueChanged.AddPersistentListener(controls.CameraViewToggled);
        return card.rectTransform;
    }

    // Small builders the areas share.

    /// <summary>A light label on the panel; with a height it is a row of its own.</summary>
    static Text Label(string name, Transform parent, string text, int size, Color color, float height = -1)
    {
        var label = UIFactory.CreateText(name, parent, text, size, Plain);
        label.color = color;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        if (height > 0) Fixed(label.gameObject, height: height);
        return label;
    }

    /// <summary>A row of the panel: its children side by side, centred on its height.</summary>
    static RectTransform Row(string name, RectTransform panel, float height)
    {
        var row = UIFactory.CreateRect(name, panel);
        Fixed(row.gameObject, height: height);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 16;
        group.childAlignment = TextAnchor.MiddleLeft;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = true;
        return row;
    }

    static LayoutElement Fixed(GameObject go, float width = -1, float height = -1)
    {
        var e = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        if (width >= 0) e.minWidth = e.preferredWidth = width;
        if (height >= 0) e.minHeight = e.preferredHeight = height;
        return e;
    }

    static void Flexible(GameObject go, float height = -1)
    {
        var e = Fixed(go, height: height);
        e.flexibleWidth = 1;
    }

    /// <summary>Fits the factory's slider to a row <paramref name="height"/> tall: a thin track and a round handle as tall as the row.</summary>
    static void Trim(Slider slider, float height)
    {
        var track = (height - 10) / 2;
        var background = (RectTransform)slider.transform.Find("Background")!;
        background.offsetMin = new Vector2(0, track);
        background.offsetMax = new Vector2(0, -track);
        // The fill runs from the track's start to under the handle, whose disc hides its end.
        var fillArea = (RectTransform)slider.fillRect!.parent!;
        fillArea.offsetMin = new Vector2(height / 2, track);
        fillArea.offsetMax = new Vector2(-height / 2, -track);
        slider.fillRect.sizeDelta = new Vector2(height, 0);
        var handleArea = (RectTransform)slider.handleRect!.parent!;
        handleArea.offsetMin = new Vector2(height / 2, 0);
        handleArea.offsetMax = new Vector2(-height / 2, 0);
        slider.handleRect.sizeDelta = new Vector2(height, 0);
    }

    // ---------------------------------------------------------------- procedural images

    /// <summary>Wooden planks, lighter and darker by plank, with thin gaps between them.</summary>
    static Texture2D Parquet()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "Parquet" };
        var random = new Random(7);
        var shades = Enumerable.Range(0, 16).Select(_ => 0.85f + (float)random.NextDouble() * 0.3f).ToArray();
        for (var y = 0; y < size; y++)
        {
            var plank = y / 32;
            for (var x = 0; x < size; x++)
            {
                var offset = (plank % 2) * 64;
                var column = (x + offset) / 128;
                var shade = shades[(plank * 2 + column) % shades.Length];
                var grain = 0.06f * MathF.Sin((x + offset) * 0.11f + plank * 1.7f) + 0.03f * MathF.Sin(y * 0.9f);
                var gap = y % 32 == 0 || (x + offset) % 128 == 0 ? 0.55f : 1f;
                var k = shade * gap * (1 + grain);
                t.SetPixel(x, y, new Color(0.62f * k, 0.42f * k, 0.25f * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A sky over a meadow with the sun at the upper left: easy to tell if it is upside down or mirrored.</summary>
    static Texture2D Landscape()
    {
        const int w = 192, h = 128;
        var t = new Texture2D(w, h) { name = "Landscape" };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = y / (float)h;
                Color c = v > 0.45f
                    ? Color.Lerp(new Color(0.55f, 0.75f, 0.95f), new Color(0.20f, 0.40f, 0.85f), (v - 0.45f) / 0.55f)
                    : Color.Lerp(new Color(0.20f, 0.55f, 0.20f), new Color(0.35f, 0.70f, 0.30f), v / 0.45f);
                var dx = x - 40;
                var dy = y - 100;
                if (dx * dx + dy * dy < 14 * 14) c = new Color(1f, 0.85f, 0.20f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    internal static string Screen(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");
}

/// <summary>Turns its object slowly about y.</summary>
internal sealed class ShowroomSpin : Behaviour
{
    public float degreesPerSecond = 20;

    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}

/// <summary>
/// Reacts to a click on its renderer as the main camera shows it: changes colour and writes the
/// click to the log (the window tests read it there).
/// </summary>
internal sealed class ShowroomClickTarget : Behaviour
{
    [NotCopied] int _clicks;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } camera || GetComponent<Renderer>() is not { } r) return;
        if (EventSystem.current.IsPointerOverGameObject()) return; // the panel is in front of the room
        var pointer = Input.mousePosition;
        if (!ShowroomScreenReport.ScreenRect(camera, r).Contains(pointer)) return;
        _clicks++;
        r.color = _clicks % 2 == 1 ? ShowroomScene.ShowpieceClickedColor : ShowroomScene.ShowpieceColor;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: {name} clicked ({_clicks}) at ({pointer.X:0}, {pointer.Y:0})"));
    }
}

/// <summary>Writes where the watched objects and interface rectangles are on the screen, at start and after every resize.</summary>
internal sealed class ShowroomScreenReport : Behaviour
{
    public Renderer[] watched = Array.Empty<Renderer>();
    public RectTransform[] watchedInterface = Array.Empty<RectTransform>();
    [NotCopied] (int, int) _reportedFor;

    protected override void Update()
    {
        if (_reportedFor == (Screen.width, Screen.height) || Camera.main is not { } camera) return;
        _reportedFor = (Screen.width, Screen.height);
        foreach (var r in watched)
        {
            if (!r) continue;
            var rect = ScreenRect(camera, r);
            var centre = camera.WorldToScreenPoint(r.bounds.center);
            Report(r.name, centre, rect);
        }
        // The layout ran before this frame's updates, so the rectangles are where they are drawn.
        foreach (var rt in watchedInterface)
        {
            if (!rt || !rt.gameObject.activeInHierarchy) continue;
            var rect = rt.GetWorldRect();
            Report(rt.name, new Vector3(rect.center, 0), rect);
        }
    }

    static void Report(string name, Vector3 centre, Rect rect) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Showroom: {name} at screen {ShowroomScene.Screen(centre)} spanning ({rect.xMin:0}, {rect.yMin:0})-({rect.xMax:0}, {rect.yMax:0}) of {Screen.width}x{Screen.height}"));

    /// <summary>The screen rectangle around a renderer's box as the camera projects it.</summary>
    public static Rect ScreenRect(Camera camera, Renderer r)
    {
        var b = r.bounds;
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var s = camera.WorldToScreenPoint(corner);
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return Rect.MinMaxRect(lo.X, lo.Y, hi.X, hi.Y);
    }
}

/// <summary>
/// Writes the pointer's moves, presses and releases (with the frame that saw them), the keys, typed
/// text and wheel turns the showroom receives to the log (Space stops and starts the room's time): the window tests wait for these lines
/// instead of guessing how long a frame takes.
/// </summary>
internal sealed class ShowroomInputEcho : Behaviour
{
    static readonly KeyCode[] Echoed =
    {
        KeyCode.Z, KeyCode.Escape, KeyCode.Return, KeyCode.Backspace, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
    };

    [NotCopied] Vector2 _pointer = new(float.NaN);

    protected override void Update()
    {
        var p = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: pointer down at ({p.X:0}, {p.Y:0}) in frame {Time.frameCount}"));
        else if (Input.GetMouseButtonUp(0))
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: pointer up at ({p.X:0}, {p.Y:0}) in frame {Time.frameCount}"));
        else if (p != _pointer)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: pointer at ({p.X:0}, {p.Y:0})"));
        _pointer = p;
        foreach (var key in Echoed)
            if (Input.GetKeyDown(key)) Log.Info($"Showroom: key {key}{Modifiers()}");
        // Space stops the room's time (the cube, the visitor, the monitor's snapshots) and starts it again.
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Time.timeScale = Time.timeScale > 0 ? 0 : 1;
            Log.Info(Time.timeScale > 0 ? "Showroom: time runs" : "Showroom: time stopped");
        }
        if (Input.inputString.Length > 0) Log.Info($"Showroom: typed '{Input.inputString}'");
        if (Input.mouseScrollDelta != 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: wheel {Input.mouseScrollDelta:0.#}"));
    }

    /// <summary>" with Shift", " with Control", " with Control Shift" for the modifiers held with a key; "" for none.</summary>
    static string Modifiers()
    {
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (!control && !shift) return "";
        return " with" + (control ? " Control" : "") + (shift ? " Shift" : "");
    }

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "Showroom: paused" : "Showroom: resumed");

    protected override void OnApplicationQuit() => Log.Info("Showroom: quitting");
}

/// <summary>Takes a snapshot from the monitor's camera twice a second, the way a portrait camera does.</summary>
internal sealed class ShowroomMonitorFeed : Behaviour
{
    public Camera? monitorCamera;
    public float interval = 0.5f;
    [NotCopied] float _wait;

    protected override void Update()
    {
        _wait -= Time.deltaTime;
        if (_wait > 0 || monitorCamera is null) return;
        _wait = interval;
        monitorCamera.enabled = true;
        monitorCamera.Render();
        monitorCamera.enabled = false;
    }
}

/// <summary>Walks the visitor from spot to spot, resting a moment at each, and tells its animator when it walks.</summary>
internal sealed class ShowroomWalker : Behaviour
{
    public Vector3[] spots = Array.Empty<Vector3>();
    public float rest = 1.2f;
    [NotCopied] int _next;
    [NotCopied] float _resting;

    protected override void Update()
    {
        if (GetComponent<NavAgent>() is not { } agent || spots.Length == 0) return;
        GetComponent<Animator>()?.SetBool("Walk", agent.velocity.Length() > 0.1f);
        if (agent.hasPath) return;
        _resting -= Time.deltaTime;
        if (_resting > 0) return;
        _next = (_next + 1) % spots.Length;
        agent.SetDestination(spots[_next]);
        _resting = rest;
    }
}

/// <summary>The visitor's procedural walk: legs and arms swing and the body bobs while "Walk" is set.</summary>
internal sealed class ShowroomFigure : Behaviour
{
    public Transform? body;
    public Transform? leftLeg, rightLeg, leftArm, rightArm;
    public float stride = 28f;
    [NotCopied] float _phase;
    [NotCopied] float _amount;
    [NotCopied] float _bodyY = float.NaN;

    protected override void Update()
    {
        var animator = GetComponent<Animator>();
        var walking = animator is not null && animator.GetBool("Walk");
        var dt = Time.deltaTime * (animator?.speed ?? 1);
        _amount = MathEx.MoveTowards(_amount, walking ? 1 : 0, dt * 4);
        _phase += dt * 9;
        var swing = MathF.Sin(_phase) * stride * _amount;
        Swing(leftLeg, swing);
        Swing(rightLeg, -swing);
        Swing(leftArm, -swing * 0.8f);
        Swing(rightArm, swing * 0.8f);
        if (body is not null)
        {
            if (float.IsNaN(_bodyY)) _bodyY = body.localPosition.Y;
            var p = body.localPosition;
            body.localPosition = new Vector3(p.X, _bodyY + MathF.Abs(MathF.Sin(_phase)) * 0.06f * _amount, p.Z);
        }
    }

    static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.localRotation = MathEx.FromEuler(degrees, 0, 0);
    }
}

/// <summary>What the showroom's panel acts on in the room.</summary>
internal sealed record ShowroomStage(Renderer Plinth, Renderer BackWall, Texture2D CameraView);

/// <summary>
/// The panel's behaviour: what its controls do to the room and to their labels, each written to the
/// log as a player's action would be. The scene wires the controls to these methods.
/// </summary>
internal sealed class ShowroomPanel : Behaviour
{
    public ShowroomStage? stage;
    public Text? countLabel;
    public Text? volumeLabel;
    public Image? progress;
    public CanvasGroup? cameraCard;
    public float fadeSpeed = 4;
    public float fadedAlpha = 0.25f;
    [NotCopied] int _presses;
    [NotCopied] bool _cameraShown = true;

    public void CountPress()
    {
        _presses++;
        if (countLabel is { IsAlive: true } label) label.text = _presses == 1 ? "Pressed once" : $"Pressed {_presses} times";
        Log.Info($"Showroom: Count Button clicked ({_presses})");
    }

    public void VolumeChanged(float value)
    {
        if (volumeLabel is { IsAlive: true } label) label.text = string.Create(CultureInfo.InvariantCulture, $"{value:0}");
        if (progress is { IsAlive: true } bar) bar.fillAmount = value / 100f;
    }

    public void PriceEntered(string price) => Log.Info($"Showroom: Price Field edited '{price}'");

    public void WallChosen(int index)
    {
        var (name, color) = ShowroomScene.WallColors[Math.Clamp(index, 0, ShowroomScene.WallColors.Length - 1)];
        if (stage is not null) stage.BackWall.color = color;
        Log.Info($"Showroom: Wall Choice set to {name}");
    }

    public void SwatchChosen(int index, Color color)
    {
        if (stage is not null) stage.Plinth.color = color;
        Log.Info($"Showroom: Swatch {index + 1} chosen");
    }

    /// <summary>The card fades (in real time) and takes no touches while hidden.</summary>
    public void CameraViewToggled(bool on)
    {
        _cameraShown = on;
        if (cameraCard is { IsAlive: true } card) card.interactable = card.blocksRaycasts = on;
        Log.Info(on ? "Showroom: camera view on" : "Showroom: camera view off");
    }

    protected override void Update()
    {
        if (cameraCard is not { IsAlive: true } card) return;
        card.alpha = MathEx.MoveTowards(card.alpha, _cameraShown ? 1 : fadedAlpha, Time.unscaledDeltaTime * fadeSpeed);
    }
}

/// <summary>Writes the slider's value to the log when the pointer lets go of it (a drag reports once, where it ended).</summary>
internal sealed class ShowroomSliderReport : Behaviour, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData)
    {
        if (GetComponent<Slider>() is { } slider)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: {name} released at {slider.value:0}"));
    }
}

/// <summary>Writes to the log when its control takes and loses the keyboard focus.</summary>
internal sealed class ShowroomFocusReport : Behaviour, ISelectHandler, IDeselectHandler
{
    public void OnSelect(BaseEventData eventData) => Log.Info($"Showroom: {name} focused");

    public void OnDeselect(BaseEventData eventData) => Log.Info($"Showroom: {name} left");
}
