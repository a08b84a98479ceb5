/*
 * Paints the tiles, plaster, stone arch, divided window, city backdrop and frescoed ceiling of the
 * Florence room in code on Skia canvases. Each public method passes a name, a size and a drawing
 * callback to Cached; Bifora also puts its wall colour in the name, so that each colour has its
 * own entry. Callbacks paint from back to front, and openings are cut by erasing what was painted
 * before. Dice with fixed seeds supply the variation, and their rolls depend on the order of the
 * code.
 */
using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

// Florence: a palazzo hall of terracotta tiles, warm plaster, grey stone arches and a painted ceiling.
public static partial class RoomArt
{
    /// <summary>
    /// The stone of both StoneArch and Bifora, which derive their lighter and darker parts from it,
    /// so a change here recolours the two together.
    /// </summary>
    static readonly SKColor PietraSerena = Hex("#8E9188");

    /// <summary>Square terracotta tiles in a pale grout, each tile fired its own shade; 8 × 8 tiles repeating seamlessly.</summary>
    public static Texture2D Terracotta() => Cached("Terracotta", 512, 512, canvas =>
    {
        // Eight tiles of 64 fill 512. Each gives up half the grout on every side, so the half
        // joints at opposite edges of the image make a full one when it repeats.
        const float t = 64, grout = 3;
        canvas.Clear(Hex("#D8C3A5"));
        var clays = new[] { Hex("#A85E45"), Hex("#B36B4C"), Hex("#9E5841"), Hex("#B8755A"), Hex("#A66550") };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // Seeds run from 100 to 163, one for each tile, so a tile's look depends on its
                // place and not on the tiles drawn before it.
                var dice = new Dice(100 + y * 8 + x);
                var rect = new SKRect(x * t + grout / 2, y * t + grout / 2, x * t + t - grout / 2, y * t + t - grout / 2);
                var colour = Shade(clays[dice.Below(clays.Length)], dice.Range(0.92f, 1.08f));
                using (var body = Fill(colour)) canvas.DrawRoundRect(rect, 4, 4, body);
                canvas.Save();
                // Keeps the blurred wear and the pits inside the tile; as nothing spills over the
                // image's edge, no tile needs a counterpart on the far side.
                canvas.ClipRect(rect);
                using var wear = Soft(WithAlpha(Shade(colour, 1.18f), 0.35f), 10);
                canvas.DrawCircle(rect.Left + dice.Range(10, 54), rect.Top + dice.Range(10, 54), dice.Range(10, 22), wear);
                using var pit = Fill(WithAlpha(Shade(colour, 0.7f), 0.5f));
                for (var i = 0; i < 5; i++) canvas.DrawCircle(rect.Left + dice.Unit() * t, rect.Top + dice.Unit() * t, dice.Range(0.8f, 2), pit);
                canvas.Restore();
            }
        }
    }, repeat: true);

    /// <summary>Warm lime plaster, softly clouded; repeats seamlessly.</summary>
    public static Texture2D Intonaco() => Cached("Intonaco", 512, 512, canvas =>
    {
        canvas.Clear(Hex("#E9CFA6"));
        Wrapped(canvas, 512, 512, () =>
        {
            // Made inside the action, so that every run of it paints the same 40 clouds; a dice
            // made outside would carry on its sequence in a second run and paint different ones.
            // The Clear stays outside for a like reason, since it would wipe out an earlier run.
            var dice = new Dice(61);
            for (var i = 0; i < 40; i++)
            {
                using var cloud = Soft(WithAlpha(dice.Below(2) == 0 ? Hex("#D9B98C") : Hex("#F4DFBE"), 0.35f), dice.Range(18, 40));
                canvas.DrawCircle(dice.Unit() * 512, dice.Unit() * 512, dice.Range(30, 90), cloud);
            }
        });
        Grain(canvas, 512, 512, 62, 0.04f, 3000);
    }, repeat: true);

    /// <summary>
    /// A round arch of grey stone springing from two capitals, over a lunette painted deep blue
    /// with gold stars; outside the arch the image is transparent, so the wall shows.
    /// </summary>
    public static Texture2D StoneArch() => Cached("Stone Arch", 512, 320, canvas =>
    {
        const float w = 512, h = 320, ring = 34, cx = 256, spring = 300;
        // The outer radius is 248, which leaves 8 pixels at each side and puts the top of the arch
        // at y = 52.
        var r = w / 2 - 8;
        // A whole circle of radius 214, so the blue also fills the 20 rows between the springing
        // line and the bottom edge; the capitals later cover its ends there.
        using (var lunette = Vertical(spring - r, spring, Hex("#23407A"), Hex("#2E5491")))
            canvas.DrawCircle(cx, spring, r - ring, lunette);
        var dice = new Dice(8);
        using var star = Fill(Hex("#E3C26A"));
        for (var i = 0; i < 40; i++)
        {
            // With y pointing down, angles from pi to two pi lie above the springing line. The
            // distance stops at 200, so a star with points of 7 stays clear of the stone at 214.
            var a = dice.Range(MathF.PI, MathF.Tau);
            var d = dice.Range(20, r - ring - 14);
            var (x, y) = (cx + MathF.Cos(a) * d, spring + MathF.Sin(a) * d);
            // Drops stars close to the springing line, so fewer than 40 may appear. The rolls are
            // already made, so a dropped star does not shift the next.
            if (y > spring - 10) continue;
            using var path = new SKPath();
            for (var k = 0; k < 10; k++)
            {
                // Ten corners alternate between radius 7 and 3, starting straight up, which makes
                // a star of five points.
                var rr = k % 2 == 0 ? 7f : 3f;
                var aa = k * MathF.PI / 5 - MathF.PI / 2;
                var p = new SKPoint(x + MathF.Cos(aa) * rr, y + MathF.Sin(aa) * rr);
                if (k == 0) path.MoveTo(p);
                else path.LineTo(p);
            }
            path.Close();
            canvas.DrawPath(path, star);
        }
        using var stone = Line(PietraSerena, ring);
        // A stroke spreads evenly about its path, so the path runs at radius 231 and the 34 pixels
        // reach from 214 to 248, meeting the lunette exactly. The two thin arcs that follow mark
        // those same edges.
        canvas.DrawArc(new SKRect(cx - r + ring / 2, spring - r + ring / 2, cx + r - ring / 2, spring + r - ring / 2), 180, 180, false, stone);
        using var inner = Line(Shade(PietraSerena, 0.75f), 3);
        canvas.DrawArc(new SKRect(cx - r + ring, spring - r + ring, cx + r - ring, spring + r - ring), 180, 180, false, inner);
        using var outer = Line(Shade(PietraSerena, 1.15f), 3);
        canvas.DrawArc(new SKRect(cx - r, spring - r, cx + r, spring + r), 180, 180, false, outer);
        // The keystone.
        using var key = Fill(Shade(PietraSerena, 1.08f));
        // Stands out 2 pixels above the ring and 4 below it.
        canvas.DrawRect(cx - 16, spring - r - 2, 32, ring + 6, key);
        using var capital = Fill(Shade(PietraSerena, 0.95f));
        // The ring's foot spans 8 to 42 and the capital 0 to 54, so the capital juts out on both
        // sides.
        canvas.DrawRect(0, spring - 6, ring + 20, h - spring + 6, capital);
        canvas.DrawRect(w - ring - 20, spring - 6, ring + 20, h - spring + 6, capital);
    }, opaque: false);

    /// <summary>
    /// An arched window in a stone frame with a slender column dividing it (a bifora); the spandrels
    /// are wall, the glass transparent.
    /// </summary>
    public static Texture2D Bifora(SKColor wall) => Cached("Bifora " + wall, 384, 448, canvas =>
    {
        const float w = 384, h = 448, arch = 192, frame = 22;
        using (var plaster = Fill(wall)) canvas.DrawRect(0, 0, w, arch, plaster);
        using (var stone = Fill(PietraSerena))
        {
            // The circle touches both sides of the image at y = 192, where the rectangle below
            // takes over, giving a round-headed slab; the plaster stays visible only in the
            // corners above.
            canvas.DrawCircle(w / 2, arch, w / 2, stone);
            canvas.DrawRect(0, arch, w, h - arch, stone);
        }
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        foreach (var left in new[] { true, false })
        {
            // The left light spans 22 to 181 and the right one 203 to 362, which leaves a column
            // of 22 pixels, as wide as the frame.
            var x0 = left ? frame : w / 2 + frame / 2;
            var x1 = left ? w / 2 - frame / 2 : w - frame;
            var cx = (x0 + x1) / 2;
            var r = (x1 - x0) / 2;
            // The circle makes the round head and its lower half falls within the rectangle, whose
            // top is level with the circle's centre.
            canvas.DrawCircle(cx, arch + 20, r, clear);
            canvas.DrawRect(x0, arch + 20, x1 - x0, h - frame - arch - 20, clear);
        }
        using var oculus = Fill(Shade(PietraSerena, 0.9f));
        // The disc has to come before the hole, which leaves a ring 10 pixels wide. It clears the
        // heads of the two lights by about 15 pixels, so no opening runs into another.
        canvas.DrawCircle(w / 2, arch - 60, 26, oculus);
        canvas.DrawCircle(w / 2, arch - 60, 16, clear);
    }, opaque: false);

    /// <summary>
    /// Florence from a palazzo's window: red-tiled roofs, the cathedral's ribbed dome with its
    /// lantern, a bell tower, cypresses and the Tuscan hills in a golden haze. For a backdrop of 12 × 6 metres.
    /// </summary>
    public static Texture2D FlorenceView() => Cached("Florence View", 1024, 512, canvas =>
    {
        const int w = 1024, h = 512;
        using (var sky = Vertical(0, 330, Hex("#8DB5DE"), Hex("#F4DDB0"))) canvas.DrawRect(0, 0, w, h, sky);
        var dice = new Dice(44);
        // Hills.
        foreach (var (y, colour) in new[] { (250f, Hex("#A7AE8E")), (290f, Hex("#7F8E62")) })
        {
            using var hill = Fill(colour);
            using var path = new SKPath();
            path.MoveTo(0, h);
            // The ridge's height also serves as the phase of the first wave, so the two ridges do
            // not run parallel, and moving one changes its shape too. The waves add at most 34
            // pixels either way.
            for (var x = 0; x <= w; x += 16) path.LineTo(x, y + 24 * MathF.Sin(x * 0.008f + y) + 10 * MathF.Sin(x * 0.031f));
            path.LineTo(w, h);
            path.Close();
            canvas.DrawPath(path, hill);
        }
        // Cypresses on the hills.
        using var cypress = Fill(Hex("#3C4F2E"));
        for (var i = 0; i < 18; i++)
        {
            var x = dice.Unit() * w;
            var y = 285 + dice.Range(-10, 30);
            canvas.DrawOval(new SKRect(x - 5, y - 34, x + 5, y + 4), cypress);
        }
        // The dome: a drum, the ribbed dome in terracotta, the white lantern.
        const float cx = 500, base0 = 330;
        // The drum and the bell tower both reach down to y = 340; the first row of houses starts
        // no lower than 330 and has no gaps, so it hides their feet.
        using (var drum = Fill(Hex("#EFE6D2"))) canvas.DrawRect(cx - 95, base0 - 70, 190, 80, drum);
        using (var dome = Fill(Hex("#C4603D")))
        {
            using var path = new SKPath();
            path.MoveTo(cx - 100, base0 - 70);
            path.CubicTo(cx - 100, base0 - 170, cx - 30, base0 - 210, cx, base0 - 215);
            path.CubicTo(cx + 30, base0 - 210, cx + 100, base0 - 170, cx + 100, base0 - 70);
            path.Close();
            canvas.DrawPath(path, dome);
        }
        using var rib = Line(Hex("#F2EBDD"), 5);
        canvas.DrawLine(cx, base0 - 213, cx, base0 - 70, rib);
        // The sign mirrors one curve to both sides of the middle rib.
        foreach (var k in new[] { -1, 1 })
        {
            using var path = new SKPath();
            path.MoveTo(cx + k * 8, base0 - 212);
            path.CubicTo(cx + k * 55, base0 - 190, cx + k * 70, base0 - 120, cx + k * 72, base0 - 70);
            canvas.DrawPath(path, rib);
        }
        using (var lantern = Fill(Hex("#F2EBDD")))
        {
            canvas.DrawRect(cx - 12, base0 - 250, 24, 38, lantern);
            canvas.DrawCircle(cx, base0 - 254, 9, lantern);
        }
        // The bell tower beside it.
        using (var tower = Fill(Hex("#EDE3CC"))) canvas.DrawRect(cx + 150, base0 - 200, 44, 210, tower);
        using (var bands = Fill(Hex("#5E7A5E"))) for (var y = base0 - 190; y < base0; y += 40) canvas.DrawRect(cx + 150, y, 44, 6, bands);
        using (var arches = Fill(Hex("#3A3530"))) canvas.DrawRect(cx + 160, base0 - 185, 24, 26, arches);
        // Roofs in front.
        for (var row = 0; row < 3; row++)
        {
            var y = 340 + row * 50f;
            // A random start left of the image keeps the house edges of the three rows from lining
            // up.
            var x = -dice.Range(0, 60);
            while (x < w)
            {
                var bw = dice.Range(70, 140);
                var top = y - dice.Range(10, 40);
                using var wall = Fill(Shade(Hex("#E8D2AE"), dice.Range(0.88f, 1.05f)));
                canvas.DrawRect(x, top, bw, h - top, wall);
                using var window = Fill(Hex("#5A4A3C"));
                // Stopping 14 pixels short leaves more than 6 pixels of wall beside the last
                // window, which is 8 wide; a wall of 70 gets windows at 10, 32 and 54.
                for (var wx = x + 10; wx < x + bw - 14; wx += 22) canvas.DrawRect(wx, top + 18, 8, 14, window);
                using var roof = Fill(Shade(Hex("#B4553A"), dice.Range(0.85f, 1.1f)));
                using var path = new SKPath();
                path.MoveTo(x - 6, top);
                path.LineTo(x + bw / 2, top - 22);
                path.LineTo(x + bw + 6, top);
                path.Close();
                canvas.DrawPath(path, roof);
                x += bw;
            }
        }
    });

    /// <summary>
    /// A painted ceiling: a border of coffers in gold and blue round an oval of sky with drifting
    /// clouds and a ring of garlands.
    /// </summary>
    public static Texture2D FrescoCeiling() => Cached("Fresco Ceiling", 1024, 1024, canvas =>
    {
        const int s = 1024;
        canvas.Clear(Hex("#E8D2AE"));
        using var coffer = Fill(Hex("#2D4A7A"));
        using var gold = Line(Hex("#C9A34A"), 6);
        using var rosette = Fill(Hex("#D9B65A"));
        for (var i = 0; i < 8; i++)
        {
            // One coffer for each of the four sides per step. The corners belong to two sides, so
            // they are painted twice in the same place with the same paints.
            foreach (var (x, y) in new[] { (i * 128f, 0f), (i * 128f, s - 128f), (0f, i * 128f), (s - 128f, i * 128f) })
            {
                var r = new SKRect(x + 14, y + 14, x + 114, y + 114);
                canvas.DrawRect(r, coffer);
                canvas.DrawRect(r, gold);
                canvas.DrawCircle(r.MidX, r.MidY, 16, rosette);
            }
        }
        var oval = new SKRect(170, 200, s - 170, s - 200);
        using (var sky = Radial(new SKPoint(s / 2f, s / 2f), 420, Hex("#F6E9C8"), Hex("#A9C7E8"), Hex("#6E98CC")))
            canvas.DrawOval(oval, sky);
        var dice = new Dice(23);
        // The clouds reach beyond the oval and are clipped to it. The clip must be lifted before
        // the frame and garlands, or the frame's outer half and the garlands would be lost.
        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddOval(oval);
            canvas.ClipPath(clip);
        }
        for (var i = 0; i < 22; i++)
        {
            using var cloud = Soft(new SKColor(255, 250, 240, (byte)dice.Range(120, 200)), dice.Range(14, 30));
            canvas.DrawCircle(dice.Range(200, s - 200), dice.Range(240, s - 240), dice.Range(40, 90), cloud);
        }
        canvas.Restore();
        using var frame = Line(Hex("#C9A34A"), 18);
        canvas.DrawOval(oval, frame);
        using var leaf = Fill(Hex("#6E8B4E"));
        using var fruit = Fill(Hex("#D8742E"));
        for (var i = 0; i < 36; i++)
        {
            var a = i * MathF.PI * 2 / 36;
            // An ellipse 22 pixels beyond the oval: on the axes the leaves begin 10 pixels out,
            // just past the frame's 9, and end well short of the coffers.
            var (x, y) = (s / 2f + MathF.Cos(a) * (oval.Width / 2 + 22), s / 2f + MathF.Sin(a) * (oval.Height / 2 + 22));
            canvas.DrawCircle(x, y, 12, leaf);
            // Every third of the 36 leaves carries a fruit, twelve in all.
            if (i % 3 == 0) canvas.DrawCircle(x, y, 7, fruit);
        }
    });
}
