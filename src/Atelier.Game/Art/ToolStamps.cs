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

    /// <summary>A soft round head with faint bristle streaks across it.</summary>
    static float Brush(float u, float v, int x, int y)
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d >= 0.95f) return 0;
        var body = d <= 0.55f ? 1f : 1f - (d - 0.55f) / 0.4f;
        var bristles = 0.82f + 0.18f * Noise(11, x / 3, 0);
        return body * bristles;
    }

    /// <summary>A small hard point with a paper grain: thin, dense lines.</summary>
    static float Pencil(float u, float v, int x, int y)
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d >= 0.42f) return 0;
        var edge = d <= 0.34f ? 1f : 1f - (d - 0.34f) / 0.08f;
        return edge * (0.55f + 0.45f * Noise(23, x, y));
    }

    /// <summary>A flat chisel tip held at a slant: broad one way, narrow the other, hard edged.</summary>
    static float Marker(float u, float v, int x, int y)
    {
        const float cos = 0.7071f, sin = 0.7071f;
        var a = u * cos + v * sin;
        var b = -u * sin + v * cos;
        var inside = MathF.Abs(a) <= 0.9f && MathF.Abs(b) <= 0.22f;
        return inside ? 0.9f : 0f;
    }

    /// <summary>Fine droplets scattered over a disc, thinning out towards its rim.</summary>
    static float Spray(float u, float v, int x, int y)
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d >= 1f) return 0;
        var density = 0.28f * (1 - d * d);
        return Noise(37, x, y) < density ? 0.35f + 0.5f * Noise(41, x, y) : 0f;
    }

    /// <summary>
    /// The tips of a fan's bristles: small dots around a ring. Whichever way it is drawn, each tip
    /// leaves its own line, so a stroke is a bundle of fine parallel lines.
    /// </summary>
    static float Fan(float u, float v, int x, int y)
    {
        const int tips = 9;
        var best = float.MaxValue;
        for (var k = 0; k < tips; k++)
        {
            var a = k * MathF.PI * 2 / tips + 0.2f;
            var du = u - 0.72f * MathF.Cos(a);
            var dv = v - 0.72f * MathF.Sin(a);
            best = MathF.Min(best, du * du + dv * dv);
        }
        var d = MathF.Sqrt(best);
        return d <= 0.07f ? 0.95f : d <= 0.11f ? 0.95f * (0.11f - d) / 0.04f : 0f;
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
