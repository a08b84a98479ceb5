/*
 * Assembles ready-made UI controls as small trees of game objects, then wires the parts into the
 * control's component. CreateRect is the base step: the image, raw image and text helpers add one
 * component to its rectangle, and the larger controls combine those helpers. Children are created
 * in back-to-front order, because elements are drawn in hierarchy order. Decorative labels and
 * icons are taken out of raycasts so that pointer hits land on the graphic behind them. No state
 * is kept between calls; the caller owns the returned tree.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Builds the standard controls with their usual parts, as an editor's "create" menu would: each
/// returns the control's main component, sized 160 × 30 units (or as stated) at its parent's centre;
/// callers place them through the rectangle.
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(1f, 1f, 1f, 1f);
    public static readonly Color TextColor = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>A screen canvas with a scaler for the 1920 × 1080 reference resolution, matching width and height evenly.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Gives the object its UI rectangle before the canvas and scaler are added, so both start
        // on an object that already has one.
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        canvas.rectTransform.ScreenCanvas(); // its scale is right from the start, even inside a scene build
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Without a size the rectangle keeps its default, which suits callers that set anchors or
        // stretch it next.
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = CreateRect(name, parent);
        // Offsets set by callers after this act as insets from the parent's edges: offsetMin from
        // the left and bottom, offsetMax, usually negative, from the right and top.
        rt.Stretch();
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var image = CreateRect(name, parent, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        // Sprites with a border are drawn sliced, so rounded corners keep their shape when the
        // image is resized; others keep the default image type.
        if (sprite is { hasBorder: true }) image.type = Image.Type.Sliced;
        if (color is { } c) image.color = c;
        return image;
    }

    public static RawImage CreateRawImage(string name, Transform parent, Texture2D? texture = null, Vector2? size = null)
    {
        var raw = CreateRect(name, parent, size).gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        return raw;
    }

    public static Text CreateText(string name, Transform parent, string text = "", int fontSize = 28, Font? font = null, Vector2? size = null)
    {
        // Labels always get an explicit size, 160 × 30 if none is given, unlike images, which keep
        // the rectangle's default.
        var label = CreateRect(name, parent, size ?? new Vector2(160, 30)).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        // A null font leaves the component's own default in place instead of clearing it.
        if (font is not null) label.font = font;
        label.color = TextColor;
        return label;
    }

    /// <summary>A button: a sliced rounded image and a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label = "Button", Font? font = null, Vector2? size = null)
    {
        // The colour argument is null because the fill and border colours are already part of the
        // sprite; a tint would multiply them.
        var image = CreateImage(name, parent, SpriteFactory.RoundedPanel(10, PanelColor, 2, new Color(0.7f, 0.7f, 0.7f, 1f)), null, size ?? new Vector2(160, 30));
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = CreateText("Text", image.transform, label, 24, font);
        text.rectTransform.Stretch();
        text.alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not take the hits meant for the image that
        // carries the Button.
        text.raycastTarget = false;
        return button;
    }

    /// <summary>A left-to-right slider: background, fill area with a fill, handle slide area with a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2? size = null)
    {
        var root = CreateRect(name, parent, size ?? new Vector2(160, 20));
        var slider = root.gameObject.AddComponent<Slider>();
        var background = CreateImage("Background", root, SpriteFactory.RoundedPanel(6, new Color(0.8f, 0.8f, 0.8f, 1f)));
        background.rectTransform.Stretch();
        // Insets of 5 at the bottom and top turn the default 20-unit height into a 10-unit bar.
        background.rectTransform.offsetMin = new Vector2(0, 5);
        background.rectTransform.offsetMax = new Vector2(0, -5);
        var fillArea = CreateStretched("Fill Area", root);
        // At the default width of 160 this area runs from 5 to 145, 140 units wide, the same width
        // as the handle's area below.
        fillArea.offsetMin = new Vector2(5, 5);
        fillArea.offsetMax = new Vector2(-15, -5);
        var fill = CreateImage("Fill", fillArea, SpriteFactory.RoundedPanel(6, new Color(0.35f, 0.6f, 0.95f, 1f)));
        fill.rectTransform.sizeDelta = new Vector2(10, 0);
        var handleArea = CreateStretched("Handle Slide Area", root);
        // The area runs from 10 to 150, so a 20-unit handle centred on either end stops flush with
        // the control's edge at 0 or 160. Change the handle's width and these insets together.
        handleArea.offsetMin = new Vector2(10, 0);
        handleArea.offsetMax = new Vector2(-10, 0);
        var handle = CreateImage("Handle", handleArea, SpriteFactory.Circle(64, Color.white, 4, new Color(0.6f, 0.6f, 0.6f, 1f)));
        handle.rectTransform.sizeDelta = new Vector2(20, 0);
        // The slider was added before its parts existed, so it learns of them only here, once all
        // are built.
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        return slider;
    }

    /// <summary>A toggle: a box ("Background") with a checkmark ("Checkmark") and a label ("Label") to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label = "Toggle", Font? font = null)
    {
        var root = CreateRect(name, parent, new Vector2(160, 30));
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = CreateImage("Background", root, SpriteFactory.RoundedPanel(5, Color.white, 2, new Color(0.6f, 0.6f, 0.6f, 1f)), null, new Vector2(30, 30));
        // Pins the box to the middle of the left edge; with the pivot on the box's own left side,
        // it stays inside the control at x 0 to 30.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0, 0.5f);
        box.rectTransform.pivot = new Vector2(0, 0.5f);
        var check = CreateImage("Checkmark", box.transform, SpriteFactory.Icon(IconKind.Check, 64, new Color(0.2f, 0.5f, 0.2f, 1f)));
        check.rectTransform.Stretch();
        check.raycastTarget = false;
        var text = CreateText("Label", root, label, 24, font);
        text.rectTransform.Stretch();
        // Starts the label 8 units right of the 30-unit box, leaving it 122 of the 160 units.
        text.rectTransform.offsetMin = new Vector2(38, 0);
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        toggle.targetGraphic = box;
        // Must come before isOn is set, because that setter fades the graphic; the toggle has no
        // listeners yet, so nobody hears the change.
        toggle.graphic = check;
        toggle.isOn = true;
        return toggle;
    }

    /// <summary>An input field: a white box with a "Placeholder" label and a "Text" label inside.</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder = "Enter text...", Font? font = null, Vector2? size = null)
    {
        var image = CreateImage(name, parent, SpriteFactory.RoundedPanel(6, Color.white, 2, new Color(0.7f, 0.7f, 0.7f, 1f)), null, size ?? new Vector2(160, 30));
        var field = image.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        var hint = CreateText("Placeholder", image.transform, placeholder, 24, font);
        hint.rectTransform.Stretch();
        // The hint and the typed text use the same insets and alignment, so they start at the same
        // spot; keep both in step. At the default size they get 140 × 26 units.
        hint.rectTransform.offsetMin = new Vector2(10, 2);
        hint.rectTransform.offsetMax = new Vector2(-10, -2);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.fontStyle = FontStyle.Italic;
        hint.color = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        hint.raycastTarget = false;
        var text = CreateText("Text", image.transform, "", 24, font);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(10, 2);
        text.rectTransform.offsetMax = new Vector2(-10, -2);
        text.alignment = TextAnchor.MiddleLeft;
        // Keeps long input on one line instead of wrapping it into a box that is one line high.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>A choice list: a box with a caption ("Label") and a down arrow ("Arrow").</summary>
    public static Dropdown CreateDropdown(string name, Transform parent, Font? font = null, Vector2? size = null)
    {
        var image = CreateImage(name, parent, SpriteFactory.RoundedPanel(6, Color.white, 2, new Color(0.7f, 0.7f, 0.7f, 1f)), null, size ?? new Vector2(160, 30));
        var dropdown = image.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        var caption = CreateText("Label", image.transform, "", 24, font);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(10, 2);
        // Keeps the caption clear of the arrow: it ends 30 units from the right edge, while the
        // arrow, 20 wide and centred 15 from that edge, takes up 5 to 25.
        caption.rectTransform.offsetMax = new Vector2(-30, -2);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.raycastTarget = false;
        var arrow = CreateImage("Arrow", image.transform, SpriteFactory.Icon(IconKind.ArrowDown, 64, TextColor), null, new Vector2(20, 20));
        arrow.rectTransform.anchorMin = arrow.rectTransform.anchorMax = new Vector2(1, 0.5f);
        arrow.rectTransform.anchoredPosition = new Vector2(-15, 0);
        arrow.raycastTarget = false;
        dropdown.captionText = caption;
        return dropdown;
    }

    /// <summary>A scroll view: a transparent area catching drags, a clipping "Viewport" and a top-anchored "Content".</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, bool vertical = true, bool horizontal = false, Vector2? size = null)
    {
        // Fully transparent, yet still a graphic on the scroll object itself, so drags that start
        // between content items have something to hit.
        var image = CreateImage(name, parent, null, new Color(1, 1, 1, 0.0f), size ?? new Vector2(200, 200));
        var scroll = image.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = horizontal;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var viewport = CreateStretched("Viewport", image.transform);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport);
        // Anchored along the viewport's top edge at full width; with the pivot at the top left, a
        // taller content grows downwards and its top stays in place.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0, 1);
        // With these anchors the x value is added to the viewport's width, so 0 means equally
        // wide, while y is the plain height. In the default 200-unit view, 300 leaves 100 units to
        // scroll; callers set the height their content needs.
        content.sizeDelta = new Vector2(0, 300);
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }
}
