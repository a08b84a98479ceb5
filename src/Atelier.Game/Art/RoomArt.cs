using Atelier.Engine;
using SkiaSharp;

namespace Atelier.Game.Art;

/// <summary>
/// The drawing kit of the rooms' procedural images: each image is drawn once with Skia's vector
/// canvas and kept, the grain and scatter come from fixed seeds, never from the game's random
/// generator. Surfaces that repeat across a floor or a wall are drawn seamless and wrap; every room
/// image keeps mip maps, so that a floor far off or a picture across the room shows smooth.
/// </summary>
public static partial class RoomArt
{
    static readonly KeyedCache<string, Texture2D> Cache = new();

    /// <summary>
    /// An image drawn once under its name; later calls get the same image, and a call while another
    /// thread draws it waits for that one. A cut-out (a window's frame, a wheel) says it is not opaque.
    /// </summary>
    static Texture2D Cached(string name, int width, int height, Action<SKCanvas> draw, bool repeat = false, bool opaque = true) =>
        Cache.Get(name, () =>
        {
            var texture = ImageCache.GetOrMake($"room {name} {width}x{height}", () => TexturePainter.Paint(name, width, height, draw));
            texture.name = name;
            texture.useMipMaps = true;
            texture.wrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
            texture.isOpaque = opaque;
            return texture;
        });

    static SKColor Hex(string html) => SKColor.Parse(html);

    static SKColor Shade(SKColor c, float k) => new(
        (byte)Math.Clamp(c.Red * k, 0, 255), (byte)Math.Clamp(c.Green * k, 0, 255), (byte)Math.Clamp(c.Blue * k, 0, 255), c.Alpha);

    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));

    static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    static SKPaint Line(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    static SKPaint Soft(SKColor c, float blur) => new() { Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };

    static SKPaint Vertical(float top, float bottom, params SKColor[] colours) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colours, SKShaderTileMode.Clamp),
    };

    static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colours) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colours, SKShaderTileMode.Clamp),
    };

    /// <summary>A small seeded generator for one image.</summary>
    sealed class Dice(int seed)
    {
        readonly Random _random = new(seed);

        public float Unit() => (float)_random.NextDouble();

        public float Range(float min, float max) => min + (max - min) * Unit();

        public int Below(int n) => _random.Next(n);
    }

    /// <summary>
    /// Draws <paramref name="draw"/> nine times, shifted by the tile's size each way, so that what
    /// crosses an edge comes back in at the other: the tile repeats without a seam.
    /// </summary>
    static void Wrapped(SKCanvas canvas, float width, float height, Action draw)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                canvas.Save();
                canvas.Translate(dx * width, dy * height);
                draw();
                canvas.Restore();
            }
        }
    }

    /// <summary>A faint speckle over the whole image, so that no surface is one flat colour.</summary>
    static void Grain(SKCanvas canvas, int width, int height, int seed, float strength, int count)
    {
        var dice = new Dice(seed);
        using var dark = Fill(new SKColor(0, 0, 0, (byte)(strength * 255)));
        using var light = Fill(new SKColor(255, 255, 255, (byte)(strength * 200)));
        for (var i = 0; i < count; i++)
        {
            var r = dice.Range(0.6f, 2.2f);
            canvas.DrawCircle(dice.Unit() * width, dice.Unit() * height, r, dice.Below(2) == 0 ? dark : light);
        }
    }
}
