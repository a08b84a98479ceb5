using System.Runtime.CompilerServices;
using Atelier.Engine;
using Raylib_cs;
using EngineTexture = Atelier.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Atelier.Desktop;

/// <summary>
/// One GPU texture per engine image. Pixels go up only where the image reports a change
/// (<see cref="EngineTexture.TakeUploadArea"/>); a change of size makes a new texture. Rows are
/// uploaded as they are stored, bottom row first, so texture coordinate v = 0 is the image's
/// bottom edge, the same convention as the engine's UVs: nothing is flipped anywhere. An image that
/// asks for mip maps gets them remade after every upload and is sampled bilinearly in the nearest
/// one: smooth far off at the cost of a plain bilinear sample, which a software renderer feels.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RlTexture Texture;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool MipMaps;
        public readonly WeakReference<EngineTexture> Owner;
        public Entry(EngineTexture owner) => Owner = new WeakReference<EngineTexture>(owner);
    }

    const int GlTextureMinFilter = 0x2801;

    /// <summary>Mip maps being made on a worker for an image not yet on the GPU, from its pixels as they were then.</summary>
    sealed record Ahead(Color32[] Pixels, int Version, Task<Color32[]> Chain);

    readonly ConditionalWeakTable<EngineTexture, Entry> _byImage = new();
    readonly ConditionalWeakTable<EngineTexture, Ahead> _ahead = new();
    readonly List<Entry> _all = new();
    Color32[] _rows = Array.Empty<Color32>();
    int _sinceSweep;

    public int Count => _all.Count;

    /// <summary>The GPU texture of an image, brought up to date.</summary>
    public RlTexture Get(EngineTexture image)
    {
        if (!_byImage.TryGetValue(image, out var entry))
        {
            entry = new Entry(image);
            _byImage.Add(image, entry);
            _all.Add(entry);
            Create(entry, image);
            return entry.Texture;
        }
        if (entry.Texture.Width != image.width || entry.Texture.Height != image.height || entry.MipMaps != image.useMipMaps)
        {
            Raylib.UnloadTexture(entry.Texture);
            Create(entry, image);
            return entry.Texture;
        }
        var area = image.TakeUploadArea();
        if (!area.IsEmpty)
        {
            Upload(entry.Texture, image, area);
            if (entry.MipMaps) Raylib.GenTextureMipmaps(ref entry.Texture);
        }
        if (entry.Filter != image.filterMode) ApplyFilter(entry, image.filterMode);
        if (entry.Wrap != image.wrapMode) ApplyWrap(entry, image.wrapMode);
        return entry.Texture;
    }

    /// <summary>
    /// Starts making on workers the mip maps of the images that want them and are not on the GPU yet,
    /// so that their first upload finds them made: a scene's first frame brings all its images up at
    /// once. An image changed in between gets its mip maps made again at its upload.
    /// </summary>
    public void PrepareAhead(IEnumerable<EngineTexture> images)
    {
        foreach (var image in images)
        {
            if (!image.useMipMaps || _byImage.TryGetValue(image, out _) || _ahead.TryGetValue(image, out _)) continue;
            var (pixels, width, height) = (image.PixelArray, image.width, image.height);
            _ahead.Add(image, new Ahead(pixels, image.Version, Task.Run(() => MipChain.Build(pixels, width, height))));
        }
    }

    /// <summary>The mip maps of an image, the ones made ahead when they still fit it.</summary>
    Color32[] MipMapsOf(EngineTexture image)
    {
        if (_ahead.TryGetValue(image, out var ahead))
        {
            _ahead.Remove(image);
            if (ahead.Pixels == image.PixelArray && ahead.Version == image.Version)
            {
                try
                {
                    return ahead.Chain.GetAwaiter().GetResult();
                }
                catch (Exception)
                {
                    // Made again below, where a fault shows as it always has.
                }
            }
        }
        return MipChain.Build(image.PixelArray, image.width, image.height);
    }

    void Create(Entry entry, EngineTexture image)
    {
        image.TakeUploadArea();
        entry.MipMaps = image.useMipMaps;
        // A new image's mip maps are made here, not by the GL driver: a software renderer makes them
        // by drawing each level, which took most of the first frame (half a second for the first
        // gallery's images), where averaging the pixels takes a few milliseconds.
        var levels = entry.MipMaps ? MipChain.Levels(image.width, image.height) : 1;
        var pixels = entry.MipMaps ? MipMapsOf(image) : image.PixelArray;
        fixed (Color32* p = pixels)
        {
            var id = Rlgl.LoadTexture(p, image.width, image.height, PixelFormat.UncompressedR8G8B8A8, levels);
            entry.Texture = new RlTexture { Id = id, Width = image.width, Height = image.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        ApplyWrap(entry, image.wrapMode);
        ApplyFilter(entry, image.filterMode);
    }

    static void ApplyFilter(Entry entry, FilterMode mode)
    {
        entry.Filter = mode;
        Raylib.SetTextureFilter(entry.Texture, mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        if (mode != FilterMode.Point && entry.Texture.Mipmaps > 1)
            Rlgl.TextureParameters(entry.Texture.Id, GlTextureMinFilter, (int)TextureFilters.LinearMipNearest);
    }

    static void ApplyWrap(Entry entry, TextureWrapMode mode)
    {
        entry.Wrap = mode;
        Raylib.SetTextureWrap(entry.Texture, mode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    void Upload(RlTexture texture, EngineTexture image, RectInt area)
    {
        var rect = new Rectangle(area.x, area.y, area.width, area.height);
        var pixels = image.PixelArray;
        if (area.width == image.width)
        {
            // Whole rows are already contiguous.
            fixed (Color32* p = &pixels[area.y * image.width])
                Raylib.UpdateTextureRec(texture, rect, p);
            return;
        }
        var count = area.width * area.height;
        if (_rows.Length < count) _rows = new Color32[count];
        for (var row = 0; row < area.height; row++)
            Array.Copy(pixels, (area.y + row) * image.width + area.x, _rows, row * area.width, area.width);
        fixed (Color32* p = _rows)
            Raylib.UpdateTextureRec(texture, rect, p);
    }

    /// <summary>Frees the GPU copies of images that no longer exist; cheap, called once per frame.</summary>
    public void Sweep()
    {
        if (++_sinceSweep < 120) return;
        _sinceSweep = 0;
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_all[i].Texture);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _all) Raylib.UnloadTexture(e.Texture);
        _all.Clear();
        _byImage.Clear();
        _ahead.Clear();
    }
}

/// <summary>
/// The mip maps of an image made on the processor: each level halves the one before (rounding down,
/// never below one pixel, as GL counts them) and is the average of the 2 × 2 pixels under each of
/// its own, down to a single pixel; all levels one after another, the full image first.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of an image of this size has, the image itself included.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    public static Color32[] Build(Color32[] image, int width, int height)
    {
        var total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var chain = new Color32[total];
        Array.Copy(image, chain, width * height);
        var from = 0;
        var to = width * height;
        var (fw, fh) = (width, height);
        while (fw > 1 || fh > 1)
        {
            var (tw, th) = (Math.Max(1, fw / 2), Math.Max(1, fh / 2));
            var (src, dst, sw, sh) = (from, to, fw, fh);
            // The large levels of the first screen's images come to millions of pixels: rows in parallel.
            if (tw * th >= 1 << 16) Parallel.For(0, th, y => Row(chain, src, sw, sh, dst, tw, y));
            else for (var y = 0; y < th; y++) Row(chain, src, sw, sh, dst, tw, y);
            from = to;
            to += tw * th;
            (fw, fh) = (tw, th);
        }
        return chain;
    }

    /// <summary>Row <paramref name="y"/> of a level from the level above it; a level of one row or column takes its pixels from the one row or column above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Row(Color32[] chain, int from, int fw, int fh, int to, int tw, int y)
    {
        var row0 = from + Math.Min(2 * y, fh - 1) * fw;
        var row1 = from + Math.Min(2 * y + 1, fh - 1) * fw;
        var target = to + y * tw;
        for (var x = 0; x < tw; x++)
        {
            var x0 = Math.Min(2 * x, fw - 1);
            var x1 = Math.Min(2 * x + 1, fw - 1);
            var a = chain[row0 + x0];
            var b = chain[row0 + x1];
            var c = chain[row1 + x0];
            var d = chain[row1 + x1];
            chain[target + x] = new Color32(
                (byte)((a.r + b.r + c.r + d.r + 2) >> 2),
                (byte)((a.g + b.g + c.g + d.g + 2) >> 2),
                (byte)((a.b + b.b + c.b + d.b + 2) >> 2),
                (byte)((a.a + b.a + c.a + d.a + 2) >> 2));
        }
    }
}
