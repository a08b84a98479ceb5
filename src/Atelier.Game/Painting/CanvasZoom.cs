using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// A closer look at the picture in the drawing area: from the whole picture fitted to the area up to
/// <see cref="MaxZoom"/> times, around the pointer, and panned by the middle button or by Space with
/// a drag. Only what the area shows changes: each layer image shows the part of its texture in view
/// (its UV rectangle), so the layers, the frames and the saved images stay as they are. Touches are
/// mapped through the same view (<see cref="ViewToTexture"/>), so a stroke lands under the pointer
/// at every zoom, and the brush outline follows the pointer at the size the brush paints there.
/// </summary>
public sealed class CanvasZoom : Behaviour
{
    public const float MaxZoom = 8f;

    /// <summary>The factor of one wheel notch or key press: three steps double the zoom.</summary>
    public static readonly float Step = MathF.Cbrt(2f);

    /// <summary>Two middle presses closer than this (real seconds) fit the picture again.</summary>
    public const float DoubleClickSeconds = 0.4f;

    public DrawingCanvas? canvas;
    /// <summary>The canvas's weave behind the paint, whose UV rectangle follows the view; and its own at the fit.</summary>
    public RawImage? weave;
    public Rect weaveUv = new(0, 0, 1, 1);
    /// <summary>A ring over the pointer with the brush's size on screen.</summary>
    public Image? outline;

    float _zoom = 1f;
    Vector2 _view; // the lower-left corner of the part in view, as a fraction of the picture
    bool _panning;
    Vector2 _panFrom;
    bool _middlePanning;
    float _lastMiddlePress = -10f;

    /// <summary>How many times larger than fitted the picture shows (1 to <see cref="MaxZoom"/>).</summary>
    public float zoom => _zoom;

    /// <summary>The part of the picture in view, as fractions of it: what each layer image shows of its texture.</summary>
    public Rect uvRect => new(_view.X, _view.Y, 1f / _zoom, 1f / _zoom);

    /// <summary>A left drag moves the picture instead of painting (while Space is held when it starts).</summary>
    public bool panning => _panning;

    /// <summary>Whether a left press on the area now pans rather than paints.</summary>
    public bool PressPans() => Input.GetKey(KeyCode.Space);

    /// <summary>A position on the picture as the area shows it when fitted (what the canvas maps a touch to) as a position on the picture itself.</summary>
    public Vector2 ViewToTexture(Vector2 fitted)
    {
        var size = TextureSize();
        return _view * size + fitted / _zoom;
    }

    Vector2 TextureSize() => canvas ? new Vector2(canvas.textureSize.x, canvas.textureSize.y) : Vector2.One;

    /// <summary>Zooms to <paramref name="target"/> (limited to fit … <see cref="MaxZoom"/>) keeping the picture's point under <paramref name="screen"/> where it is.</summary>
    public void ZoomAround(Vector2 screen, float target)
    {
        if (!canvas) return;
        canvas.UpdateCanvasRatio();
        var fitted = canvas.FittedScreenToTexture(screen);
        var point = ViewToTexture(fitted);
        _zoom = Math.Clamp(target, 1f, MaxZoom);
        _view = (point - fitted / _zoom) / TextureSize();
        Limit();
        Apply();
    }

    /// <summary>Zooms in (positive) or out by whole steps around a screen point.</summary>
    public void ZoomBy(int steps, Vector2 screen) => ZoomAround(screen, _zoom * MathF.Pow(Step, steps));

    /// <summary>Zooms by steps around the pointer when it is over the area, else around the area's middle.</summary>
    public void ZoomByKey(int steps) => ZoomBy(steps, Over(Input.mousePosition) ? Input.mousePosition : AreaRect().center);

    /// <summary>The whole picture fitted to the area again.</summary>
    public void Fit()
    {
        _zoom = 1f;
        _view = Vector2.Zero;
        Apply();
    }

    /// <summary>Moves the picture with the pointer: its point under <paramref name="fromScreen"/> goes under <paramref name="toScreen"/>.</summary>
    public void Pan(Vector2 fromScreen, Vector2 toScreen)
    {
        if (!canvas || _zoom <= 1f) return;
        canvas.UpdateCanvasRatio();
        var moved = canvas.FittedScreenToTexture(toScreen) - canvas.FittedScreenToTexture(fromScreen);
        _view -= moved / _zoom / TextureSize();
        Limit();
        Apply();
    }

    public void BeginPan(Vector2 screen)
    {
        _panning = true;
        _panFrom = screen;
    }

    public void PanTo(Vector2 screen)
    {
        if (!_panning) return;
        Pan(_panFrom, screen);
        _panFrom = screen;
    }

    public void EndPan() => _panning = false;

    // The view never leaves the picture.
    void Limit()
    {
        var most = 1f - 1f / _zoom;
        _view = new Vector2(Math.Clamp(_view.X, 0f, most), Math.Clamp(_view.Y, 0f, most));
    }

    Rect AreaRect() => transform is RectTransform rect ? rect.GetWorldRect() : default;

    bool Over(Vector2 screen) => AreaRect().Contains(screen);

    protected override void OnDisable()
    {
        _panning = false;
        _middlePanning = false;
        if (outline) outline.enabled = false;
    }

    protected override void Update()
    {
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(2) && Over(pointer))
        {
            if (Time.unscaledTime - _lastMiddlePress <= DoubleClickSeconds)
            {
                Fit();
                _lastMiddlePress = -10f;
            }
            else
            {
                _lastMiddlePress = Time.unscaledTime;
                _middlePanning = true;
                _panFrom = pointer;
            }
        }
        if (_middlePanning)
        {
            if (Input.GetMouseButton(2))
            {
                Pan(_panFrom, pointer);
                _panFrom = pointer;
            }
            else
            {
                _middlePanning = false;
            }
        }
    }

    protected override void LateUpdate()
    {
        Apply();
        ShowOutline();
    }

    /// <summary>Every layer image and the weave show the part in view.</summary>
    void Apply()
    {
        if (!canvas) return;
        var uv = uvRect;
        foreach (var layer in canvas.board.drawingLayers)
        {
            if (layer.targetRawImage) layer.targetRawImage.uvRect = uv;
        }
        if (weave)
            weave.uvRect = new Rect(weaveUv.x + uv.x * weaveUv.width, weaveUv.y + uv.y * weaveUv.height, uv.width * weaveUv.width, uv.height * weaveUv.height);
    }

    void ShowOutline()
    {
        if (!outline || !canvas || transform is not RectTransform area) return;
        var pointer = Input.mousePosition;
        var world = area.GetWorldRect();
        var show = world.Contains(pointer) && !_panning && !_middlePanning && !PressPans();
        outline.enabled = show;
        if (!show || world.width <= 0) return;
        var local = area.rect;
        var unitsPerScreen = local.width / world.width;
        var unitsPerTexel = local.width / Math.Max(1, canvas.textureSize.x);
        var rt = outline.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = (pointer - new Vector2(world.x, world.y)) * unitsPerScreen;
        var side = Math.Max(canvas.drawingBrush.size, 1) * unitsPerTexel * _zoom;
        rt.sizeDelta = new Vector2(side, side);
    }
}
