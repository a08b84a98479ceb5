using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A label. Its text is laid out in its rectangle (wrapping, alignment, line spacing, best fit) and
/// drawn into a texture of its own, at the canvas's pixel scale, again only when something that shows
/// changes. With rich text on it reads <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;size=N&gt;</c> and inline icons <c>&lt;sprite index=N&gt;</c> (from <see cref="inlineSprites"/>,
/// else the font's icons).
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;
    int _fontSize = 14;

    [NotCopied] TextLayout? _layout;
    [NotCopied] Texture2D? _texture;
    [NotCopied] Texture2D? _mask;
    [NotCopied] RenderKey? _renderedKey;
    [NotCopied] RenderKey? _maskKey;
    [NotCopied] Rect _textureArea;
    [NotCopied] Rect _maskArea;
    [NotCopied] (TextSettings Key, string Text, float Value)? _preferredWidth;
    [NotCopied] (TextSettings Key, string Text, float Value)? _preferredHeight;
    [NotCopied] int _renders;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f, 1f);
    }

    public virtual string text
    {
        get => _text;
        set => SetLayoutInput(ref _text, value ?? "");
    }

    /// <summary>The font; the default plain font when none is set.</summary>
    public Font font
    {
        get => _font ?? Font.GetDefault(FontKind.Plain);
        set => SetLayoutInput(ref _font, value);
    }

    public int fontSize
    {
        get => _fontSize;
        set => SetLayoutInput(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle fontStyle { get; set => SetLayoutInput(ref field, value); } = FontStyle.Normal;

    public float lineSpacing { get; set => SetLayoutInput(ref field, value); } = 1f;

    public bool supportRichText { get; set => SetLayoutInput(ref field, value); } = true;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set => SetLayoutInput(ref field, value); } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set => SetLayoutInput(ref field, value); } = VerticalWrapMode.Truncate;

    public bool resizeTextForBestFit { get; set => SetLayoutInput(ref field, value); }

    public int resizeTextMinSize { get; set => SetLayoutInput(ref field, value); } = 10;

    public int resizeTextMaxSize { get; set => SetLayoutInput(ref field, value); } = 40;

    /// <summary>Icons of <c>&lt;sprite index=N&gt;</c> for this label; when empty the font's icons are used.</summary>
    public List<Sprite> inlineSprites { get; set; } = new();

    // Names of the richer label component, for code written against it.
    public bool richText { get => supportRichText; set => supportRichText = value; }
    public bool enableWordWrapping { get => horizontalOverflow == HorizontalWrapMode.Wrap; set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }
    public bool enableAutoSizing { get => resizeTextForBestFit; set => resizeTextForBestFit = value; }
    public int fontSizeMin { get => resizeTextMinSize; set => resizeTextMinSize = value; }
    public int fontSizeMax { get => resizeTextMaxSize; set => resizeTextMaxSize = value; }

    /// <summary>The text as shown, markup removed.</summary>
    public string shownText => Layout().Shown;

    /// <summary>The size used after best fit.</summary>
    public float shownFontSize => Layout().FontSize;

    /// <summary>
    /// The rectangle in local space that the whole text takes in this label: its lines where they
    /// are laid out (with the size best fit chose), including lines that truncation leaves out and
    /// text that overflows. Compared with the label's rectangle it shows text that leaves its box;
    /// an empty label gives a rectangle of no size.
    /// </summary>
    public Rect textBounds
    {
        get
        {
            var shown = Layout();
            var whole = shown.Settings.Truncate ? TextLayout.Build(_text, shown.Settings with { Truncate = false, FontSize = shown.FontSize }) : shown;
            var r = rectTransform.rect;
            var b = whole.Bounds;
            return Rect.MinMaxRect(r.xMin + b.xMin, r.yMax - b.yMax, r.xMin + b.xMax, r.yMax - b.yMin);
        }
    }

    /// <summary>How many times the label has been drawn into its texture (it is drawn again only on change).</summary>
    public int renderCount => _renders;

    public override Texture2D? mainTexture => _texture;

    // ------------------------------------------------------------------ layout

    TextSettings Settings(float width, float height) => new(
        font, _fontSize, fontStyle, lineSpacing, supportRichText, alignment,
        horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate,
        width, height, inlineSprites.Count > 0 ? inlineSprites : font.sprites);

    internal TextLayout Layout()
    {
        var r = rectTransform.rect;
        var s = Settings(r.width, r.height);
        if (_layout is not null && _layout.Settings == s && string.Equals(_layoutSource, _text, StringComparison.Ordinal)) return _layout;
        _layout = resizeTextForBestFit
            ? TextLayout.BuildBestFit(_text, s, resizeTextMinSize, resizeTextMaxSize)
            : TextLayout.Build(_text, s);
        _layoutSource = _text;
        return _layout;
    }

    [NotCopied] string? _layoutSource;

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>The width of the longest line, unwrapped.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var s = Settings(0, 0) with { Wrap = false, Truncate = false, Alignment = TextAnchor.UpperLeft };
            if (_preferredWidth is { } c && c.Key == s && c.Text == _text) return c.Value;
            var w = TextLayout.Build(_text, s).ContentWidth;
            _preferredWidth = (s, _text, w);
            return w;
        }
    }

    /// <summary>The height of all lines, wrapped at the current width (when wrapping).</summary>
    public virtual float preferredHeight
    {
        get
        {
            var s = Settings(rectTransform.rect.width, 0) with { Truncate = false, Alignment = TextAnchor.UpperLeft };
            if (_preferredHeight is { } c && c.Key == s && c.Text == _text) return c.Value;
            var h = TextLayout.Build(_text, s).ContentHeight;
            _preferredHeight = (s, _text, h);
            return h;
        }
    }

    /// <summary>The caret position before shown character <paramref name="index"/>, in local space: bottom of the caret and its height.</summary>
    internal (Vector2 Bottom, float Height) CaretLocal(int index)
    {
        var layout = Layout();
        var r = rectTransform.rect;
        var (x, line) = layout.CaretAt(index);
        float top, height;
        if (layout.Lines.Count > 0)
        {
            var l = layout.Lines[Math.Clamp(line, 0, layout.Lines.Count - 1)];
            top = l.Top;
            height = l.Height;
        }
        else
        {
            height = font.Regular.LineSpacing * layout.FontSize * lineSpacing;
            var v = (int)alignment / 3 * 0.5f;
            top = (r.height - height) * v;
            var h = (int)alignment % 3 * 0.5f;
            x = r.width * h;
        }
        return (new Vector2(r.xMin + x, r.yMax - top - height), height);
    }

    /// <summary>The shown-text index nearest to a local point.</summary>
    internal int IndexAtLocal(Vector2 local)
    {
        var r = rectTransform.rect;
        return Layout().IndexAt(local.X - r.xMin, r.yMax - local.Y);
    }

    // ------------------------------------------------------------------ drawing

    readonly record struct RenderKey(TextSettings Settings, string Text, float Scale, Color Base);

    /// <summary>Screen pixels per canvas unit, so the label is drawn crisp at the window's size.</summary>
    float PixelScale()
    {
        var c = canvas;
        var s = c is null ? 1f : c.rootCanvas.scaleFactor;
        return Math.Clamp(s, 0.25f, 8f);
    }

    /// <summary>Draws the label into its texture if what it shows changed; returns the texture's area in layout space.</summary>
    internal Texture2D? EnsureTexture(bool mask, out Rect area)
    {
        var layout = Layout();
        var r = rectTransform.rect;
        var scale = PixelScale();
        // Labels without colour markup are drawn white and tinted, so a colour change costs nothing.
        var baseColor = mask || !layout.HasColor ? Color.white : new Color(color.r, color.g, color.b, 1f);
        var key = new RenderKey(layout.Settings, _text, scale, baseColor);
        if (mask && layout.HasColor)
        {
            if (_maskKey != key)
            {
                _maskArea = TextRaster.Render(layout, scale, baseColor, r.width, r.height, ref _mask, silhouette: true);
                _maskKey = key;
            }
            area = _maskArea;
            return _mask;
        }
        if (_renderedKey != key)
        {
            _textureArea = TextRaster.Render(layout, scale, baseColor, r.width, r.height, ref _texture);
            _renderedKey = key;
            _renders++;
        }
        area = _textureArea;
        return _texture;
    }

    internal override void Populate(QuadSink sink, Vector2 offset, Color? effectColor)
    {
        var layout = Layout();
        if (layout.Atoms.Count == 0) return;
        var r = rectTransform.rect;
        var hasInk = false;
        foreach (var a in layout.Atoms)
            if (a.Codepoint > ' ') { hasInk = true; break; }
        if (hasInk)
        {
            var tex = EnsureTexture(effectColor is not null, out var area);
            if (tex is not null)
            {
                var local = Rect.MinMaxRect(r.xMin + area.xMin + offset.X, r.yMax - area.yMax + offset.Y, r.xMin + area.xMax + offset.X, r.yMax - area.yMin + offset.Y);
                Color quadColor;
                if (effectColor is { } e) quadColor = e;
                else if (layout.HasColor)
                {
                    var tint = CurrentTint();
                    var drawn = DrawColor();
                    quadColor = new Color(tint.r, tint.g, tint.b, drawn.a);
                }
                else quadColor = DrawColor();
                sink.Add(tex, local, Vector2.Zero, Vector2.One, quadColor);
            }
        }
        if (effectColor is not null) return;
        var alpha = DrawColor().a;
        var sprites = inlineSprites.Count > 0 ? inlineSprites : font.sprites;
        foreach (var a in layout.Atoms)
        {
            if (a.Codepoint != -1 || a.SpriteIndex < 0 || a.SpriteIndex >= sprites.Count) continue;
            var sprite = sprites[a.SpriteIndex];
            var h = TextLayout.IconHeight(font, a.Size);
            var w = h * sprite.rect.width / sprite.rect.height;
            var bottom = a.Baseline + font.Regular.Descent * a.Size * 0.35f;
            var local = new Rect(r.xMin + a.X + offset.X, r.yMax - bottom + offset.Y, w, h);
            var (uvMin, uvMax) = sprite.OuterUv();
            sink.Add(sprite.texture, local, uvMin, uvMax, new Color(1, 1, 1, alpha));
        }
    }
}
