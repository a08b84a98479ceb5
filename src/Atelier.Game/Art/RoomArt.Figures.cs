using SkiaSharp;
using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>What a visitor shows over the head while judging a picture.</summary>
public enum EmoteKind
{
    /// <summary>An offer: a red heart.</summary>
    Offer,
    /// <summary>A liking without an offer: a smiling face.</summary>
    Like,
    /// <summary>A dislike: a frowning face.</summary>
    Dislike,
    /// <summary>The critic's verdict: a gold star.</summary>
    Critic,
}

// The figures' own images: the soft shadow under every figure and the emotes over the visitors.
public static partial class RoomArt
{
    /// <summary>A soft dark blot for the floor under a figure: darkest under the feet, fading to nothing.</summary>
    public static Texture2D FigureShadow() => Cached("Figure Shadow", 64, 64, canvas =>
    {
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 31,
                [new SKColor(0, 0, 0, 165), new SKColor(0, 0, 0, 100), new SKColor(0, 0, 0, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(32, 32, 32, paint);
    }, opaque: false);

    /// <summary>An emote: the sign in a white speech bubble with a short tail, on a transparent ground.</summary>
    public static Texture2D Emote(EmoteKind kind) => Cached("Emote " + kind, 128, 128, canvas =>
    {
        canvas.Clear(SKColors.Transparent);
        // The bubble, its tail at the bottom, with a faint shadow to lift it off the room.
        using var shadow = Soft(new SKColor(0, 0, 0, 70), 3);
        canvas.DrawCircle(64, 60, 50, shadow);
        using var white = Fill(Hex("#FFFDF7"));
        canvas.DrawCircle(64, 58, 50, white);
        using var tail = new SKPath();
        tail.MoveTo(50, 100);
        tail.LineTo(64, 124);
        tail.LineTo(76, 98);
        tail.Close();
        canvas.DrawPath(tail, white);
        using var rim = Line(Hex("#5A4636"), 3);
        canvas.DrawCircle(64, 58, 50, rim);
        switch (kind)
        {
            case EmoteKind.Offer:
                Heart(canvas, 64, 60, 30, Hex("#E0323F"));
                break;
            case EmoteKind.Like:
                Face(canvas, Hex("#FFC93C"), smile: true);
                break;
            case EmoteKind.Dislike:
                Face(canvas, Hex("#9BB1C8"), smile: false);
                break;
            case EmoteKind.Critic:
                Star(canvas, 64, 60, 34, Hex("#F2B51C"), Hex("#B07A0A"));
                break;
        }
    }, opaque: false);

    static void Heart(SKCanvas canvas, float cx, float cy, float s, SKColor colour)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy + s * 0.85f);
        path.CubicTo(cx - s * 1.25f, cy - s * 0.05f, cx - s * 0.75f, cy - s * 1.05f, cx, cy - s * 0.45f);
        path.CubicTo(cx + s * 0.75f, cy - s * 1.05f, cx + s * 1.25f, cy - s * 0.05f, cx, cy + s * 0.85f);
        path.Close();
        using var fill = Fill(colour);
        canvas.DrawPath(path, fill);
        using var shine = Fill(new SKColor(255, 255, 255, 110));
        canvas.DrawOval(cx - s * 0.5f, cy - s * 0.45f, s * 0.16f, s * 0.1f, shine);
    }

    static void Face(SKCanvas canvas, SKColor colour, bool smile)
    {
        using var fill = Fill(colour);
        canvas.DrawCircle(64, 58, 34, fill);
        using var ink = Fill(Hex("#3A2A20"));
        canvas.DrawOval(52, 50, 4, 6, ink);
        canvas.DrawOval(76, 50, 4, 6, ink);
        using var mouth = Line(Hex("#3A2A20"), 5);
        mouth.StrokeCap = SKStrokeCap.Round;
        using var path = new SKPath();
        if (smile)
        {
            path.MoveTo(47, 66);
            path.QuadTo(64, 84, 81, 66);
        }
        else
        {
            path.MoveTo(49, 78);
            path.QuadTo(64, 64, 79, 78);
            // Brows drawn together.
            canvas.DrawLine(44, 38, 57, 43, mouth);
            canvas.DrawLine(84, 38, 71, 43, mouth);
        }
        canvas.DrawPath(path, mouth);
    }

    static void Star(SKCanvas canvas, float cx, float cy, float r, SKColor colour, SKColor edge)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var k = i % 2 == 0 ? r : r * 0.45f;
            var (x, y) = (cx + k * MathF.Cos(a), cy + k * MathF.Sin(a) + 2);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        using var fill = Fill(colour);
        canvas.DrawPath(path, fill);
        using var line = Line(edge, 3);
        line.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, line);
    }
}
