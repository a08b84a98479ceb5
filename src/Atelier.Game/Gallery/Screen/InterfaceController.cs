using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery screen of a level, laid over the 3D room: where buyers' notices arrive and sales are
/// made, where the painter is sent to the frames, and from where the drawing panel opens. Its
/// concerns are spread over parts: money, clock, trends, sales, placement and the drawing panel.
/// </summary>
public sealed partial class InterfaceController : Behaviour
{
    public static InterfaceController? Instance { get; private set; }

    /// <summary>The level screen controller; source of the click sound.</summary>
    public LevelUI? _ui;
    public bool debug;

    protected override void Awake()
    {
        Instance = this;
        Picture.createPictureButton = CreatePictureButton;
        Picture.screenRatio = PictureButtonsRatio;
        if (drawingCanvas) drawingCanvas.Init();
        if (money2) money2.text = "0";
        SetMoney(0, 0);
        if (paintingsRequirements) paintingsRequirements.Init();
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
        if (eraseColorButton) colors.Add(eraseColorButton!);
        if (drawingCanvas) drawingCanvas.StartInit();
    }

    /// <summary>
    /// Canvas units per screen pixel of the frame buttons' layer at the window's present size: the
    /// window can be resized or go full screen at any time, and the buttons must stay on their frames.
    /// </summary>
    Vector2 PictureButtonsRatio()
    {
        if (pictureButtonsParent is RectTransform container)
        {
            var size = container.rect.size;
            ratio = new Vector2(size.X / Math.Max(1, Screen.width), size.Y / Math.Max(1, Screen.height));
        }
        return ratio;
    }

    /// <summary>Puts one raw image per layer of <paramref name="picture"/> under <paramref name="parent"/>, turned for its orientation.</summary>
    internal static void ShowLayers(Picture picture, RectTransform parent, RawImage? template)
    {
        parent.localEulerAngles = new Vector3(0, 0, picture.orientation == Picture.Orientation.Horizontal ? 0 : 90);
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

    public void Log(string log)
    {
        if (debug) Engine.Log.Info(log);
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
