using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// One colour of the palette (and the eraser's button): its image's colour is the paint colour, its
/// look one of the blot shapes, and its outline grows while it is the chosen colour.
/// </summary>
public sealed class ColorButton : Behaviour
{
    public Image? _image;
    public Button? _button;
    public Sprite[] paletteRandom = [];
    public bool highlight;
    public Outline? _ouline;
    public float highlightRadious = 6f;

    public Image? image => _image ? _image : _image = GetComponent<Image>();

    public Button? button => _button ? _button : _button = GetComponent<Button>();

    public Outline? ouline => _ouline ? _ouline : _ouline = GetComponent<Outline>();

    protected override void Start()
    {
        if (paletteRandom.Length > 0 && image) image.sprite = paletteRandom[GameRandom.Range(0, paletteRandom.Length)];
    }

    protected override void Update()
    {
        if (!ouline) return;
        var target = highlight ? new Vector2(highlightRadious, highlightRadious) : Vector2.Zero;
        ouline.effectDistance = Vector2.Lerp(ouline.effectDistance, target, MathEx.Clamp01(Time.deltaTime * 10f));
    }

    /// <summary>The canvas the colour is painted on, handed over by the drawing panel's builder.</summary>
    public DrawingCanvas? canvas;

    /// <summary>Bound to the button: a palette colour becomes the paint colour. A button without blot shapes does nothing here.</summary>
    public void OnClick()
    {
        if (paletteRandom.Length == 0) return;
        if (canvas) canvas.SetColor(this);
    }

    public void SetInteractable(bool value)
    {
        if (button) button.interactable = value;
    }

    public void Highlight(bool value) => highlight = value;
}
