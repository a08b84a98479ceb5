using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Turns the UI into quads for the window: active canvases in sort order, elements in hierarchy order
/// (an element's effects, then its graphics, then its children, then what it draws over them, such as
/// a caret). Group opacity is multiplied into every colour; masks and scroll viewports give clip
/// rectangles. The layout is brought up to date first.
/// </summary>
public static class UIRenderer
{
    public static void Collect(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        UITree.Prepare();
        var sink = new QuadSink { List = list };
        foreach (var canvas in Canvas.ActiveRootCanvases())
            UITree.Walk(canvas, node => Draw(node, sink), node => DrawOver(node, sink));
    }

    static void Draw(UINode node, QuadSink sink)
    {
        if (node.Rect is null || node.Alpha <= 0) return;
        var go = node.Go;
        var hideOwnGraphic = false;
        foreach (var c in go.Components)
            if (c is Mask { enabled: true, showMaskGraphic: false }) hideOwnGraphic = true;
        if (hideOwnGraphic) return;
        foreach (var c in go.Components)
        {
            if (c is not Graphic g || !g.isActiveAndEnabled) continue;
            Prepare(sink, node, g.maskable);
            foreach (var e in go.Components)
            {
                if (e is not Shadow s || !s.isActiveAndEnabled) continue;
                var effect = s.ColorFor(g);
                foreach (var offset in s.Offsets()) g.Populate(sink, offset, effect);
            }
            g.Populate(sink, Vector2.Zero, null);
        }
    }

    static void DrawOver(UINode node, QuadSink sink)
    {
        if (node.Alpha <= 0) return;
        foreach (var c in node.Go.Components)
        {
            if (c is not InputField f || !f.isActiveAndEnabled) continue;
            Prepare(sink, node, true);
            f.DrawCaret(sink);
        }
    }

    static void Prepare(QuadSink sink, in UINode node, bool maskable)
    {
        sink.World = node.World;
        sink.Alpha = node.Alpha;
        sink.Clipped = node.Clipped && maskable;
        sink.Clip = node.Clip;
    }
}
