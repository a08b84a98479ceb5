using Atelier.Engine;

namespace Atelier.Game.Art;

public static partial class GalleryArt
{
    /// <summary>The sizes the game's icon is made in: the window's and every desktop's choices.</summary>
    public static readonly int[] IconSizes = [512, 256, 128, 64, 48, 32, 16];

    /// <summary>
    /// The game's icon at <paramref name="size"/> pixels square: a painter's palette with five dabs of
    /// paint and a brush across it, on a cherry tile with round corners. The shapes are measured in
    /// the tile, so every size is the same picture with edges smoothed over one of its pixels; the
    /// smallest sizes leave out the brush's thin parts, which would only blur. Each call paints anew.
    /// </summary>
    public static Texture2D GameIcon(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var t = new Texture2D(size, size) { name = $"Game Icon {size}" };
        var px = 2f / size;
        var detailed = size >= 32;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, IconPixel((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1, px, detailed));
        t.Apply();
        return t;
    }

    static readonly (float U, float V, Color Paint)[] IconDabs =
    [
        (-0.42f, 0.12f, new Color(0.88f, 0.20f, 0.18f, 1)),
        (-0.20f, 0.34f, new Color(0.98f, 0.78f, 0.18f, 1)),
        (0.10f, 0.38f, new Color(0.20f, 0.52f, 0.88f, 1)),
        (-0.46f, -0.20f, new Color(0.22f, 0.66f, 0.36f, 1)),
        (-0.18f, -0.36f, new Color(0.99f, 0.98f, 0.95f, 1)),
    ];

    static Color IconPixel(float u, float v, float px, bool detailed)
    {
        // The tile: a square with round corners, darker towards its lower edge.
        var tile = Coverage(-RoundedBox(u, v, 0.94f, 0.30f), px);
        if (tile <= 0) return new Color(0, 0, 0, 0);
        var c = Color.Lerp(new Color(0.50f, 0.10f, 0.14f, 1), new Color(0.74f, 0.20f, 0.24f, 1), (v + 1) / 2);

        // The palette's shadow, then the palette: a leaning oval of wood, bitten at its right end,
        // with a hole for the thumb.
        c = Over(c, new Color(0.20f, 0.04f, 0.06f, 1), 0.45f * Coverage(-Palette(u - 0.04f, v + 0.06f), px * 3));
        var palette = -Palette(u, v);
        var wood = palette < 0.08f ? new Color(0.62f, 0.40f, 0.22f, 1) : new Color(0.84f, 0.62f, 0.38f, 1);
        c = Over(c, wood, Coverage(palette, px));
        foreach (var (du, dv, paint) in IconDabs)
        {
            var r = MathF.Sqrt((u - du) * (u - du) + (v - dv) * (v - dv));
            c = Over(c, paint, Coverage(0.13f - r, px));
        }

        // The brush, from its tail at the upper right down to its tip over the palette.
        var (tailU, tailV, tipU, tipV) = (0.80f, 0.78f, -0.02f, -0.12f);
        var (along, across) = Along(u, v, tailU, tailV, tipU, tipV);
        if (along is >= 0 and <= 1)
        {
            c = Over(c, new Color(0.25f, 0.05f, 0.07f, 1), 0.5f * Coverage(0.075f - MathF.Abs(across - 0.03f), px * 2) * (along < 0.95f ? 1 : 0));
            if (along < 0.62f)
                c = Over(c, new Color(0.20f, 0.14f, 0.10f, 1), Coverage(0.035f + 0.025f * along / 0.62f - MathF.Abs(across), px));
            else if (along < 0.76f && detailed)
                c = Over(c, new Color(0.80f, 0.80f, 0.84f, 1), Coverage(0.07f - MathF.Abs(across), px));
            else if (along >= 0.76f)
            {
                var width = 0.07f * (1 - (along - 0.76f) / 0.24f * 0.9f);
                var bristles = Color.Lerp(new Color(0.55f, 0.36f, 0.20f, 1), IconDabs[2].Paint, (along - 0.76f) / 0.12f);
                c = Over(c, bristles, Coverage(width - MathF.Abs(across), px));
            }
        }
        return new Color(c.r, c.g, c.b, tile);
    }

    /// <summary>Signed distance to the palette's outline, negative inside (in tile units, near enough for an edge).</summary>
    static float Palette(float u, float v)
    {
        const float lean = -0.35f;
        var (cos, sin) = (MathF.Cos(lean), MathF.Sin(lean));
        var (x, y) = (u * cos - v * sin, u * sin + v * cos);
        var (a, b) = (0.74f, 0.56f);
        var oval = (MathF.Sqrt(x * x / (a * a) + y * y / (b * b)) - 1) * MathF.Min(a, b);
        var thumb = 0.11f - MathF.Sqrt((u - 0.30f) * (u - 0.30f) + (v + 0.12f) * (v + 0.12f));
        var bite = 0.20f - MathF.Sqrt((u - 0.70f) * (u - 0.70f) + (v + 0.02f) * (v + 0.02f));
        return MathF.Max(oval, MathF.Max(thumb, bite));
    }

    /// <summary>Signed distance to a square of half-side <paramref name="half"/> whose corners are rounded by <paramref name="radius"/>.</summary>
    static float RoundedBox(float u, float v, float half, float radius)
    {
        var qx = MathF.Abs(u) - (half - radius);
        var qy = MathF.Abs(v) - (half - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Where (u, v) lies against the line from a to b: the fraction along it and the distance across it.</summary>
    static (float Along, float Across) Along(float u, float v, float ax, float ay, float bx, float by)
    {
        var (dx, dy) = (bx - ax, by - ay);
        var length = MathF.Sqrt(dx * dx + dy * dy);
        var along = ((u - ax) * dx + (v - ay) * dy) / (length * length);
        var across = ((u - ax) * -dy + (v - ay) * dx) / length;
        return (along, across);
    }

    static Color Over(Color below, Color paint, float alpha) => alpha <= 0 ? below : Color.Lerp(below, paint, alpha);
}
