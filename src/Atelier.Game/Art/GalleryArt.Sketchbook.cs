using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Art;

// The sketchbook's images: the badge that opens it and the cork the finished sketch is pinned to.
public static partial class GalleryArt
{
    /// <summary>A closed sketchbook seen from above, its spiral along the top and a pencil across it.</summary>
    public static Sprite SketchbookIcon() => CachedSprite("Sketchbook Icon", 128, (u, v) =>
    {
        const float px = 2f / 128;
        var cover = Coverage(MathF.Min(0.62f - MathF.Abs(u + 0.06f), 0.74f - MathF.Abs(v + 0.04f)), px);
        var page = Coverage(MathF.Min(0.5f - MathF.Abs(u + 0.06f), 0.6f - MathF.Abs(v + 0.02f)), px);
        var ringRow = MathF.Abs(v - 0.7f) < 0.07f && u is > -0.6f and < 0.48f && MathF.Abs(((u + 1) * 7.5f % 1) - 0.5f) < 0.22f;
        var pencil = Segment(u, v, -0.55f, -0.62f, 0.72f, 0.38f);
        var tip = Segment(u, v, 0.72f, 0.38f, 0.86f, 0.49f);
        Color c = new(0, 0, 0, 0);
        if (cover > 0) c = new Color(0.55f, 0.16f, 0.18f, cover);
        if (page > 0) c = Color.Lerp(c, new Color(0.99f, 0.97f, 0.91f, 1), page);
        if (ringRow) c = new Color(0.35f, 0.33f, 0.32f, 1);
        var body = Coverage(0.075f - pencil, px);
        if (body > 0) c = Color.Lerp(c, new Color(0.96f, 0.73f, 0.19f, 1), body);
        var point = Coverage(0.05f - tip, px);
        if (point > 0) c = Color.Lerp(c, new Color(0.24f, 0.2f, 0.18f, 1), point);
        return c;
    });

    /// <summary>Cork: warm brown with darker and lighter grains.</summary>
    public static Texture2D Cork() => Cached("Cork", 128, 128, (x, y) =>
    {
        var grain = Noise(41, x, y) * 0.6f + Noise(42, x / 3, y / 3) * 0.4f;
        return Grey(0.78f + 0.22f * grain);
    });
}
