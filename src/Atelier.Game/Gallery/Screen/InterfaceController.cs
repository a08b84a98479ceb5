using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery screen of a level, laid over the 3D room: where buyers' notices arrive and sales are
/// made, where the painter is sent to the frames, and from where the drawing panel opens. It is
/// made of one component per panel, beside it on its object: the offer dialog, the notice column, the
/// placement window, the expenses, the drawing panel's palette, the clock, the trends window and the
/// money display. It starts them in one order when it wakes, and keeps the members the rest of the
/// game knows it by, each forwarding to its panel.
/// </summary>
public sealed partial class InterfaceController : SingletonBehaviour<InterfaceController>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public static InterfaceController? Instance => Published;

    /// <summary>The level screen controller; source of the click sound.</summary>
    public LevelUI? _ui;
    public bool debug;

    [NotCopied] OfferDialog? _offer;
    [NotCopied] BuyerNotices? _notices;
    [NotCopied] PlacementWindow? _placement;
    [NotCopied] ExpensesPanel? _expenses;
    [NotCopied] PalettePanel? _palette;
    [NotCopied] ClockControls? _clock;
    [NotCopied] TrendsPanel? _trends;
    [NotCopied] CashDisplay? _cash;

    public OfferDialog Offer => Panel(ref _offer);
    public BuyerNotices Notices => Panel(ref _notices);
    public PlacementWindow Placement => Panel(ref _placement);
    public ExpensesPanel Expenses => Panel(ref _expenses);
    public PalettePanel Palette => Panel(ref _palette);
    public ClockControls Clock => Panel(ref _clock);
    public TrendsPanel Trends => Panel(ref _trends);
    public CashDisplay Cash => Panel(ref _cash);

    /// <summary>The screen's panel of that kind, made on first use: the scene builder fills the panels through the screen.</summary>
    T Panel<T>(ref T? panel) where T : Behaviour, new()
    {
        if (panel) return panel!;
        panel = GetComponent<T>() ?? gameObject.AddComponent<T>();
        return panel;
    }

    protected override void Awake()
    {
        base.Awake();
        Picture.createPictureButton = Placement.CreatePictureButton;
        Picture.screenRatio = PictureButtonsRatio;
        if (drawingCanvas) drawingCanvas.Init();
        if (money2) money2.text = "0";
        SetMoney(0, 0);
        if (Trends.paintingsRequirements) Trends.paintingsRequirements.Init();
    }

    protected override void Start()
    {
        PictureButtonsRatio();
        if (paletteParent)
        {
            for (var i = 0; i < paletteParent.childCount; i++)
                if (paletteParent.GetChild(i).GetComponent<ColorButton>() is { } button)
                    colors.Add(button);
        }
        if (eraseColorButton) colors.Add(eraseColorButton);
        if (drawingCanvas) drawingCanvas.StartInit();
    }

    /// <summary>
    /// Canvas units per screen pixel of the frame buttons' layer at the window's present size: the
    /// window can be resized or go full screen at any time, and the buttons must stay on their frames.
    /// </summary>
    Vector2 PictureButtonsRatio()
    {
        var placement = Placement;
        if (placement.pictureButtonsParent is RectTransform container)
        {
            var size = container.rect.size;
            placement.ratio = new Vector2(size.X / Math.Max(1, Screen.width), size.Y / Math.Max(1, Screen.height));
        }
        return placement.ratio;
    }

    /// <summary>
    /// Puts one raw image per layer of <paramref name="picture"/> under <paramref name="parent"/>,
    /// turned for its orientation. When <paramref name="parent"/> sits in a box of its own (its
    /// parent), it is sized to the largest picture of the canvas's shape that fits the box turned or
    /// not, its frame effect included, so that a portrait preview stands inside the box too.
    /// </summary>
    internal static void ShowLayers(Picture picture, RectTransform parent, RawImage? template)
    {
        var portrait = picture.orientation != Picture.Orientation.Horizontal;
        parent.localEulerAngles = new Vector3(0, 0, portrait ? 90 : 0);
        if (parent.parent is RectTransform box) FitPreview(parent, box.rect.size, portrait);
        foreach (var layerName in picture.pictureLayers.Keys.ToList())
        {
            var renderer = picture.GetOrCreateRenderer(layerName);
            var element = template
                ? Instantiate(template!, parent)
                : UIFactory.CreateRawImage("Layer", parent);
            element.gameObject.SetActive(true);
            element.rectTransform.Stretch();
            element.raycastTarget = false;
            element.texture = renderer.material.GetTexture(Material.MainTextureName);
        }
    }

    /// <summary>The paper keeps the canvas's shape; turned, its height becomes the box's width.</summary>
    static void FitPreview(RectTransform paper, Vector2 box, bool portrait)
    {
        var frame = paper.GetComponent<Outline>() is { } outline ? 2 * MathF.Abs(outline.effectDistance.X) : 0;
        var room = box - new Vector2(frame, frame);
        if (room.X <= 0 || room.Y <= 0) return;
        var aspect = CanvasAspect;
        // Landscape: as wide as fits. Portrait: the turned paper's width (its local height) and height (its local width).
        var width = portrait ? MathF.Min(room.Y, room.X * aspect) : MathF.Min(room.X, room.Y * aspect);
        paper.anchorMin = paper.anchorMax = paper.pivot = new Vector2(0.5f, 0.5f);
        paper.anchoredPosition = Vector2.Zero;
        paper.sizeDelta = new Vector2(width, width / aspect);
    }

    /// <summary>Width over height of a painting: that of the frames' canvases.</summary>
    public const float CanvasAspect = 2.1f / 1.45f;

    /// <summary>The localized text of <paramref name="key"/>, or <paramref name="fallback"/> where the sheets have none.</summary>
    internal static string UiKitText(string key, string fallback)
    {
        var text = Atelier.Engine.Localization.LocalizationManager.GetLocalizedString(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    public void Log(string log)
    {
        if (debug) Engine.Log.Info(log);
    }
}
