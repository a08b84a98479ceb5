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

    readonly ConditionalWeakTable<EngineTexture, Entry> _byImage = new();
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

    void Create(Entry entry, EngineTexture image)
    {
        image.TakeUploadArea();
        fixed (Color32* p = image.PixelArray)
        {
            var id = Rlgl.LoadTexture(p, image.width, image.height, PixelFormat.UncompressedR8G8B8A8, 1);
            entry.Texture = new RlTexture { Id = id, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        entry.MipMaps = image.useMipMaps;
        if (entry.MipMaps) Raylib.GenTextureMipmaps(ref entry.Texture);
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
    }
}
