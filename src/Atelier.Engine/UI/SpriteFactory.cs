/*
 * Draws the interface's sprites in code and hands out shared instances from one cache. Each public
 * member passes a string key and a drawing function to Cached, which runs the function only when
 * the key is new. Panels, rectangles, circles, blots and icons are painted through Draw, which
 * runs a callback on a temporary SkiaSharp canvas and copies the pixels into a Texture2D; the
 * white square and the gradient write texture pixels directly. Canvas y points down while texture
 * rows count from the bottom, and Draw converts between the two. Equal keys return the same Sprite
 * object, so a change made by one caller shows for the others.
 */
using System.Numerics;
using SkiaSharp;

namespace Atelier.Engine.UI;

/// <summary>The simple icons the factory draws.</summary>
public enum IconKind
{
    /// <summary>
    /// A new member needs its own case in DrawIcon: that switch has no default, so a kind without a
    /// case leaves a fully transparent square.
    /// </summary>
    Check, Cross, Plus, Minus, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Star, Coin, Heart, Play, Pause, Lock, Gear, Home, Gift, Clock,
}

/// <summary>
/// Procedural sprites for the interface (we ship no image files): rounded panels with a border that
/// 9-slice cleanly, circles, seeded paint blots and simple icons. Results are cached by their
/// parameters and shared; textures are drawn with SkiaSharp, antialiased.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// The key must contain every parameter that affects the picture; otherwise the first sprite
    /// drawn would be returned for other values too. Entries are never removed, so each distinct
    /// size or colour stays in memory.
    /// </summary>
    static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A plain white square (an image tinted by its colour).</summary>
    public static Sprite White => Cached("white", () =>
    {
        var t = new Texture2D(4, 4) { name = "white" };
        t.Fill(Color.white);
        t.Apply();
        return Sprite.Create(t);
    });

    /// <summary>
    /// A rounded rectangle with an optional border, sized for 9-slicing: the sprite's border is the
    /// corner radius plus the border width, so it stretches to any size without bending the corners.
    /// </summary>
    public static Sprite RoundedPanel(float radius, Color fill, float borderWidth = 0, Color? borderColor = null)
    {
        // Clamping comes before the key is built, so a negative radius and a zero radius share one
        // entry.
        radius = MathF.Max(0, radius);
        borderWidth = MathF.Max(0, borderWidth);
        var key = $"panel:{radius}:{fill}:{borderWidth}:{borderColor}";
        return Cached(key, () =>
        {
            // The slice must cover the corner curve, the border and the half-pixel inset RoundRect
            // leaves at the edge, hence the extra 1. Radius 12 with border 2 gives 12 + 2 + 1 =
            // 15. When the border is wider than the radius it takes the radius's place: radius 0
            // with border 3 gives 3 + 3 + 1 = 7.
            var slice = (int)MathF.Ceiling(MathF.Max(radius, borderWidth) + borderWidth) + 1;
            // Two plain pixels remain between the slices as the part that stretches: a slice of 15
            // makes a 32-pixel texture.
            var size = slice * 2 + 2;
            var tex = Draw(size, size, "panel", canvas => RoundRect(canvas, size, size, radius, fill, borderWidth, borderColor));
            return Sprite.Create(tex, new Vector4(slice, slice, slice, slice));
        });
    }

    /// <summary>A rounded rectangle drawn at its final size (not sliced).</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, float borderWidth = 0, Color? borderColor = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        var key = $"rect:{width}:{height}:{radius}:{fill}:{borderWidth}:{borderColor}";
        return Cached(key, () => Sprite.Create(Draw(width, height, "rect", c => RoundRect(c, width, height, radius, fill, borderWidth, borderColor))));
    }

    /// <summary>A filled disc, optionally outlined.</summary>
    public static Sprite Circle(int diameter, Color fill, float outlineWidth = 0, Color? outlineColor = null)
    {
        if (diameter <= 0) throw new ArgumentOutOfRangeException(nameof(diameter), "a circle needs a positive diameter");
        var key = $"circle:{diameter}:{fill}:{outlineWidth}:{outlineColor}";
        return Cached(key, () => Sprite.Create(Draw(diameter, diameter, "circle", canvas =>
        {
            var r = diameter / 2f;
            using var paint = Paint(fill);
            // The stroke is centred on this same radius, so half its width lies outside. Diameter
            // 64 with outline 4 gives radius 29.5 and an outer edge at 31.5, leaving half a pixel
            // for antialiasing. A width given without a colour still shrinks the disc.
            canvas.DrawCircle(r, r, r - outlineWidth / 2 - 0.5f, paint);
            if (outlineWidth > 0 && outlineColor is { } oc)
            {
                using var stroke = Paint(oc, outlineWidth);
                canvas.DrawCircle(r, r, r - outlineWidth / 2 - 0.5f, stroke);
            }
        })));
    }

    /// <summary>An irregular blob of paint; the same seed always gives the same shape.</summary>
    public static Sprite Blot(int size, int seed, Color color, float roughness = 0.22f)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a blot needs a positive size");
        var key = $"blot:{size}:{seed}:{color}:{roughness}";
        return Cached(key, () => Sprite.Create(Draw(size, size, "blot", canvas =>
        {
            // The shape depends on the order in which numbers are drawn from this generator:
            // amplitude, frequency and phase for each wave, then the droplets. Adding or moving a
            // call changes the blot for existing seeds.
            var rng = new Random(seed);
            const int points = 48;
            // Four sine waves distort the circle, each with a smaller possible amplitude than the
            // last (roughness divided by 1, 2, 3 and 4). Frequencies are whole numbers, from 2–4
            // for the first wave to 5–7 for the last, so the outline meets itself after a full
            // turn.
            var waves = new (float Amp, int Freq, float Phase)[4];
            for (var k = 0; k < waves.Length; k++)
                waves[k] = ((float)rng.NextDouble() * roughness / (k + 1), 2 + k + rng.Next(3), (float)(rng.NextDouble() * Math.PI * 2));
            var c = size / 2f;
            // Dividing by 1 + roughness makes room for the bumps: size 100 with roughness 0.22
            // gives 42 / 1.22, about 34.4 pixels.
            var baseR = size * 0.42f / (1 + roughness);
            using var path = new SKPath();
            // The last step, i = 48, is a full turn and lands on the starting point again, up to
            // rounding.
            for (var i = 0; i <= points; i++)
            {
                var a = i / (float)points * MathF.PI * 2;
                var r = 1f;
                foreach (var (amp, freq, phase) in waves) r += amp * MathF.Sin(freq * a + phase);
                var p = new SKPoint(c + MathF.Cos(a) * baseR * r, c + MathF.Sin(a) * baseR * r);
                if (i == 0) path.MoveTo(p);
                else path.LineTo(p);
            }
            path.Close();
            using var paint = Paint(color);
            // Rounds the corners between the 48 straight segments, so the outline looks fluid
            // rather than polygonal.
            paint.PathEffect = SKPathEffect.CreateCorner(size * 0.05f);
            canvas.DrawPath(path, paint);
            // A few droplets around the blob.
            var drops = 2 + rng.Next(3);
            for (var d = 0; d < drops; d++)
            {
                var a = (float)(rng.NextDouble() * Math.PI * 2);
                // Droplet centres lie 1.15 to 1.35 base radii from the middle, so they sit around
                // the unperturbed circle and may merge with a bump of the outline.
                var dist = baseR * (1.15f + (float)rng.NextDouble() * 0.2f);
                canvas.DrawCircle(c + MathF.Cos(a) * dist, c + MathF.Sin(a) * dist, size * (0.02f + (float)rng.NextDouble() * 0.025f), paint);
            }
        })));
    }

    /// <summary>A simple icon in one colour on a transparent square.</summary>
    public static Sprite Icon(IconKind kind, int size = 64, Color? color = null)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs a positive size");
        // The default is resolved before the key is made, so omitting the colour and passing white
        // give the same cached sprite.
        var col = color ?? Color.white;
        var key = $"icon:{kind}:{size}:{col}";
        return Cached(key, () => Sprite.Create(Draw(size, size, kind.ToString(), canvas => DrawIcon(canvas, kind, size, col))));
    }

    /// <summary>A vertical gradient strip, top colour to bottom colour (stretched over backgrounds).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 64)
    {
        var key = $"gradient:{top}:{bottom}:{height}";
        return Cached(key, () =>
        {
            // Both columns get the same colour, so stretching the strip sideways leaves it even.
            var t = new Texture2D(2, height) { name = "gradient" };
            for (var y = 0; y < height; y++)
            {
                // Row 0 is the bottom of the texture, so the blend starts at the bottom colour; at
                // height 64, row 63 gives 63 / 63 = 1, the pure top colour.
                var c = Color.Lerp(bottom, top, y / (float)(height - 1));
                t.SetPixel(0, y, c);
                t.SetPixel(1, y, c);
            }
            t.Apply();
            return Sprite.Create(t);
        });
    }

    static Sprite Cached(string key, Func<Sprite> make)
    {
        // The lock is held while the sprite is drawn, so two threads asking for the same key
        // cannot both draw it. Other requests wait meanwhile, even for sprites already cached.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s))
            {
                // If drawing throws, nothing is stored and the next request tries again.
                s = make();
                // Replaces the name that Sprite.Create took from the texture, so the sprite's name
                // shows its parameters.
                s.name = key;
                Cache[key] = s;
            }
            return s;
        }
    }

    /// <summary>
    /// A stroke width above zero gives an outline paint and zero gives a filling one. The caller
    /// owns the result and must dispose of it.
    /// </summary>
    static SKPaint Paint(Color c, float stroke = 0)
    {
        var c32 = (Color32)c;
        return new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(c32.r, c32.g, c32.b, c32.a),
            Style = stroke > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
            StrokeWidth = stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
    }

    static void RoundRect(SKCanvas canvas, int w, int h, float radius, Color fill, float borderWidth, Color? borderColor)
    {
        // The border is stroked centred on the rectangle's edge, so half its width plus half a
        // pixel is kept free. A border of 2 insets by 1.5, and its outer edge lies 0.5 pixels
        // inside the texture.
        var inset = borderWidth / 2 + 0.5f;
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        using var paint = Paint(fill);
        canvas.DrawRoundRect(rect, radius, radius, paint);
        if (borderWidth > 0 && borderColor is { } bc)
        {
            using var stroke = Paint(bc, borderWidth);
            stroke.StrokeCap = SKStrokeCap.Butt;
            // This radius belongs to the middle of the stroke, whose outer edge is rounder by half
            // the width: radius 12 with border 2 is drawn at 11, and the outside corner comes out
            // at 12. Max holds it at zero for borders wider than twice the radius.
            canvas.DrawRoundRect(rect, MathF.Max(0, radius - borderWidth / 2), MathF.Max(0, radius - borderWidth / 2), stroke);
        }
    }

    /// <summary>Draws into a texture: SkiaSharp's rows go top-down, the texture's bottom-up, so the picture lands upright.</summary>
    internal static Texture2D Draw(int w, int h, string name, Action<SKCanvas> draw)
    {
        var tex = new Texture2D(w, h) { name = name };
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The canvas is disposed before the pixels are read, so its drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // Reinterprets the bytes without converting them, so Color32 must keep the channel order
        // and size of Rgba8888. The slicing below also counts on rows of exactly w pixels, without
        // padding.
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var dst = tex.PixelArray;
        // Flips the picture vertically: with h = 4, canvas row 0 goes to texture row 3 and row 3
        // to row 0.
        for (var row = 0; row < h; row++) src.Slice(row * w, w).CopyTo(dst.AsSpan((h - 1 - row) * w, w));
        // The pixels were written straight into the array, so the texture has to be told which
        // area changed before Apply.
        tex.MarkChanged(new RectInt(0, 0, w, h));
        tex.Apply();
        return tex;
    }

    static void DrawIcon(SKCanvas canvas, IconKind kind, int size, Color color)
    {
        // Icon coordinates and stroke widths below are written for a 64×64 grid with y pointing
        // down. The canvas scale adapts them: at size 128 the 9-unit stroke becomes 18 pixels
        // wide.
        var s = size / 64f;
        canvas.Scale(s);
        var stroke = 9f;
        using var fill = Paint(color);
        using var line = Paint(color, stroke);
        using var path = new SKPath();
        switch (kind)
        {
            case IconKind.Check:
                path.MoveTo(12, 34);
                path.LineTo(26, 48);
                path.LineTo(52, 18);
                canvas.DrawPath(path, line);
                break;
            case IconKind.Cross:
                canvas.DrawLine(16, 16, 48, 48, line);
                canvas.DrawLine(48, 16, 16, 48, line);
                break;
            case IconKind.Plus:
                canvas.DrawLine(32, 12, 32, 52, line);
                canvas.DrawLine(12, 32, 52, 32, line);
                break;
            case IconKind.Minus:
                canvas.DrawLine(12, 32, 52, 32, line);
                break;
            case IconKind.ArrowLeft:
            case IconKind.ArrowRight:
            case IconKind.ArrowUp:
            case IconKind.ArrowDown:
            {
                // One right-pointing arrow is drawn and turned about the centre (32, 32). With y
                // pointing down, positive angles turn clockwise, so 90 points down; the remaining
                // case, up, is 270.
                var angle = kind switch { IconKind.ArrowRight => 0f, IconKind.ArrowDown => 90f, IconKind.ArrowLeft => 180f, _ => 270f };
                canvas.Save();
                canvas.RotateDegrees(angle, 32, 32);
                canvas.DrawLine(12, 32, 48, 32, line);
                path.MoveTo(34, 16);
                path.LineTo(50, 32);
                path.LineTo(34, 48);
                canvas.DrawPath(path, line);
                canvas.Restore();
                break;
            }
            case IconKind.Star:
            {
                for (var i = 0; i < 10; i++)
                {
                    // Even points are tips at radius 28 and odd ones notches at 12, a tenth of a
                    // turn apart, starting straight up. The centre sits at y = 34 because the
                    // lower tips reach only to about 56.7 while the top one is at 6.
                    var r = i % 2 == 0 ? 28f : 12f;
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    var p = new SKPoint(32 + MathF.Cos(a) * r, 34 + MathF.Sin(a) * r);
                    if (i == 0) path.MoveTo(p);
                    else path.LineTo(p);
                }
                path.Close();
                using var round = Paint(color);
                round.PathEffect = SKPathEffect.CreateCorner(2);
                canvas.DrawPath(path, round);
                break;
            }
            case IconKind.Coin:
            {
                var gold = color;
                // Rim and ring are derived from the icon's colour, with blue reduced most so the
                // shade turns warmer; white becomes (0.7, 0.6, 0.3). Alpha is kept.
                var dark = new Color(gold.r * 0.7f, gold.g * 0.6f, gold.b * 0.3f, gold.a);
                var light = Color.Lerp(gold, Color.white, 0.45f);
                // Layers go from back to front: the face of radius 24 covers the rim disc of 29
                // and leaves a band 5 units wide.
                using (var rim = Paint(dark)) canvas.DrawCircle(32, 32, 29, rim);
                using (var face = Paint(gold)) canvas.DrawCircle(32, 32, 24, face);
                using (var ring = Paint(dark, 3)) canvas.DrawCircle(32, 32, 18, ring);
                // The arc lies on the ring's own circle (radius 18) and brightens its upper left,
                // from 200 to 270 degrees, so it has to be drawn after the ring.
                using (var shine = Paint(light, 4)) canvas.DrawArc(new SKRect(14, 14, 50, 50), 200, 70, false, shine);
                break;
            }
            case IconKind.Heart:
                // The curves run from the bottom tip up the left side to the notch at (32, 18),
                // then back down the right. The right half mirrors the left about x = 32, so
                // change control points in pairs.
                path.MoveTo(32, 54);
                path.CubicTo(4, 34, 8, 10, 24, 10);
                path.CubicTo(30, 10, 32, 16, 32, 18);
                path.CubicTo(32, 16, 34, 10, 40, 10);
                path.CubicTo(56, 10, 60, 34, 32, 54);
                path.Close();
                canvas.DrawPath(path, fill);
                break;
            case IconKind.Play:
                path.MoveTo(20, 12);
                path.LineTo(52, 32);
                path.LineTo(20, 52);
                path.Close();
                canvas.DrawPath(path, fill);
                break;
            case IconKind.Pause:
                canvas.DrawRoundRect(new SKRect(16, 12, 28, 52), 3, 3, fill);
                canvas.DrawRoundRect(new SKRect(36, 12, 48, 52), 3, 3, fill);
                break;
            case IconKind.Lock:
            {
                using var shackle = Paint(color, 7);
                // A half circle over the top, ending at (20, 22) and (44, 22), where the two
                // straight legs continue down into the body.
                canvas.DrawArc(new SKRect(20, 8, 44, 36), 180, 180, false, shackle);
                canvas.DrawLine(20, 22, 20, 30, shackle);
                canvas.DrawLine(44, 22, 44, 30, shackle);
                canvas.DrawRoundRect(new SKRect(12, 28, 52, 56), 5, 5, fill);
                break;
            }
            case IconKind.Gear:
            {
                // Eight copies of the top tooth, 45 degrees apart. Each reaches inward to y = 18,
                // past the disc's edge at y = 14, so no gap shows.
                for (var i = 0; i < 8; i++)
                {
                    canvas.Save();
                    canvas.RotateDegrees(i * 45, 32, 32);
                    canvas.DrawRoundRect(new SKRect(27, 4, 37, 18), 2, 2, fill);
                    canvas.Restore();
                }
                canvas.DrawCircle(32, 32, 18, fill);
                // Clear erases to transparent, which painting with a transparent colour would not
                // do. The hole must come after the disc and teeth.
                using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
                canvas.DrawCircle(32, 32, 8, hole);
                break;
            }
            case IconKind.Home:
                // The doorway, x 26 to 38 from y 40 down, is a notch in the outline itself, so
                // nothing has to be erased.
                path.MoveTo(32, 8);
                path.LineTo(58, 32);
                path.LineTo(50, 32);
                path.LineTo(50, 56);
                path.LineTo(38, 56);
                path.LineTo(38, 40);
                path.LineTo(26, 40);
                path.LineTo(26, 56);
                path.LineTo(14, 56);
                path.LineTo(14, 32);
                path.LineTo(6, 32);
                path.Close();
                canvas.DrawPath(path, fill);
                break;
            case IconKind.Gift:
                canvas.DrawRect(new SKRect(10, 26, 54, 56), fill);
                canvas.DrawRect(new SKRect(6, 18, 58, 28), fill);
                // Cuts the ribbon out of the box and lid as a transparent stripe. The bow is drawn
                // afterwards because its stroke reaches below y = 18, where the cut would bite
                // into it.
                using (var ribbon = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                    canvas.DrawRect(new SKRect(29, 18, 35, 56), ribbon);
                using (var bow = Paint(color, 5))
                {
                    canvas.DrawOval(new SKRect(16, 6, 32, 18), bow);
                    canvas.DrawOval(new SKRect(32, 6, 48, 18), bow);
                }
                break;
            case IconKind.Clock:
            {
                using var ring = Paint(color, 6);
                canvas.DrawCircle(32, 32, 25, ring);
                using var hands = Paint(color, 5);
                // The upright hand is 16 units long and the other about 13.4, so the clock reads
                // roughly four.
                canvas.DrawLine(32, 32, 32, 16, hands);
                canvas.DrawLine(32, 32, 44, 38, hands);
                break;
            }
        }
    }
}
