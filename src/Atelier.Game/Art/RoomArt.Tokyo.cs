using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

// Tokyo: a room of pale hinoki and dark posts, clay walls, paper screens and a round window on a garden.
public static partial class RoomArt
{
    /// <summary>Narrow pale hinoki boards.</summary>
    public static Texture2D Hinoki() => Boards("Hinoki", [Hex("#E2C9A0"), Hex("#D8BC8E"), Hex("#E8D2AE"), Hex("#CFB284")], 6, 29);

    /// <summary>A clay wall: warm sand with fine straw fibres; repeats seamlessly.</summary>
    public static Texture2D ClayWall() => Cached("Clay Wall", 512, 512, canvas =>
    {
        canvas.Clear(Hex("#D9C4A0"));
        Wrapped(canvas, 512, 512, () =>
        {
            var dice = new Dice(91);
            for (var i = 0; i < 30; i++)
            {
                using var cloud = Soft(WithAlpha(dice.Below(2) == 0 ? Hex("#CDB48C") : Hex("#E4D2B2"), 0.4f), dice.Range(16, 34));
                canvas.DrawCircle(dice.Unit() * 512, dice.Unit() * 512, dice.Range(30, 80), cloud);
            }
            using var straw = Line(WithAlpha(Hex("#B89A66"), 0.6f), 1.2f);
            for (var i = 0; i < 260; i++)
            {
                var (x, y) = (dice.Unit() * 512, dice.Unit() * 512);
                var a = dice.Unit() * MathF.PI;
                var l = dice.Range(4, 12);
                canvas.DrawLine(x, y, x + MathF.Cos(a) * l, y + MathF.Sin(a) * l, straw);
            }
        });
    }, repeat: true);

    /// <summary>Paper screens: white paper in a lattice of thin dark wood, six by four; repeats along a transom.</summary>
    public static Texture2D Shoji() => Cached("Shoji", 256, 256, canvas =>
    {
        canvas.Clear(Hex("#F7F2E6"));
        Grain(canvas, 256, 256, 93, 0.03f, 800);
        using var bar = Fill(Hex("#6B4A2E"));
        for (var i = 0; i <= 4; i++) canvas.DrawRect(i * 64 - 3, 0, 6, 256, bar);
        for (var i = 0; i <= 4; i++) canvas.DrawRect(0, i * 64 - 2.5f, 256, 5, bar);
    }, repeat: true);

    /// <summary>
    /// A round window in a clay wall: the wall colour around it, a dark wood ring and a bamboo
    /// lattice across the lower part; the opening transparent.
    /// </summary>
    public static Texture2D RoundWindow() => Cached("Round Window", 512, 512, canvas =>
    {
        const float c = 256, r = 236;
        canvas.Clear(Hex("#D9C4A0"));
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        canvas.DrawCircle(c, c, r, clear);
        using var ring = Line(Hex("#4A3322"), 18);
        canvas.DrawCircle(c, c, r + 4, ring);
        using var bamboo = Line(Hex("#8A7A4A"), 6);
        for (var x = c - 150; x <= c + 150; x += 50) canvas.DrawLine(x, c + 120, x, c + r, bamboo);
        canvas.DrawLine(c - r, c + 140, c + r, c + 140, bamboo);
    }, opaque: false);

    /// <summary>
    /// A garden seen through the round window: moss and raked gravel, a stone lantern, a pond, a
    /// red maple leaning over it and bamboo behind. For a backdrop of 6 × 4 metres.
    /// </summary>
    public static Texture2D GardenView() => Cached("Garden View", 768, 512, canvas =>
    {
        const int w = 768, h = 512;
        using (var sky = Vertical(0, 200, Hex("#CFE0E6"), Hex("#EEF2E8"))) canvas.DrawRect(0, 0, w, h, sky);
        var dice = new Dice(17);
        using var cane = Line(Hex("#6E8F4A"), 7);
        using var node = Line(Hex("#587538"), 9);
        for (var i = 0; i < 26; i++)
        {
            var x = dice.Unit() * w;
            canvas.DrawLine(x, 0, x + dice.Range(-8, 8), 320, cane);
            for (var y = 20f; y < 320; y += 48) canvas.DrawLine(x - 4, y, x + 4, y, node);
        }
        using (var foliage = Soft(WithAlpha(Hex("#7FA45A"), 0.85f), 10))
            for (var i = 0; i < 30; i++) canvas.DrawCircle(dice.Unit() * w, dice.Range(40, 260), dice.Range(18, 40), foliage);
        using (var moss = Fill(Hex("#5E7F3C"))) canvas.DrawRect(0, 300, w, h - 300, moss);
        using (var gravel = Fill(Hex("#D9D3C4"))) canvas.DrawOval(new SKRect(60, 340, 560, 520), gravel);
        using var rake = Line(Hex("#BFB7A6"), 2);
        for (var i = 0; i < 8; i++) canvas.DrawOval(new SKRect(90 + i * 12, 352 + i * 8, 530 - i * 12, 508 - i * 8), rake);
        using (var pond = Fill(Hex("#4C6E73"))) canvas.DrawOval(new SKRect(460, 380, 740, 470), pond);
        const float lx0 = 384;
        using (var stone = Fill(Hex("#8C8A84")))
        {
            // The stone lantern: base, post, fire box, roof and knob.
            const float lx = 384;
            canvas.DrawRect(lx - 34, 330, 68, 14, stone);
            canvas.DrawRect(lx - 12, 250, 24, 82, stone);
            canvas.DrawRect(lx - 30, 224, 60, 30, stone);
            using var roof = new SKPath();
            roof.MoveTo(lx - 52, 226);
            roof.LineTo(lx, 196);
            roof.LineTo(lx + 52, 226);
            roof.Close();
            canvas.DrawPath(roof, stone);
            canvas.DrawCircle(lx, 192, 8, stone);
        }
        using (var light = Fill(Hex("#F6E3A0"))) canvas.DrawRect(lx0 - 12, 230, 24, 18, light);
        using (var rock = Fill(Hex("#6E6B66")))
        {
            canvas.DrawOval(new SKRect(420, 360, 480, 395), rock);
            canvas.DrawOval(new SKRect(600, 340, 650, 370), rock);
        }
        // The maple: a dark trunk leaning in from the right, and red-orange leaves.
        using var trunk = Line(Hex("#3B2A22"), 16);
        using (var path = new SKPath())
        {
            path.MoveTo(760, 420);
            path.CubicTo(720, 300, 640, 200, 520, 120);
            canvas.DrawPath(path, trunk);
        }
        foreach (var colour in new[] { Hex("#C7372B"), Hex("#E0632E"), Hex("#B02A25") })
        {
            using var leaf = Soft(WithAlpha(colour, 0.9f), 5);
            for (var i = 0; i < 40; i++) canvas.DrawCircle(dice.Range(470, 768), dice.Range(40, 220), dice.Range(10, 24), leaf);
        }
    });

    /// <summary>A gold-leaf screen painting: pine branches and waves on gold.</summary>
    public static Texture2D GoldScreen() => Cached("Gold Screen", 1024, 512, canvas =>
    {
        const int w = 1024, h = 512;
        using (var gold = Vertical(0, h, Hex("#E3C46A"), Hex("#C9A24A"))) canvas.DrawRect(0, 0, w, h, gold);
        using var leafLine = Line(WithAlpha(Hex("#F3DD8E"), 0.6f), 1.5f);
        for (var x = 0f; x < w; x += 64) canvas.DrawLine(x, 0, x, h, leafLine);
        for (var y = 0f; y < h; y += 64) canvas.DrawLine(0, y, w, y, leafLine);
        using var wave = Line(Hex("#2B4E7A"), 8);
        using var foam = Line(Hex("#F2EEE2"), 3);
        for (var k = 0; k < 4; k++)
        {
            using var path = new SKPath();
            var y = 380 + k * 30f;
            path.MoveTo(0, y);
            for (var x = 0; x <= w; x += 40) path.QuadTo(x + 20, y - 30, x + 40, y);
            canvas.DrawPath(path, wave);
            canvas.DrawPath(path, foam);
        }
        using var branch = Line(Hex("#3A2A1E"), 14);
        using (var path = new SKPath())
        {
            path.MoveTo(80, 360);
            path.CubicTo(200, 200, 420, 180, 700, 120);
            canvas.DrawPath(path, branch);
        }
        using var needles = Fill(Hex("#2F5A3A"));
        foreach (var (x, y) in new[] { (220f, 230f), (380f, 175f), (540f, 150f), (680f, 110f), (300f, 300f) })
            canvas.DrawOval(new SKRect(x - 70, y - 30, x + 70, y + 30), needles);
    });

    /// <summary>A sliding paper door: cream paper with a faint pattern of waves, a dark frame and a round pull.</summary>
    public static Texture2D Fusuma() => Cached("Fusuma", 256, 512, canvas =>
    {
        canvas.Clear(Hex("#EFE6D2"));
        using var pattern = Line(WithAlpha(Hex("#B7A98A"), 0.5f), 2);
        for (var y = 20f; y < 512; y += 36)
            for (var x = 0f; x < 256; x += 36)
                canvas.DrawArc(new SKRect(x, y, x + 36, y + 36), 180, 180, false, pattern);
        using var frame = Line(Hex("#3B2A1E"), 14);
        canvas.DrawRect(new SKRect(7, 7, 249, 505), frame);
        using var pull = Fill(Hex("#3B2A1E"));
        canvas.DrawCircle(40, 270, 12, pull);
    });

    /// <summary>A ceiling of pale boards under dark battens.</summary>
    public static Texture2D SlatCeiling() => Cached("Slat Ceiling", 512, 512, canvas =>
    {
        canvas.Clear(Hex("#D8BE94"));
        using var seam = Line(Hex("#B99E74"), 2);
        for (var y = 0f; y < 512; y += 32) canvas.DrawLine(0, y, 512, y, seam);
        using var batten = Fill(Hex("#4A3322"));
        for (var x = 0f; x < 512; x += 128) canvas.DrawRect(x, 0, 14, 512, batten);
    }, repeat: true);

    /// <summary>Tatami: woven rush in pale green-gold with a dark cloth border along the long sides.</summary>
    public static Texture2D Tatami() => Cached("Tatami", 256, 512, canvas =>
    {
        canvas.Clear(Hex("#C9C08A"));
        using var weave = Line(WithAlpha(Hex("#A9A06A"), 0.7f), 2);
        for (var y = 0f; y < 512; y += 5) canvas.DrawLine(0, y, 256, y, weave);
        using var border = Fill(Hex("#2B2A3A"));
        canvas.DrawRect(0, 0, 18, 512, border);
        canvas.DrawRect(238, 0, 18, 512, border);
    }, repeat: true);
}
