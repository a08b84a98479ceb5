/*
 * Turns a sprite, a flat colour or a raw texture into quads for a QuadSink, and reports the
 * natural size of the sprite to the layout. Populate takes the drawing rectangle, shifts it by the
 * offset and hands it to one emitter chosen by the image type. Radial fills take one more path:
 * RadialFrame gives centre, start angle and range, RadialFill.Boundary gives the outline, and
 * EmitFilled fans quads over it from the centre. Raycast starts from the same DrawingRect as
 * Populate, so a change there moves both the picture and the alpha test.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Draws a sprite (or a flat colour without one): stretched over the rectangle, 9-sliced by the
/// sprite's border, tiled, or filled by a fraction horizontally, vertically or radially.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    /// <summary>
    /// Order matters here and in the other origin enums, because fillOrigin is a plain int cast to
    /// the one that fits the method. The same number can mean different sides: 1 is Left in
    /// Origin180 but Right in Origin360.
    /// </summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public enum Origin180 { Bottom, Left, Top, Right }

    public enum Origin360 { Bottom, Right, Top, Left }

    float _fillAmount = 1f;

    public Sprite? sprite { get; set => SetLayoutInput(ref field, value); }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a swap transition uses it).</summary>
    public Sprite? overrideSprite { get; set => SetLayoutInput(ref field, value); }

    /// <summary>
    /// Sizes, hit test and drawing all read the sprite through this property, so an override
    /// changes the preferred size as well as the picture.
    /// </summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set => SetLayoutInput(ref field, value); } = Type.Simple;

    /// <summary>
    /// Honoured by DrawingRect for simple and filled images only. It leaves the preferred size
    /// alone, so its setter does not go through SetLayoutInput.
    /// </summary>
    public bool preserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its centre piece.</summary>
    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Drawn fraction for a filled image, clamped to 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // NaN is caught first because Math.Clamp passes it through, and it would then slip past
        // both the "nothing" and the "full" test in EmitFilled.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, … value by method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Scales the sliced border (and tiles): 2 draws borders at half size.</summary>
    public float pixelsPerUnitMultiplier { get; set => SetLayoutInput(ref field, value); } = 1f;

    /// <summary>Touches land only where the sprite's alpha is at least this (0 takes the whole rectangle).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    public override Texture2D? mainTexture => activeSprite?.texture;

    public bool hasBorder => activeSprite is { hasBorder: true };

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        // The ratio of the sprite's density to the canvas's, with 100 as the reference when no
        // canvas is found. A sprite at 200 pixels per unit under a reference of 100 gives 2, so 64
        // sprite pixels span 32 canvas units. Without a sprite the result is 1.
        get
        {
            var s = activeSprite;
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return s is null || reference <= 0 ? 1f : s.pixelsPerUnit / reference;
        }
    }

    /// <summary>
    /// A multiplier of zero or less counts as 1, which keeps the divisions in EmitSliced and
    /// EmitTiled from blowing up or turning borders negative. The preferred and native sizes use
    /// pixelsPerUnit without it.
    /// </summary>
    float MultipliedPixelsPerUnit => pixelsPerUnit * (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);

    // ------------------------------------------------------------------ layout

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth
    {
        get
        {
            var s = activeSprite;
            if (s is null) return 0;
            // Sliced and tiled images ask only for room for their left and right borders, since
            // the middle can take any width. Borders of 12 and 8 pixels at a ratio of 2 ask for 10
            // units.
            if (type is Type.Sliced or Type.Tiled) return (s.border.X + s.border.Z) / pixelsPerUnit;
            return s.rect.width / pixelsPerUnit;
        }
    }

    public virtual float preferredHeight
    {
        get
        {
            var s = activeSprite;
            if (s is null) return 0;
            if (type is Type.Sliced or Type.Tiled) return (s.border.Y + s.border.W) / pixelsPerUnit;
            return s.rect.height / pixelsPerUnit;
        }
    }

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the size itself rather than an addition to
        // the span between the anchors, so this must accompany the next assignment.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width, s.rect.height) / pixelsPerUnit;
    }

    // ------------------------------------------------------------------ hit test

    public override bool Raycast(Vector2 screenPoint)
    {
        if (alphaHitTestMinimumThreshold <= 0) return true;
        // No alpha exceeds 1, so such a threshold can never be met and the texture need not be
        // read.
        if (alphaHitTestMinimumThreshold > 1) return false;
        var s = activeSprite;
        if (s is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local)) return false;
        var r = DrawingRect();
        if (r.width <= 0 || r.height <= 0) return false;
        // The touch becomes a fraction of the drawing rectangle and then the same fraction of the
        // sprite's area in its texture. A touch a quarter of the way across reads the texture a
        // quarter of the way between uvMin.X and uvMax.X.
        var u = (local.X - r.x) / r.width;
        var v = (local.Y - r.y) / r.height;
        var (uvMin, uvMax) = s.OuterUv();
        var a = s.texture.GetPixelBilinear(uvMin.X + (uvMax.X - uvMin.X) * u, uvMin.Y + (uvMax.Y - uvMin.Y) * v).a;
        return a >= alphaHitTestMinimumThreshold;
    }

    // ------------------------------------------------------------------ drawing

    Rect DrawingRect()
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        // The height checks protect the two ratios below from division by zero; in those cases the
        // full rectangle is used.
        if (!preserveAspect || s is null || type is not (Type.Simple or Type.Filled) || r.height <= 0 || s.rect.height <= 0) return r;
        var spriteRatio = s.rect.width / s.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // One side shrinks to the sprite's ratio and the pivot shares out the space left over. A
        // square sprite in a 200 × 100 rectangle takes the else branch: the width becomes 100 and
        // x moves by 100 × pivot.X, so a pivot of 0.5 centres it and 0 keeps it at the left.
        if (spriteRatio > rectRatio)
        {
            var old = r.height;
            r.height = r.width / spriteRatio;
            r.y += (old - r.height) * pivot.Y;
        }
        else
        {
            var old = r.width;
            r.width = r.height * spriteRatio;
            r.x += (old - r.width) * pivot.X;
        }
        return r;
    }

    internal override void Populate(QuadSink sink, Vector2 offset, Color? effectColor)
    {
        var color = effectColor ?? DrawColor();
        var s = activeSprite;
        var r = DrawingRect();
        r.x += offset.X;
        r.y += offset.Y;
        if (r.width <= 0 || r.height <= 0) return;
        var tex = s?.texture;
        var (uvMin, uvMax) = s is null ? (Vector2.Zero, Vector2.One) : s.OuterUv();
        switch (type)
        {
            // The guards send a sliced image without borders, and a tiled one without a sprite, to
            // the default case, where they are drawn as one stretched quad.
            case Type.Sliced when s is { hasBorder: true }:
                EmitSliced(sink, s, r, color);
                break;
            case Type.Tiled when s is not null:
                EmitTiled(sink, s, r, color);
                break;
            case Type.Filled:
                EmitFilled(sink, tex, r, uvMin, uvMax, color);
                break;
            default:
                sink.Add(tex, r, uvMin, uvMax, color);
                break;
        }
    }

    void EmitSliced(QuadSink sink, Sprite s, Rect r, Color color)
    {
        var ppu = MultipliedPixelsPerUnit;
        // Border components run left, bottom, right, top, here converted from sprite pixels to
        // canvas units.
        var b = s.border / ppu;
        // Borders wider than the rectangle shrink in proportion, so the corners never overlap.
        var cx = b.X + b.Z;
        // With borders of 20 and 40 in a width of 30, both are halved to 10 and 20. The middle
        // column is then left with no width and is skipped in the loop.
        if (r.width < cx && cx > 0) { b.X *= r.width / cx; b.Z *= r.width / cx; }
        var cy = b.Y + b.W;
        if (r.height < cy && cy > 0) { b.Y *= r.height / cy; b.W *= r.height / cy; }
        var xs = new[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        var ys = new[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        var tw = (float)s.texture.width;
        var th = (float)s.texture.height;
        var sr = s.rect;
        // Texture cuts use the unscaled border in pixels, so a border that was shrunk on screen
        // still shows its whole strip of texture, squeezed.
        var us = new[] { sr.xMin / tw, (sr.xMin + s.border.X) / tw, (sr.xMax - s.border.Z) / tw, sr.xMax / tw };
        var vs = new[] { sr.yMin / th, (sr.yMin + s.border.Y) / th, (sr.yMax - s.border.W) / th, sr.yMax / th };
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // A side without a border gives a column or row of no size, which needs no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                sink.Add(s.texture, Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    void EmitTiled(QuadSink sink, Sprite s, Rect r, Color color)
    {
        var ppu = MultipliedPixelsPerUnit;
        var tileW = s.rect.width / ppu;
        var tileH = s.rect.height / ppu;
        var (uvMin, uvMax) = s.OuterUv();
        // The product is the number of tiles needed. Above 4096, or with a tile of no size, which
        // would keep the loops from advancing, one stretched quad is drawn. A 1000 × 1000
        // rectangle with 10 × 10 tiles would need 10000 and is stretched.
        if (tileW <= 0 || tileH <= 0 || r.width / tileW * (r.height / tileH) > 4096)
        {
            sink.Add(s.texture, r, uvMin, uvMax, color);
            return;
        }
        // Tiles start at the bottom left. The small margin stops rounding in the running sum from
        // adding a sliver of a tile at the far edge.
        for (var y = r.yMin; y < r.yMax - 1e-4f; y += tileH)
        {
            var y1 = MathF.Min(y + tileH, r.yMax);
            var fv = (y1 - y) / tileH;
            for (var x = r.xMin; x < r.xMax - 1e-4f; x += tileW)
            {
                var x1 = MathF.Min(x + tileW, r.xMax);
                // The last tile is cut, not squeezed: a width of 250 with tiles of 100 leaves 50
                // for the third, so fu is 0.5 and only the left half of the sprite is shown.
                var fu = (x1 - x) / tileW;
                sink.Add(s.texture, Rect.MinMaxRect(x, y, x1, y1), uvMin,
                    new Vector2(uvMin.X + (uvMax.X - uvMin.X) * fu, uvMin.Y + (uvMax.Y - uvMin.Y) * fv), color);
            }
        }
    }

    void EmitFilled(QuadSink sink, Texture2D? tex, Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture area shrink by the same fraction, so the picture is
                // uncovered rather than compressed. Any origin other than Right fills from the
                // left.
                var w = r.width * f;
                var du = (uvMax.X - uvMin.X) * f;
                if (fillOrigin == (int)OriginHorizontal.Right)
                    sink.Add(tex, new Rect(r.xMax - w, r.y, w, r.height), new Vector2(uvMax.X - du, uvMin.Y), uvMax, color);
                else
                    sink.Add(tex, new Rect(r.x, r.y, w, r.height), uvMin, new Vector2(uvMin.X + du, uvMax.Y), color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.height * f;
                var dv = (uvMax.Y - uvMin.Y) * f;
                if (fillOrigin == (int)OriginVertical.Top)
                    sink.Add(tex, new Rect(r.x, r.yMax - h, r.width, h), new Vector2(uvMin.X, uvMax.Y - dv), uvMax, color);
                else
                    sink.Add(tex, new Rect(r.x, r.y, r.width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), color);
                return;
            }
        }
        // Only radial methods get this far. A full one is the plain rectangle, with no need for a
        // fan.
        if (f >= 1)
        {
            sink.Add(tex, r, uvMin, uvMax, color);
            return;
        }
        var (center, start, range) = RadialFrame(r);
        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep.
        var sweep = range * f * (fillClockwise ? -1 : 1);
        var boundary = RadialFill.Boundary(r, center, start, sweep);
        if (fillClockwise) boundary.Reverse(); // keep every triangle counter-clockwise on screen
        // Texture coordinates follow from the position in the rectangle, which keeps the picture
        // still while the fill moves. The division relies on Populate having turned away empty
        // rectangles.
        Vector2 Uv(Vector2 p) => uvMin + (p - r.min) / r.size * (uvMax - uvMin);
        // Each quad covers two triangles of the fan, so the index advances by two and neighbouring
        // quads share a point. With four points the quads use 0, 1, 2 and then 2, 3, 3, the
        // repeated point making the second triangle empty.
        for (var i = 0; i + 1 < boundary.Count; i += 2)
        {
            var a = boundary[i];
            var b = boundary[i + 1];
            var c = i + 2 < boundary.Count ? boundary[i + 2] : b;
            sink.Add(tex, center, a, b, c, Uv(center), Uv(a), Uv(b), Uv(c), color);
        }
    }

    /// <summary>Centre, start angle (radians, 0 = +x, counter-clockwise positive) and full sweep of a radial fill.</summary>
    (Vector2 Center, float Start, float Range) RadialFrame(Rect r)
    {
        const float Pi = MathF.PI;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                // Clockwise sweeps start on the edge that leaves the corner counter-clockwise-most.
                var (corner, ccwStart) = (Origin90)(fillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(r.xMin, r.yMin), 0f),
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), -Pi / 2),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), Pi),
                    _ => (new Vector2(r.xMax, r.yMin), Pi / 2),
                };
                // ccwStart is where a counter-clockwise sweep begins; a clockwise one begins at
                // the other end of the range. From BottomLeft, clockwise starts at π/2, up the
                // left edge, and a fill of 0.5 ends at π/4.
                return (corner, fillClockwise ? ccwStart + Pi / 2 : ccwStart, Pi / 2);
            }
            case FillMethod.Radial180:
            {
                // The mask keeps any integer within the four origins: 5 acts as 1, and -1 as 3.
                var (edge, ccwStart) = (Origin180)(fillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(r.center.X, r.yMin), 0f),
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), -Pi / 2),
                    Origin180.Top => (new Vector2(r.center.X, r.yMax), Pi),
                    _ => (new Vector2(r.xMax, r.center.Y), Pi / 2),
                };
                return (edge, fillClockwise ? ccwStart + Pi : ccwStart, Pi);
            }
            // A full turn covers the same range both ways, so the start does not depend on the
            // direction.
            default:
            {
                var start = (Origin360)(fillOrigin & 3) switch
                {
                    Origin360.Bottom => -Pi / 2,
                    Origin360.Right => 0f,
                    Origin360.Top => Pi / 2,
                    _ => Pi,
                };
                return (r.center, start, 2 * Pi);
            }
        }
    }
}

/// <summary>The outline of the part of a rectangle swept by an angle around a centre inside (or on the edge of) it.</summary>
internal static class RadialFill
{
    /// <summary>
    /// Boundary points in sweep order: where the start ray leaves the rectangle, the corners swept
    /// past, and where the end ray leaves it. Fanned from the centre they cover the swept area.
    /// </summary>
    public static List<Vector2> Boundary(Rect r, Vector2 center, float start, float sweep)
    {
        var points = new List<Vector2> { Exit(r, center, start) };
        var dir = MathF.Sign(sweep);
        var extent = MathF.Abs(sweep);
        var corners = new List<(float D, Vector2 P)>();
        foreach (var c in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax) })
        {
            var v = c - center;
            // In a Radial90 fill one corner is the centre itself; it has no angle and adds nothing
            // to the outline.
            if (v.LengthSquared() < 1e-10f) continue;
            // Multiplying by the direction measures how far along the sweep the corner lies,
            // whichever way it turns. The remainder keeps its sign in C#, hence the added turn for
            // negative values. For a clockwise start at π/2, a corner at angle 0 gives π/2.
            var d = (MathF.Atan2(v.Y, v.X) - start) * dir;
            d %= 2 * MathF.PI;
            if (d < 0) d += 2 * MathF.PI;
            // Corners on the start or end ray are left out, as Exit already yields those points.
            // In a 100 × 100 square filled clockwise from BottomLeft to 0.75, only (100, 100) is
            // kept, between (0, 100) and about (100, 41).
            if (d > 1e-5f && d < extent - 1e-5f) corners.Add((d, c));
        }
        // The corners were visited in a fixed order, and the fan needs them in sweep order.
        corners.Sort((a, b) => a.D.CompareTo(b.D));
        foreach (var (_, p) in corners) points.Add(p);
        points.Add(Exit(r, center, start + sweep));
        return points;
    }

    static Vector2 Exit(Rect r, Vector2 c, float angle)
    {
        // Finds the distance to each side the ray heads for; the shortest is where it leaves. From
        // (50, 50) in a 100 × 100 square, angle 0 gives 50 and the point (100, 50).
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        // The threshold treats a nearly parallel ray as parallel. At angle π the sine is a tiny
        // non-zero number; for a centre on the bottom edge it could otherwise give a distance of 0
        // and collapse the point onto the centre.
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        // Clamping removes rounding error, so outline points stay within the rectangle and their
        // texture coordinates within the sprite's area.
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}

/// <summary>Draws a texture (not a sprite) over the rectangle; <see cref="uvRect"/> picks the area shown.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The texture area shown, in 0..1 texture coordinates (bottom-left origin).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture2D? mainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // One texture pixel becomes one canvas unit, counting only the part shown: a uvRect of
        // width 0.5 on a texture 256 wide gives 128.
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    internal override void Populate(QuadSink sink, Vector2 offset, Color? effectColor)
    {
        var r = rectTransform.rect;
        r.x += offset.X;
        r.y += offset.Y;
        if (r.width <= 0 || r.height <= 0) return;
        var uv = uvRect;
        // Without a texture the quad is still emitted, as a flat colour.
        sink.Add(texture, r, uv.min, uv.max, effectColor ?? DrawColor());
    }
}
