using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// Draws a <see cref="UIDrawList"/> over the 3D world: textured quads with their own texture
/// coordinates and tint, clipped to their rectangle when asked. The list is in screen pixels with
/// (0, 0) at the bottom left; raylib's screen has it at the top left, so y becomes height - y.
/// <para>
/// What did not change since the frame before comes from images kept between frames, when they
/// are asked for: the window as it stood after the world and the leading quads that stayed the
/// same (the base), runs of unchanged quads further on (each an image of its own, premultiplied, laid
/// over what lies beneath in the tiles its quads cover), and stacks of layers as one picture
/// (<see cref="LayerStacks"/>). Every kept image is exactly what its quads would draw, up to the
/// rounding of one level of a colour channel.
/// </para>
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>The fewest unchanged quads in a row worth an image of their own.</summary>
    public const int MinimumRun = 4;

    /// <summary>How many frames in a row a quad stays the same before the base takes it in.</summary>
    public const int SteadyFrames = 30;

    /// <summary>How many frames in a row a quad stays the same before a run's image takes it in.</summary>
    public const int RunSteadyFrames = 10;

    /// <summary>The most runs kept as images at once (each is the window's size).</summary>
    public const int MaxRunImages = 3;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    sealed class RunImage
    {
        public ColorTarget Target;
        public UIQuad[] Quads = [];
        public long[] States = [];
        public readonly List<Rect> Tiles = new();
        public int UsedFrame;
    }

    readonly GpuTextures _textures;
    readonly UIDrawList _list = new();
    readonly Backdrop _backdrop = new();
    readonly LayerStacks _stacks;
    readonly UiFrameDiff _diff = new();
    bool _keep;
    readonly List<RunImage> _runImages = new();
    readonly Dictionary<int, uint> _composed = new();
    List<(int From, int To)> _runs = new();
    ColorTarget _base;
    int _baseCount;
    bool _baseValid;
    bool _restore;
    int _captureAt = -1;
    int _width, _height, _frame;
    bool _clipping, _intoImage;
    Rect _clip;

    /// <param name="keep">Keep images of what did not change between frames; off, every quad is drawn anew every frame.</param>
    public UiDrawer(GpuTextures textures, bool keep = true)
    {
        _textures = textures;
        _keep = keep;
        _stacks = new LayerStacks(textures);
    }

    /// <summary>Where the quads come from each frame; the UI toolkit's collector by default.</summary>
    public Action<UIDrawList> Collect { get; set; } = UIRenderer.Collect;

    public int LastQuadCount { get; private set; }

    /// <summary>This frame's quads are the frame before's (and the window's size with them).</summary>
    public bool Unchanged { get; private set; }

    /// <summary>
    /// Nothing changed from a backdrop over the whole window on up: what changed lies beneath a
    /// blur that hides it (the room and its badges behind the pause menu).
    /// </summary>
    public bool UnchangedAboveBackdrop { get; private set; }

    /// <summary>This frame starts from the base image: the world beneath it need not be drawn.</summary>
    public bool RestoresBase => _restore;

    /// <summary>How many runs were drawn from their images, and how many images were made, since the start.</summary>
    public (long Drawn, long Made) RunImageCounts { get; private set; }

    public LayerStacks Stacks => _stacks;

    /// <summary>Set once a kept image could not be made (a driver that cannot draw into one).</summary>
    public bool Failed { get; private set; }

    /// <summary>Keeps nothing from now on: every quad is drawn anew, as without kept images.</summary>
    public void StopKeeping()
    {
        _keep = false;
        ReleaseImages();
    }

    /// <summary>
    /// Collects this frame's quads and decides what comes from kept images, before the frame's
    /// drawing starts. <paramref name="worldChanged"/> says whether anything under the interface
    /// shows otherwise than in the frame before.
    /// </summary>
    public void Prepare(int width, int height, bool worldChanged, bool worldShown)
    {
        _frame++;
        _list.Clear();
        Collect(_list);
        var quads = _list.Quads;
        LastQuadCount = quads.Count;
        var resized = width != _width || height != _height;
        if (resized)
        {
            (_width, _height) = (width, height);
            ReleaseImages();
            _diff.Forget();
        }
        _diff.Compare(quads);
        Unchanged = _diff.AllSame && !resized;
        UnchangedAboveBackdrop = !resized && AboveBackdropSame(quads, _diff.Same);
        _restore = false;
        _captureAt = -1;
        _runs.Clear();
        if (!_keep) return;

        var head = _diff.SameHead;
        if (_baseValid && (worldChanged || head < _baseCount)) _baseValid = false;
        _restore = _baseValid;
        var from = _restore ? _baseCount : 0;
        // The base reaches only over quads that have stayed as they are for a while: one that changes
        // every other frame (a canvas being painted) would throw away the base as often as it is made.
        var steady = _diff.SteadyHead(SteadyFrames);
        if (!worldChanged && steady > from && (from > 0 || worldShown || WorthABase(quads, steady))) _captureAt = steady;
        _runs = UiFrameDiff.StillRuns(_diff.SteadyFor(RunSteadyFrames), quads, Math.Max(from, _captureAt), MinimumRun);
        if (_runs.Count > MaxRunImages)
        {
            _runs = _runs.OrderByDescending(r => r.To - r.From).Take(MaxRunImages).OrderBy(r => r.From).ToList();
        }
    }

    /// <summary>Whether the last backdrop that blurs the whole window fully, and every quad after it, are as in the frame before.</summary>
    bool AboveBackdropSame(List<UIQuad> quads, ReadOnlySpan<bool> same)
    {
        for (var i = quads.Count - 1; i >= 0; i--)
        {
            if (!same[i]) return false;
            var q = quads[i];
            if (q.Blur <= 0 || q.Color.a < 0.99f || q.Clipped) continue;
            var x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
            var x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            var y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
            var y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            if (x0 <= 0 && y0 <= 0 && x1 >= _width && y1 >= _height) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the quads before <paramref name="head"/> cost more than one copy of the whole window.
    /// (With the world beneath them they always do: the world is drawn from a kept image at about that
    /// cost already.)
    /// </summary>
    bool WorthABase(List<UIQuad> quads, int head)
    {
        var area = 0f;
        for (var i = 0; i < head; i++) area += Area(quads[i]);
        return area >= 1.5f * _width * _height;
    }

    static float Area(in UIQuad q) => MathF.Abs((q.P1.X - q.P0.X) * (q.P3.Y - q.P0.Y) - (q.P1.Y - q.P0.Y) * (q.P3.X - q.P0.X));

    /// <summary>Draws the quads prepared by <see cref="Prepare"/>: over the world, or over the base image when it <see cref="RestoresBase"/>.</summary>
    public void Draw(int screenHeight)
    {
        var quads = _list.Quads;
        Failed |= _stacks.Failed;
        Rlgl.DrawRenderBatchActive();
        // Mirrored elements wind the other way round; nothing in the UI has a back side to hide.
        Rlgl.DisableBackfaceCulling();
        var i = _restore ? _baseCount : 0;
        // Stacks of layers are brought up to date first: that draws into images of their own.
        _composed.Clear();
        if (_keep)
        {
            for (var k = i; k < quads.Count;)
            {
                var n = LayerStacks.Length(quads, k, quads.Count);
                if (n >= 2 && _stacks.Compose(quads, k, n).Id is var id and not 0) _composed[k] = id;
                k += Math.Max(1, n);
            }
        }
        if (_restore) Gl.Blit(_base.Fbo, 0, _width, _height, Gl.ColorBufferBit);
        var run = 0;
        while (true)
        {
            if (i == _captureAt) Capture(i);
            if (i >= quads.Count) break;
            if (run < _runs.Count && _runs[run].From == i)
            {
                DrawRun(quads, _runs[run].From, _runs[run].To, screenHeight);
                i = _runs[run].To;
                run++;
                continue;
            }
            var end = quads.Count;
            if (run < _runs.Count) end = Math.Min(end, _runs[run].From);
            if (_captureAt > i) end = Math.Min(end, _captureAt);
            i = DrawAt(quads, i, end, screenHeight);
        }
        EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws what starts at quad <paramref name="i"/> (a stack of layers, a backdrop or one quad) and returns the index after it.</summary>
    int DrawAt(List<UIQuad> quads, int i, int end, int screenHeight)
    {
        var q = quads[i];
        if (q.Color.a <= 0f) return i + 1;
        if (q.Blur > 0)
        {
            EndClip();
            _backdrop.Draw(q, Raylib.GetRenderWidth(), screenHeight);
            return i + 1;
        }
        if (!Clip(q, screenHeight)) return i + 1;
        if (_composed.TryGetValue(i, out var picture))
        {
            SetBlend(premultiplied: true);
            Emit(q, picture, new Color32(255, 255, 255, 255), screenHeight);
            SetBlend(premultiplied: false);
            return i + LayerStacks.Length(quads, i, end);
        }
        Emit(q, q.Texture is { } t ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault(), (Color32)q.Color, screenHeight);
        return i + 1;
    }

    /// <summary>Sets the clip the quad asks for; false when it leaves nothing to draw.</summary>
    bool Clip(in UIQuad q, int screenHeight)
    {
        if (q.Clipped != _clipping || q.Clipped && q.Clip != _clip)
        {
            EndClip();
            _clipping = q.Clipped;
            _clip = q.Clip;
            if (_clipping) BeginClip(_clip, screenHeight);
        }
        return !_clipping || _clip.width > 0 && _clip.height > 0;
    }

    void EndClip()
    {
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
    }

    /// <summary>
    /// Blending for the current target: the window takes a colour over what it holds; a kept image
    /// takes it as colour times alpha, its coverage added up, so that it can be laid over anything.
    /// </summary>
    void SetBlend(bool premultiplied)
    {
        if (premultiplied) Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        else if (!_intoImage) Rlgl.SetBlendMode(BlendMode.Alpha);
        else
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
    }

    static void Emit(in UIQuad q, uint texture, Color32 c, int screenHeight)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // raylib's quad order: top-left, bottom-left, bottom-right, top-right.
        Corner(q.P3, q.Uv3, screenHeight);
        Corner(q.P0, q.Uv0, screenHeight);
        Corner(q.P1, q.Uv1, screenHeight);
        Corner(q.P2, q.Uv2, screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The window as drawn so far becomes the base: the next frames start from it while the world and these quads stay the same.</summary>
    void Capture(int count)
    {
        EndClip();
        Rlgl.DrawRenderBatchActive();
        if (_base.Fbo == 0) _base = ColorTarget.Make(_width, _height);
        if (_base.Fbo == 0)
        {
            Failed = true;
            return;
        }
        Gl.Blit(0, _base.Fbo, _width, _height, Gl.ColorBufferBit);
        _baseCount = count;
        _baseValid = true;
    }

    /// <summary>Draws a run of unchanged quads from its image, made first when there is none of exactly these quads.</summary>
    void DrawRun(List<UIQuad> quads, int from, int to, int screenHeight)
    {
        var image = _runImages.Find(r => Holds(r, quads, from, to));
        if (image is null)
        {
            image = MakeRunImage(quads, from, to, screenHeight);
            if (image is null)
            {
                for (var i = from; i < to;) i = DrawAt(quads, i, to, screenHeight);
                return;
            }
            RunImageCounts = (RunImageCounts.Drawn, RunImageCounts.Made + 1);
        }
        image.UsedFrame = _frame;
        RunImageCounts = (RunImageCounts.Drawn + 1, RunImageCounts.Made);
        EndClip();
        SetBlend(premultiplied: true);
        var white = new Color32(255, 255, 255, 255);
        var (w, h) = ((float)_width, (float)_height);
        foreach (var t in image.Tiles)
        {
            var tile = new UIQuad
            {
                P0 = new Vector2(t.xMin, t.yMin), P1 = new Vector2(t.xMax, t.yMin), P2 = new Vector2(t.xMax, t.yMax), P3 = new Vector2(t.xMin, t.yMax),
                // The image's rows are the window's rows, bottom first.
                Uv0 = new Vector2(t.xMin / w, t.yMin / h), Uv1 = new Vector2(t.xMax / w, t.yMin / h),
                Uv2 = new Vector2(t.xMax / w, t.yMax / h), Uv3 = new Vector2(t.xMin / w, t.yMax / h),
            };
            Emit(tile, image.Target.Texture.Id, white, screenHeight);
        }
        SetBlend(premultiplied: false);
    }

    static bool Holds(RunImage image, List<UIQuad> quads, int from, int to)
    {
        if (image.Quads.Length != to - from) return false;
        for (var i = from; i < to; i++)
        {
            if (image.States[i - from] != UiFrameDiff.StateOf(quads[i].Texture) || !UiFrameDiff.QuadsEqual(image.Quads[i - from], quads[i])) return false;
        }
        return true;
    }

    RunImage? MakeRunImage(List<UIQuad> quads, int from, int to, int screenHeight)
    {
        RunImage image;
        if (_runImages.Count < MaxRunImages)
        {
            var target = ColorTarget.Make(_width, _height);
            if (target.Fbo == 0)
            {
                Failed = true;
                return null;
            }
            image = new RunImage { Target = target };
            _runImages.Add(image);
        }
        else image = _runImages.MinBy(r => r.UsedFrame)!;
        image.Quads = new UIQuad[to - from];
        image.States = new long[to - from];
        for (var i = from; i < to; i++)
        {
            image.Quads[i - from] = quads[i];
            image.States[i - from] = UiFrameDiff.StateOf(quads[i].Texture);
        }
        EndClip();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(image.Target.AsRenderTexture());
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _intoImage = true;
        SetBlend(premultiplied: false);
        for (var i = from; i < to;) i = DrawAt(quads, i, to, screenHeight);
        EndClip();
        _intoImage = false;
        Raylib.EndTextureMode();
        SetBlend(premultiplied: false);
        Rlgl.DisableBackfaceCulling();
        Tiles(image, quads, from, to);
        return image;
    }

    /// <summary>The tiles of the window that the run's quads touch, joined along each row.</summary>
    void Tiles(RunImage image, List<UIQuad> quads, int from, int to)
    {
        const int tile = LayerStacks.Tile;
        var columns = (_width + tile - 1) / tile;
        var rows = (_height + tile - 1) / tile;
        var marked = new bool[columns * rows];
        for (var i = from; i < to; i++)
        {
            var q = quads[i];
            var x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
            var x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            var y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
            var y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            if (q.Clipped)
            {
                (x0, x1) = (MathF.Max(x0, q.Clip.xMin), MathF.Min(x1, q.Clip.xMax));
                (y0, y1) = (MathF.Max(y0, q.Clip.yMin), MathF.Min(y1, q.Clip.yMax));
            }
            // A pixel beyond the corners, which an edge may touch.
            var (cx0, cx1) = (Math.Clamp((int)MathF.Floor((x0 - 1) / tile), 0, columns - 1), Math.Clamp((int)MathF.Floor((x1 + 1) / tile), 0, columns - 1));
            var (cy0, cy1) = (Math.Clamp((int)MathF.Floor((y0 - 1) / tile), 0, rows - 1), Math.Clamp((int)MathF.Floor((y1 + 1) / tile), 0, rows - 1));
            if (x1 <= x0 || y1 <= y0 || q.Color.a <= 0f) continue;
            for (var y = cy0; y <= cy1; y++)
                for (var x = cx0; x <= cx1; x++) marked[y * columns + x] = true;
        }
        image.Tiles.Clear();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns;)
            {
                if (!marked[y * columns + x])
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < columns && marked[y * columns + x]) x++;
                image.Tiles.Add(Rect.MinMaxRect(start * tile, y * tile, Math.Min(x * tile, _width), Math.Min((y + 1) * tile, _height)));
            }
        }
    }

    /// <summary>Once a frame, after drawing: frees what was not used for a while.</summary>
    public void Sweep() => _stacks.Sweep();

    void ReleaseImages()
    {
        _base.Release();
        _baseValid = false;
        foreach (var r in _runImages) r.Target.Release();
        _runImages.Clear();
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

    public void Dispose()
    {
        ReleaseImages();
        _stacks.Dispose();
        _backdrop.Dispose();
    }
}
