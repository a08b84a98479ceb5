/*
 * Checks how label text is parsed, measured and drawn. RichTextTests needs no screen: it feeds
 * markup to RichText.Parse and compares a compact description of the spans. TextTests puts labels
 * under Root, calls Draw and examines two results together, the quads sent to the screen and the
 * pixels of the label's own texture. What is in the texture and what the quad's tint adds are kept
 * apart, and several tests depend on that split. Measurements such as preferredWidth and
 * textBounds are also read without a Draw.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// The same colour as the #FFB500 in the markup table.
    /// </summary>
    static readonly Color Orange = new(1f, 0xB5 / 255f, 0f, 1f);

    /// <summary>
    /// Pairs a markup text with its expected spans in the notation of Describe: the text, a bar,
    /// then the marks. Tags that are unknown, malformed or closed without being opened stay in the
    /// text as written, while a tag left open applies up to the end.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", new[] { "plain|" } },
        { "Rent: <b><color=#FFB500>250€</color></b>", new[] { "Rent: |", "250€|b orange" } },
        { "<b>a<i>b</i></b>c", new[] { "a|b", "b|b i", "c|" } },
        { "500 <sprite index=0>", new[] { "500 |", "#0" } },
        { "<sprite=2>x", new[] { "#2", "x|" } },
        { "a < b and <tag> stay", new[] { "a < b and <tag> stay|" } },
        { "</b>closing nothing", new[] { "</b>closing nothing|" } },
        { "<color=nonsense>kept</color>", new[] { "<color=nonsense>kept</color>|" } },
        { "<b>left open", new[] { "left open|b" } },
        { "one<br>two", new[] { "one\ntwo|" } },
        { "<size=40>big</size>", new[] { "big|40" } },
    };

    /// <summary>
    /// Turns a span into one string so that whole results compare as arrays. The marks come in a
    /// fixed order, bold, italic, colour, size, and the expected strings must follow it.
    /// </summary>
    static string Describe(RichSpan s)
    {
        if (s.IsSprite) return "#" + s.SpriteIndex;
        var marks = new List<string>();
        if (s.Bold) marks.Add("b");
        if (s.Italic) marks.Add("i");
        // One step of a colour byte is about 0.0039, so a tolerance of 0.002 absorbs float
        // rounding but not a neighbouring shade. Any other colour is printed as it is, which makes
        // the mismatch readable.
        if (s.Color is { } c) marks.Add(c.Approximately(Orange, 0.002f) ? "orange" : c.ToString());
        if (s.Size is { } size) marks.Add(size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s.Text + "|" + string.Join(' ', marks);
    }

    [Theory]
    [MemberData(nameof(Markup))]
    public void Label_markup_splits_into_spans_and_leaves_anything_else_as_written(string text, string[] expected)
    {
        Assert.Equal(expected, RichText.Parse(text).Select(Describe).ToArray());
    }
}

public sealed class TextTests : UIFixture
{
    /// <summary>
    /// Counts pixels above about a quarter of full opacity, which leaves out the faintest edges of
    /// the glyphs.
    /// </summary>
    static int InkPixels(Texture2D t) => t.GetPixels32().Count(p => p.a > 64);

    [Fact]
    public void A_label_draws_into_its_own_texture_only_when_what_it_shows_changes()
    {
        var label = UIFactory.CreateText("Label", Root, "Hello", 32, size: new Vector2(300, 60));
        Draw();
        Assert.Equal(1, label.renderCount);
        Assert.True(InkPixels(label.mainTexture!) > 50);

        // Neither an unchanged frame nor a new colour may redraw the texture: the count stays at 1
        // and the red arrives through the quad's tint.
        Draw();
        label.color = Color.red; // plain labels are drawn white and tinted
        var quad = Draw().Quads.Single();
        Assert.Equal(1, label.renderCount);
        Assert.Equal(Color.red, quad.Color);

        label.text = "Hello!";
        Draw();
        Assert.Equal(2, label.renderCount);
        // A new size redraws the texture even though the text is the same.
        label.rectTransform.sizeDelta = new Vector2(320, 60);
        Draw();
        Assert.Equal(3, label.renderCount);
    }

    [Fact]
    public void The_text_bounds_hold_the_whole_text_also_where_it_overflows_or_is_cut()
    {
        var fits = UIFactory.CreateText("Fits", Root, "Hi", 32, size: new Vector2(300, 60));
        fits.alignment = TextAnchor.MiddleCenter;
        var wide = UIFactory.CreateText("Wide", Root, "A rather long line of text", 32, size: new Vector2(100, 60));
        wide.horizontalOverflow = HorizontalWrapMode.Overflow;
        var tall = UIFactory.CreateText("Tall", Root, "one two three four five six", 32, size: new Vector2(120, 40));

        var inside = fits.textBounds;
        var box = fits.rectTransform.rect;
        // The bounds and the rectangle share the label's local space. "Hi" is much narrower than
        // 300 and must lie strictly inside; vertically it may touch the edges.
        Assert.True(inside.xMin > box.xMin && inside.xMax < box.xMax && inside.yMin >= box.yMin && inside.yMax <= box.yMax, $"{inside} in {box}");
        Assert.InRange(inside.center.X, box.center.X - 1, box.center.X + 1);
        // The bounds follow the text, not the box: over 200 wide in a box of 100, and over 100
        // high in a box of 40 that cuts the wrapped lines.
        Assert.True(wide.textBounds.width > 200);
        Assert.True(tall.textBounds.height > 100, $"{tall.textBounds}");
        Assert.Equal(0, UIFactory.CreateText("Empty", Root, "", 32, size: new Vector2(100, 40)).textBounds.width);
    }

    [Fact]
    public void Colour_markup_is_drawn_into_the_texture_and_the_quad_carries_only_opacity()
    {
        var label = UIFactory.CreateText("Label", Root, "<color=#FF0000>AAAA</color>", 40, size: new Vector2(300, 60));
        label.color = new Color(0, 0, 1, 0.5f);

        var quad = Draw().Quads.Single();

        // The quad stays white because the texture already holds the markup's colour. Tinting red
        // glyphs with the label's blue would multiply them to black, so only the opacity of 0.5 is
        // passed on.
        Assert.Equal(new Color(1, 1, 1, 0.5f), quad.Color);
        // Only nearly opaque pixels are checked, as the soft edges need not carry the full colour.
        var ink = label.mainTexture!.GetPixels32().Where(p => p.a > 200).ToList();
        Assert.NotEmpty(ink);
        Assert.All(ink, p => Assert.True(p.r > 200 && p.b < 60, p.ToString()));
    }

    [Fact]
    public void The_texture_covers_the_label_where_the_layout_put_it()
    {
        var label = UIFactory.CreateText("Label", Root, "Wide text here", 30, size: new Vector2(600, 100));
        label.alignment = TextAnchor.MiddleCenter;

        var quad = Draw().Quads.Single();
        var tex = label.mainTexture!;

        // Ink columns, converted back to screen: they span the preferred width, centred in the rectangle.
        var cols = Enumerable.Range(0, tex.width).Where(x => Enumerable.Range(0, tex.height).Any(y => tex.GetPixel32(x, y).a > 40)).ToList();
        // The texture's resolution may differ from the screen's, so columns are converted by the
        // quad's width per texture pixel.
        var scale = (quad.P1.X - quad.P0.X) / tex.width;
        var inkLeft = quad.P0.X + cols.First() * scale;
        // The last inked column is counted up to its right edge, hence the 1.
        var inkRight = quad.P0.X + (cols.Last() + 1) * scale;
        Assert.Equal(label.preferredWidth, inkRight - inkLeft, label.preferredWidth * 0.06f);
        Assert.Equal(960f, (inkLeft + inkRight) / 2, 4f);
    }

    [Fact]
    public void Bold_text_is_wider_and_long_text_wraps_into_more_lines()
    {
        var label = UIFactory.CreateText("Label", Root, "Mmmm mmmm", 30, size: new Vector2(400, 100));
        // Read before the text changes, because preferredWidth follows the current text.
        var plain = label.preferredWidth;
        label.text = "<b>Mmmm mmmm</b>";
        Assert.True(label.preferredWidth > plain);

        label.text = string.Join(' ', Enumerable.Repeat("word", 40));
        // LineSpacing is relative to the font size, so it is multiplied by 30.
        var oneLine = label.font.Regular.LineSpacing * 30;
        Assert.True(label.preferredHeight > 4 * oneLine);
        // The preferred width is that of the unwrapped text and exceeds the box of 400, while the
        // preferred height above counts the wrapped lines.
        Assert.True(label.preferredWidth > 400);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var label = UIFactory.CreateText("Label", Root, "A rather long line of text", 60, size: new Vector2(300, 50));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 8;
        label.resizeTextMaxSize = 60;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;

        var size = label.shownFontSize;

        // The upper limit of 59 also proves that the text does not fit at the full size of 60.
        Assert.InRange(size, 8, 59);
        // Best fit is switched off to measure fixed sizes: the chosen one must fit, and the next
        // whole size must break the width or the height. Together the two checks show that the
        // choice is the largest.
        label.fontSize = (int)size;
        label.resizeTextForBestFit = false;
        Assert.True(label.preferredWidth <= 300.01f);
        label.fontSize = (int)size + 1;
        Assert.True(label.preferredWidth > 300 || label.preferredHeight > 50);
    }

    [Fact]
    public void An_inline_icon_is_drawn_as_its_own_quad_after_the_text()
    {
        var coin = SpriteFactory.Icon(IconKind.Coin, 64, Color.yellow);
        var label = UIFactory.CreateText("Money", Root, "250 <sprite index=0>", 40, size: new Vector2(400, 60));
        // The index in the markup counts into this list, so the coin is sprite 0.
        label.inlineSprites.Add(coin);

        var quads = Draw().Quads;

        Assert.Equal(2, quads.Count);
        Assert.Same(coin.texture, quads[1].Texture);
        // The preferred width includes the icon, so the icon's right edge has to stay within it,
        // give or take one unit.
        var textInkRight = quads[0].P0.X + label.preferredWidth;
        Assert.True(quads[1].P0.X > quads[0].P0.X + 40, "the icon follows the digits");
        Assert.True(quads[1].P1.X <= textInkRight + 1);
    }

    [Fact]
    public void Without_a_font_file_the_built_in_font_still_draws_latin_and_cyrillic()
    {
        // A path that does not exist yields the built-in font, not an exception.
        var font = Font.Load("/nowhere/missing.ttf");
        Assert.True(font.isBuiltIn);
        var label = UIFactory.CreateText("Label", Root, "Жёлтый Yellow", 30, font, new Vector2(400, 60));

        Draw();

        Assert.True(label.preferredWidth > 100);
        Assert.True(InkPixels(label.mainTexture!) > 100);
    }

    [Fact]
    public void A_letter_that_a_face_lacks_is_drawn_in_dejavu_sans_beside_the_faces_own_letters()
    {
        // Open Sans has no arrows; DejaVu Sans has them. Both come with the game's font packages.
        var open = Font.FindSystemFontFile("OpenSans-Regular.ttf");
        // Where either font is not installed the test passes without checking anything.
        if (open is null || Font.FindSystemFontFile(Font.DefaultFileName) is null) return;
        var font = Font.Load(open);
        // HasCharacter asks about the face alone; DrawsCharacter also counts the fallback face, in
        // regular and in bold.
        Assert.False(font.HasCharacter('▲'));
        Assert.True(font.DrawsCharacter('▲'));
        Assert.True(font.DrawsCharacter('▲', bold: true));
        var alone = UIFactory.CreateText("Alone", Root, "A", 40, font, new Vector2(200, 60));
        var both = UIFactory.CreateText("Both", Root, "A▲", 40, font, new Vector2(200, 60));

        Draw();

        Assert.True(both.preferredWidth > alone.preferredWidth + 15, $"{both.preferredWidth} beside {alone.preferredWidth}");
        // The extra width could come from an empty gap, so the added ink is checked as well.
        Assert.True(InkPixels(both.mainTexture!) > InkPixels(alone.mainTexture!) + 100, "the arrow is drawn");
    }

    [Fact]
    public void The_default_font_comes_from_the_system_when_it_is_installed()
    {
        var path = Font.FindSystemFontFile(Font.DefaultFileName);
        var font = Font.GetDefault();
        // Holds on both kinds of machine: the built-in font is used exactly when no file is found,
        // and either font must have the two letters.
        Assert.Equal(path is null, font.isBuiltIn);
        Assert.True(font.HasCharacter('Ж'));
        Assert.True(font.HasCharacter('W'));
    }

    [Fact]
    public void A_copied_label_draws_into_a_texture_of_its_own()
    {
        var label = UIFactory.CreateText("Label", Root, "Original", 30, size: new Vector2(300, 60));
        Draw();
        var copy = EngineObject.Instantiate(label, Root);
        // Changing the copy alone must leave the first label's text and texture untouched.
        copy.text = "Copy";

        Draw();

        Assert.NotSame(label.mainTexture, copy.mainTexture);
        Assert.Equal("Original", label.shownText);
    }

    [Fact]
    public void An_outline_on_a_label_draws_its_glyph_shapes_in_the_outline_colour()
    {
        var label = UIFactory.CreateText("Label", Root, "<color=#00FF00>Go</color>", 40, size: new Vector2(200, 60));
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;

        var quads = Draw().Quads;

        // One quad for the label and four for the outline, with an outline quad first so that the
        // label is painted over it.
        Assert.Equal(5, quads.Count);
        var mask = quads[0].Texture!;
        Assert.NotSame(label.mainTexture, mask);
        // The mask must be white although the markup is green, because the quad's colour
        // multiplies it: a red outline tinted over green glyphs would come out black.
        Assert.All(mask.GetPixels32().Where(p => p.a > 200), p => Assert.True(p.r > 250 && p.g > 250 && p.b > 250));
        Assert.Equal(Color.black, quads[0].Color);
    }
}
