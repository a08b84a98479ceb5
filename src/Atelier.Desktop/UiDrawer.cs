using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// Draws a <see cref="UIDrawList"/> over the 3D world: textured quads with their own texture
/// coordinates and tint, clipped to their rectangle when asked. The list is in screen pixels with
/// (0, 0) at the bottom left; raylib's screen has it at the top left, so y becomes height - y.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    readonly GpuTextures _textures;
    readonly UIDrawList _list = new();
    readonly Backdrop _backdrop = new();

    public UiDrawer(GpuTextures textures) => _textures = textures;

    /// <summary>Where the quads come from each frame; the UI toolkit's collector by default.</summary>
    public Action<UIDrawList> Collect { get; set; } = UIRenderer.Collect;

    public int LastQuadCount { get; private set; }

    public void Draw(int screenHeight)
    {
        _list.Clear();
        Collect(_list);
        LastQuadCount = _list.Quads.Count;
        if (_list.Quads.Count == 0) return;
        Draw(_list, screenHeight);
    }

    public void Draw(UIDrawList list, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // Mirrored elements wind the other way round; nothing in the UI has a back side to hide.
        Rlgl.DisableBackfaceCulling();
        var clipping = false;
        Rect clip = default;
        var white = Rlgl.GetTextureIdDefault();
        foreach (var q in list.Quads)
        {
            if (q.Color.a <= 0f) continue;
            if (q.Blur > 0)
            {
                if (clipping) Raylib.EndScissorMode();
                clipping = false;
                _backdrop.Draw(q, Raylib.GetRenderWidth(), screenHeight);
                continue;
            }
            if (q.Clipped != clipping || q.Clipped && q.Clip != clip)
            {
                if (clipping) Raylib.EndScissorMode();
                clipping = q.Clipped;
                clip = q.Clip;
                if (clipping) BeginClip(clip, screenHeight);
            }
            if (clipping && (clip.width <= 0 || clip.height <= 0)) continue;
            var texture = q.Texture is { } t ? _textures.Get(t).Id : white;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            var c = (Color32)q.Color;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            // raylib's quad order: top-left, bottom-left, bottom-right, top-right.
            Corner(q.P3, q.Uv3, screenHeight);
            Corner(q.P0, q.Uv0, screenHeight);
            Corner(q.P1, q.Uv1, screenHeight);
            Corner(q.P2, q.Uv2, screenHeight);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (clipping) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector2 p, Vector2 uv, int screenHeight)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    static void BeginClip(Rect r, int screenHeight)
    {
        var x0 = (int)MathF.Floor(r.xMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var top = (int)MathF.Floor(screenHeight - r.yMax);
        var bottom = (int)MathF.Ceiling(screenHeight - r.yMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    public void Dispose() => _backdrop.Dispose();
}
