using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Painting;

/// <summary>
/// The painting panel of a level: it maps touches to image pixels and hands strokes, undo and
/// clearing to its <see cref="DrawingBoard"/>, keeps the save and undo buttons in step with the
/// picture, and drives the brush sound whose loudness follows the stroke. It sits on the drawing
/// area, whose rectangle is the picture.
/// </summary>
public sealed class DrawingCanvas : SingletonBehaviour<DrawingCanvas>, IDrawingLayerOwner, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public enum ImageFormat
    {
        bmp = 0,
        jpeg = 1,
        gif = 2,
        tiff = 3,
        png = 4,
        unknown = 5,
    }

    public static DrawingCanvas? Instance => Published;

    /// <summary>Plays the level screen's click sound through the audio service (silent without one): the undo taps like every button of the level.</summary>
    public static Action? playClickSound = UiSound.Click;

    /// <summary>The sound volume setting the brush sound is scaled by: the settings' effective volume (full without settings; silent with sound off).</summary>
    public static Func<float> soundsVolume = SettingsVolume;

    static float SettingsVolume() => ConfigurationService.GetInstance() is { } settings ? settings.EffectiveSoundsVolume : 1f;

    public BrushShortcut? standartBrush;
    /// <summary>The stamp the eraser rubs with, whatever the tool (none: the tool's own stamp).</summary>
    public Texture2D? eraserStamp;
    public float canvasQuality = 1f;
    public float stepWidth = 4f;
    public float dirtyPixelThreshold = 0.5f;
    public float dirtyPictureThreshold = 50f;
    public Fade? brushesFade;
    public Image? brushesImage;
    public Transform? brushesParent;
    public LevelUI? _ui;
    public Button? saveButton;
    public Button? undoButton;
    /// <summary>Pressable exactly when an undone step can be brought back.</summary>
    public Button? redoButton;
    public RectTransform? canvas;
    /// <summary>The on-screen image copied for each layer, and where the copies go (in layer order).</summary>
    public RawImage? rawImageTemplate;
    public Transform? rawImageParent;
    public Slider? sizeSlider;
    /// <summary>The panel is opaque over the whole screen, so the main camera rests while it is shown.</summary>
    public bool hideWorld;
    /// <summary>The closer look at the picture, if the area has one: touches are mapped through its view.</summary>
    public CanvasZoom? zoom;
    /// <summary>The player's own colours, if the panel has them: told of every colour painted with, and the eyedropper's clicks.</summary>
    public OwnColours? ownColours;
    /// <summary>The export of the picture's timelapse above it.</summary>
    public TimelapseExportBar? timelapseExport;

    public Texture2D? cleanTexture { get; set; }
    public float brushAudioSourceVolume;
    public float drawing;
    public (int x, int y) textureSize;
    public Vector2 ratio;
    public Vector2 backgroundSize;
    public Vector2 canvasZeroPoint;
    public Vector2 offset;
    public Vector2 drawingCanvasSize;
    public Vector2 textureRatio;
    public Vector2 drawingCanvasRatio;

    DrawingBoard? _board;
    int _layersMade; // the tools, in order, whose layers exist
    AudioSource? _brushSound;
    Camera? _hiddenCamera;

    /// <summary>The canvas's layers and its record of how the picture was made.</summary>
    [Digested("pixels", 50)]
    void DigestPicture(DigestHash hash)
    {
        foreach (var layer in drawingLayers)
            if (layer.targetTexture is { } image) hash.Add("canvas " + layer.toolname, image);
        if (board.record is { } record) hash.Add("canvas timelapse", record.ToBytes());
    }

    /// <summary>The picture itself: layers, brush, colour, stroke and undo counter.</summary>
    public DrawingBoard board
    {
        get
        {
            if (_board is not null)
            {
                // The tuning stays the scene's: it may change after the board is made.
                _board.stepWidth = stepWidth;
                _board.dirtyPixelThreshold = dirtyPixelThreshold;
                _board.dirtyPictureThreshold = dirtyPictureThreshold;
                return _board;
            }
            _board = new DrawingBoard(Math.Max(textureSize.x, 1), Math.Max(textureSize.y, 1))
            {
                owner = this,
                stepWidth = stepWidth,
                dirtyPixelThreshold = dirtyPixelThreshold,
                dirtyPictureThreshold = dirtyPictureThreshold,
                onStamp = OnStamp,
                onPictureClearTested = clear =>
                {
                    if (saveButton) saveButton.interactable = !clear;
                },
                onHistoryChanged = UpdateUndoButton,
            };
            _board.record = new PaintingRecord(_board.textureSize.x, _board.textureSize.y, layerNames);
            if (standartBrush)
            {
                _board.drawingBrush.referenceTexture = standartBrush.texture;
                _board.drawingBrush.toolname = standartBrush.toolname;
            }
            return _board;
        }
    }

    /// <summary>The canvas's layers, one per tool; those not made yet are made clean now.</summary>
    public List<DrawingLayer> drawingLayers
    {
        get
        {
            var b = board;
            var shortcuts = Shortcuts();
            while (_layersMade < shortcuts.Count) CreateDrawingLayer(shortcuts[_layersMade++]);
            return b.drawingLayers;
        }
    }

    /// <summary>
    /// Set while a continued game brings the layers back a frame at a time (<see cref="MakeLayer"/>):
    /// the panel shown meanwhile tests the layers made so far instead of making the rest clean at once.
    /// </summary>
    public bool layersComing;

    /// <summary>The tools the canvas has a layer for, in layer order, without making any layer.</summary>
    public IReadOnlyList<string> layerNames => Shortcuts().Select(s => s.toolname).ToList();

    /// <summary>
    /// Makes the layer of <paramref name="index"/> (in <see cref="layerNames"/> order) from an image
    /// made ready on a worker, or clean without one, after the layers before it. A restore makes
    /// them this way a frame at a time; a layer already made takes the image instead.
    /// </summary>
    public DrawingLayer MakeLayer(int index, PreparedLayerImage? image)
    {
        var shortcuts = Shortcuts();
        if ((uint)index >= (uint)shortcuts.Count) throw new ArgumentOutOfRangeException(nameof(index), $"layer {index} of {shortcuts.Count}");
        var b = board;
        while (_layersMade < index) CreateDrawingLayer(shortcuts[_layersMade++]);
        if (_layersMade > index)
        {
            var made = b.drawingLayers[index];
            if (image is not null) made.SetTargetTexture(image);
            return made;
        }
        _layersMade++;
        return CreateDrawingLayer(shortcuts[index], image);
    }

    List<BrushShortcut>? _shortcuts;

    List<BrushShortcut> Shortcuts()
    {
        if (_shortcuts is not null) return _shortcuts;
        _shortcuts = new List<BrushShortcut>();
        if (!brushesParent) return _shortcuts;
        for (var i = 0; i < brushesParent.childCount; i++)
        {
            if (brushesParent.GetChild(i).GetComponent<BrushShortcut>() is { } shortcut) _shortcuts.Add(shortcut);
        }
        return _shortcuts;
    }

    public DrawingBrush drawingBrush => board.drawingBrush;

    public Color drawColor { get => board.drawColor; set => board.drawColor = value; }

    public bool spray { get => board.spray; set => board.spray = value; }

    public int history => board.history;

    public bool hold => board.hold;

    public Vector2 brushPosition { get => board.brushPosition; set => board.brushPosition = value; }

    public Vector2 brushTargetPosition { get => board.brushTargetPosition; set => board.brushTargetPosition = value; }

    AudioSource? brushSound => _brushSound ? _brushSound : _brushSound = GetComponent<AudioSource>();

    /// <summary>Published by <see cref="Init"/>, when the gallery screen that holds it is made, not on waking.</summary>
    protected override void Awake() { }

    /// <summary>Called by the gallery screen when it is created.</summary>
    public void Init()
    {
        Publish();
        var area = ((RectTransform)transform).rect;
        textureSize = ((int)MathF.Ceiling(area.width * canvasQuality), (int)MathF.Ceiling(area.height * canvasQuality));
        if (standartBrush) SetBrush(standartBrush);
    }

    /// <summary>Called by the gallery screen on its first frame.</summary>
    public void StartInit()
    {
        SetSize();
        InitCanvas();
        UpdateUndoButton();
    }

    protected override void OnEnable()
    {
        // Shown: the save button follows the picture. Before Init there is no picture yet.
        // While the layers of a continued game are coming back, the ones made so far are tested.
        if (_board is not null && layersComing) _board.IsPictureClear();
        else if (_board is not null) IsPictureClear();
        // The panel covers the whole screen: the world behind it need not be drawn meanwhile.
        if (hideWorld && Camera.main is { } camera)
        {
            _hiddenCamera = camera;
            camera.enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (_hiddenCamera) _hiddenCamera.enabled = true;
        _hiddenCamera = null;
    }

    protected override void LateUpdate()
    {
        // A layer with nothing on it is not drawn: at full size each one costs a whole screen of blending.
        if (_board is null) return;
        foreach (var layer in _board.drawingLayers)
        {
            if (layer.targetRawImage) layer.targetRawImage.enabled = !layer.isBlankImage;
        }
    }

    protected override void Update()
    {
        var frameTime = Time.deltaTime;
        var v = brushAudioSourceVolume;
        if (_board is not null && _board.hold)
        {
            var d = Vector2.Distance(_board.brushPosition, _board.brushTargetPosition);
            brushAudioSourceVolume = MathEx.Clamp01(v + (d * 0.125f - v) * MathEx.Clamp01(frameTime * 10f));
            board.UpdateStroke(frameTime);
        }
        else
        {
            brushAudioSourceVolume = v + (0f - v) * MathEx.Clamp01(frameTime * 10f);
        }
        if (brushSound) brushSound.volume = brushAudioSourceVolume * soundsVolume();
        HistoryKeys();
    }

    /// <summary>Z (and Ctrl+Z) undoes; Ctrl+Shift+Z and Ctrl+Y redo. A text field being typed in keeps its letters.</summary>
    void HistoryKeys()
    {
        var z = Input.GetKeyDown(KeyCode.Z);
        var y = Input.GetKeyDown(KeyCode.Y);
        if (!z && !y) return;
        if (EventSystem.current?.currentSelectedGameObject is { } selected && selected.GetComponent<InputField>() is { isFocused: true }) return;
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (z && ctrl && shift || y && ctrl) Redo();
        else if (z) Undo();
    }

    void OnStamp()
    {
        drawing += Time.deltaTime;
        if (drawing >= 0.75f && PlayerActions.HasListeners)
        {
            PlayerActions.Report(PlayerActions.Draw);
            drawing = -100f;
        }
    }

    public void InitCanvas() => UpdateCanvasRatio();

    /// <summary>The measures that map a touch to an image position.</summary>
    public void UpdateCanvasRatio()
    {
        if (!canvas) return;
        var background = canvas.rect;
        backgroundSize = new Vector2(background.width, background.height);
        ratio = backgroundSize / new Vector2(Screen.width, Screen.height);
        var area = (RectTransform)transform;
        canvasZeroPoint = area.offsetMin;
        offset = Vector2.Abs(area.offsetMax);
        drawingCanvasSize = new Vector2(MathF.Ceiling(area.rect.width), MathF.Ceiling(area.rect.height));
        textureRatio = new Vector2(textureSize.x, textureSize.y) / backgroundSize;
        drawingCanvasRatio = drawingCanvasSize / backgroundSize;
    }

    /// <summary>A screen position (pixels, bottom left) as a layer image position, through the zoom's view.</summary>
    public Vector2 ScreenToTexture(Vector2 screen)
    {
        var fitted = FittedScreenToTexture(screen);
        return zoom ? zoom.ViewToTexture(fitted) : fitted;
    }

    /// <summary>A screen position as the layer image position it shows when the whole picture is fitted to the area.</summary>
    public Vector2 FittedScreenToTexture(Vector2 screen)
    {
        var v = screen * ratio;
        var d = v - canvasZeroPoint;
        return textureRatio * (d + d / drawingCanvasSize * (canvasZeroPoint + offset));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        UpdateCanvasRatio();
        if (zoom && zoom.PressPans())
        {
            zoom.BeginPan(eventData.position);
            return;
        }
        _ = drawingLayers;
        if (ownColours && ownColours.PressPicks())
        {
            ownColours.PickAt(ScreenToTexture(eventData.position));
            _picking = true;
            return;
        }
        if (ownColours) ownColours.Used(drawColor);
        board.Press(ScreenToTexture(eventData.position), Time.deltaTime);
    }

    // The press took a colour: its drag and release paint nothing.
    bool _picking;

    public void OnDrag(PointerEventData eventData)
    {
        if (zoom && zoom.panning) zoom.PanTo(eventData.position);
        else if (!_picking) board.Drag(ScreenToTexture(eventData.position));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (zoom && zoom.panning) zoom.EndPan();
        else if (_picking) _picking = false;
        else board.Release();
    }

    public void SetBrush(BrushShortcut brushShortcut)
    {
        spray = brushShortcut.toolname == "spray";
        drawingBrush.referenceTexture = brushShortcut.texture;
        drawingBrush.toolname = brushShortcut.toolname;
        if (brushesImage) brushesImage.sprite = brushShortcut.icon;
        if (brushesFade) brushesFade.Close();
        SetSize();
    }

    public void SetColor(ColorButton colorButton)
    {
        PlayerActions.Report(PlayerActions.SetColor);
        if (colorButton.image) SetDrawColor(colorButton.image.color);
        if (screen) screen.SetColorUnhighlight();
        colorButton.Highlight(true);
    }

    public void SetErase() => SetDrawColor(new Color(1, 1, 1, 0));

    /// <summary>A colour of the player's own (picker, eyedropper, a recent one) to paint with; no palette button is highlighted for it.</summary>
    public void SetOwnColor(Color colour)
    {
        PlayerActions.Report(PlayerActions.SetColor);
        SetDrawColor(colour);
    }

    static bool IsErasing(Color colour) => colour.a == 0f;

    /// <summary>The colour to paint with; going to the eraser or back from it changes the stamp.</summary>
    void SetDrawColor(Color colour)
    {
        var changed = IsErasing(colour) != IsErasing(drawColor);
        drawColor = colour;
        if (changed && eraserStamp is not null) SetSize();
    }

    /// <summary>The stamp a stroke of a record was painted with, made as <see cref="SetSize"/> makes it: the tool's (or the eraser's) stamp scaled to size × size.</summary>
    public static Texture2D StampOf(PaintingRecord.Stroke stroke)
    {
        var reference = stroke.EraserStamp ? Art.ToolStamps.Stamp(Art.ToolStamps.EraserName) : Art.ToolStamps.Stamp(stroke.Tool);
        var side = Math.Max(stroke.Size, 1);
        var stamp = reference.Copy();
        stamp.ResizeAsync(side, side).Complete();
        return stamp;
    }

    /// <summary>The brush at the slider's size: the tool's stamp scaled to size × size.</summary>
    public void SetSize()
    {
        var brush = drawingBrush;
        if (sizeSlider) brush.size = (int)MathF.Round(sizeSlider.value, MidpointRounding.ToEven);
        if (brush.referenceTexture is not { } reference) return;
        if (IsErasing(drawColor) && eraserStamp is { } rubber) reference = rubber;
        board.eraserStamp = IsErasing(drawColor) && eraserStamp is not null;
        var side = Math.Max(brush.size, 1);
        var stamp = reference.Copy();
        stamp.ResizeAsync(side, side).Complete();
        brush.SetTexture(stamp);
    }

    public void AddHistory() => board.AddHistory();

    public void Undo()
    {
        playClickSound?.Invoke();
        _ = drawingLayers;
        board.Undo();
    }

    /// <summary>Brings back what the last undo took away, with the same click.</summary>
    public void Redo()
    {
        playClickSound?.Invoke();
        _ = drawingLayers;
        board.Redo();
    }

    public int redoCount => board.redoCount;

    public void ClearHistory() => board.ClearHistory();

    public void UpdateUndoButton()
    {
        if (undoButton) undoButton.interactable = history > 0;
        if (redoButton) redoButton.interactable = redoCount > 0;
    }

    public bool IsPictureClear()
    {
        _ = drawingLayers;
        return board.IsPictureClear();
    }

    public const string ClearQuestionKey = "gameui.paint.clear.question";

    /// <summary>Bound to the clear button: asks first, in the player's language.</summary>
    /// <summary>The run's yes-or-no question and the gallery's screen (whose palette it paints with), handed over by the drawing panel's builder.</summary>
    public DialogWindow? dialog;
    public InterfaceController? screen;

    public void CallClearPicture()
    {
        if (!dialog) return;
        var question = Atelier.Engine.Localization.LocalizationManager.GetLocalizedString(ClearQuestionKey);
        dialog.Open(question.Length > 0 ? question : "Are you sure?", ClearPicture, null, "", "");
    }

    public void ClearPicture()
    {
        _ = drawingLayers;
        board.ClearPicture();
    }

    /// <summary>
    /// A picture taken down from a frame comes back onto the canvas in place of what was painted
    /// there: each tool's layer takes a copy of the frame's image for that tool (fitted to the canvas
    /// when it is of another size), the tools the picture did not use stay clean, and the undo steps
    /// of the earlier painting go. The easel is left to the caller.
    /// </summary>
    public void TakeBack(Picture frame)
    {
        var layers = drawingLayers;
        board.ClearPicture();
        foreach (var layer in layers)
        {
            if (!frame.HaveTexture(layer.toolname) || frame.GetTexture(layer.toolname) is not { } image || layer.targetTexture is not { } current) continue;
            var copy = image.Copy();
            copy.useMipMaps = false;
            copy.filterMode = current.filterMode;
            if (copy.width != current.width || copy.height != current.height) TextureScale.Bilinear(copy, current.width, current.height);
            layer.SetTargetTexture(copy);
        }
        board.ClearHistory();
        board.IsPictureClear();
    }

    public void ApplyTexture()
    {
        _ = drawingLayers;
        board.ApplyTexture();
    }

    public DrawingLayer CreateDrawingLayer(BrushShortcut brushShortcut) => CreateDrawingLayer(brushShortcut, null);

    DrawingLayer CreateDrawingLayer(BrushShortcut brushShortcut, PreparedLayerImage? prepared)
    {
        RawImage? image = null;
        if (rawImageTemplate)
        {
            image = Instantiate(rawImageTemplate!, rawImageParent ? rawImageParent : transform);
            image.gameObject.name = brushShortcut.toolname;
            image.gameObject.SetActive(true);
        }
        return board.CreateDrawingLayer(brushShortcut.toolname, image, prepared);
    }

    void IDrawingLayerOwner.ClearMainPicture()
    {
        if (LevelController.Instance && LevelController.Instance.mainPictureLink) LevelController.Instance.mainPictureLink.ClearTexture();
    }

    /// <summary>The kind of image file by its first bytes.</summary>
    public static ImageFormat GetImageFormat(byte[] bytes)
    {
        if (StartsWith(bytes, 0x42, 0x4D)) return ImageFormat.bmp;
        if (StartsWith(bytes, 0x47, 0x49, 0x46)) return ImageFormat.gif;
        if (StartsWith(bytes, 0x89, 0x50, 0x4E, 0x47)) return ImageFormat.png;
        if (StartsWith(bytes, 0x49, 0x49, 0x2A) || StartsWith(bytes, 0x4D, 0x4D, 0x2A)) return ImageFormat.tiff;
        if (StartsWith(bytes, 0xFF, 0xD8, 0xFF, 0xE0) || StartsWith(bytes, 0xFF, 0xD8, 0xFF, 0xE1)) return ImageFormat.jpeg;
        return ImageFormat.unknown;
    }

    static bool StartsWith(byte[]? bytes, params byte[] signature) => bytes is not null && bytes.AsSpan().StartsWith(signature);

    [ResetOnHostStart]
    static void ResetForHost()
    {
        playClickSound = UiSound.Click;
        soundsVolume = SettingsVolume;
    }
}
