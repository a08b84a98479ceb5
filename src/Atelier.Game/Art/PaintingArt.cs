/*
 * Stamp and Icon follow the same path: under a lock they look the tool name up, and on a miss they
 * evaluate a formula at each pixel, apply the texture and store it for later calls. The formulas
 * work in coordinates from -1 to 1 across the image, with raw pixel indices passed along for the
 * grain. StampAlpha yields only an opacity, whereas IconPixel layers coloured shapes, taking
 * coverage from Capsule and Box and blending with Over. The two caches have separate locks, and
 * neither path calls the other.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Art;

/// <summary>
/// The painting tools' images: each tool's stamp (white, its alpha the shape the canvas scales and
/// tints) and its icon for the tools row. Stamps differ so that every tool leaves its own mark: a
/// soft round brush, a grainy pencil point, a flat marker, a speckled spray and a rough chalk. The
/// patterns come from fixed seeds; each image is made once and shared.
/// </summary>
public static class PaintingArt
{
    public const int StampSize = 128;

    /// <summary>
    /// Each name here has a case in both StampAlpha and IconPixel. A name added without them still
    /// draws, but as a plain hard disc for the stamp and a fully transparent icon.
    /// </summary>
    public static readonly string[] ToolNames = ["brush", "pencil", "marker", "spray", "chalk"];

    static readonly Dictionary<string, Texture2D> Stamps = new();
    static readonly Dictionary<string, Sprite> Icons = new();

    public static Texture2D Stamp(string tool)
    {
        lock (Stamps)
        {
            if (Stamps.TryGetValue(tool, out var cached)) return cached;
            var t = new Texture2D(StampSize, StampSize) { name = "Stamp " + tool };
            for (var y = 0; y < StampSize; y++)
                for (var x = 0; x < StampSize; x++)
                {
                    // Sampling at pixel centres keeps the shape symmetric: x = 0 gives about
                    // -0.996 and x = 127 about 0.996, so no pixel lands exactly on 0.
                    var u = (x + 0.5f) / StampSize * 2 - 1;
                    var v = (y + 0.5f) / StampSize * 2 - 1;
                    t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(StampAlpha(tool, u, v, x, y), 0, 1)));
                }
            t.Apply();
            // Stored only after the pixels are applied, so an exception while drawing leaves no
            // half-made entry behind.
            Stamps[tool] = t;
            return t;
        }
    }

    static float StampAlpha(string tool, float u, float v, int x, int y)
    {
        var r = MathF.Sqrt(u * u + v * v);
        switch (tool)
        {
            case "brush":
                // Solid up to radius 0.55, then a linear fall to 0 at 1; for example r = 0.775
                // gives 1 - 0.225 / 0.45 = 0.5.
                return r >= 1 ? 0 : r <= 0.55f ? 1 : 1 - (r - 0.55f) / 0.45f;
            case "pencil":
                {
                    var core = r >= 0.6f ? 0 : r <= 0.35f ? 1 : 1 - (r - 0.35f) / 0.25f;
                    return core * (0.55f + 0.45f * Noise(11, x, y));
                }
            case "marker":
                {
                    // Scaling v by 1.6 flattens the square: the tip reaches 0.92 across but only
                    // 0.92 / 1.6 = 0.575 up and down.
                    var edge = MathF.Max(MathF.Abs(u), MathF.Abs(v) * 1.6f);
                    return edge >= 0.92f ? 0 : 0.8f;
                }
            case "spray":
                {
                    if (r >= 1) return 0;
                    // The threshold rises with radius, from 0.55 at the centre to 0.95 at the rim,
                    // so roughly 45% of pixels pass in the middle and 5% at the edge.
                    var speck = Noise(29, x, y) > 0.55f + 0.4f * r ? 1f : 0f;
                    return speck * (1 - r * 0.6f);
                }
            case "chalk":
                {
                    var ellipse = MathF.Sqrt(u * u * 0.7f + v * v * 1.6f);
                    if (ellipse >= 1) return 0;
                    // Integer division gives each 3 by 3 block one shared coarse value, and the
                    // per-pixel noise roughens it. The weights sum to 1, so the grain stays within
                    // 0 to 1.
                    var grain = Noise(41, x / 3, y / 3) * 0.6f + Noise(43, x, y) * 0.4f;
                    return grain > 0.38f ? 0.9f : 0;
                }
            default:
                return r < 1 ? 1 : 0;
        }
    }

    static float Noise(int seed, int x, int y)
    {
        // Relies on integer arithmetic wrapping on overflow; a checked context would throw here.
        // The low 16 bits over 65535 give a value from 0 to 1 inclusive.
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>The tool's picture for the tools row and the trend icons.</summary>
    public static Sprite Icon(string tool)
    {
        lock (Icons)
        {
            if (Icons.TryGetValue(tool, out var cached)) return cached;
            const int size = 128;
            var t = new Texture2D(size, size) { name = "Icon " + tool };
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    t.SetPixel(x, y, IconPixel(tool, (x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1, x, y));
            t.Apply();
            var sprite = Sprite.Create(t);
            sprite.name = t.name;
            Icons[tool] = sprite;
            return sprite;
        }
    }

    static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Later shapes cover earlier ones, so the order of the Over calls matters: the pencil's dark
    /// point, for one, must follow the wood cone it sits on.
    /// </summary>
    static Color IconPixel(string tool, float u, float v, int x, int y)
    {
        var p = new Vector2(u, v);
        var c = Clear;
        // Every tool lies along the same diagonal, its working end at the lower left.
        var tip = new Vector2(-0.72f, -0.72f);
        var end = new Vector2(0.72f, 0.72f);
        switch (tool)
        {
            case "brush":
                c = Over(c, Capsule(p, new Vector2(-0.1f, -0.1f), end, 0.11f), new Color(0.72f, 0.42f, 0.20f, 1));
                c = Over(c, Capsule(p, new Vector2(-0.32f, -0.32f), new Vector2(-0.1f, -0.1f), 0.13f), new Color(0.75f, 0.76f, 0.80f, 1));
                c = Over(c, Capsule(p, tip, new Vector2(-0.36f, -0.36f), 0.14f, taper: true), new Color(0.85f, 0.20f, 0.25f, 1));
                break;
            case "pencil":
                c = Over(c, Capsule(p, new Vector2(-0.42f, -0.42f), end, 0.15f), new Color(0.98f, 0.78f, 0.18f, 1));
                c = Over(c, Capsule(p, new Vector2(0.55f, 0.55f), end, 0.15f), new Color(0.92f, 0.55f, 0.60f, 1));
                c = Over(c, Capsule(p, tip, new Vector2(-0.42f, -0.42f), 0.15f, taper: true), new Color(0.93f, 0.80f, 0.62f, 1));
                c = Over(c, Capsule(p, tip, new Vector2(-0.62f, -0.62f), 0.05f, taper: true), new Color(0.2f, 0.2f, 0.22f, 1));
                break;
            case "marker":
                c = Over(c, Capsule(p, new Vector2(-0.45f, -0.45f), end, 0.22f), new Color(0.22f, 0.50f, 0.85f, 1));
                c = Over(c, Capsule(p, new Vector2(0.3f, 0.3f), end, 0.23f), new Color(0.12f, 0.25f, 0.50f, 1));
                c = Over(c, Capsule(p, tip, new Vector2(-0.45f, -0.45f), 0.12f), new Color(0.10f, 0.12f, 0.15f, 1));
                break;
            case "spray":
                {
                    var can = Box(p, new Vector2(0.25f, -0.15f), new Vector2(0.36f, 0.62f));
                    c = Over(c, can, new Color(0.35f, 0.70f, 0.45f, 1));
                    c = Over(c, Box(p, new Vector2(0.25f, 0.55f), new Vector2(0.2f, 0.1f)), new Color(0.75f, 0.76f, 0.80f, 1));
                    c = Over(c, Box(p, new Vector2(0.1f, 0.66f), new Vector2(0.1f, 0.06f)), new Color(0.2f, 0.2f, 0.22f, 1));
                    // Dividing the indices by 4 makes droplets of 4 by 4 pixels, and about 38% of
                    // the blocks near the nozzle pass the threshold.
                    var mist = u < 0 && v > 0.2f && Vector2.Distance(p, new Vector2(-0.45f, 0.62f)) < 0.38f && Noise(7, x / 4, y / 4) > 0.62f;
                    if (mist) c = Over(c, 1, new Color(0.35f, 0.70f, 0.45f, 0.9f));
                    break;
                }
            case "chalk":
                c = Over(c, Capsule(p, new Vector2(-0.5f, -0.5f), new Vector2(0.6f, 0.6f), 0.2f), new Color(0.93f, 0.52f, 0.62f, 1));
                c = Over(c, Capsule(p, new Vector2(0.1f, 0.1f), new Vector2(0.6f, 0.6f), 0.205f), new Color(0.30f, 0.45f, 0.75f, 1));
                if (v < -0.35f && u < -0.2f && Noise(3, x / 3, y / 3) > 0.7f) c = Over(c, 1, new Color(0.93f, 0.52f, 0.62f, 0.8f));
                break;
        }
        return c;
    }

    /// <summary>
    /// One icon pixel in -1 to 1 coordinates, used to soften edges. The 128 must match the size in
    /// Icon, or edges turn blurred or jagged.
    /// </summary>
    const float Px = 2f / 128;

    /// <summary>Coverage of a rounded stroke from a to b; a tapered one narrows towards a.</summary>
    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius, bool taper = false)
    {
        // a and b must differ, because the squared length of ab is a divisor below.
        var ab = b - a;
        // The nearest point on the segment, as a fraction from a to b; clamping it is what rounds
        // the ends.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        // A tapered stroke keeps 15% of its radius at a: 0.14 becomes 0.021 there and is full at
        // b.
        var r = taper ? radius * (0.15f + 0.85f * t) : radius;
        var d = Vector2.Distance(p, a + ab * t);
        // Coverage is 0.5 exactly on the outline and reaches 1 half a pixel inside and 0 half a
        // pixel outside.
        return Math.Clamp((r - d) / Px + 0.5f, 0, 1);
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        // Here half holds half extents, so d is negative on both axes inside the box, and its
        // larger component tells how far the nearest side is.
        var d = Vector2.Abs(p - centre) - half;
        var outside = MathF.Max(d.X, d.Y);
        return Math.Clamp(-outside / Px + 0.5f, 0, 1);
    }

    static Color Over(Color under, float coverage, Color colour)
    {
        var a = coverage * colour.a;
        // Also keeps outA above zero for the division below when both layers are transparent.
        if (a <= 0) return under;
        var outA = a + under.a * (1 - a);
        // Colours are weighted by alpha and divided by the result's alpha, so a soft edge over
        // nothing keeps its full colour: coverage 0.5 of an opaque colour on Clear gives that
        // colour at alpha 0.5, not a darkened one.
        var mix = (colour * a + under * (under.a * (1 - a))) * (1 / outA);
        return new Color(mix.r, mix.g, mix.b, outA);
    }
}
