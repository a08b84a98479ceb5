using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Art;

public static partial class GalleryArt
{
    /// <summary>A paper bill with a torn lower edge, a few printed lines and a red minus stamp: the icon of the expense notice.</summary>
    public static Sprite BillIcon() => CachedSprite("Bill Icon", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var paper = new Color(0.99f, 0.97f, 0.92f, 1);
        var edge = new Color(0.55f, 0.42f, 0.30f, 1);
        var ink = new Color(0.55f, 0.50f, 0.46f, 1);
        var stamp = new Color(0.80f, 0.18f, 0.16f, 1);

        // The stamp lies over the paper's lower right corner.
        var (sx, sy) = (u - 0.32f, v + 0.38f);
        var sr = MathF.Sqrt(sx * sx + sy * sy);
        var inStamp = Coverage(0.34f - sr, px);
        if (inStamp > 0)
        {
            var minus = MathF.Abs(sy) < 0.06f && MathF.Abs(sx) < 0.18f;
            var c = minus ? Color.white : stamp;
            return new Color(c.r, c.g, c.b, inStamp);
        }

        // The bill: a sheet whose lower edge is torn in a zigzag.
        var tooth = MathF.Abs((u * 5f + 100f) % 1f - 0.5f) * 0.16f;
        var inside = MathF.Min(MathF.Min(0.62f - MathF.Abs(u), 0.86f - v), v + 0.80f - tooth);
        var a = Coverage(inside, px);
        if (a <= 0) return new Color(0, 0, 0, 0);
        var colour = inside < 0.06f ? edge : paper;
        foreach (var line in new[] { 0.55f, 0.32f, 0.09f })
            if (MathF.Abs(v - line) < 0.045f && MathF.Abs(u) < 0.42f) colour = ink;
        if (MathF.Abs(v + 0.14f) < 0.045f && u > -0.42f && u < 0.0f) colour = ink;
        return new Color(colour.r, colour.g, colour.b, a);
    });
}
