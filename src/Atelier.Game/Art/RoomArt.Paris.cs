using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

// Paris: a salon of honey oak herringbone, cream panelling and tall windows over the rooftops.
public static partial class RoomArt
{
    /// <summary>
    /// Herringbone oak: planks four times as long as they are wide, each in its own shade with its
    /// own grain. One tile holds two repeats of the pattern each way and repeats seamlessly.
    /// </summary>
    public static Texture2D Herringbone() => Cached("Herringbone", 512, 512, canvas =>
    {
        const float w = 32, length = 128, tile = 512;
        canvas.Clear(Hex("#6E4A2C"));
        var oak = new[] { Hex("#C89A64"), Hex("#B9864F"), Hex("#D3A873"), Hex("#A97744"), Hex("#C2905A") };
        using var seam = Line(Hex("#4A2F1B"), 2f);
        void Plank(float x, float y, float width, float height, bool along)
        {
            // The same plank, wherever the pattern repeats it, takes the same shade.
            var key = (int)(((x % tile) + tile) % tile) * 7 + (int)(((y % tile) + tile) % tile) * 13;
            var dice = new Dice(key);
            var rect = new SKRect(x, y, x + width, y + height);
            using var body = Fill(oak[dice.Below(oak.Length)]);
            canvas.DrawRect(rect, body);
            canvas.Save();
            canvas.ClipRect(rect);
            using var grain = Line(new SKColor(90, 55, 25, 40), 1.2f);
            for (var i = 0; i < 5; i++)
            {
                var offset = dice.Range(3, (along ? height : width) - 3);
                var wave = dice.Range(2, 6);
                using var path = new SKPath();
                for (var t = 0f; t <= 1.001f; t += 0.1f)
                {
                    var u = (along ? x + width * t : y + height * t);
                    var v = offset + MathF.Sin(t * 6 + dice.Unit() * 2) * wave * 0.3f;
                    var p = along ? new SKPoint(u, y + v) : new SKPoint(x + v, u);
                    if (t == 0) path.MoveTo(p);
                    else path.LineTo(p);
                }
                canvas.DrawPath(path, grain);
            }
            using var sheen = Fill(new SKColor(255, 240, 210, (byte)dice.Range(0, 30)));
            canvas.DrawRect(rect, sheen);
            canvas.Restore();
            canvas.DrawRect(rect, seam);
        }
        for (var m = -3; m <= 3; m++)
        {
            for (var k = -20; k <= 20; k++)
            {
                var x = k * w + m * 2 * length;
                var y = k * w;
                if (x > tile + length || x < -2 * length || y > tile + length || y < -2 * length) continue;
                Plank(x, y, length, w, along: true);
                Plank(x, y + w, w, length, along: false);
            }
        }
    }, repeat: true);

    /// <summary>
    /// The salon's lower wall: cream paint with moulded panels, a tall panel behind each picture and
    /// low panels under the chair rail. <paramref name="bays"/> are the pictures' centres as fractions
    /// of the wall's width, <paramref name="wallHeight"/> the wall's height in metres.
    /// </summary>
    public static Texture2D Panelling(string name, IReadOnlyList<float> bays, float wallWidth, float wallHeight, SKColor paint)
    {
        var width = 2048;
        var height = (int)(width * wallHeight / wallWidth);
        return Cached("Panelling " + name, width, height, canvas =>
        {
            var m = width / wallWidth; // pixels a metre
            canvas.Clear(paint);
            Grain(canvas, width, height, 41, 0.025f, 3000);
            var light = Shade(paint, 1.08f);
            var dark = Shade(paint, 0.78f);
            void Moulding(SKRect r)
            {
                using var shadow = Line(dark, 5);
                using var highlight = Line(light, 3);
                using var inner = Line(Shade(paint, 0.9f), 2);
                canvas.DrawRoundRect(r, 6, 6, shadow);
                var lit = r;
                lit.Offset(-2, -2);
                canvas.DrawRoundRect(lit, 6, 6, highlight);
                var inside = r;
                inside.Inflate(-10, -10);
                canvas.DrawRoundRect(inside, 4, 4, inner);
            }
            float Y(float metres) => height - metres * m;
            // The chair rail and the skirting's top edge.
            using var rail = Fill(Shade(paint, 0.92f));
            canvas.DrawRect(0, Y(1.02f), width, 0.06f * m, rail);
            using var railLine = Line(dark, 3);
            canvas.DrawLine(0, Y(0.96f), width, Y(0.96f), railLine);
            var gaps = new List<float> { 0 };
            gaps.AddRange(bays);
            gaps.Add(1);
            foreach (var bay in bays)
            {
                var x = bay * width;
                Moulding(new SKRect(x - 1.75f * m, Y(wallHeight - 0.35f), x + 1.75f * m, Y(1.22f)));
                Moulding(new SKRect(x - 1.75f * m, Y(0.82f), x + 1.75f * m, Y(0.32f)));
            }
            // Narrow panels fill the space between the bays.
            for (var i = 0; i + 1 < gaps.Count; i++)
            {
                var a = gaps[i] * width + (i == 0 ? 0.3f * m : 1.95f * m);
                var b = gaps[i + 1] * width - (i + 1 == gaps.Count - 1 ? 0.3f * m : 1.95f * m);
                if (b - a < 0.35f * m) continue;
                Moulding(new SKRect(a, Y(wallHeight - 0.35f), b, Y(1.22f)));
                Moulding(new SKRect(a, Y(0.82f), b, Y(0.32f)));
            }
        });
    }

    /// <summary>
    /// A tall French window: two casements of four panes under an arched fanlight, with a wrought
    /// iron railing across its foot. The panes are transparent, so that the view behind shows.
    /// </summary>
    public static Texture2D FrenchWindow(SKColor wall) => Cached("French Window " + wall, 256, 448, canvas =>
    {
        const float w = 256, h = 448, frame = 14, arch = 128;
        var wood = Hex("#F4EFE6");
        using var body = Fill(wood);
        // The corners beside the arch are wall.
        using (var plaster = Fill(wall)) canvas.DrawRect(0, 0, w, arch, plaster);
        using (var reveal = Fill(Shade(wall, 0.8f))) canvas.DrawCircle(w / 2, arch, w / 2 + 3, reveal);
        // The outer shape: a rectangle with a round top, painted, then the glass cut out of it.
        using (var outer = new SKPath())
        {
            outer.AddRect(new SKRect(0, arch, w, h));
            outer.AddCircle(w / 2, arch, w / 2);
            using var outline = outer.Simplify();
            canvas.DrawPath(outline, body);
        }
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        using (var fan = new SKPath())
        using (var below = new SKPath())
        {
            fan.AddCircle(w / 2, arch, w / 2 - frame);
            below.AddRect(new SKRect(0, 0, w, arch - frame / 2));
            using var fanlight = fan.Op(below, SKPathOp.Intersect);
            canvas.DrawPath(fanlight, clear);
        }
        var paneW = (w - 3 * frame) / 2;
        var paneTop = arch + frame / 2;
        var paneH = (h - paneTop - frame * 5) / 4;
        for (var c = 0; c < 2; c++)
        {
            for (var r = 0; r < 4; r++)
            {
                var x = frame + c * (paneW + frame);
                var y = paneTop + frame + r * (paneH + frame);
                canvas.DrawRect(new SKRect(x, y, x + paneW, y + paneH), clear);
            }
        }
        // The fanlight's spokes.
        using var spoke = Line(wood, frame * 0.6f);
        for (var i = 1; i < 4; i++)
        {
            var a = MathF.PI + i * MathF.PI / 4;
            canvas.DrawLine(w / 2, arch, w / 2 + MathF.Cos(a) * (w / 2 - 4), arch + MathF.Sin(a) * (w / 2 - 4), spoke);
        }
        // The railing: black bars, a rail and scrolls across the lowest panes.
        var iron = Hex("#1E1C1E");
        using var bar = Line(iron, 4);
        using var thin = Line(iron, 3);
        var top = h - 112f;
        using (var rail = Line(iron, 8)) canvas.DrawLine(0, top, w, top, rail);
        canvas.DrawLine(0, h - 10, w, h - 10, bar);
        for (var x = 12f; x < w; x += 20) canvas.DrawLine(x, top, x, h - 10, thin);
        for (var x = 32f; x < w - 20; x += 64)
        {
            canvas.DrawOval(new SKRect(x - 16, top + 22, x + 16, top + 56), bar);
            canvas.DrawOval(new SKRect(x - 16, top + 56, x + 16, top + 90), bar);
        }
    }, opaque: false);

    /// <summary>
    /// Paris over the rooftops in late afternoon: zinc roofs with chimney pots and dormers, cream
    /// stone fronts, a dome in the haze and the iron tower on the skyline. Drawn for a backdrop of
    /// 24 × 6 metres whose middle band shows through the windows.
    /// </summary>
    public static Texture2D ParisView() => Cached("Paris View", 2048, 512, canvas =>
    {
        const int w = 2048, h = 512;
        using (var sky = Vertical(0, h * 0.62f, Hex("#7FA7D9"), Hex("#BFD3EA"), Hex("#F6D9B8")))
            canvas.DrawRect(0, 0, w, h, sky);
        var dice = new Dice(75);
        // Clouds.
        for (var i = 0; i < 14; i++)
        {
            using var cloud = Soft(new SKColor(255, 255, 255, (byte)dice.Range(70, 140)), dice.Range(10, 22));
            var cx = dice.Unit() * w;
            var cy = dice.Range(110, 220);
            canvas.DrawOval(new SKRect(cx - dice.Range(60, 150), cy - 18, cx + dice.Range(60, 150), cy + 18), cloud);
        }
        var haze = Hex("#B5B9CC");
        // A dome far off.
        using (var far = Fill(haze))
        {
            canvas.DrawRect(1180, 280, 160, 60, far);
            canvas.DrawOval(new SKRect(1195, 215, 1325, 320), far);
            canvas.DrawRect(1255, 190, 10, 40, far);
        }
        // The tower: two curved legs narrowing to a mast, three platforms and a lattice of braces.
        DrawTower(canvas, 824, 330, 230, Hex("#4A4039"));
        // Rows of buildings, far to near: haze to zinc and stone.
        for (var row = 0; row < 3; row++)
        {
            var baseline = 300 + row * 60f;
            var roof = Mix(Hex("#9AA3B5"), Hex("#5F6B80"), row / 2f);
            var stone = Mix(Hex("#D8D0C2"), Hex("#EDE1CC"), row / 2f);
            var x = -dice.Range(0, 80);
            while (x < w)
            {
                var bw = dice.Range(110, 210) * (1 + row * 0.25f);
                var facade = dice.Range(30, 60) * (1 + row * 0.3f);
                var roofH = dice.Range(18, 30) * (1 + row * 0.3f);
                var top = baseline - facade;
                using var front = Fill(Shade(stone, dice.Range(0.92f, 1.05f)));
                canvas.DrawRect(x, top, bw, facade + 200, front);
                // Window rows with iron balconies.
                using var window = Fill(Shade(Hex("#4C5868"), 1 + row * 0.1f));
                using var balcony = Line(Hex("#2B2A2E"), 1.5f + row);
                for (var wy = top + 10 + row * 4; wy < baseline + 200; wy += 26 + row * 10)
                {
                    for (var wx = x + 10; wx < x + bw - 14; wx += 22 + row * 8)
                    {
                        canvas.DrawRect(wx, wy, 8 + row * 4, 14 + row * 6, window);
                        canvas.DrawLine(wx - 2, wy + 14 + row * 6, wx + 10 + row * 4, wy + 14 + row * 6, balcony);
                    }
                }
                // The mansard: a trapezoid of zinc with dormers and chimney pots.
                using var zinc = Fill(Shade(roof, dice.Range(0.9f, 1.08f)));
                using var mansard = new SKPath();
                mansard.MoveTo(x - 4, top);
                mansard.LineTo(x + 10, top - roofH);
                mansard.LineTo(x + bw - 10, top - roofH);
                mansard.LineTo(x + bw + 4, top);
                mansard.Close();
                canvas.DrawPath(mansard, zinc);
                using var dormer = Fill(Shade(stone, 0.95f));
                for (var dx = x + 22; dx < x + bw - 26; dx += 40 + row * 10)
                {
                    canvas.DrawRect(dx, top - roofH * 0.7f, 12 + row * 3, roofH * 0.6f, dormer);
                    canvas.DrawRect(dx + 3, top - roofH * 0.6f, 6 + row * 2, roofH * 0.4f, window);
                }
                using var pot = Fill(Mix(Hex("#B8643F"), roof, 0.5f - row * 0.2f));
                var stacks = 1 + dice.Below(3);
                for (var s = 0; s < stacks; s++)
                {
                    var sx = x + dice.Range(16, bw - 30);
                    canvas.DrawRect(sx, top - roofH - 16 - row * 4, 18 + row * 4, 18 + row * 4, front);
                    for (var p = 0; p < 3; p++) canvas.DrawRect(sx + 2 + p * (5 + row), top - roofH - 24 - row * 6, 3 + row, 9 + row * 2, pot);
                }
                x += bw + dice.Range(0, 6);
            }
        }
    });

    static void DrawTower(SKCanvas canvas, float x, float bottom, float height, SKColor iron)
    {
        using var fill = Fill(iron);
        using var lattice = Line(WithAlpha(iron, 0.9f), 1.6f);
        float Half(float t) => height * 0.28f * MathF.Pow(1 - t, 2.2f) + 2;
        using var legs = new SKPath();
        // The outline, from the left foot up to the tip and down to the right foot.
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            var p = new SKPoint(x - Half(t), bottom - t * height);
            if (i == 0) legs.MoveTo(p);
            else legs.LineTo(p);
        }
        for (var i = 20; i >= 0; i--)
        {
            var t = i / 20f;
            legs.LineTo(x + Half(t), bottom - t * height);
        }
        legs.Close();
        // The arch between the feet.
        using var arch = new SKPath();
        arch.AddOval(new SKRect(x - Half(0) * 0.62f, bottom - height * 0.16f, x + Half(0) * 0.62f, bottom + height * 0.12f));
        using var outline = legs.Op(arch, SKPathOp.Difference);
        canvas.Save();
        canvas.ClipPath(outline);
        using var see = Fill(WithAlpha(iron, 0.35f));
        canvas.DrawPath(outline, see);
        for (var t = 0f; t < 0.95f; t += 0.035f)
        {
            var y0 = bottom - t * height;
            var y1 = bottom - (t + 0.035f) * height;
            canvas.DrawLine(x - Half(t), y0, x + Half(t + 0.035f), y1, lattice);
            canvas.DrawLine(x + Half(t), y0, x - Half(t + 0.035f), y1, lattice);
        }
        canvas.Restore();
        using var edge = Line(iron, 3.5f);
        canvas.DrawPath(outline, edge);
        foreach (var t in new[] { 0.17f, 0.42f, 0.78f })
        {
            var half = Half(t) + 6;
            canvas.DrawRect(x - half, bottom - t * height - 5, half * 2, 8, fill);
        }
        canvas.DrawRect(x - 1.5f, bottom - height - 24, 3, 26, fill);
    }

    /// <summary>An ornate rug: a cream field with a rose medallion, garlands and a wine border.</summary>
    public static Texture2D SalonRug(Color accent) => Cached("Salon Rug " + accent, 512, 768, canvas =>
    {
        const int w = 512, h = 768;
        var wine = new SKColor((byte)(accent.r * 255), (byte)(accent.g * 255), (byte)(accent.b * 255));
        var cream = Hex("#EADCBF");
        var sage = Hex("#8FA67E");
        var rose = Hex("#D98C8C");
        canvas.Clear(wine);
        using (var field = Fill(cream)) canvas.DrawRoundRect(new SKRect(44, 44, w - 44, h - 44), 30, 30, field);
        using (var inner = Line(Shade(wine, 0.8f), 6)) canvas.DrawRoundRect(new SKRect(60, 60, w - 60, h - 60), 24, 24, inner);
        using (var medal = Fill(Mix(cream, rose, 0.35f))) canvas.DrawOval(new SKRect(w / 2 - 130, h / 2 - 190, w / 2 + 130, h / 2 + 190), medal);
        using (var ring = Line(wine, 8)) canvas.DrawOval(new SKRect(w / 2 - 130, h / 2 - 190, w / 2 + 130, h / 2 + 190), ring);
        var dice = new Dice(5);
        void Flower(float x, float y, float r)
        {
            using var petal = Fill(rose);
            using var heart = Fill(Shade(wine, 1.2f));
            using var leaf = Fill(sage);
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.PI * 2 / 5 + dice.Unit();
                canvas.DrawOval(new SKRect(x + MathF.Cos(a) * r * 1.2f - r * 0.7f, y + MathF.Sin(a) * r * 1.2f - r * 0.4f, x + MathF.Cos(a) * r * 1.2f + r * 0.7f, y + MathF.Sin(a) * r * 1.2f + r * 0.4f), leaf);
            }
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3;
                canvas.DrawCircle(x + MathF.Cos(a) * r * 0.6f, y + MathF.Sin(a) * r * 0.6f, r * 0.55f, petal);
            }
            canvas.DrawCircle(x, y, r * 0.4f, heart);
        }
        Flower(w / 2, h / 2, 34);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Flower(w / 2 + MathF.Cos(a) * 95, h / 2 + MathF.Sin(a) * 140, 16);
        }
        foreach (var (x, y) in new[] { (110f, 110f), (w - 110f, 110f), (110f, h - 110f), (w - 110f, h - 110f) }) Flower(x, y, 26);
        Grain(canvas, w, h, 9, 0.05f, 5000);
    });

    /// <summary>A plaster ceiling with a moulded rose at its centre and a border of mouldings.</summary>
    public static Texture2D SalonCeiling() => Cached("Salon Ceiling", 1024, 1024, canvas =>
    {
        const int s = 1024;
        var plaster = Hex("#F3EEE6");
        canvas.Clear(plaster);
        Grain(canvas, s, s, 21, 0.02f, 2500);
        using var shadow = Line(Shade(plaster, 0.82f), 6);
        using var light = Line(Shade(plaster, 1.05f), 3);
        foreach (var inset in new[] { 60f, 90f })
        {
            canvas.DrawRect(new SKRect(inset, inset, s - inset, s - inset), shadow);
            canvas.DrawRect(new SKRect(inset + 3, inset + 3, s - inset + 3, s - inset + 3), light);
        }
        for (var r = 150f; r > 40; r -= 26)
        {
            canvas.DrawCircle(s / 2f, s / 2f, r, shadow);
            canvas.DrawCircle(s / 2f - 2, s / 2f - 2, r, light);
        }
        using var leaf = Fill(Shade(plaster, 0.9f));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            canvas.Save();
            canvas.Translate(s / 2f + MathF.Cos(a) * 110, s / 2f + MathF.Sin(a) * 110);
            canvas.RotateRadians(a);
            canvas.DrawOval(new SKRect(-22, -8, 22, 8), leaf);
            canvas.Restore();
        }
    });
}
