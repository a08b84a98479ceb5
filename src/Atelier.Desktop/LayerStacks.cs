using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Raylib_cs;
using EngineTexture = Atelier.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Atelier.Desktop;

/// <summary>
/// Quads drawn one over another in the same place with images of one size (the canvas's layers)
/// laid together into one image on the GPU, so that the window blends one picture there instead
/// of one per layer. The image is premultiplied (colour times coverage), which lays over whatever
/// lies beneath exactly as the layers would one by one; it is brought up to date only in the tiles
/// where a layer changed since (see <see cref="EngineTexture.ChangedSince"/>).
/// </summary>
internal sealed unsafe class LayerStacks : IDisposable
{
    public const int Tile = 64;

    // GL blend factors: layers are laid on a transparent image as colour × alpha, their coverage added up.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    sealed class Stack
    {
        public EngineTexture[] Layers = [];
        public int[] Versions = [];
        public Color32 Tint;
        public ColorTarget Target;
        public int UsedFrame;
        /// <summary>The image holds nothing of these layers yet: every tile is laid again.</summary>
        public bool Fresh = true;
    }

    readonly GpuTextures _textures;
    readonly List<Stack> _stacks = new();
    bool[] _dirty = [];
    uint[] _ids = [];
    int _frame;

    public LayerStacks(GpuTextures textures) => _textures = textures;

    /// <summary>How many tiles were laid together again since the start (for tests and the log).</summary>
    public long TilesComposed { get; private set; }

    /// <summary>
    /// The least a stack covers on screen. Laying layers together saves their blending where they
    /// are large (a canvas); a small sprite drawn again as its own outline saves little, and its
    /// edges would come out smoother than the window draws them one by one (the image is filtered
    /// after its layers are laid together, not before).
    /// </summary>
    public const float LeastArea = 256 * 256;

    /// <summary>
    /// How many quads from <paramref name="i"/> (before <paramref name="end"/>) make one stack: at
    /// least two with the same corners, texture coordinates, clip and fully opaque tint, each with an
    /// image of one size without mip maps, covering at least <see cref="LeastArea"/>; 0 or 1 for none.
    /// </summary>
    public static int Length(List<UIQuad> quads, int i, int end)
    {
        if (i + 1 >= end) return 0;
        var first = quads[i];
        if (!Stackable(first) || Area(first) < LeastArea) return 0;
        var n = 1;
        while (i + n < end && SameSpot(first, quads[i + n])) n++;
        return n;
    }

    static float Area(in UIQuad q) => MathF.Abs((q.P1.X - q.P0.X) * (q.P3.Y - q.P0.Y) - (q.P1.Y - q.P0.Y) * (q.P3.X - q.P0.X));

    static bool Stackable(in UIQuad q) => q.Texture is { useMipMaps: false } && q.Color.a >= 1f && q.Blur <= 0;

    static bool SameSpot(in UIQuad a, in UIQuad b) =>
        Stackable(b) && b.Texture!.width == a.Texture!.width && b.Texture.height == a.Texture.height &&
        a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3 && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3 &&
        a.Color == b.Color && a.Clipped == b.Clipped && (!a.Clipped || a.Clip == b.Clip);

    /// <summary>Set once an image could not be made: the window then draws without kept images.</summary>
    public bool Failed { get; private set; }

    /// <summary>The premultiplied image of the <paramref name="count"/> quads from <paramref name="first"/>, brought up to date; texture 0 when none can be made.</summary>
    public RlTexture Compose(List<UIQuad> quads, int first, int count)
    {
        var tint = (Color32)quads[first].Color;
        var stack = Find(quads, first, count, tint);
        var layers = stack.Layers;
        var (width, height) = (layers[0].width, layers[0].height);
        if (stack.Target.Fbo == 0) stack.Target = ColorTarget.Make(width, height);
        if (stack.Target.Fbo == 0)
        {
            Failed = true;
            _stacks.Remove(stack);
            return default;
        }
        if (stack.Fresh) MarkAll(width, height);
        else
        {
            Clear(width, height);
            for (var l = 0; l < layers.Length; l++) Mark(layers[l].ChangedSince(stack.Versions[l]), width, height);
        }
        stack.Fresh = false;
        stack.UsedFrame = _frame;
        if (_ids.Length < layers.Length) _ids = new uint[layers.Length];
        for (var l = 0; l < layers.Length; l++)
        {
            _ids[l] = _textures.Get(layers[l]).Id;
            stack.Versions[l] = layers[l].Version;
        }
        var filter = layers[0].filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
        if (stack.Target.Filter != filter) stack.Target = stack.Target.WithFilter(filter);
        Redo(stack, width, height);
        return stack.Target.Texture;
    }

    Stack Find(List<UIQuad> quads, int first, int count, Color32 tint)
    {
        foreach (var s in _stacks)
        {
            if (s.Layers.Length != count || s.Tint != tint) continue;
            var same = true;
            for (var l = 0; l < count && same; l++) same = ReferenceEquals(s.Layers[l], quads[first + l].Texture);
            if (same) return s;
        }
        var stack = new Stack { Layers = new EngineTexture[count], Versions = new int[count], Tint = tint };
        for (var l = 0; l < count; l++) stack.Layers[l] = quads[first + l].Texture!;
        // A stack that lost or gained a layer keeps the GPU image of the one it was, if the size fits.
        var old = _stacks.FindIndex(s => s.Target.Width == stack.Layers[0].width && s.Target.Height == stack.Layers[0].height && s.UsedFrame < _frame);
        if (old >= 0)
        {
            stack.Target = _stacks[old].Target;
            _stacks.RemoveAt(old);
        }
        _stacks.Add(stack);
        return stack;
    }

    int Columns(int width) => (width + Tile - 1) / Tile;

    void Clear(int width, int height)
    {
        var n = Columns(width) * ((height + Tile - 1) / Tile);
        if (_dirty.Length < n) _dirty = new bool[n];
        Array.Clear(_dirty, 0, n);
    }

    void MarkAll(int width, int height)
    {
        Clear(width, height);
        Array.Fill(_dirty, true, 0, Columns(width) * ((height + Tile - 1) / Tile));
    }

    void Mark(RectInt area, int width, int height)
    {
        if (area.IsEmpty) return;
        var columns = Columns(width);
        var rows = (height + Tile - 1) / Tile;
        var x0 = Math.Clamp(area.x / Tile, 0, columns - 1);
        var x1 = Math.Clamp((area.x + area.width - 1) / Tile, 0, columns - 1);
        var y0 = Math.Clamp(area.y / Tile, 0, rows - 1);
        var y1 = Math.Clamp((area.y + area.height - 1) / Tile, 0, rows - 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++) _dirty[y * columns + x] = true;
    }

    /// <summary>Lays the layers together again in the marked tiles, one row of adjacent tiles at a time.</summary>
    void Redo(Stack stack, int width, int height)
    {
        var columns = Columns(width);
        var rows = (height + Tile - 1) / Tile;
        var any = false;
        for (var k = 0; k < columns * rows && !any; k++) any = _dirty[k];
        if (!any) return;
        Raylib.BeginTextureMode(stack.Target.AsRenderTexture());
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableScissorTest();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns;)
            {
                if (!_dirty[y * columns + x])
                {
                    x++;
                    continue;
                }
                var from = x;
                while (x < columns && _dirty[y * columns + x]) x++;
                var span = new RectInt(from * Tile, y * Tile, Math.Min(x * Tile, width) - from * Tile, Math.Min((y + 1) * Tile, height) - y * Tile);
                TilesComposed += x - from;
                // The target's rows are the images' rows (bottom first), as GL counts them.
                Rlgl.Scissor(span.x, span.y, span.width, span.height);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                for (var l = 0; l < stack.Layers.Length; l++) Whole(_ids[l], width, height, stack.Tint);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>An image over the whole target, its bottom row on the target's bottom row.</summary>
    static void Whole(uint texture, int width, int height, Color32 tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.r, tint.g, tint.b, tint.a);
        // raylib's drawing space has y down: its top (y = 0) is the image's top row.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Called once a frame: frees the images of stacks not drawn for a while.</summary>
    public void Sweep()
    {
        _frame++;
        for (var i = _stacks.Count - 1; i >= 0; i--)
        {
            if (_frame - _stacks[i].UsedFrame < 300) continue;
            _stacks[i].Target.Release();
            _stacks.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var s in _stacks) s.Target.Release();
        _stacks.Clear();
    }
}

/// <summary>A colour image the GPU draws into (no depth), with the texture it is read through.</summary>
internal struct ColorTarget
{
    public uint Fbo;
    public RlTexture Texture;
    public TextureFilter Filter;

    public readonly int Width => Texture.Width;
    public readonly int Height => Texture.Height;

    /// <summary>A new target, or one with <see cref="Fbo"/> 0 when the GL cannot draw into it.</summary>
    public static unsafe ColorTarget Make(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // A driver that cannot draw into such an image: the caller draws without one.
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(id);
            return default;
        }
        var target = new ColorTarget
        {
            Fbo = fbo,
            Texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target.WithFilter(TextureFilter.Bilinear);
    }

    public readonly ColorTarget WithFilter(TextureFilter filter)
    {
        Raylib.SetTextureFilter(Texture, filter);
        return this with { Filter = filter };
    }

    public readonly RenderTexture2D AsRenderTexture() => new() { Id = Fbo, Texture = Texture };

    public void Release()
    {
        if (Fbo == 0) return;
        Rlgl.UnloadFramebuffer(Fbo);
        Rlgl.UnloadTexture(Texture.Id);
        Fbo = 0;
    }
}
