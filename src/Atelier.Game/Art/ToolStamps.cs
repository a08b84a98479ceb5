using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Art;

/// <summary>
/// The painting tools' procedural stamps and icons. A stamp is white with the tool's shape in its
/// alpha, so the paint colour tints it; the canvas scales it to the brush size. An icon is a little
/// swatch of a stroke made with the tool on a paper tile, so the player sees how each tool paints.
/// Everything comes from fixed seeds and is made once.
/// </summary>
public static class ToolStamps
{
    /// <summary>The tools of the drawing panel, in the order of its tools row and of the canvas layers.</summary>
    public static readonly string[] Tools = ["brush", "pencil", "marker", "spray", "fan"];

    public const int StampSize = 128;

    /// <summary>The name of the eraser's own stamp (not a tool of the row).</summary>
    public const string EraserName = "eraser";

    static readonly Dictionary<string, Texture2D> Stamps = new();
    static readonly Dictionary<string, Sprite> Icons = new();

    /// <summary>The stamp of a tool; an unknown name gets the plain round brush.</summary>
    public static Texture2D Stamp(string tool)
    {
        lock (Stamps)
        {
            if (Stamps.TryGetValue(tool, out var cached)) return cached;
            Func<float, float, int, int, float> alpha = tool switch
            {
                "pencil" => Pencil,
                "marker" => Marker,
                "spray" => Spray,
                "fan" => Fan,
                EraserName => Eraser,
                _ => Brush,
            };
            var t = new Texture2D(StampSize, StampSize) { name = "stamp " + tool };
            var c = (StampSize - 1) / 2f;
            for (var y = 0; y < StampSize; y++)
            {
                for (var x = 0; x < StampSize; x++)
                {
                    // Coordinates from the centre, -1 … 1 across the stamp.
                    var u = (x - c) / (StampSize / 2f);
                    var v = (y - c) / (StampSize / 2f);
                    t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(u, v, x, y), 0, 1)));
                }
            }
            t.Apply();
            Stamps[tool] = t;
            return t;
        }
    }

    // The canvas stamps a tool every quarter of its size, so anything in a stamp narrower than half
    // its radius would come out as a row of beads; every shape here fades out over at least that.

    /// <summary>
    /// A round head of loaded bristles. Across the head the paint comes in bristle streaks, some
    /// heavy and some dry, and the longer bristles fray the edge; the head fades out softly, so the
    /// stamps of a stroke merge. Drawn sideways the streaks run along the stroke; drawn up or down
    /// they fill in to an even coat. The middle of the head carries paint enough to cover at a dab.
    /// </summary>
    static float Brush(float u, float v, int x, int y)
    {
        var streak = Bristles(v);
        var reach = 0.78f + 0.17f * streak; // long bristles reach further
        var d = MathF.Sqrt(u * u + v * v);
        if (d >= reach) return 0;
        var body = SmoothStep(reach, reach - 0.55f, d);
        // A dab leaves its colour in full in the middle; the streaks show towards the flanks.
        var flank = SmoothStep(0.1f, 0.55f, MathF.Abs(v));
        var load = 0.56f + (0.12f + 0.40f * streak - 0.56f) * flank;
        return body * (load + 0.03f * (Noise(13, x, y) - 0.5f));
    }

    /// <summary>
    /// Graphite on paper: a firm core that fades out, with the grain of the paper's tooth in it, so
    /// a line builds up a soft grey with specks of white rather than a row of dots.
    /// </summary>
    static float Pencil(float u, float v, int x, int y)
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d >= 0.72f) return 0;
        var dome = 1 - d * d / (0.72f * 0.72f);
        var grain = Noise(23, x, y);
        var tooth = Noise(29, x / 2, y / 2);
        return dome * dome * (0.12f + 0.30f * grain * grain + 0.12f * tooth);
    }

    /// <summary>
    /// A broad felt tip held at a slant: an oval, broad one way and narrow the other, so a line is
    /// thick or thin by its direction, with crisp edges and an even ink. Its narrow side is a little
    /// wider than a stamp's step, and its ends are round, so the edges of a line stay smooth.
    /// </summary>
    static float Marker(float u, float v, int x, int y)
    {
        const float cos = 0.7071f, sin = 0.7071f;
        var a = (u * cos + v * sin) / 0.86f;
        var b = (-u * sin + v * cos) / 0.48f;
        var r = MathF.Sqrt(a * a + b * b);
        if (r >= 1.04f) return 0;
        var edge = Math.Clamp((1.04f - r) / 0.08f, 0, 1);
        return edge * (0.97f + 0.03f * Noise(31, (int)((a + 1) * 30), 0));
    }

    /// <summary>A mist of droplets, densest in the middle and fading softly outwards, a few of them fat.</summary>
    static float Spray(float u, float v, int x, int y)
    {
        var d2 = u * u + v * v;
        if (d2 >= 1f) return 0;
        var density = 0.30f * MathF.Exp(-2.6f * d2) * (1 - d2);
        if (Noise(37, x, y) < density) return 0.3f + 0.45f * Noise(41, x, y);
        // The odd larger drop, two pixels across.
        return Noise(43, x / 2, y / 2) < density * 0.12f ? 0.55f : 0f;
    }

    /// <summary>
    /// A fan brush: a spread of separate bristles along an arc, each a short upright line with its own
    /// load. Drawn up or down the bristles leave a bundle of fine parallel lines; dabbed or drawn
    /// sideways, rows of short upright marks like grass.
    /// </summary>
    static float Fan(float u, float v, int x, int y)
    {
        var best = 0f;
        foreach (var tip in FanTips)
        {
            var across = MathF.Abs(u - tip.U);
            if (across >= tip.Radius) continue;
            var along = MathF.Abs(v - tip.V) / 0.34f;
            if (along >= 1) continue;
            var a = tip.Load * SmoothStep(tip.Radius, tip.Radius * 0.35f, across) * (1 - along * along);
            best = MathF.Max(best, a);
        }
        return best;
    }

    /// <summary>The eraser's end: a firm round disc, so an erased line has round ends whatever the tool.</summary>
    static float Eraser(float u, float v, int x, int y)
    {
        var d = MathF.Sqrt(u * u + v * v);
        return Math.Clamp((0.9f - d) / 0.06f, 0, 1);
    }

    /// <summary>A fan's bristle: where its middle is, half its width and how much paint it carries.</summary>
    readonly record struct Tip(float U, float V, float Radius, float Load);

    static readonly Tip[] FanTips = MakeFanTips();
    static readonly float[] BristleProfile = MakeBristles();

    static Tip[] MakeFanTips()
    {
        var random = new Random(9);
        const int count = 11;
        var tips = new Tip[count];
        for (var k = 0; k < count; k++)
        {
            var a = (-0.36f + 0.72f * k / (count - 1)) * MathF.PI + (float)(random.NextDouble() - 0.5) * 0.08f;
            var r = 0.62f + 0.08f * (float)random.NextDouble();
            tips[k] = new Tip(r * MathF.Sin(a), 0.3f - r * MathF.Cos(a), 0.03f + 0.025f * (float)random.NextDouble(), 0.55f + 0.45f * (float)random.NextDouble());
        }
        return tips;
    }

    /// <summary>How heavily loaded the bristles are across a brush's head: a smoothed random row, 0 … 1.</summary>
    static float[] MakeBristles()
    {
        var random = new Random(5);
        var raw = new float[StampSize];
        for (var i = 0; i < raw.Length; i++) raw[i] = (float)random.NextDouble();
        var smooth = new float[StampSize];
        for (var i = 0; i < raw.Length; i++)
        {
            var sum = 0f;
            for (var k = -1; k <= 1; k++) sum += raw[Math.Clamp(i + k, 0, raw.Length - 1)] * (k == 0 ? 2 : 1);
            smooth[i] = sum / 4;
        }
        var min = smooth.Min();
        var max = smooth.Max();
        for (var i = 0; i < smooth.Length; i++) smooth[i] = MathF.Pow((smooth[i] - min) / (max - min), 1.4f);
        return smooth;
    }

    static float Bristles(float v) => BristleProfile[Math.Clamp((int)((v + 1) / 2 * StampSize), 0, StampSize - 1)];

    /// <summary>1 at <paramref name="inner"/> and beyond it inwards, 0 at <paramref name="outer"/>, smooth between.</summary>
    static float SmoothStep(float outer, float inner, float d)
    {
        var t = Math.Clamp((outer - d) / (outer - inner), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The tool's button image: a stroke swatch in ink on a rounded paper tile.</summary>
    public static Sprite Icon(string tool, int size = 128)
    {
        lock (Icons)
        {
            var key = tool + ":" + size;
            if (Icons.TryGetValue(key, out var cached)) return cached;
            var stamp = Stamp(tool);
            var ink = new Color(0.17f, 0.13f, 0.11f, 1);
            var paper = new Color(1f, 0.98f, 0.93f, 1);
            var border = new Color(0.55f, 0.40f, 0.28f, 1);
            var alpha = new float[size * size];
            // An S-shaped stroke across the tile, stamped densely like the canvas does.
            var head = size * 0.32f;
            for (var i = 0; i <= 60; i++)
            {
                var t = i / 60f;
                var p = new Vector2(size * (0.2f + 0.6f * t), size * (0.5f + 0.18f * MathF.Sin(t * MathF.PI * 2)));
                StampAlpha(alpha, size, stamp, p, head);
            }
            var tex = new Texture2D(size, size) { name = "icon " + tool };
            var radius = size * 0.16f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var inTile = RoundedBoxDistance(x + 0.5f, y + 0.5f, size, radius);
                    if (inTile > 0.5f)
                    {
                        tex.SetPixel(x, y, new Color(0, 0, 0, 0));
                        continue;
                    }
                    var ground = inTile > -3f ? border : paper;
                    var a = Math.Clamp(alpha[y * size + x], 0, 1);
                    var c = Color.Lerp(ground, ink, inTile > -3f ? 0 : a);
                    c.a = Math.Clamp(0.5f - inTile, 0, 1);
                    tex.SetPixel(x, y, c);
                }
            }
            tex.Apply();
            var sprite = Sprite.Create(tex);
            sprite.name = tex.name;
            Icons[key] = sprite;
            return sprite;
        }
    }

    static void StampAlpha(float[] alpha, int size, Texture2D stamp, Vector2 centre, float side)
    {
        var x0 = (int)(centre.X - side / 2);
        var y0 = (int)(centre.Y - side / 2);
        var n = (int)side;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var x = x0 + i;
                var y = y0 + j;
                if (x < 0 || y < 0 || x >= size || y >= size) continue;
                var a = stamp.GetPixelBilinear((i + 0.5f) / n, (j + 0.5f) / n).a;
                alpha[y * size + x] += a * 0.6f;
            }
        }
    }

    /// <summary>Signed distance from a point to the tile's rounded outline; negative inside.</summary>
    static float RoundedBoxDistance(float x, float y, int size, float radius)
    {
        var half = size / 2f;
        var qx = MathF.Abs(x - half) - (half - radius - 1);
        var qy = MathF.Abs(y - half) - (half - radius - 1);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    static float Noise(int seed, int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
