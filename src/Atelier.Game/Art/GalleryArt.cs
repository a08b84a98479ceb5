using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Art;

/// <summary>
/// The gallery's procedural images. Surfaces are drawn in near-white shades so that one texture
/// serves every location, tinted by the location's colours. Each image is made once and shared; the
/// patterns come from fixed seeds and never draw on the game's random generator.
/// </summary>
public static partial class GalleryArt
{
    static readonly KeyedCache<string, Texture2D> Textures = new();
    static readonly Dictionary<string, Sprite> Sprites = new();

    static Texture2D Cached(string name, int width, int height, Func<int, int, Color> pixel) =>
        Textures.Get(name, () =>
        {
            var t = ImageCache.GetOrMake($"gallery {name} {width}x{height}", () =>
            {
                var drawn = new Texture2D(width, height);
                for (var y = 0; y < height; y++)
                    for (var x = 0; x < width; x++)
                        drawn.SetPixel(x, y, pixel(x, y));
                drawn.Apply();
                return drawn;
            });
            // Every room image here is opaque and seen at all distances.
            t.name = name;
            t.isOpaque = true;
            t.useMipMaps = true;
            return t;
        });

    static float Noise(int seed, int x, int y)
    {
        // A cheap integer hash: the same pixel always gets the same grain.
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static Color Grey(float v) => new(v, v, v, 1);

    /// <summary>
    /// Straight planks, lighter and darker by plank, with dark seams. The floor shows the image once,
    /// so it holds the whole floor's planks: 32 rows over the room's depth, in the room's proportions.
    /// </summary>
    public static Texture2D Parquet() => Cached("Parquet", 512, 384, (x, y) =>
    {
        const int row = 12, length = 96;
        var plank = y / row;
        var offset = plank * 37 % length;
        var column = (x + offset) / length;
        var shade = 0.80f + 0.2f * Noise(3, plank, column);
        var grain = 0.05f * MathF.Sin((x + offset) * 0.21f + plank * 1.9f + 2 * MathF.Sin(y * 0.5f)) + 0.03f * (Noise(5, x, y) - 0.5f);
        var seam = y % row == 0 || (x + offset) % length == 0 ? 0.6f : 1f;
        return Grey(Math.Clamp(shade * seam * (1 + grain), 0, 1));
    });

    /// <summary>Soft plaster: a faint mottle that keeps large walls from looking flat.</summary>
    public static Texture2D Plaster() => Cached("Plaster", 128, 128, (x, y) =>
    {
        var mottle = 0.04f * (MathF.Sin(x * 0.09f + MathF.Sin(y * 0.07f) * 2) + MathF.Sin(y * 0.11f));
        return Grey(0.93f + mottle + 0.03f * (Noise(11, x, y) - 0.5f));
    });

    /// <summary>Unpainted canvas: an off-white weave.</summary>
    public static Texture2D Linen() => Cached("Linen", 128, 128, (x, y) =>
    {
        var weave = (x % 4 < 2 ? 0.015f : -0.015f) + (y % 4 < 2 ? 0.015f : -0.015f);
        var v = 0.95f + weave + 0.025f * (Noise(17, x, y) - 0.5f);
        return new Color(v, v * 0.975f, v * 0.93f, 1);
    });

    /// <summary>The thread pitch of <see cref="CanvasWeave"/> in pixels.</summary>
    public const int WeavePitch = 6;

    /// <summary>
    /// Primed cotton duck seen close: threads over and under one another, each bulging in the middle
    /// of its run and shaded into the crossing, with slubs of thicker yarn. It repeats seamlessly; the
    /// drawing panel shows it behind the paint.
    /// </summary>
    public static Texture2D CanvasWeave()
    {
        const int size = WeavePitch * 32;
        var t = Cached("Canvas Weave", size, size, (x, y) =>
        {
            int cx = x / WeavePitch, cy = y / WeavePitch;
            float fx = (x % WeavePitch + 0.5f) / WeavePitch, fy = (y % WeavePitch + 0.5f) / WeavePitch;
            // The weft lies on top where column and row agree, the warp elsewhere.
            var weftOver = ((cx + cy) & 1) == 0;
            var across = weftOver ? fy : fx; // across the thread on top
            var along = weftOver ? fx : fy;
            var bulge = MathF.Sin(across * MathF.PI); // round thread
            var dip = 0.55f + 0.45f * MathF.Sin(along * MathF.PI); // dives under at its ends
            var slub = 0.04f * (Noise(weftOver ? 51 : 53, weftOver ? cy : cx, (weftOver ? cx : cy) / 3) - 0.5f);
            var v = 0.84f + 0.13f * bulge * dip + slub + 0.02f * (Noise(57, x, y) - 0.5f);
            return new Color(v, v * 0.975f, v * 0.925f, 1);
        });
        t.wrapMode = TextureWrapMode.Repeat;
        return t;
    }

    /// <summary>Long wood grain for doors, easels and benches.</summary>
    public static Texture2D WoodGrain() => Cached("Wood Grain", 64, 256, (x, y) =>
    {
        var ring = MathF.Sin(x * 0.35f + MathF.Sin(y * 0.05f) * 2.5f + Noise(23, x / 8, 0) * 2);
        return Grey(Math.Clamp(0.86f + 0.09f * ring + 0.04f * (Noise(29, x, y) - 0.5f), 0, 1));
    });

    /// <summary>A door leaf: four raised panels in a frame of grain.</summary>
    public static Texture2D DoorPanels() => Cached("Door Panels", 128, 256, (x, y) =>
    {
        var grain = 0.86f + 0.07f * MathF.Sin(x * 0.3f + MathF.Sin(y * 0.04f) * 2) + 0.03f * (Noise(31, x, y) - 0.5f);
        bool InPanel(int px, int py) => px is > 16 and < 111 && (py is > 16 and < 118 || py is > 138 and < 240) && !(px is > 60 and < 68);
        var edge = InPanel(x, y) && !(InPanel(x - 3, y) && InPanel(x + 3, y) && InPanel(x, y - 3) && InPanel(x, y + 3));
        var v = InPanel(x, y) ? (edge ? grain * 0.78f : grain * 1.04f) : grain;
        if (x is > 96 and < 104 && y is > 118 and < 138) v = 0.35f; // the handle's shadow
        return Grey(Math.Clamp(v, 0, 1));
    });

    /// <summary>A rug with a border and a diamond field, in the location's accent colour.</summary>
    public static Texture2D Rug(Color accent) => Cached("Rug " + accent, 128, 192, (x, y) =>
    {
        var border = x < 10 || x > 117 || y < 10 || y > 181;
        var inner = x is >= 14 and <= 113 && y is >= 14 and <= 177;
        var diamond = MathF.Abs(x - 64) / 50f + MathF.Abs(y - 96) / 82f < 1;
        var fleck = 0.9f + 0.1f * Noise(37, x, y);
        Color c = border ? accent * 0.7f : !inner ? new Color(0.93f, 0.87f, 0.72f, 1) : diamond ? accent : accent * 0.45f + new Color(0.5f, 0.45f, 0.35f) * 0.55f;
        return new Color(c.r * fleck, c.g * fleck, c.b * fleck, 1);
    });

    // ---------------------------------------------------------------- interface sprites

    static Sprite CachedSprite(string name, int size, Func<float, float, Color> pixel)
    {
        lock (Sprites)
        {
            if (Sprites.TryGetValue(name, out var cached)) return cached;
            var t = new Texture2D(size, size) { name = name };
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    t.SetPixel(x, y, pixel((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1));
            t.Apply();
            var sprite = Sprite.Create(t);
            sprite.name = name;
            Sprites[name] = sprite;
            return sprite;
        }
    }

    static float Coverage(float distanceInside, float pixel) => Math.Clamp(distanceInside / pixel + 0.5f, 0, 1);

    /// <summary>A clock face: a cream dial in a dark rim, with twelve hour marks.</summary>
    public static Sprite ClockFace() => CachedSprite("Clock Face", 192, (u, v) =>
    {
        const float px = 2f / 192;
        var r = MathF.Sqrt(u * u + v * v);
        var outside = Coverage(1 - r, px);
        if (outside <= 0) return new Color(0, 0, 0, 0);
        var rim = new Color(0.22f, 0.16f, 0.12f, 1);
        var dial = new Color(0.99f, 0.96f, 0.88f, 1);
        var c = Color.Lerp(rim, dial, Coverage(0.88f - r, px));
        var angle = MathF.Atan2(u, v);
        var sector = MathF.Round(angle / (MathF.PI / 6));
        var off = MathF.Abs(angle - sector * MathF.PI / 6) * r;
        var major = (int)sector % 3 == 0;
        var markInside = r is > 0.66f and < 0.82f && off < (major ? 0.035f : 0.02f);
        if (markInside) c = rim;
        return new Color(c.r, c.g, c.b, outside);
    });

    /// <summary>A clock hand pointing up from the dial's centre; its pivot is the image's centre.</summary>
    public static Sprite ClockHand(bool minutes) => CachedSprite(minutes ? "Minute Hand" : "Hour Hand", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var length = minutes ? 0.86f : 0.58f;
        var half = minutes ? 0.035f : 0.055f;
        var along = Math.Clamp(v, -0.12f, length);
        var dx = MathF.Abs(u);
        var dy = v - along;
        var taper = half * (1 - 0.5f * Math.Clamp(v / length, 0, 1));
        var inside = Coverage(taper - MathF.Sqrt(dx * dx + dy * dy * 4), px);
        var hub = Coverage(0.09f - MathF.Sqrt(u * u + v * v), px);
        var a = MathF.Max(inside, hub);
        return new Color(0.18f, 0.12f, 0.10f, a);
    });

    /// <summary>An opaque veil for full-screen overlays: warm near-black, darker towards the edges.</summary>
    public static Sprite Vignette() => CachedSprite("Vignette", 128, (u, v) =>
    {
        var d = Math.Clamp(MathF.Sqrt(u * u + v * v) / 1.42f, 0, 1);
        var k = 1 - 0.55f * d * d;
        return new Color(0.14f * k, 0.11f * k, 0.09f * k, 1);
    });

    /// <summary>A palette-shaped loading mark that turns while a scene loads.</summary>
    public static Sprite LoadingMark() => CachedSprite("Loading Mark", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var r = MathF.Sqrt(u * u + v * v);
        var ring = Coverage(0.12f - MathF.Abs(r - 0.78f), px);
        var angle = (MathF.Atan2(v, u) + MathF.PI) / (2 * MathF.PI);
        var dots = new[] { new Color(0.91f, 0.30f, 0.24f, 1), new Color(0.98f, 0.76f, 0.20f, 1), new Color(0.22f, 0.60f, 0.86f, 1), new Color(0.30f, 0.70f, 0.40f, 1) };
        var c = dots[Math.Clamp((int)(angle * 4), 0, 3)];
        return new Color(c.r, c.g, c.b, ring * (0.35f + 0.65f * angle));
    });

    /// <summary>A framed picture: a gold frame around a sky, a sun and a green hill; the goal icon of a picture goal.</summary>
    public static Sprite PictureIcon() => CachedSprite("Picture Icon", 128, (u, v) => FramedLandscape(u, v, 0.92f, 0.72f));

    /// <summary>A framed picture lying wide or standing tall: the two orientation choices of the placement window.</summary>
    public static Sprite OrientationIcon(bool horizontal) => CachedSprite(horizontal ? "Landscape Icon" : "Portrait Icon", 128,
        (u, v) => horizontal ? FramedLandscape(u, v, 0.92f, 0.62f) : FramedLandscape(u, v, 0.62f, 0.92f));

    static Color FramedLandscape(float u, float v, float halfWidth, float halfHeight)
    {
        const float px = 2f / 128;
        var edge = MathF.Min(halfWidth - MathF.Abs(u), halfHeight - MathF.Abs(v));
        var a = Coverage(edge, px);
        if (a <= 0) return new Color(0, 0, 0, 0);
        var gold = new Color(0.86f, 0.64f, 0.22f, 1);
        if (edge < 0.13f) return new Color(gold.r, gold.g, gold.b, a);
        var y = (v + halfHeight) / (2 * halfHeight);
        var x = (u + halfWidth) / (2 * halfWidth);
        var hill = 0.35f + 0.12f * MathF.Sin(x * 5.5f);
        Color c;
        if (y < hill) c = new Color(0.30f, 0.62f, 0.33f, 1);
        else if (MathF.Pow(x - 0.7f, 2) + MathF.Pow(y - 0.7f, 2) < 0.012f) c = new Color(1f, 0.82f, 0.30f, 1);
        else c = new Color(0.55f, 0.78f, 0.95f, 1);
        return c;
    }

    /// <summary>A red ring with a slash across, laid over a tool icon that is out of trend.</summary>
    public static Sprite OutOfTrendMark() => CachedSprite("Out Of Trend", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var r = MathF.Sqrt(u * u + v * v);
        var ring = Coverage(0.1f - MathF.Abs(r - 0.84f), px);
        var slash = r < 0.86f ? Coverage(0.09f - MathF.Abs(u + v) / MathF.Sqrt(2), px) : 0;
        var a = MathF.Max(ring, slash);
        return new Color(0.86f, 0.12f, 0.12f, a);
    });

    /// <summary>Two beamed notes in ink, on the music button of the settings.</summary>
    public static Sprite MusicIcon() => CachedSprite("Music Icon", 128, (u, v) =>
    {
        const float px = 2f / 128;
        static float Head(float u, float v, float cx, float cy)
        {
            // A note head: an ellipse leaning a little, as printed notes do.
            var (x, y) = (u - cx, v - cy);
            var (a, b) = (x * 0.94f + y * 0.34f, -x * 0.34f + y * 0.94f);
            return 1 - MathF.Sqrt(a * a / (0.2f * 0.2f) + b * b / (0.14f * 0.14f));
        }
        var heads = MathF.Max(Head(u, v, -0.38f, -0.5f), Head(u, v, 0.38f, -0.36f));
        var stems = MathF.Min(Segment(u, v, -0.2f, -0.48f, -0.2f, 0.5f), Segment(u, v, 0.56f, -0.34f, 0.56f, 0.64f));
        var beam = Segment(u, v, -0.2f, 0.5f, 0.56f, 0.64f);
        var a = MathF.Max(Coverage(heads * 0.14f, px), MathF.Max(Coverage(0.05f - stems, px), Coverage(0.1f - beam, px)));
        return new Color(0.17f, 0.13f, 0.11f, a);
    });

    /// <summary>A loudspeaker with two waves in ink, on the sound button of the settings.</summary>
    public static Sprite SoundIcon() => CachedSprite("Sound Icon", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var body = u is >= -0.7f and <= -0.36f && MathF.Abs(v) <= 0.22f;
        var spread = 0.22f + (u + 0.36f) / 0.46f * 0.36f;
        var cone = u is > -0.36f and <= 0.1f && MathF.Abs(v) <= spread;
        var speaker = body || cone ? 1f : 0f;
        var r = MathF.Sqrt((u - 0.05f) * (u - 0.05f) + v * v);
        var facing = u > 0.05f && MathF.Abs(v) < (u - 0.05f) * 1.2f;
        var waves = facing ? MathF.Max(Coverage(0.06f - MathF.Abs(r - 0.38f), px), Coverage(0.06f - MathF.Abs(r - 0.66f), px)) : 0;
        return new Color(0.17f, 0.13f, 0.11f, MathF.Max(speaker, waves));
    });

    /// <summary>A green tick in a ring, laid over a tool icon that is in trend.</summary>
    public static Sprite InTrendMark() => CachedSprite("In Trend", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var d = MathF.Min(Segment(u, v, -0.45f, 0.0f, -0.12f, -0.35f), Segment(u, v, -0.12f, -0.35f, 0.5f, 0.4f));
        return new Color(0.16f, 0.62f, 0.27f, Coverage(0.12f - d, px));
    });

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var (dx, dy) = (bx - ax, by - ay);
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        var (px, py) = (x - ax - t * dx, y - ay - t * dy);
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>A round coin with a euro sign: the icon of a buyer's offer.</summary>
    public static Sprite OfferIcon() => CachedSprite("Offer Icon", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var r = MathF.Sqrt(u * u + v * v);
        var a = Coverage(0.9f - r, px);
        if (a <= 0) return new Color(0, 0, 0, 0);
        var rim = new Color(0.72f, 0.50f, 0.10f, 1);
        var face = new Color(0.98f, 0.80f, 0.26f, 1);
        var c = r > 0.78f ? rim : face;
        // The euro sign: an open ring with two bars.
        var ringDistance = MathF.Abs(r - 0.42f);
        var open = u > 0.18f && MathF.Abs(v) < 0.28f;
        var sign = !open && ringDistance < 0.08f;
        var bars = u > -0.62f && u < 0.12f && (MathF.Abs(v - 0.1f) < 0.045f || MathF.Abs(v + 0.1f) < 0.045f);
        if (sign || bars) c = rim;
        return new Color(c.r, c.g, c.b, a);
    });

    /// <summary>A spark of the fireworks: a white-hot core in a soft halo, tinted by the image colour.</summary>
    public static Sprite Spark() => CachedSprite("Spark", 64, (u, v) =>
    {
        var r = MathF.Sqrt(u * u + v * v);
        var core = Math.Clamp((0.35f - r) / 0.1f, 0, 1);
        var halo = MathF.Max(0, 1 - r) * MathF.Max(0, 1 - r);
        return new Color(1, 1, 1, MathF.Min(1, core + 0.8f * halo));
    });
}
