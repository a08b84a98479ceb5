using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Desktop;

/// <summary>
/// A test card drawn over the UI with --test-pattern, to check the way from a draw list to the
/// window's pixels: a flat green square; a 2 × 2 image (red, green / blue, white from the bottom
/// left) that must appear the right way up; and a magenta bar clipped to its left half.
/// All at the bottom left of the window, in screen pixels with (0, 0) at the bottom left.
/// </summary>
internal static class TestPattern
{
    static readonly Texture2D Checker = MakeChecker();

    static Texture2D MakeChecker()
    {
        var t = new Texture2D(2, 2) { name = "Test Pattern", filterMode = FilterMode.Point };
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(1, 0, Color.green);
        t.SetPixel(0, 1, Color.blue);
        t.SetPixel(1, 1, Color.white);
        t.Apply();
        return t;
    }

    public static void AddTo(UIDrawList list)
    {
        list.Quads.Add(Quad(new Rect(20, 20, 100, 100), null, Color.green));
        list.Quads.Add(Quad(new Rect(140, 20, 100, 100), Checker, Color.white));
        var bar = Quad(new Rect(260, 20, 200, 100), null, Color.magenta);
        bar.Clipped = true;
        bar.Clip = new Rect(260, 20, 100, 100);
        list.Quads.Add(bar);
    }

    static UIQuad Quad(Rect r, Texture2D? texture, Color color) => new()
    {
        Texture = texture,
        Color = color,
        P0 = new Vector2(r.xMin, r.yMin),
        P1 = new Vector2(r.xMax, r.yMin),
        P2 = new Vector2(r.xMax, r.yMax),
        P3 = new Vector2(r.xMin, r.yMax),
        Uv0 = new Vector2(0, 0),
        Uv1 = new Vector2(1, 0),
        Uv2 = new Vector2(1, 1),
        Uv3 = new Vector2(0, 1),
    };
}
