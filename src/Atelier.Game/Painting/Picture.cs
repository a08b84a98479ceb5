using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;

namespace Atelier.Game.Painting;

/// <summary>
/// A picture frame: one of the gallery's frames on the walls or the easel. It shows a painted
/// picture as a stack of per-tool layer renderers, hung vertically or horizontally, and answers
/// whether it holds a picture and whether a tool is used in it.
/// </summary>
public sealed class Picture : Behaviour
{
    public enum Orientation
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>Makes the on-screen button of a frame that asks for one; the gallery screen provides it.</summary>
    public static Func<Picture, RectTransform?>? createPictureButton;

    /// <summary>Canvas units per screen pixel of the gallery screen; the gallery screen provides it.</summary>
    public static Func<Vector2>? screenRatio;

    public GameObject? pictureEmpty;
    public Renderer? pictureLayerTemplate;
    public Transform? pictureLayerVerticalParent;
    public Transform? pictureLayerHorizontalParent;
    /// <summary>Every layer renderer of the frame by name, in the order they were made.</summary>
    public readonly OrderedDictionary<string, Renderer> pictureLayers = new();
    public Transform? visitorPoint;
    /// <summary>The offer notices about this picture; the notices add themselves.</summary>
    public readonly List<Gallery.Notification> notifications = new();
    /// <summary>Invoked when the picture is taken off the frame; the offer notices add their closing here.</summary>
    public Action onDestroy = () => { };
    public bool createButton;
    /// <summary>The frame's width and height in its wall's plane; the button is sized to it on screen (none: the template's size).</summary>
    public Vector2 buttonFrameSize;
    const float MinButtonSize = 60;
    public Orientation _orientation = Orientation.Horizontal;
    /// <summary>The title of an empty frame ("Untitled"); a frame whose picture is sold or taken down takes it again. Empty: titles stay.</summary>
    public string untitledName = "";
    public RectTransform? button;
    /// <summary>The frame's moulding and mount; turned a quarter while a portrait picture hangs in it, so the frame takes the picture's shape.</summary>
    public Transform? frameShape;
    /// <summary>What hangs below the frame (its plaque); it moves down with the foot of a portrait frame.</summary>
    public Transform? frameFoot;
    [NotCopied] Vector3? _footPlace;

    public Orientation orientation => _orientation;

    /// <summary>
    /// The frame's own name in a saved game. It stays when the player gives the picture a title (the
    /// object's name), so the frame is found again; a frame made without one keeps its first name.
    /// </summary>
    public string frameKey = "";

    protected override void Awake()
    {
        if (frameKey.Length == 0) frameKey = gameObject.name;
    }

    /// <summary>Where a buyer stands to look at the picture: the visitor point, or the frame itself.</summary>
    public new Transform transform => visitorPoint ? visitorPoint! : base.transform;

    static Texture2D? cleanTexture => DrawingCanvas.Instance ? DrawingCanvas.Instance.cleanTexture : null;

    protected override void Start()
    {
        if (createButton && !button && createPictureButton is { } create) button = create(this);
        SetActive(pictureLayers.Count > 0);
    }

    protected override void Update() => UpdateButtonPosition();

    public void UpdateButtonPosition()
    {
        if (!button || Camera.main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(base.transform.position);
        var scale = screenRatio?.Invoke() ?? Vector2.One;
        button.anchoredPosition = new Vector2(screen.X, screen.Y) * scale;
        if (buttonFrameSize is { X: > 0, Y: > 0 } size)
            button.sizeDelta = ProjectedSize(camera, portraitFrame ? new Vector2(size.Y, size.X) : size) * scale;
    }

    /// <summary>
    /// The screen size of the frame around the picture, so that the button covers that frame and no
    /// more: a side wall's frame is seen narrow, and a fixed area would reach over its neighbour's badge.
    /// </summary>
    Vector2 ProjectedSize(Camera camera, Vector2 size)
    {
        var wall = base.transform.parent ?? base.transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -size.X / 2 : size.X / 2, (corner & 2) == 0 ? -size.Y / 2 : size.Y / 2, 0);
            var point = camera.WorldToScreenPoint(wall.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }
        return Vector2.Max(max - min, new Vector2(MinButtonSize));
    }

    /// <summary>
    /// Stores the orientation. A frame without a placeholder, or one that holds a picture (a hung
    /// picture turned in the edit window), shows it at once; an empty frame shows it at its next
    /// <see cref="SetActive"/>.
    /// </summary>
    public void SetOrientation(Orientation or)
    {
        _orientation = or;
        if (!pictureEmpty || HaveTexture()) SetActive(true);
    }

    public void SetActive(bool value)
    {
        var shown = value && HaveTexture();
        if (pictureEmpty) pictureEmpty.SetActive(!value);
        if (pictureLayerVerticalParent) pictureLayerVerticalParent.gameObject.SetActive(shown && _orientation == Orientation.Vertical);
        if (pictureLayerHorizontalParent) pictureLayerHorizontalParent.gameObject.SetActive(shown && _orientation == Orientation.Horizontal);
        TurnFrame(shown && _orientation == Orientation.Vertical);
    }

    /// <summary>Whether the frame stands in portrait shape now: it holds a picture hung portrait.</summary>
    public bool portraitFrame { get; private set; }

    /// <summary>Turns the frame's shape a quarter for a portrait picture and back for a landscape one or none.</summary>
    void TurnFrame(bool portrait)
    {
        portraitFrame = portrait && frameShape;
        if (frameShape) frameShape.localRotation = portrait ? MathEx.FromEuler(0, 0, 90) : Quaternion.Identity;
        if (!frameFoot) return;
        _footPlace ??= frameFoot.localPosition;
        // The portrait frame reaches lower by half the difference of its sides.
        var drop = portrait && buttonFrameSize is { X: > 0, Y: > 0 } size ? MathF.Abs(size.X - size.Y) / 2 : 0;
        frameFoot.localPosition = _footPlace.Value - new Vector3(0, drop, 0);
    }

    /// <summary>Whether the frame holds a picture: some renderer shows an image other than the clean one.</summary>
    public bool HaveTexture()
    {
        if (pictureLayers.Count == 0) return false;
        var clean = cleanTexture;
        foreach (var (_, renderer) in pictureLayers)
        {
            var shown = renderer.texture;
            if (shown is not null && shown != clean) return true;
        }
        return false;
    }

    /// <summary>Whether the tool is used in the picture.</summary>
    public bool HaveTexture(string toolname)
    {
        var texture = GetTexture(toolname);
        return texture is not null && texture != cleanTexture;
    }

    /// <summary>The image shown for a tool by its first renderer, or none.</summary>
    public Texture2D? GetTexture(string layer)
    {
        var horizontal = layer + "_horizontal";
        var vertical = layer + "_vertical";
        foreach (var (name, renderer) in pictureLayers)
        {
            if (name == horizontal || name == vertical) return renderer.texture;
        }
        return null;
    }

    public Renderer GetOrCreateRenderer(string layerName)
    {
        if (pictureLayers.TryGetValue(layerName, out var existing)) return existing;
        var container = layerName.EndsWith("vertical", StringComparison.Ordinal) ? pictureLayerVerticalParent : pictureLayerHorizontalParent;
        container ??= base.transform;
        Renderer renderer;
        if (!pictureLayerTemplate)
        {
            // A frame without its template still shows pictures, on a plain quad.
            Log.Info(gameObject.name);
            renderer = Renderer.Create(PrimitiveType.Quad, "", container);
        }
        else renderer = Instantiate(pictureLayerTemplate!, container);
        renderer.gameObject.name = gameObject.name + "_" + layerName;
        renderer.gameObject.SetActive(true);
        var index = renderer.transform.GetSiblingIndex();
        renderer.transform.position += base.transform.up * (0.01f * index);
        renderer.color = new Color(0, 0, 0, 0);
        pictureLayers.Add(layerName, renderer);
        return renderer;
    }

    void SetRendererTexture(Renderer renderer, Texture2D? texture)
    {
        renderer.texture = texture ?? cleanTexture;
        renderer.color = texture is null ? new Color(0, 0, 0, 0) : new Color(1, 1, 1, 1);
    }

    public void SetRendererTexture(string toolname, Texture2D? texture)
    {
        SetRendererTexture(GetOrCreateRenderer(toolname + "_vertical"), texture);
        SetRendererTexture(GetOrCreateRenderer(toolname + "_horizontal"), texture);
    }

    /// <summary>The canvas's painted layers, each copied; blank layers leave their tool's renderers as they were.</summary>
    public void SetTexture(List<DrawingLayer> drawingLayers)
    {
        foreach (var layer in drawingLayers)
        {
            if (layer.isClear || layer.targetTexture is null) continue;
            SetRendererTexture(layer.toolname, WallCopy(layer.targetTexture));
        }
        SetActive(HaveTexture());
    }

    /// <summary>
    /// A layer's image as a frame keeps it: a copy with mip maps, so a full-size picture seen small
    /// across the room is averaged down rather than sampled into a shimmer of stray pixels.
    /// </summary>
    public static Texture2D WallCopy(Texture2D image)
    {
        var copy = image.Copy();
        copy.useMipMaps = true;
        return copy;
    }

    /// <summary>
    /// How the picture in the frame was made (a kept <see cref="PaintingRecord"/>), for its timelapse;
    /// none for a picture painted before there were records.
    /// </summary>
    public byte[]? timelapse;

    /// <summary>Another frame's picture; the images are shared, not copied, and so is its record.</summary>
    public void SetTexture(Picture picture)
    {
        foreach (var (name, renderer) in picture.pictureLayers) SetRendererTexture(GetOrCreateRenderer(name), renderer.texture);
        timelapse = picture.timelapse;
        SetActive(true);
    }

    public void ClearTexture()
    {
        timelapse = null;
        var clean = cleanTexture;
        foreach (var (_, renderer) in pictureLayers)
        {
            renderer.texture = clean;
            renderer.color = new Color(0, 0, 0, 0);
        }
    }

    /// <summary>Whether the frame's title is the one of an empty frame, not one the player gave.</summary>
    public bool IsUntitled => untitledName.Length > 0 && gameObject.name == untitledName;

    public void ClearPicture()
    {
        onDestroy?.Invoke();
        timelapse = null;
        // The next picture hung here starts without the title of the one that left.
        if (untitledName.Length > 0) gameObject.name = untitledName;
        var clean = cleanTexture;
        foreach (var (_, renderer) in pictureLayers)
        {
            renderer.texture = clean;
            renderer.color = new Color(1, 1, 1, 1);
        }
        SetActive(false);
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        createPictureButton = null;
        screenRatio = null;
    }
}
