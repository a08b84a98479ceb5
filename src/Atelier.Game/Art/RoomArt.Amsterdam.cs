/*
 * Paints the brick, boards, window, canal backdrop, bicycle wheel and carpet of the Amsterdam room
 * in code on Skia canvases. The public methods take no arguments: each passes a name, a size and a
 * drawing callback to Cached, with Brick and Boards standing between for the surfaces that differ
 * only in palette, count and seed. Callbacks paint from back to front, so the order of the draw
 * calls decides what stays visible. Variation comes from Dice with fixed seeds, rolled in code
 * order; adding or removing one roll changes whatever is rolled after it from the same dice.
 */
using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

// Amsterdam: an attic of a canal house, with old brick, wide pine boards, dark beams and a tall
// window over the canal.
public static partial class RoomArt
{
    /// <summary>Old Amsterdam brick, red-brown in a lime mortar.</summary>
    public static Texture2D CanalBrick() => Brick("Canal", [Hex("#8A4532"), Hex("#7A3B2B"), Hex("#9A5238"), Hex("#6E3A2C"), Hex("#A0603F")], Hex("#CFC4B2"), 7);

    /// <summary>Wide pine floorboards, four to the image.</summary>
    public static Texture2D PineBoards() => Boards("Pine", [Hex("#B88A57"), Hex("#A87A4A"), Hex("#C29866"), Hex("#9C6F44")], 4, 3);

    /// <summary>The roof's underside: narrower, darker boards.</summary>
    public static Texture2D RoofBoards() => Boards("Roof", [Hex("#8C6A4A"), Hex("#7E5E40"), Hex("#96714F")], 6, 11);

    /// <summary>
    /// Brick in running bond: each brick in its own shade with worn edges, in a mortar of
    /// <paramref name="mortar"/>; 16 courses of 8 bricks, repeating seamlessly.
    /// </summary>
    static Texture2D Brick(string name, SKColor[] bricks, SKColor mortar, int seed) => Cached("Brick " + name, 512, 512, canvas =>
    {
        // Eight bricks of 64 and sixteen courses of 32 fill 512 exactly, and the even number of
        // courses lets the shifted last course meet the unshifted first one when the image
        // repeats. New sizes must keep both properties or the bond breaks at the image's edge.
        const float w = 64, h = 32, joint = 4;
        canvas.Clear(mortar);
        // Goes on before the bricks, which then cover it everywhere but in the joints.
        Grain(canvas, 512, 512, seed, 0.08f, 4000);
        for (var row = 0; row < 16; row++)
        {
            var offset = row % 2 == 0 ? 0 : w / 2;
            // Starts at -1 because a shifted course would leave its first 32 pixels bare: there
            // column -1 spans -32 to 32 and column 7 spans 480 to 544. In an unshifted course
            // column -1 lies wholly outside the image.
            for (var col = -1; col < 8; col++)
            {
                // Columns -1 and 7 both give (col + 8) % 8 = 7, so the two halves of a brick cut
                // by the image's edge share a seed and get the same shade and marks, and they join
                // up when the image repeats. This holds only while each brick takes its rolls from
                // this dice in the same order.
                var dice = new Dice(seed * 31 + row * 17 + ((col + 8) % 8) * 7);
                var x = col * w + offset;
                // Half the joint comes off each side: in an even course the first brick ends at 62
                // and the next starts at 66, leaving 4 pixels of mortar.
                var rect = new SKRect(x + joint / 2, row * h + joint / 2, x + w - joint / 2, row * h + h - joint / 2);
                var colour = Shade(bricks[dice.Below(bricks.Length)], dice.Range(0.88f, 1.1f));
                using var body = Fill(colour);
                canvas.DrawRoundRect(rect, 3, 3, body);
                // The spots below are scattered over the full 64 by 32 cell and can reach past the
                // brick, so the clip keeps them off the mortar. Clips intersect, so without the
                // matching Restore the next brick would be clipped away.
                canvas.Save();
                canvas.ClipRect(rect);
                using var dark = Fill(WithAlpha(Shade(colour, 0.7f), 0.5f));
                for (var i = 0; i < 6; i++) canvas.DrawCircle(rect.Left + dice.Unit() * w, rect.Top + dice.Unit() * h, dice.Range(1.5f, 5), dark);
                // A lighter strip on top and a darker one below make the brick stand out as if lit
                // from above.
                using var top = Fill(WithAlpha(Shade(colour, 1.25f), 0.35f));
                canvas.DrawRect(rect.Left, rect.Top, rect.Width, 3, top);
                using var bottom = Fill(WithAlpha(Shade(colour, 0.6f), 0.4f));
                canvas.DrawRect(rect.Left, rect.Bottom - 3, rect.Width, 3, bottom);
                canvas.Restore();
            }
        }
    }, repeat: true);

    /// <summary>Wide old boards with knots and nail heads, worn lighter along the middle; repeats seamlessly.</summary>
    static Texture2D Boards(string name, SKColor[] woods, int boardsAcross, int seed) => Cached("Boards " + name, 512, 512, canvas =>
    {
        // Divides as float, so six boards of 85.33 pixels still fill the width; four get 128 each.
        var bw = 512f / boardsAcross;
        for (var b = 0; b < boardsAcross; b++)
        {
            // Each board has its own dice, so a change to the rolls of one leaves the others as
            // they were.
            var dice = new Dice(seed + b * 13);
            var x = b * bw;
            var colour = Shade(woods[dice.Below(woods.Length)], dice.Range(0.9f, 1.08f));
            using (var body = Fill(colour)) canvas.DrawRect(x, 0, bw, 512, body);
            using var grain = Line(WithAlpha(Shade(colour, 0.7f), 0.45f), 1.4f);
            for (var i = 0; i < 9; i++)
            {
                var gx = x + dice.Range(3, bw - 3);
                var drift = dice.Range(-6, 6);
                using var path = new SKPath();
                path.MoveTo(gx, -10);
                // Runs from above the image to below it, so the stroke's ends stay out of sight.
                // The control points pull by drift to one side and then to the other, which bends
                // the line into a shallow S.
                path.CubicTo(gx + drift, 170, gx - drift, 340, gx + drift * 0.5f, 522);
                canvas.DrawPath(path, grain);
            }
            // A knot or two, and the butt joint where two boards meet.
            using var knot = Line(WithAlpha(Shade(colour, 0.55f), 0.7f), 2);
            // The limit is rolled again before each knot: the first needs a 1 or a 2, the second a
            // 2, and a third is impossible. A board may therefore have none, and the tests
            // themselves use up rolls.
            for (var k = 0; k < dice.Below(3); k++)
            {
                var kx = x + dice.Range(10, bw - 10);
                // With 12 pixels above and below, a knot stays between 18 and 492 and is not cut
                // by the image's edge.
                var ky = dice.Range(30, 480);
                canvas.DrawOval(new SKRect(kx - 6, ky - 12, kx + 6, ky + 12), knot);
                canvas.DrawOval(new SKRect(kx - 3, ky - 6, kx + 3, ky + 6), knot);
            }
            // The range leaves room for the nails 10 pixels to either side of the seam, which fall
            // between 30 and 480.
            var joint = dice.Range(40, 470);
            using var seam = Line(Shade(colour, 0.45f), 2.5f);
            canvas.DrawLine(x, joint, x + bw, joint, seam);
            using var nail = Fill(Hex("#2A2420"));
            foreach (var ny in new[] { joint - 10, joint + 10 })
            {
                canvas.DrawCircle(x + 8, ny, 2.5f, nail);
                canvas.DrawCircle(x + bw - 8, ny, 2.5f, nail);
            }
            // The gap straddles the board's left edge, so it has to come after the bodies of both
            // boards beside it; working from left to right ensures that.
            using var gap = Line(Hex("#2B1C12"), 3);
            canvas.DrawLine(x, 0, x, 512, gap);
        }
    }, repeat: true);

    /// <summary>
    /// A canal-house window: a white frame of twelve small panes over a sash, with shutters' hinges;
    /// transparent glass so the view shows through.
    /// </summary>
    public static Texture2D CanalWindow() => Cached("Canal Window", 384, 512, canvas =>
    {
        const float w = 384, h = 512, frame = 16, bar = 8;
        var white = Hex("#F5F3EE");
        using var body = Fill(white);
        canvas.DrawRect(0, 0, w, h, body);
        // Clear erases to full transparency whatever the paint's colour, so the panes are holes
        // cut in the white sheet and the frame and bars are what remains.
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear };
        var transom = h * 0.42f;
        void Panes(float top, float bottom, int columns, int rows)
        {
            // The frame on both sides and the bars between come off first, and the rest is shared
            // out: (384 - 32 - 16) / 3 gives panes 112 wide.
            var pw = (w - 2 * frame - (columns - 1) * bar) / columns;
            var ph = (bottom - top - (rows - 1) * bar) / rows;
            for (var c = 0; c < columns; c++)
                for (var r = 0; r < rows; r++)
                    canvas.DrawRect(frame + c * (pw + bar), top + r * (ph + bar), pw, ph, clear);
        }
        // Six panes above the transom and nine below. Each group stops half a frame short of the
        // transom's centre, leaving a strip of 16 pixels that the rail, as wide as the frame,
        // covers exactly.
        Panes(frame, transom - frame / 2, 3, 2);
        Panes(transom + frame / 2, h - frame, 3, 3);
        using var shade = Line(Hex("#C8C3BA"), 3);
        // Inset by half the stroke's width, so the whole 3 pixels fall inside the image.
        canvas.DrawRect(new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f), shade);
        using var rail = Line(Hex("#DAD5CC"), frame);
        canvas.DrawLine(0, transom, w, transom, rail);
    }, opaque: false);

    /// <summary>
    /// The far side of a canal: tall narrow houses in brick with stepped, bell and spout gables and
    /// white hoist beams, elms along the quay, the canal with rippled reflections and a moored boat.
    /// Drawn for a backdrop of 12 × 6 metres.
    /// </summary>
    public static Texture2D CanalView() => Cached("Canal View", 1024, 512, canvas =>
    {
        const int w = 1024, h = 512;
        using (var sky = Vertical(0, 300, Hex("#8FB0D6"), Hex("#CFDDEB"))) canvas.DrawRect(0, 0, w, 300, sky);
        // One dice serves the clouds, houses, elms and ripples in turn, so an extra roll for a
        // cloud rebuilds the whole street.
        var dice = new Dice(31);
        for (var i = 0; i < 8; i++)
        {
            using var cloud = Soft(new SKColor(255, 255, 255, (byte)dice.Range(110, 180)), dice.Range(8, 16));
            var cx = dice.Unit() * w;
            var cy = dice.Range(20, 120);
            canvas.DrawOval(new SKRect(cx - dice.Range(50, 110), cy - 14, cx + dice.Range(50, 110), cy + 14), cloud);
        }
        var quay = 330f;
        var bricks = new[] { Hex("#7A3B2A"), Hex("#5A2E24"), Hex("#8C4A33"), Hex("#3E2B26"), Hex("#A2623F"), Hex("#6B5142") };
        // Starts left of the image, so the row opens with a house already cut by the edge; the
        // loop goes on until a front passes the right edge.
        var x = -20f;
        while (x < w)
        {
            var bw = dice.Range(70, 110);
            var top = dice.Range(90, 150);
            var colour = bricks[dice.Below(bricks.Length)];
            using var wall = Fill(colour);
            canvas.DrawRect(x, top, bw, quay - top, wall);
            // The gable above the front.
            using var gable = new SKPath();
            var kind = dice.Below(3);
            // The gable rises 40 to 70 pixels above the wall, so its highest point is at about y =
            // 20 and stays in the image.
            var peak = top - dice.Range(40, 70);
            if (kind == 0)
            {
                // Stepped.
                gable.MoveTo(x, top);
                var steps = 4;
                // Climbs to the middle by a riser and then a tread. With a width of 80 and a rise
                // of 40, each is 10 pixels: the points run (0, -10), (10, -10), (10, -20), (20,
                // -20) and so on to (40, -40), measured from the wall's top left corner.
                for (var s = 0; s < steps; s++)
                {
                    var inset = bw / 2 * s / steps;
                    var y = top - (top - peak) * s / steps;
                    gable.LineTo(x + inset, y - (top - peak) / steps);
                    gable.LineTo(x + inset + bw / 2 / steps, y - (top - peak) / steps);
                }
                // The same steps mirrored and taken in reverse, so the outline goes on from the
                // peak down to the right corner.
                for (var s = steps - 1; s >= 0; s--)
                {
                    var inset = bw / 2 * s / steps;
                    var y = top - (top - peak) * s / steps;
                    gable.LineTo(x + bw - inset - bw / 2 / steps, y - (top - peak) / steps);
                    gable.LineTo(x + bw - inset, y - (top - peak) / steps);
                }
                gable.LineTo(x + bw, top);
            }
            else if (kind == 1)
            {
                // A bell gable with white trim.
                gable.MoveTo(x, top);
                gable.CubicTo(x + bw * 0.05f, top - 30, x + bw * 0.3f, peak + 10, x + bw * 0.3f, peak);
                gable.LineTo(x + bw * 0.7f, peak);
                gable.CubicTo(x + bw * 0.7f, peak + 10, x + bw * 0.95f, top - 30, x + bw, top);
            }
            else
            {
                // A spout gable.
                gable.MoveTo(x, top);
                gable.LineTo(x + bw * 0.25f, top - 12);
                gable.LineTo(x + bw * 0.3f, peak);
                gable.LineTo(x + bw * 0.7f, peak);
                gable.LineTo(x + bw * 0.75f, top - 12);
                gable.LineTo(x + bw, top);
            }
            gable.Close();
            canvas.DrawPath(gable, wall);
            using var trim = Line(Hex("#F1EEE6"), 3);
            if (kind == 1) canvas.DrawPath(gable, trim);
            using var beam = Fill(Hex("#EDEAE2"));
            // The beam ends 18 pixels below the peak, and the rise is at least 40, so it stays
            // within the gable.
            canvas.DrawRect(x + bw / 2 - 2, peak + 4, 4, 14, beam);
            // White framed windows, three a floor.
            using var glass = Fill(Hex("#31404F"));
            using var frame = Line(Hex("#F2EFE8"), 2.5f);
            // A floor every 44 pixels, the last starting above y = 290 so that its 30 pixels end
            // before the quay. A wall top at 90 gives five floors, one at 150 gives three.
            for (var fy = top + 14; fy < quay - 40; fy += 44)
            {
                for (var c = 0; c < 3; c++)
                {
                    var wx = x + 10 + c * (bw - 20) / 3;
                    var rect = new SKRect(wx + 3, fy, wx + (bw - 20) / 3 - 3, fy + 30);
                    canvas.DrawRect(rect, glass);
                    canvas.DrawRect(rect, frame);
                    canvas.DrawLine(rect.MidX, rect.Top, rect.MidX, rect.Bottom, frame);
                }
            }
            // Drawn after the windows because it can overlap the middle one of the lowest floor: a
            // window from 280 to 310 meets the door's top at 296.
            using var door = Fill(Hex("#1F3D2E"));
            canvas.DrawRect(x + bw / 2 - 9, quay - 34, 18, 34, door);
            x += bw + 1;
        }
        // Elms along the quay and the stone edge.
        for (var i = 0; i < 9; i++)
        {
            var tx = i * 125 + dice.Range(-20, 20);
            using var trunk = Fill(Hex("#3B2E25"));
            canvas.DrawRect(tx - 4, quay - 90, 8, 90, trunk);
            using var leaves = Soft(WithAlpha(Hex("#4D6B3A"), 0.95f), 6);
            for (var k = 0; k < 6; k++)
                canvas.DrawCircle(tx + dice.Range(-35, 35), quay - 110 + dice.Range(-30, 25), dice.Range(22, 34), leaves);
        }
        using (var edge = Fill(Hex("#5E5A55"))) canvas.DrawRect(0, quay, w, 10, edge);
        using (var water = Vertical(quay + 10, h, Hex("#3C5A66"), Hex("#23383F"))) canvas.DrawRect(0, quay + 10, w, h - quay - 10, water);
        // The ripples lie over the water but under the boat, which is painted last and hides those
        // behind it.
        using var ripple = Line(new SKColor(210, 225, 230, 70), 2);
        for (var i = 0; i < 90; i++)
        {
            var rx = dice.Unit() * w;
            var ry = dice.Range(quay + 16, h);
            canvas.DrawLine(rx, ry, rx + dice.Range(10, 40), ry, ripple);
        }
        // A moored boat.
        using var hull = Fill(Hex("#1D2A44"));
        using var boat = new SKPath();
        boat.MoveTo(420, quay + 40);
        boat.LineTo(640, quay + 40);
        boat.LineTo(620, quay + 62);
        boat.LineTo(440, quay + 62);
        boat.Close();
        canvas.DrawPath(boat, hull);
        using var cabin = Fill(Hex("#E8E2D4"));
        canvas.DrawRect(470, quay + 22, 90, 18, cabin);
    });

    /// <summary>A bicycle wheel: a black tyre, a steel rim, spokes and a hub; the rest is transparent.</summary>
    public static Texture2D BicycleWheel() => Cached("Bicycle Wheel", 256, 256, canvas =>
    {
        const float c = 128;
        using var tyre = Line(Hex("#161616"), 14);
        using var rim = Line(Hex("#A9ADB2"), 5);
        using var spoke = Line(Hex("#C9CDD2"), 1.6f);
        canvas.DrawCircle(c, c, 118, tyre);
        canvas.DrawCircle(c, c, 108, rim);
        for (var i = 0; i < 18; i++)
        {
            // Eighteen spokes at 20 degrees; each meets the rim half a radian further round than
            // it leaves the hub, so they slant instead of pointing straight out. They start at
            // radius 8, under the hub of radius 10 drawn afterwards.
            var a = i * MathF.PI / 9;
            var b = a + 0.5f;
            canvas.DrawLine(c + MathF.Cos(a) * 8, c + MathF.Sin(a) * 8, c + MathF.Cos(b) * 106, c + MathF.Sin(b) * 106, spoke);
        }
        using var hub = Fill(Hex("#8A8E94"));
        canvas.DrawCircle(c, c, 10, hub);
    }, opaque: false);

    /// <summary>A table carpet in the old Dutch manner: red field, blue border, a lattice of medallions.</summary>
    public static Texture2D TableCarpet() => Cached("Table Carpet", 512, 768, canvas =>
    {
        const int w = 512, h = 768;
        var red = Hex("#8E2A22");
        var blue = Hex("#24365C");
        var ochre = Hex("#C9963E");
        canvas.Clear(blue);
        using (var field = Fill(red)) canvas.DrawRect(48, 48, w - 96, h - 96, field);
        using var gold = Line(ochre, 5);
        // The two gold lines lie 8 pixels outside and inside the edge of the red field.
        canvas.DrawRect(new SKRect(40, 40, w - 40, h - 40), gold);
        canvas.DrawRect(new SKRect(56, 56, w - 56, h - 56), gold);
        using var medal = Fill(ochre);
        using var heart = Fill(blue);
        // Rows fall at 130, 300, 470 and 640 and columns at 130, 256 and 382, which centres the
        // lattice in 768 by 512. Start and step have to change together to keep it centred.
        for (var y = 130f; y < h - 80; y += 170)
        {
            for (var x = 130f; x < w - 80; x += 126)
            {
                using var diamond = new SKPath();
                diamond.MoveTo(x, y - 60);
                diamond.LineTo(x + 45, y);
                diamond.LineTo(x, y + 60);
                diamond.LineTo(x - 45, y);
                diamond.Close();
                canvas.DrawPath(diamond, medal);
                canvas.DrawCircle(x, y, 18, heart);
            }
        }
        // A running border of little hooks.
        using var hook = Line(ochre, 3);
        // Skia measures angles clockwise from the right, so 180 to 360 is the upper half of the
        // oval; the bottom row uses 0 to 180, and both rows bulge towards the carpet's edge.
        for (var x = 20f; x < w - 10; x += 24) canvas.DrawArc(new SKRect(x, 12, x + 16, 30), 180, 180, false, hook);
        for (var x = 20f; x < w - 10; x += 24) canvas.DrawArc(new SKRect(x, h - 30, x + 16, h - 12), 0, 180, false, hook);
        // Comes last here, so the grain lies over the pattern as well as the ground.
        Grain(canvas, w, h, 12, 0.06f, 6000);
    });
}
