using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Painting;

/// <summary>
/// The sketchbook: a painting panel of its own, apart from the layered canvas. It paints round,
/// opaque dabs straight into one image with the pointer, offers a palette of fixed colours and a
/// brush-size slider, dims the room's light while it is open, and on saving hands the finished image
/// to the blank sheet in the room.
/// </summary>
/// <remarks>
/// The panel is shown and hidden by switching its object on and off (the level screen does it): each
/// showing starts a fresh image, so that a saved sketch, handed to the blank, is never painted over.
/// </remarks>
public sealed class Drawing : Behaviour
{
    public const string ControllerTag = "Controller";
    public const string ColorButtonPrefix = "Button_Color";

    /// <summary>The level screen, told to hide the panel.</summary>
    public LevelUI? _ui;
    /// <summary>The level screen found by its tag on the first frame; its clips are the panel's sounds.</summary>
    public LevelUI? _controller;
    public int _width = 1680;
    public int _height = 1080;
    public bool _screenPressed;
    /// <summary>The tools panel; nothing is painted while it is shown.</summary>
    public GameObject? _toolsPanel;
    public Slider? _sliderBrushSize;
    public Color[] _colors = [];
    /// <summary>Blot shapes for the palette buttons; the first three are used.</summary>
    public Sprite[] _spotForms = [];
    public int _brushSizeMin = 5;
    public int _brushSizeMax = 200;
    public float _brushSizeSliderDefVal = 0.2f;
    /// <summary>The sheet in the room that receives the finished image on its renderer.</summary>
    public GameObject? _mainBlank;
    public Light? _light;
    public Color _lightGamma = new(1f, 0.86f, 0.66f, 1);
    public float _lightIntensity = 0.2f;

    /// <summary>Where the image is shown on the panel; pointer positions are read in its rectangle.</summary>
    public RawImage? sheet;
    /// <summary>The sheet's frame, kept in the image's proportions inside its parent whatever the window's shape.</summary>
    public RectTransform? sheetFrame;
    /// <summary>The card of the tools panel: a tap left of its edge closes the tools.</summary>
    public RectTransform? toolsCard;
    /// <summary>Shows the chosen colour on the control that opens the tools.</summary>
    public Graphic? currentColorMark;
    /// <summary>A round mark of the brush's size and colour on the sheet's scale.</summary>
    public Image? brushPreview;
    /// <summary>The largest diameter the preview mark takes on the panel.</summary>
    public float brushPreviewLimit = float.MaxValue;
    public bool debug;

    [NotCopied] Texture2D? _texture;
    Color _color = Color.black;
    int _brushSize = 5;
    Color _lightGammaTemp;
    float _lightIntensityTemp;
    [NotCopied] bool _lightTaken;
    int _textureX, _textureY;
    [NotCopied] Coroutine? _hiding;

    public Texture2D? Texture { get => _texture; set => _texture = value; }

    public Color Color { get => _color; set => _color = value; }

    public int BrushSize { get => _brushSize; set => _brushSize = value; }

    protected override void Awake()
    {
        if (_colors.Length > 0) _color = _colors[0];
    }

    protected override void Start()
    {
        var tagged = GameObject.FindWithTag(ControllerTag);
        _controller = tagged ? tagged.GetComponent<LevelUI>() : null;
        for (var k = 1; k <= _colors.Length; k++)
        {
            var button = transform.FindDeep(ColorButtonPrefix + k);
            if (button is null || button.GetComponent<Image>() is not { } image) continue;
            if (_spotForms.Length > 0) image.sprite = _spotForms[GameRandom.Range(0, Math.Min(3, _spotForms.Length))];
            image.color = _colors[k - 1];
        }
        ShowColor();
    }

    /// <summary>The panel is shown: a fresh image at the default brush size, in a dimmed room.</summary>
    protected override void OnEnable()
    {
        Application.targetFrameRate = 60;
        _hiding = null;
        _screenPressed = false;
        FitSheet();
        if (_sliderBrushSize) _sliderBrushSize.value = _brushSizeSliderDefVal;
        ChangeBrushSize();
        NewImage();
        if (_light && !_lightTaken)
        {
            _lightGammaTemp = _light.color;
            _lightIntensityTemp = _light.intensity;
            _lightTaken = true;
        }
        if (_light)
        {
            _light.color = _lightGamma;
            _light.intensity = _lightIntensity;
        }
    }

    // Left without saving (the back control, a scene change), the room still gets its light back.
    protected override void OnDisable()
    {
        _screenPressed = false;
        GiveLightBack();
    }

    protected override void Update()
    {
        var toolsShown = _toolsPanel && _toolsPanel.activeInHierarchy;
        if (!toolsShown && Input.GetMouseButtonDown(0))
        {
            // A press on a control of the panel is the control's, not paint.
            if (!OnSheet(Input.mousePosition)) return;
            (_textureX, _textureY) = ToPixel(Input.mousePosition);
            _screenPressed = true;
            Paint(Input.mousePosition);
        }
        else if (Input.GetMouseButtonUp(0)) _screenPressed = false;
        else if (_screenPressed)
        {
            // Through every place the pointer passed this frame to where it is.
            foreach (var point in Input.pointerPath) Paint(point);
            Paint(Input.mousePosition);
        }
    }

    protected override void LateUpdate() => FitSheet();

    void FitSheet()
    {
        if (!sheetFrame || sheetFrame.parent is not RectTransform area) return;
        var room = area.rect.size;
        var aspect = _width / (float)Math.Max(1, _height);
        var size = room.X / aspect <= room.Y ? new Vector2(room.X, room.X / aspect) : new Vector2(room.Y * aspect, room.Y);
        sheetFrame.anchorMin = sheetFrame.anchorMax = sheetFrame.pivot = new Vector2(0.5f, 0.5f);
        sheetFrame.anchoredPosition = Vector2.Zero;
        sheetFrame.sizeDelta = size;
    }

    bool OnSheet(Vector2 pointer)
    {
        if (!sheet) return true;
        var hit = EventSystem.current.Raycast(pointer);
        return hit && hit.transform.IsChildOf(sheet.transform);
    }

    /// <summary>The image pixel under a screen point: the sheet shows the whole image over its rectangle.</summary>
    (int X, int Y) ToPixel(Vector2 pointer)
    {
        if (!sheet) return ((int)pointer.X, (int)pointer.Y);
        var area = sheet.rectTransform.GetWorldRect();
        var u = (pointer.X - area.xMin) / Math.Max(1e-3f, area.width);
        var v = (pointer.Y - area.yMin) / Math.Max(1e-3f, area.height);
        return ((int)MathF.Floor(u * _width), (int)MathF.Floor(v * _height));
    }

    /// <summary>
    /// A dab under the pointer. Between frames the pointer can travel far; the dabs are laid along the
    /// way from the last one, close enough to join into a stroke.
    /// </summary>
    void Paint(Vector2 pointer)
    {
        var (x, y) = ToPixel(pointer);
        if (x < 0 || x >= _width || y < 0 || y >= _height) return;
        if (debug) Log.Info($"{x}, {y}");
        var distance = MathF.Sqrt((x - _textureX) * (x - _textureX) + (y - _textureY) * (y - _textureY));
        var spacing = Math.Max(1f, _brushSize / 3f);
        var steps = Math.Max(1, (int)MathF.Ceiling(distance / spacing));
        for (var s = 1; s <= steps; s++)
        {
            var t = s / (float)steps;
            Dab((int)MathF.Round(_textureX + (x - _textureX) * t), (int)MathF.Round(_textureY + (y - _textureY) * t), _brushSize);
        }
        _textureX = x;
        _textureY = y;
    }

    /// <summary>A filled disc of radius <paramref name="radius"/> in the current colour, opaque, with no blending; pixels outside the image are skipped.</summary>
    public void Dab(int cx, int cy, int radius)
    {
        if (_texture is not { } image) return;
        var paint = (Color32)_color;
        var pixels = image.Pixels;
        var (w, h) = (image.width, image.height);
        for (var i = 0; i <= radius; i++)
        {
            var reach = (int)MathF.Ceiling(MathF.Sqrt(radius * radius - i * i));
            var from = Math.Max(0, cy - reach);
            var to = Math.Min(h - 1, cy + reach);
            for (var side = i == 0 ? 1 : -1; side <= 1; side += 2)
            {
                var x = cx + side * i;
                if (x < 0 || x >= w) continue;
                for (var y = from; y <= to; y++) pixels[y * w + x] = paint;
            }
        }
        var area = new RectInt(cx - radius, cy - radius, 2 * radius + 1, 2 * radius + 1);
        image.Apply(area);
    }

    /// <summary>Bound to the size slider.</summary>
    public void ChangeBrushSize()
    {
        var value = _sliderBrushSize ? _sliderBrushSize.value : _brushSizeSliderDefVal;
        _brushSize = _brushSizeMin + (int)Math.Round(value * (_brushSizeMax - _brushSizeMin), MidpointRounding.ToEven);
        ShowBrush();
    }

    /// <summary>Bound to palette button <paramref name="no"/> + 1.</summary>
    public void SetCurrentColor(int no)
    {
        PlaySound(colour: true);
        if (no < 0 || no >= _colors.Length) return;
        _color = _colors[no];
        ShowColor();
    }

    /// <summary>Bound to the erase control: a clean sheet.</summary>
    public void Erase()
    {
        PlaySound();
        NewImage();
    }

    /// <summary>Bound to the save control: the blank in the room shows the sketch, and the panel closes half a second later.</summary>
    public void Save(bool landscape)
    {
        _ = landscape;
        if (_hiding is not null) return;
        PlaySound();
        if (_mainBlank && _mainBlank.GetComponent<Renderer>() is { } blank && _texture is not null)
        {
            blank.texture = _texture;
            blank.gameObject.SetActive(true);
        }
        GiveLightBack();
        _hiding = StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        _hiding = null;
        Hide();
    }

    public void Hide()
    {
        PlaySound();
        if (_ui) _ui.HidePanelDrawing();
    }

    public void ShowPanelTools()
    {
        PlaySound();
        if (_toolsPanel) _toolsPanel.SetActive(true);
    }

    public void HidePanelTools()
    {
        PlaySound();
        if (_toolsPanel) _toolsPanel.SetActive(false);
    }

    /// <summary>Bound to the area around the tools: a tap left of the tools closes them.</summary>
    public void HidePanelToolsPanel()
    {
        var edge = toolsCard ? toolsCard.GetWorldRect().xMin : _toolsPanel ? _toolsPanel.transform.position.X : 0;
        if (Input.mousePosition.X >= edge) return;
        PlaySound();
        HidePanelTools();
    }

    void NewImage()
    {
        _texture = new Texture2D(_width, _height) { name = "Sketch" };
        if (sheet) sheet.texture = _texture;
    }

    void GiveLightBack()
    {
        if (!_lightTaken || !_light) return;
        _light.color = _lightGammaTemp;
        _light.intensity = _lightIntensityTemp;
        _lightTaken = false;
    }

    void ShowColor()
    {
        if (currentColorMark) currentColorMark.color = _color;
        ShowBrush();
    }

    /// <summary>The preview mark takes the brush's diameter as the sheet shows it.</summary>
    void ShowBrush()
    {
        if (!brushPreview) return;
        var scale = sheet ? sheet.rectTransform.rect.height / Math.Max(1, _height) : 1;
        brushPreview.rectTransform.sizeDelta = new Vector2(Math.Min(brushPreviewLimit, (2 * _brushSize + 1) * scale));
        brushPreview.color = _color;
    }

    /// <summary>The level screen's click ("UIClickSounds") or colour click ("UIColorClickSounds") through the audio service.</summary>
    void PlaySound(bool colour = false)
    {
        if (!_controller)
        {
            if (colour) UiSound.ColorClick();
            else UiSound.Click();
            return;
        }
        if (colour) UiSound.Play(AudioService.UIColorClickSounds, _controller.UiColorClickSounds);
        else UiSound.Play(AudioService.UIClickSounds, _controller.UiClickSounds);
    }
}
