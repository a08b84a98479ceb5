using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

// New York: a loft of red brick, polished concrete, black steel and a wall of factory windows.
public static partial class RoomArt
{
    /// <summary>Loft brick: orange-red with soot, in a grey mortar.</summary>
    public static Texture2D LoftBrick() => Brick("Loft", [Hex("#A4452F"), Hex("#B5533A"), Hex("#8F3B2A"), Hex("#C0623F"), Hex("#7E3427")], Hex("#A9A29A"), 19);

    /// <summary>Brick painted over in white, the old colour showing at the worn corners.</summary>
    public static Texture2D PaintedBrick() => Brick("Painted", [Hex("#ECE9E3"), Hex("#E4E0D8"), Hex("#F2EFEA"), Hex("#DCD6CD")], Hex("#CBC5BC"), 23);

    /// <summary>Polished concrete: grey clouds, flecks of aggregate and saw cuts; repeats seamlessly.</summary>
    public static Texture2D Concrete() => Cached("Concrete", 512, 512, canvas =>
    {
        canvas.Clear(Hex("#8E8F8F"));
        Wrapped(canvas, 512, 512, () =>
        {
            var dice = new Dice(71);
            for (var i = 0; i < 50; i++)
            {
                using var cloud = Soft(WithAlpha(dice.Below(2) == 0 ? Hex("#7C7D7E") : Hex("#A3A3A1"), 0.4f), dice.Range(20, 50));
                canvas.DrawCircle(dice.Unit() * 512, dice.Unit() * 512, dice.Range(30, 100), cloud);
            }
        });
        Grain(canvas, 512, 512, 72, 0.12f, 9000);
        using var cut = Line(Hex("#5E5F60"), 2.5f);
        canvas.DrawLine(0, 1, 512, 1, cut);
        canvas.DrawLine(1, 0, 1, 512, cut);
        using var sheen = Soft(new SKColor(255, 255, 255, 40), 40);
        canvas.DrawOval(new SKRect(120, 160, 420, 300), sheen);
    }, repeat: true);

    /// <summary>One bay of a steel factory window: a grid of small panes, four across and five up, with a pivoting sash in the middle.</summary>
    public static Texture2D FactoryWindow() => Cached("Factory Window", 256, 256, canvas =>
    {
        const float s = 256, bar = 7;
        var steel = Hex("#1F2326");
        using var body = Fill(steel);
        canvas.DrawRect(0, 0, s, s, body);
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear };
        const int across = 4, up = 5;
        var pw = (s - (across + 1) * bar) / across;
        var ph = (s - (up + 1) * bar) / up;
        for (var c = 0; c < across; c++)
            for (var r = 0; r < up; r++)
                canvas.DrawRect(bar + c * (pw + bar), bar + r * (ph + bar), pw, ph, clear);
        // A pane or two of the pivoting sash stands a little open, catching the light.
        using var tilt = Fill(new SKColor(180, 200, 215, 150));
        canvas.DrawRect(bar + 1 * (pw + bar), bar + 2 * (ph + bar), pw * 2 + bar, ph, tilt);
    }, repeat: true, opaque: false);

    /// <summary>
    /// Manhattan at dusk: a violet to amber sky, towers in layers with lit windows, a spired Art Deco
    /// crown, water towers on the near roofs. For a backdrop of 24 × 6 metres.
    /// </summary>
    public static Texture2D SkylineView() => Cached("Skyline View", 2048, 512, canvas =>
    {
        const int w = 2048, h = 512;
        using (var sky = Vertical(0, 380, Hex("#2C2A5A"), Hex("#8A4E7A"), Hex("#F0955A"), Hex("#F7C27A"))) canvas.DrawRect(0, 0, w, h, sky);
        var dice = new Dice(57);
        using var lit = Fill(Hex("#F7D37A"));
        using var dim = Fill(Hex("#9A8A6A"));
        void Towers(float baseline, SKColor colour, float minH, float maxH, float minW, float maxW, float windowSize)
        {
            var x = -dice.Range(0, 40);
            while (x < w)
            {
                var bw = dice.Range(minW, maxW);
                var top = baseline - dice.Range(minH, maxH);
                using var body = Fill(Shade(colour, dice.Range(0.85f, 1.1f)));
                canvas.DrawRect(x, top, bw, h - top, body);
                for (var wy = top + windowSize * 2; wy < h; wy += windowSize * 2.2f)
                    for (var wx = x + windowSize; wx < x + bw - windowSize; wx += windowSize * 2)
                        if (dice.Unit() < 0.35f) canvas.DrawRect(wx, wy, windowSize, windowSize * 1.2f, dice.Unit() < 0.7f ? lit : dim);
                x += bw + dice.Range(2, 14);
            }
        }
        Towers(330, Hex("#4A4466"), 60, 200, 40, 90, 3);
        // The spired crown in the middle distance.
        const float sx = 1120;
        using (var deco = Fill(Hex("#5A5472")))
        {
            canvas.DrawRect(sx - 40, 120, 80, 300, deco);
            using var crown = new SKPath();
            crown.MoveTo(sx - 40, 120);
            for (var i = 0; i < 5; i++)
            {
                crown.LineTo(sx - 40 + i * 8, 120 - 18 - i * 14);
                crown.LineTo(sx - 40 + i * 8 + 8, 120 - 18 - i * 14);
            }
            crown.LineTo(sx, 20);
            for (var i = 4; i >= 0; i--)
            {
                crown.LineTo(sx + 40 - i * 8 - 8, 120 - 18 - i * 14);
                crown.LineTo(sx + 40 - i * 8, 120 - 18 - i * 14);
            }
            crown.LineTo(sx + 40, 120);
            crown.Close();
            canvas.DrawPath(crown, deco);
        }
        using (var spire = Line(Hex("#C9C3D8"), 3)) canvas.DrawLine(sx, 20, sx, -10, spire);
        using (var glow = Fill(Hex("#F4E2B0")))
            for (var i = 0; i < 5; i++) canvas.DrawRect(sx - 30 + i * 8, 104 - i * 14, 4, 10, glow);
        Towers(400, Hex("#34304A"), 40, 150, 60, 130, 4);
        Towers(470, Hex("#221F30"), 20, 90, 90, 180, 5);
        // Water towers on the nearest roofs.
        using var wood = Fill(Hex("#3A2A22"));
        using var legs = Line(Hex("#241A16"), 3);
        foreach (var x in new[] { 260f, 900f, 1540f, 1880f })
        {
            var y = 400f + dice.Range(-10, 10);
            canvas.DrawRect(x - 22, y - 70, 44, 50, wood);
            using var cone = new SKPath();
            cone.MoveTo(x - 26, y - 70);
            cone.LineTo(x, y - 92);
            cone.LineTo(x + 26, y - 70);
            cone.Close();
            canvas.DrawPath(cone, wood);
            canvas.DrawLine(x - 18, y - 20, x - 22, y + 10, legs);
            canvas.DrawLine(x + 18, y - 20, x + 22, y + 10, legs);
        }
    });

    /// <summary>A graphic rug for the loft: black and cream bands with a red stripe.</summary>
    public static Texture2D LoftRug() => Cached("Loft Rug", 512, 768, canvas =>
    {
        const int w = 512, h = 768;
        canvas.Clear(Hex("#E9E2D3"));
        using var black = Fill(Hex("#1E1E22"));
        for (var y = 40f; y < h - 40; y += 96) canvas.DrawRect(40, y, w - 80, 34, black);
        using var red = Fill(Hex("#C8102E"));
        canvas.DrawRect(w / 2 - 20, 20, 40, h - 40, red);
        using var edge = Line(Hex("#1E1E22"), 10);
        canvas.DrawRect(new SKRect(14, 14, w - 14, h - 14), edge);
        Grain(canvas, w, h, 33, 0.05f, 5000);
    });

    /// <summary>The loft's ceiling: a concrete deck between steel joists.</summary>
    public static Texture2D LoftCeiling() => Cached("Loft Ceiling", 512, 512, canvas =>
    {
        canvas.Clear(Hex("#6E6C69"));
        Grain(canvas, 512, 512, 81, 0.1f, 6000);
        using var joist = Fill(Hex("#2B2D30"));
        for (var y = 0f; y < 512; y += 128) canvas.DrawRect(0, y, 512, 18, joist);
    }, repeat: true);
}
