using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Painting;

/// <summary>
/// Colours of the player's own beside the palette: a picker of hue, saturation and value with the
/// colour's hex code to read and type, an eyedropper (a button, or Alt with a click on the picture)
/// that takes the colour of the picture as it is shown under the pointer, and the eight colours
/// painted with last, newest first, kept across runs in the plain preference store.
/// </summary>
public sealed class OwnColours : Behaviour
{
    /// <summary>The plain-store key of the recent colours: hex codes joined by commas, newest first.</summary>
    public const string RecentKey = "paint.recentColours";
    public const int RecentCount = 8;

    public DrawingCanvas? canvas;
    /// <summary>The swatches of the recent colours, newest first; a swatch without a colour is hidden.</summary>
    public readonly List<Image> recentSwatches = new();
    public Fade? pickerFade;
    public RawImage? saturationValue;
    public RectTransform? saturationValueMark, hueMark;
    public Image? preview;
    public InputField? hexField;
    /// <summary>The eyedropper button, highlighted while it waits for a click on the picture.</summary>
    public Image? eyedropperButton;

    readonly List<Color> _recent = new();
    float _hue, _saturation, _value;
    bool _eyedropper;
    Texture2D? _square;

    public IReadOnlyList<Color> recent => _recent;

    /// <summary>The colour the picker shows.</summary>
    public Color pickerColour => FromHsv(_hue, _saturation, _value);

    /// <summary>True while the next click on the picture takes its colour instead of painting.</summary>
    public bool eyedropperArmed => _eyedropper;

    protected override void Awake() => Load();

    void Load()
    {
        _recent.Clear();
        foreach (var part in PlayerPrefs.GetString(RecentKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A hand-edited or damaged entry is left out; the others stay.
            if (TryParseHex(part, out var colour) && !_recent.Contains(colour) && _recent.Count < RecentCount) _recent.Add(colour);
        }
        ShowRecent();
    }

    /// <summary>A colour painted with goes first among the recent ones (once), the ninth drops out.</summary>
    public void Used(Color colour)
    {
        if (colour.a == 0f) return;
        colour = Opaque(colour);
        if (_recent.Count > 0 && _recent[0] == colour) return;
        _recent.Remove(colour);
        _recent.Insert(0, colour);
        if (_recent.Count > RecentCount) _recent.RemoveRange(RecentCount, _recent.Count - RecentCount);
        PlayerPrefs.SetString(RecentKey, string.Join(",", _recent.Select(ToHex)));
        ShowRecent();
    }

    void ShowRecent()
    {
        for (var i = 0; i < recentSwatches.Count; i++)
        {
            var swatch = recentSwatches[i];
            if (!swatch) continue;
            swatch.gameObject.SetActive(i < _recent.Count);
            if (i < _recent.Count) swatch.color = _recent[i];
        }
    }

    /// <summary>The recent swatch <paramref name="index"/> (newest first) becomes the paint colour.</summary>
    public void TakeRecent(int index)
    {
        if ((uint)index < (uint)_recent.Count) Take(_recent[index]);
    }

    /// <summary>A colour of the player's own becomes the paint colour; the palette's highlight goes.</summary>
    public void Take(Color colour)
    {
        if (!canvas) return;
        canvas.SetOwnColor(Opaque(colour));
        if (canvas && canvas.screen) canvas.screen.SetColorUnhighlight();
        SetPicker(colour);
    }

    // ---- the picker ----

    public void OpenPicker()
    {
        SetPicker(canvas ? canvas.drawColor.a == 0f ? pickerColour : canvas.drawColor : pickerColour);
        if (pickerFade) pickerFade.Open();
    }

    public void ClosePicker()
    {
        if (pickerFade) pickerFade.Close();
    }

    /// <summary>The picker's "Use": its colour becomes the paint colour and the picker closes.</summary>
    public void UsePicker()
    {
        Take(pickerColour);
        ClosePicker();
    }

    /// <summary>The picker shows a colour: its hue, saturation and value, the square of its hue, its hex code.</summary>
    public void SetPicker(Color colour)
    {
        var (h, s, v) = ToHsv(colour);
        // A grey has no hue of its own: the square keeps the one it shows.
        if (s > 0f && v > 0f) _hue = h;
        _saturation = s;
        _value = v;
        ShowPicker(updateHex: true);
    }

    /// <summary>A point of the saturation–value square, each 0 to 1 from the lower left.</summary>
    public void PickSaturationValue(float saturation, float value)
    {
        _saturation = Math.Clamp(saturation, 0f, 1f);
        _value = Math.Clamp(value, 0f, 1f);
        ShowPicker(updateHex: true);
    }

    /// <summary>A hue of the bar, 0 to 1 from the bottom.</summary>
    public void PickHue(float hue)
    {
        _hue = Math.Clamp(hue, 0f, 1f);
        ShowPicker(updateHex: true);
    }

    /// <summary>The hex field's text: a code of six (or three) hex digits, with or without "#", sets the picker; anything else is left to be mended.</summary>
    public void TypeHex(string text)
    {
        if (!TryParseHex(text, out var colour)) return;
        var (h, s, v) = ToHsv(colour);
        if (s > 0f && v > 0f) _hue = h;
        _saturation = s;
        _value = v;
        ShowPicker(updateHex: false);
    }

    /// <summary>At the end of an edit the field shows the picker's code again, also after a typing mistake.</summary>
    public void EndHex(string text)
    {
        TypeHex(text);
        if (hexField) hexField.text = ToHex(pickerColour);
    }

    void ShowPicker(bool updateHex)
    {
        var colour = pickerColour;
        if (preview) preview.color = colour;
        if (updateHex && hexField && !hexField.isFocused) hexField.text = ToHex(colour);
        if (saturationValue)
        {
            _square ??= new Texture2D(32, 32) { name = "Saturation and value", filterMode = FilterMode.Bilinear };
            for (var y = 0; y < 32; y++)
                for (var x = 0; x < 32; x++)
                    _square.SetPixel(x, y, FromHsv(_hue, x / 31f, y / 31f));
            _square.Apply();
            saturationValue.texture = _square;
        }
        if (saturationValueMark && saturationValueMark.parent is RectTransform square)
            saturationValueMark.anchoredPosition = new Vector2(_saturation * square.rect.width, _value * square.rect.height);
        if (hueMark && hueMark.parent is RectTransform bar)
            hueMark.anchoredPosition = new Vector2(hueMark.anchoredPosition.X, _hue * bar.rect.height);
    }

    // ---- the eyedropper ----

    /// <summary>The eyedropper button: the next click on the picture takes its colour (a second press puts it away).</summary>
    public void ArmEyedropper()
    {
        _eyedropper = !_eyedropper;
        if (eyedropperButton) eyedropperButton.color = _eyedropper ? new Color(1f, 0.85f, 0.4f, 1f) : Color.white;
    }

    /// <summary>Whether a press on the picture now takes a colour: the eyedropper is armed, or Alt is held.</summary>
    public bool PressPicks() => _eyedropper || Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    /// <summary>Takes the colour of the picture as shown at an image position (its layers over white) and puts the eyedropper away.</summary>
    public void PickAt(Vector2 image)
    {
        if (_eyedropper) ArmEyedropper();
        if (!canvas) return;
        Take(ShownColour(canvas.drawingLayers, (int)MathF.Floor(image.X), (int)MathF.Floor(image.Y)));
    }

    /// <summary>The colour at a pixel of the layers laid in their order over white, as an exported picture has it.</summary>
    public static Color ShownColour(IReadOnlyList<DrawingLayer> layers, int x, int y)
    {
        int r = 255, g = 255, b = 255;
        foreach (var layer in layers)
        {
            if (layer.targetTexture is not { } image || x < 0 || y < 0 || x >= image.width || y >= image.height) continue;
            var s = image.PixelArray[y * image.width + x];
            if (s.a == 0) continue;
            int a = s.a, na = 255 - s.a;
            r = (s.r * a + r * na + 127) / 255;
            g = (s.g * a + g * na + 127) / 255;
            b = (s.b * a + b * na + 127) / 255;
        }
        return new Color32((byte)r, (byte)g, (byte)b, 255);
    }

    // ---- colour forms ----

    static Color Opaque(Color c) => new Color32((byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), 255);

    /// <summary>"#RRGGBB" of a colour's 8-bit form.</summary>
    public static string ToHex(Color c)
    {
        Color32 c32 = Opaque(c);
        return string.Create(CultureInfo.InvariantCulture, $"#{c32.r:X2}{c32.g:X2}{c32.b:X2}");
    }

    /// <summary>Reads "#RRGGBB", "RRGGBB", "#RGB" or "RGB" (any case, spaces around allowed) as an opaque colour.</summary>
    public static bool TryParseHex(string? text, out Color colour)
    {
        colour = default;
        var t = (text ?? "").Trim();
        if (t.StartsWith('#')) t = t[1..];
        if (t.Length == 3) t = string.Concat(t.Select(ch => new string(ch, 2)));
        if (t.Length != 6 || !uint.TryParse(t, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return false;
        colour = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        return true;
    }

    /// <summary>Hue, saturation and value, each 0 to 1.</summary>
    public static (float H, float S, float V) ToHsv(Color c)
    {
        float r = Math.Clamp(c.r, 0f, 1f), g = Math.Clamp(c.g, 0f, 1f), b = Math.Clamp(c.b, 0f, 1f);
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        var h = 0f;
        if (d > 0f)
        {
            if (max == r) h = (g - b) / d % 6f;
            else if (max == g) h = (b - r) / d + 2f;
            else h = (r - g) / d + 4f;
            h /= 6f;
            if (h < 0f) h += 1f;
        }
        return (h, max <= 0f ? 0f : d / max, max);
    }

    public static Color FromHsv(float h, float s, float v)
    {
        var sector = (h - MathF.Floor(h)) * 6f;
        var i = (int)MathF.Floor(sector) % 6;
        var f = sector - MathF.Floor(sector);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }
}

/// <summary>The picker's saturation–value square or hue bar under the pointer: a press or a drag picks there.</summary>
public sealed class ColourPickArea : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public OwnColours? colours;
    /// <summary>True for the hue bar, false for the square.</summary>
    public bool hue;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) => Pick(eventData.position);

    public void OnDrag(PointerEventData eventData) => Pick(eventData.position);

    void Pick(Vector2 screen)
    {
        if (!colours || transform is not RectTransform rect) return;
        var world = rect.GetWorldRect();
        if (world.width <= 0 || world.height <= 0) return;
        var x = (screen.X - world.x) / world.width;
        var y = (screen.Y - world.y) / world.height;
        if (hue) colours.PickHue(y);
        else colours.PickSaturationValue(x, y);
    }
}
