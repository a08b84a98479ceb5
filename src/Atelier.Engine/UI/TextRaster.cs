/*
 * Render measures the area a label needs, draws into a top-down pixel buffer, then copies that
 * buffer bottom-up into the texture and reports which part of the layout it covers. DrawSkia and
 * DrawBitmap are the two ways to fill the buffer, and the label's regular face decides which one
 * runs. Both map a layout point to a pixel as (point - origin) * scale + Margin, which Render
 * undoes in the rectangle it returns, so the three must change together. Nothing is kept between
 * calls except the caller's texture.
 */
using SkiaSharp;

namespace Atelier.Engine.UI;

/// <summary>
/// Draws a laid-out label into a texture: TrueType faces through SkiaSharp, the built-in face cell by
/// cell. Pixels are canvas units times <c>scale</c>; the texture covers the layout box plus a margin.
/// </summary>
internal static class TextRaster
{
    public const int Margin = 2;
    /// <summary>
    /// Longest texture side in pixels. A larger label is cut off at the right or bottom, not scaled
    /// down.
    /// </summary>
    const int MaxSide = 4096;

    /// <summary>
    /// Renders <paramref name="layout"/> into <paramref name="target"/> (made or resized as needed).
    /// Returns the texture's area in layout space (x right, y down from the rectangle's top left).
    /// Characters without a colour of their own take <paramref name="baseColor"/>; a silhouette (for
    /// outlines and shadows) draws every character in it.
    /// </summary>
    public static Rect Render(TextLayout layout, float scale, Color baseColor, float boxWidth, float boxHeight, ref Texture2D? target, bool silhouette = false)
    {
        var b = layout.Bounds;
        // The area joins the box with the ink bounds, so text overflowing to the left or top moves
        // the origin below 0.
        var x0 = MathF.Min(0, b.xMin);
        var y0 = MathF.Min(0, b.yMin);
        var x1 = MathF.Max(boxWidth, b.xMax);
        var y1 = MathF.Max(boxHeight, b.yMax);
        // Italic and bold ink may reach a little past the advances.
        x1 += layout.FontSize * 0.25f;
        // With x0 = 0, a box 100 wide, font size 20 and scale 2, x1 is 105 and w is 210 + 4 = 214.
        var w = Math.Clamp((int)MathF.Ceiling((x1 - x0) * scale) + 2 * Margin, 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling((y1 - y0) * scale) + 2 * Margin, 1, MaxSide);
        var pixels = new Color32[w * h]; // rows from the top while drawing
        if (layout.Settings.Font.Regular.IsSkia) DrawSkia(layout, scale, baseColor, silhouette, x0, y0, w, h, pixels);
        else DrawBitmap(layout, scale, baseColor, silhouette, x0, y0, w, h, pixels);

        // An existing texture is resized in place, so other holders of it keep a valid reference.
        if (target is null || target.width != w || target.height != h)
        {
            if (target is null) target = new Texture2D(w, h) { name = "text" };
            else target.Reinitialize(w, h);
        }
        var dst = target.PixelArray;
        // Flips the rows: with h = 10, buffer row 0 lands in texture row 9.
        for (var row = 0; row < h; row++) Array.Copy(pixels, row * w, dst, (h - 1 - row) * w, w);
        target.MarkChanged(new RectInt(0, 0, w, h));
        target.Apply();
        var m = Margin / scale;
        // Uses the clamped, rounded-up pixel size, so one pixel stays exactly 1 / scale units; the
        // 214 pixels above span -1 to 106.
        return Rect.MinMaxRect(x0 - m, y0 - m, x0 - m + w / scale, y0 - m + h / scale);
    }

    static void DrawSkia(TextLayout layout, float scale, Color baseColor, bool silhouette, float x0, float y0, int w, int h, Color32[] into)
    {
        // Four bytes in r, g, b, a order, which lets the finished bitmap be read as Color32 below.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            // Fonts are shared between runs of this call only, and disposed even when drawing
            // throws.
            var fonts = new Dictionary<(SkiaFace Face, bool Italic, float Size), SKFont>();
            // The bold or regular face picks the face that serves this character, so neighbours
            // may differ in face.
            SkiaFace FaceOf(TextAtom atom) => (SkiaFace)((SkiaFace)layout.Settings.Font.Face(atom.Bold)).For(atom.Codepoint);
            try
            {
                var atoms = layout.Atoms;
                var i = 0;
                while (i < atoms.Count)
                {
                    var a = atoms[i];
                    if (a.Codepoint < 0 || a.Codepoint == '\n' || a.Codepoint == ' ')
                    {
                        i++;
                        continue;
                    }
                    // A run: neighbours of one look on one line, drawn in one call.
                    var face = FaceOf(a);
                    var j = i + 1;
                    // Only the run's first atom gives a position; the rest follow by the font's
                    // advances. "ab cd" in one look gives the runs "ab" and "cd".
                    while (j < atoms.Count && atoms[j].Codepoint > ' ' && atoms[j].Line == a.Line && atoms[j].Bold == a.Bold
                           && atoms[j].Italic == a.Italic && atoms[j].Size == a.Size && Nullable.Equals(atoms[j].Color, a.Color) && FaceOf(atoms[j]) == face) j++;
                    var sb = new System.Text.StringBuilder();
                    for (var k = i; k < j; k++) sb.Append(char.ConvertFromUtf32(atoms[k].Codepoint));
                    var key = (face, a.Italic, a.Size * scale);
                    if (!fonts.TryGetValue(key, out var font))
                    {
                        font = face.MakeFont(a.Size * scale);
                        if (a.Italic) font.SkewX = -0.2f;
                        fonts[key] = font;
                    }
                    var c = (Color32)(silhouette ? baseColor : a.Color ?? baseColor);
                    paint.Color = new SKColor(c.r, c.g, c.b, c.a);
                    canvas.DrawText(sb.ToString(), (a.X - x0) * scale + Margin, (a.Baseline - y0) * scale + Margin, SKTextAlign.Left, font, paint);
                    i = j;
                }
            }
            finally
            {
                foreach (var f in fonts.Values) f.Dispose();
            }
        }
        var span = bitmap.GetPixelSpan();
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(span)[..into.Length].CopyTo(into);
    }

    static void DrawBitmap(TextLayout layout, float scale, Color baseColor, bool silhouette, float x0, float y0, int w, int h, Color32[] into)
    {
        foreach (var a in layout.Atoms)
        {
            // Code points above 0xFFFF would wrap to a different character in the cast to char.
            if (a.Codepoint <= ' ' || a.Codepoint > 0xFFFF) continue;
            var glyph = BitmapGlyphs.Get((char)a.Codepoint);
            var cell = BitmapFace.Row * a.Size * scale;
            var left = (a.X - x0) * scale + Margin + cell * 0.5f;
            var baseline = (a.Baseline - y0) * scale + Margin;
            // Rows 0 to 6 stand on the baseline; any later row hangs below it.
            var top = baseline - 7 * cell;
            var color = (Color32)(silhouette ? baseColor : a.Color ?? baseColor);
            var widen = a.Bold ? cell * 0.9f : 0f;
            for (var r = 0; r < BitmapGlyphs.Rows; r++)
            {
                // Row 6 stays put and row 0 moves right by 1.2 cells, the same 0.2 slope as the
                // Skia italic.
                var shear = a.Italic ? (6 - r) * cell * 0.2f : 0f;
                for (var col = 0; col < BitmapGlyphs.Columns; col++)
                {
                    if (!glyph[r, col]) continue;
                    var cx = left + col * cell + shear;
                    var cy = top + r * cell;
                    FillRect(into, w, h, cx, cy, cx + cell + widen, cy + cell, color);
                }
            }
        }
    }

    /// <summary>Fills a rectangle of pixels with exact area coverage at its edges (so small sizes stay legible).</summary>
    static void FillRect(Color32[] px, int w, int h, float x0, float y0, float x1, float y1, Color32 color)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0));
        var ix1 = Math.Min(w, (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(h, (int)MathF.Ceiling(y1));
        for (var y = iy0; y < iy1; y++)
        {
            var cy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            if (cy <= 0) continue;
            for (var x = ix0; x < ix1; x++)
            {
                // Overlap of the pixel with the rectangle: from 1.25 to 2.5, pixel 1 gets 0.75 and
                // pixel 2 gets 0.5.
                var cx = MathF.Min(x + 1, x1) - MathF.Max(x, x0);
                if (cx <= 0) continue;
                var cover = cx * cy * color.a / 255f;
                ref var p = ref px[y * w + x];
                var a = p.a / 255f;
                // Source-over blending on colours not premultiplied, hence the division by outA
                // below. Half-covering an empty pixel with an opaque colour keeps the colour and
                // gives alpha 128.
                var outA = cover + a * (1 - cover);
                // Avoids dividing by zero when both the colour and the pixel are fully
                // transparent.
                if (outA <= 0) continue;
                p = new Color32(
                    (byte)((color.r * cover + p.r * a * (1 - cover)) / outA + 0.5f),
                    (byte)((color.g * cover + p.g * a * (1 - cover)) / outA + 0.5f),
                    (byte)((color.b * cover + p.b * a * (1 - cover)) / outA + 0.5f),
                    (byte)(outA * 255f + 0.5f));
            }
        }
    }
}
