/*
 * Turns a label's text and settings into placed characters and lines, for drawing, measuring and
 * caret work. Build and BuildBestFit both end in BuildAt, which turns the markup spans into atoms,
 * then calls BreakLines to split them into ranges and PlaceLines to give them positions. That
 * order matters: breaking needs the advances, and placing needs the line ranges. CaretAt and
 * IndexAt read the finished result and convert between shown-text indexes and points.
 */
using System.Text;

namespace Atelier.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// Truncate drops whole lines, never parts of one; Overflow keeps them all.
/// </summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>What a label's layout depends on.</summary>
internal readonly record struct TextSettings(
    Font Font, float FontSize, FontStyle Style, float LineSpacing, bool Rich, TextAnchor Alignment,
    bool Wrap, bool Truncate, float Width, float Height, IReadOnlyList<Sprite>? Sprites);

/// <summary>One character or icon of a laid-out label. Layout space: x right from the rectangle's left, y down from its top.</summary>
internal struct TextAtom
{
    public int Codepoint;       // -1 for an icon, '\n' for a line break
    /// <summary>
    /// Counts UTF-16 units, so a letter, a surrogate pair and a letter get 0, 1 and 3. An icon
    /// takes no shown text and has the same index as the character after it.
    /// </summary>
    public int SourceIndex;     // index in the shown (markup-free) text
    public int SourceLength;
    public bool Bold, Italic;
    /// <summary>
    /// Null when no colour markup covers the character.
    /// </summary>
    public Color? Color;
    public float Size;
    public float Advance;
    public int SpriteIndex;
    /// <summary>
    /// Set by PlaceLines, for atoms inside a line's range.
    /// </summary>
    public float X, Baseline;
    public int Line;
}

internal struct TextLine
{
    /// <summary>
    /// The line break, or the space at which a line wraps, lies between two ranges and belongs to
    /// neither line.
    /// </summary>
    public int Start, End;      // atom range [Start, End)
    public float Top, Height, Baseline, Width, X;
}

/// <summary>
/// A label laid out in lines: greedy wrapping at spaces (long words break between characters),
/// explicit line breaks, alignment within the rectangle, optional truncation of lines that do not fit
/// (the first line always stays). Measuring and drawing use the same advances, so they agree.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<TextAtom> Atoms = new();
    public readonly List<TextLine> Lines = new();
    public float ContentWidth;
    public float ContentHeight;
    /// <summary>
    /// The size actually laid out. After best fit it can differ from Settings.FontSize, which keeps
    /// the requested one.
    /// </summary>
    public float FontSize;
    public bool HasColor;
    public string Shown = "";
    /// <summary>
    /// The settings exactly as the caller passed them; Text.Layout compares them with its current
    /// ones to decide whether this layout can be reused.
    /// </summary>
    public TextSettings Settings;

    /// <summary>Ink bounds of the placed lines in layout space.</summary>
    public Rect Bounds;

    public static TextLayout Build(string? text, in TextSettings s)
    {
        return BuildAt(text, s, s.FontSize);
    }

    /// <summary>The largest whole size from <paramref name="min"/> to <paramref name="max"/> whose layout fits the rectangle.</summary>
    public static TextLayout BuildBestFit(string? text, in TextSettings s, int min, int max)
    {
        // Forces a usable range: min 0 and max -5 become 1 and 1, so the search runs at least
        // once.
        min = Math.Max(1, min);
        max = Math.Max(min, max);
        var lo = min;
        var hi = max;
        TextLayout? best = null;
        // Binary search, which relies on larger sizes not fitting once a smaller one fails. From
        // 10 to 40 it tries 25 first, then 33 if that fits or 17 if it does not.
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            // Truncation is off while probing; otherwise dropped lines would shrink ContentHeight
            // and a size that is too large would seem to fit.
            var l = BuildAt(text, s with { Truncate = false }, mid);
            // A long word that wrapping splits between characters still counts as fitting. Without
            // wrapping, the longest line must fit the width.
            var fits = l.ContentHeight <= s.Height + 0.01f && (s.Wrap ? l.LongestUnbreakable() <= s.Width + 0.01f : l.ContentWidth <= s.Width + 0.01f);
            if (fits)
            {
                best = l;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        // Built again with the caller's settings, because the probe had Truncate switched off:
        // this restores truncation and keeps Settings equal to what the caller compares. When no
        // size fits, the minimum is used and may overflow.
        return best is null ? BuildAt(text, s, min) : BuildAt(text, s, best.FontSize);
    }

    /// <summary>
    /// Takes the widest line as wrapped, trailing spaces left out. A line holds at least one atom
    /// even if that atom is too wide, so a size at which one character exceeds the box is rejected.
    /// </summary>
    float LongestUnbreakable()
    {
        var longest = 0f;
        foreach (var line in Lines) longest = MathF.Max(longest, line.Width);
        return longest;
    }

    static TextLayout BuildAt(string? text, in TextSettings s, float size)
    {
        var layout = new TextLayout { FontSize = size, Settings = s };
        var spans = s.Rich ? RichText.Parse(text) : new List<RichSpan> { new(text ?? "", false, false, null, null) };
        layout.HasColor = RichText.HasColor(spans);
        var baseBold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var font = s.Font;
        var shown = new StringBuilder();

        foreach (var span in spans)
        {
            // A size given in markup replaces the label's, so best fit does not scale that span.
            var spanSize = span.Size ?? size;
            if (span.IsSprite)
            {
                var sprite = s.Sprites is not null && span.SpriteIndex < s.Sprites.Count ? s.Sprites[span.SpriteIndex] : null;
                var h = IconHeight(font, spanSize);
                // An index beyond the sprite list gives an icon of no width; its atom stays.
                // Otherwise the width follows the sprite's proportions, plus a gap of 0.08 of the
                // size.
                var adv = sprite is null ? 0 : h * sprite.rect.width / sprite.rect.height + spanSize * 0.08f;
                layout.Atoms.Add(new TextAtom { Codepoint = -1, SpriteIndex = span.SpriteIndex, Size = spanSize, Advance = adv, SourceIndex = shown.Length });
                continue;
            }
            var bold = baseBold || span.Bold;
            var italic = baseItalic || span.Italic;
            var face = font.Face(bold);
            var t = span.Text;
            for (var i = 0; i < t.Length; i++)
            {
                var start = i;
                int cp = t[i];
                if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                {
                    cp = char.ConvertToUtf32(t[i], t[i + 1]);
                    i++;
                }
                // Gets no atom but stays in Shown, so later source indexes still count it.
                if (cp == '\r') continue;
                // A tab is four spaces wide wherever it stands; it does not align to tab stops.
                float adv = cp switch
                {
                    '\n' => 0,
                    '\t' => face.Advance(' ') * 4 * spanSize,
                    _ => face.For(cp).Advance(cp) * spanSize,
                };
                layout.Atoms.Add(new TextAtom
                {
                    Codepoint = cp, Bold = bold, Italic = italic, Color = span.Color, Size = spanSize, Advance = adv,
                    SourceIndex = shown.Length + start, SourceLength = i - start + 1, SpriteIndex = -1,
                });
            }
            shown.Append(t);
        }
        layout.Shown = shown.ToString();
        // A width of zero or less means no wrapping, which leaves only explicit breaks.
        layout.BreakLines(s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity);
        layout.PlaceLines(s, size);
        return layout;
    }

    /// <summary>Icons stand on the baseline and are about as tall as the font's capitals plus a little.</summary>
    internal static float IconHeight(Font font, float size) => (font.Regular.Ascent + font.Regular.Descent) * size * 0.85f;

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    void BreakLines(float width)
    {
        var atoms = Atoms;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < atoms.Count; i++)
        {
            var a = atoms[i];
            if (a.Codepoint == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            // Spaces may hang over the edge and never start a wrap. Requiring i > lineStart keeps
            // an atom wider than the box on a line of its own instead of making an empty line
            // before it.
            if (!IsSpace(a.Codepoint) && x + a.Advance > width + 0.01f && i > lineStart)
            {
                // With advances of 10 and a width of 35, "ab cd" overflows at c: the line ends
                // before the space, the next starts at c, and x is summed again for atoms already
                // passed.
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    x = 0;
                    for (var k = lineStart; k < i; k++) x += atoms[k].Advance;
                }
                else
                {
                    AddLine(lineStart, i);
                    lineStart = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            x += a.Advance;
            if (IsSpace(a.Codepoint)) lastSpace = i;
        }
        // Closes the last line even when it is empty, so empty text and text ending in a line
        // break both end with an empty line.
        AddLine(lineStart, atoms.Count);
    }

    void AddLine(int start, int end)
    {
        // The width leaves out trailing spaces, so alignment looks at the ink.
        var w = 0f;
        var inkEnd = end;
        while (inkEnd > start && IsSpace(Atoms[inkEnd - 1].Codepoint)) inkEnd--;
        for (var k = start; k < inkEnd; k++) w += Atoms[k].Advance;
        Lines.Add(new TextLine { Start = start, End = end, Width = w });
    }

    void PlaceLines(in TextSettings s, float baseSize)
    {
        var face = s.Font.Regular;
        var top = 0f;
        var keep = Lines.Count;
        for (var li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            // An empty line has no atoms to measure, so it takes the label's size and keeps its
            // height.
            var size = line.End > line.Start ? 0f : baseSize;
            for (var k = line.Start; k < line.End; k++) size = MathF.Max(size, Atoms[k].Size);
            var ascent = face.Ascent * size;
            var descent = face.Descent * size;
            var height = face.LineSpacing * size * s.LineSpacing;
            line.Top = top;
            line.Height = height;
            // Splits the spare height evenly above and below the glyphs. With height 12, ascent 8
            // and descent 2, the baseline is 9 below the top.
            line.Baseline = top + (height - (ascent + descent)) / 2 + ascent;
            Lines[li] = line;
            top += height;
            // Records only the first line that overflows. Three lines of 20 in a height of 45 end
            // at 20, 40 and 60, so keep becomes 2.
            if (s.Truncate && s.Height > 0 && li > 0 && top > s.Height + 0.5f && keep == Lines.Count) keep = li;
        }
        if (keep < Lines.Count)
        {
            // Atoms go together with their lines, so drawing skips them; Shown keeps the full
            // text.
            var firstDropped = Lines[keep].Start;
            Atoms.RemoveRange(firstDropped, Atoms.Count - firstDropped);
            Lines.RemoveRange(keep, Lines.Count - keep);
        }
        ContentHeight = 0;
        ContentWidth = 0;
        foreach (var l in Lines)
        {
            ContentHeight += l.Height;
            ContentWidth = MathF.Max(ContentWidth, l.Width);
        }
        // The anchor's value holds column and row: 5 gives column 2 and row 1, so h is 1 (right)
        // and v is 0.5 (middle).
        var h = (int)s.Alignment % 3 * 0.5f;
        var v = (int)s.Alignment / 3 * 0.5f;
        // Negative when the lines are taller than the box, so middle or bottom alignment lets them
        // rise above its top.
        var yOffset = s.Height > 0 ? (s.Height - ContentHeight) * v : 0;
        // Without a usable width, lines are aligned against the longest one.
        var boxWidth = float.IsFinite(s.Width) && s.Width > 0 ? s.Width : ContentWidth;
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        for (var li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            line.Top += yOffset;
            line.Baseline += yOffset;
            line.X = (boxWidth - line.Width) * h;
            // TextLine and TextAtom are structs, so changed copies must be written back to their
            // lists.
            Lines[li] = line;
            var x = line.X;
            for (var k = line.Start; k < line.End; k++)
            {
                var a = Atoms[k];
                a.X = x;
                a.Baseline = line.Baseline;
                a.Line = li;
                Atoms[k] = a;
                x += a.Advance;
            }
            minX = MathF.Min(minX, line.X);
            maxX = MathF.Max(maxX, line.X + line.Width);
        }
        Bounds = Lines.Count == 0 || minX > maxX
            ? new Rect(0, yOffset, 0, 0)
            : Rect.MinMaxRect(minX, Lines[0].Top, maxX, Lines[^1].Top + Lines[^1].Height);
    }

    /// <summary>Where a caret before the shown character <paramref name="index"/> stands: x and line (layout space).</summary>
    public (float X, int Line) CaretAt(int index)
    {
        if (Atoms.Count == 0) return (Lines.Count > 0 ? Lines[0].X : 0, 0);
        // Icons are passed over because they share an index with the following character.
        foreach (var a in Atoms)
            if (a.Codepoint != -1 && a.SourceIndex >= index) return (a.X, a.Line);
        var last = Atoms[^1];
        if (last.Codepoint == '\n') return (Lines.Count > last.Line + 1 ? Lines[last.Line + 1].X : 0, Math.Min(last.Line + 1, Lines.Count - 1));
        return (last.X + last.Advance, last.Line);
    }

    /// <summary>The shown-text index nearest to a point in layout space (for placing a caret by touch).</summary>
    public int IndexAt(float x, float y)
    {
        if (Lines.Count == 0) return 0;
        // A point above the text picks the first line, one below it the last.
        var li = 0;
        while (li < Lines.Count - 1 && y > Lines[li].Top + Lines[li].Height) li++;
        var line = Lines[li];
        for (var k = line.Start; k < line.End; k++)
        {
            var a = Atoms[k];
            if (a.Codepoint == -1) continue;
            // The middle of a character decides: with X 20 and advance 10, x 24 gives its own
            // index, while 26 moves on to the next.
            if (x < a.X + a.Advance / 2) return a.SourceIndex;
        }
        if (line.End > line.Start && line.End <= Atoms.Count)
        {
            var a = Atoms[line.End - 1];
            return a.Codepoint == '\n' ? a.SourceIndex : a.SourceIndex + a.SourceLength;
        }
        return Shown.Length;
    }
}
