using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// One brush tool: a button of the tools row with the tool's stamp. Its name is the system's name
/// for the tool: it names the canvas layer, the frames' renderers and the keys of stored images, and
/// the market trends refer to tools by it.
/// </summary>
public sealed class BrushShortcut : Behaviour
{
    /// <summary>The tool's stamp, scaled to the brush size by the canvas.</summary>
    public Texture2D? texture;

    public string _toolname = "";
    public Image? _image;

    /// <summary>The name set in the scene, or else the shortcut's place among its siblings, kept from then on.</summary>
    public string toolname
    {
        get
        {
            if (string.IsNullOrEmpty(_toolname)) _toolname = transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
            return _toolname;
        }
    }

    public Image? image => _image ? _image : _image = GetComponent<Image>();

    public Sprite? icon => image ? image.sprite : null;

    /// <summary>The canvas that takes the tool, handed over by the drawing panel's builder.</summary>
    public DrawingCanvas? canvas;

    /// <summary>Bound to the button: the canvas takes this tool.</summary>
    public void OnClick()
    {
        if (canvas) canvas.SetBrush(this);
    }
}
