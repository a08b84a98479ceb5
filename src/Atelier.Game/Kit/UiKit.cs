using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;

namespace Atelier.Game.Kit;

/// <summary>
/// The shared look of the game's screens: its colours, cards, labels and buttons, laid out on a
/// 1920 × 1080 reference canvas. Builders place what these make through the rectangles.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.17f, 0.13f, 0.11f, 1);
    public static readonly Color SoftInk = new(0.38f, 0.31f, 0.26f, 1);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.90f, 0.94f);
    public static readonly Color PaperEdge = new(0.55f, 0.40f, 0.28f, 1);
    public static readonly Color Cherry = new(0.66f, 0.16f, 0.20f, 1);
    public static readonly Color Gold = new(0.93f, 0.71f, 0.22f, 1);
    public static readonly Color Night = new(0.16f, 0.12f, 0.11f, 0.92f);
    public static readonly Color Dim = new(0.05f, 0.04f, 0.04f, 0.55f);
    public static readonly Color Rise = new(0.13f, 0.62f, 0.25f, 1);
    public static readonly Color Fall = new(0.85f, 0.16f, 0.14f, 1);

    /// <summary>
    /// The localized text of <paramref name="key"/>, or <paramref name="fallback"/> when the sheet has
    /// none. It reads as that text wherever a text goes; a label made from it with <see cref="Label(string, Transform, LocalText, int, Color, TextAnchor, bool)"/>
    /// or <see cref="Button(string, Transform, LocalText, Vector2, Action?, bool, int)"/> is filled again when the language changes.
    /// </summary>
    public static LocalText Text(string key, string fallback) => new(key, fallback);

    /// <summary>
    /// A screen canvas on the 1920 × 1080 reference that always holds the whole reference: a window
    /// narrower than 16:9 gets more room below, a wider one more room at the sides, and nothing laid
    /// out for the reference runs into anything else at any window size.
    /// </summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>Places a rectangle by one anchor point of its parent (also its pivot), an offset and a size.</summary>
    public static T Place<T>(T component, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        var rt = (RectTransform)component.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return component;
    }

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>A rounded cream card with a warm border.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Color? fill = null)
    {
        var image = UIFactory.CreateImage(name, parent, SpriteFactory.RoundedPanel(22, fill ?? Paper, 3, fill is null ? PaperEdge : Gold), null, size);
        var shadow = image.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.25f);
        shadow.effectDistance = new Vector2(0, -6);
        return image;
    }

    /// <summary>A full-screen dimming layer that also catches the touches meant for what lies behind.</summary>
    public static Image Dimmer(Transform parent)
    {
        var image = UIFactory.CreateImage("Dimmer", parent, SpriteFactory.White, Dim);
        image.rectTransform.Stretch();
        return image;
    }

    /// <summary>A label of a localized text, filled again in the new language whenever the language changes.</summary>
    public static Text Label(string name, Transform parent, LocalText text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Label(name, parent, text.Value, size, colour, alignment, bold);
        LocalizedLabel.Attach(label, text.Key, text.Fallback);
        return label;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UIFactory.CreateText(name, parent, text, size);
        label.color = colour;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>Room kept between a button's label and its edges, in reference units.</summary>
    public static readonly Vector2 ButtonPadding = new(16, 6);

    /// <summary>
    /// A button whose tap runs <paramref name="onClick"/>, wired like a scene-set listener. Its label
    /// keeps <see cref="ButtonPadding"/> from the edges and shrinks (to two thirds of
    /// <paramref name="fontSize"/> at most) when a language's word is longer than the button.
    /// </summary>
    /// <summary>A button whose localized label is filled again whenever the language changes.</summary>
    public static Button Button(string name, Transform parent, LocalText label, Vector2 size, Action? onClick, bool primary = false, int fontSize = 34)
    {
        var button = Button(name, parent, label.Value, size, onClick, primary, fontSize);
        if (button.GetComponentInChildren<Text>(true) is { } text) LocalizedLabel.Attach(text, label.Key, label.Fallback);
        return button;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 size, Action? onClick, bool primary = false, int fontSize = 34)
    {
        var fill = primary ? Cherry : new Color(1f, 0.98f, 0.94f, 1);
        var border = primary ? new Color(0.45f, 0.08f, 0.12f, 1) : PaperEdge;
        var image = UIFactory.CreateImage(name, parent, SpriteFactory.RoundedPanel(16, fill, 3, border), null, size);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colours = ColorBlock.defaultColorBlock;
        colours.highlightedColor = new Color(0.95f, 0.92f, 0.86f, 1);
        colours.pressedColor = new Color(0.80f, 0.76f, 0.70f, 1);
        colours.disabledColor = new Color(0.72f, 0.70f, 0.68f, 0.6f);
        button.colors = colours;
        var text = Label("Text", image.transform, label, fontSize, primary ? Color.white : Ink, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = ButtonPadding;
        text.rectTransform.offsetMax = -ButtonPadding;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = fontSize;
        text.resizeTextMinSize = fontSize * 2 / 3;
        if (onClick is not null) button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A square button showing one icon.</summary>
    public static Button IconButton(string name, Transform parent, IconKind icon, float size, Action? onClick)
    {
        var image = UIFactory.CreateImage(name, parent, SpriteFactory.RoundedPanel(18, Paper, 3, PaperEdge), null, new Vector2(size, size));
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var glyph = UIFactory.CreateImage("Icon", image.transform, SpriteFactory.Icon(icon, 96, Ink), null, new Vector2(size * 0.55f, size * 0.55f));
        glyph.raycastTarget = false;
        if (onClick is not null) button.onClick.AddPersistentListener(onClick);
        // An icon says nothing by itself: its tip, where the sheets have one, says what it does.
        Tooltip.On(button, "tooltip." + name);
        return button;
    }

    /// <summary>
    /// Lays the panel of <paramref name="fade"/> over a blurred room: the blur goes first, beneath its
    /// dimmer, and fades in and out with the panel.
    /// </summary>
    public static BackgroundBlur BlurBehind(Fade fade)
    {
        var layer = UIFactory.CreateStretched("Blur", fade.transform);
        layer.SetAsFirstSibling();
        var blur = layer.gameObject.AddComponent<BackgroundBlur>();
        blur.radius = 16;
        return blur;
    }

    /// <summary>A panel that opens and closes through a <see cref="Fade"/>: a dimmed screen with a card in its middle.</summary>
    public static (Fade Fade, Image Card) Dialog(string name, Transform canvas, Vector2 size)
    {
        var root = UIFactory.CreateStretched(name, canvas);
        Dimmer(root);
        var card = Card("Card", root, size);
        var fade = root.gameObject.AddComponent<Fade>();
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.9f, 0.9f);
        fade.time = 0.12f;
        return (fade, card);
    }

    /// <summary>A label that shrinks its text, down to <paramref name="smallest"/>, to stay on one line within its box.</summary>
    public static void FitOnOneLine(Text label, int smallest)
    {
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = smallest;
        label.resizeTextForBestFit = true;
    }
}
