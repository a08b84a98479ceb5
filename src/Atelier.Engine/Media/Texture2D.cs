namespace Atelier.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>What a surface shows beyond the image's edges: the edge pixels, or the image again.</summary>
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA 8-bit image, pixel (0, 0) at the bottom left. Pixel writes mark a changed rectangle;
/// <see cref="Apply()"/> hands that rectangle to the drawing host, which uploads only it.
/// </summary>
public sealed partial class Texture2D
{
    Color32[] _pixels;
    RectInt _written;     // changed since the last Apply
    RectInt _toUpload;    // applied, not yet taken by the host

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width}×{height}");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
        _toUpload = new RectInt(0, 0, width, height);
    }

    public string name { get; set; } = "";

    public int width { get; private set; }

    public int height { get; private set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>
    /// The drawing host keeps smaller copies of the image for surfaces that show it small (a floor far
    /// off, a picture across the room), so that it is shown smooth, not sparkling. Meant for images
    /// that seldom change: every upload remakes the copies.
    /// </summary>
    public bool useMipMaps { get; set; }

    /// <summary>
    /// A promise that every pixel is and stays fully opaque, so that the drawing host may draw a
    /// solid surface with it front to back without blending. Images that are painted on or have
    /// transparent parts leave it off.
    /// </summary>
    public bool isOpaque { get; set; }

    /// <summary>Counts the Apply calls (and reshapes), so a host can tell that something changed.</summary>
    public int Version { get; private set; }

    // The area each of the last versions changed, kept from the first ChangedSince on: a drawing host
    // that builds images of its own from this one redoes only what changed since it last looked.
    const int HistoryLength = 32;
    (int Version, RectInt Area)[]? _history;

    /// <summary>
    /// The area applied (or reshaped) after <paramref name="version"/>: empty when the image is still
    /// at that version, the whole image when the changes reach back further than it remembers (at the
    /// first call, the image does not remember any yet).
    /// </summary>
    public RectInt ChangedSince(int version)
    {
        var whole = new RectInt(0, 0, width, height);
        if (_history is null)
        {
            _history = new (int, RectInt)[HistoryLength];
            return version == Version ? RectInt.Empty : whole;
        }
        if (version == Version) return RectInt.Empty;
        if (version > Version || (long)Version - version > HistoryLength) return whole;
        var area = RectInt.Empty;
        for (var v = version + 1; v <= Version; v++)
        {
            var entry = _history[v % HistoryLength];
            if (entry.Version != v) return whole;
            area = area.Union(entry.Area);
        }
        return area;
    }

    void NewVersion(RectInt area)
    {
        Version++;
        if (_history is not null) _history[Version % HistoryLength] = (Version, area);
    }

    /// <summary>The pixels, row by row from the bottom. Writing through this span needs <see cref="MarkChanged"/>.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>The pixel array itself; callers that write it directly mark what they changed.</summary>
    public Color32[] PixelArray => _pixels;

    /// <summary>
    /// Puts <paramref name="pixels"/> (of the image's size) in place of the pixel array and returns
    /// the one it replaces, untouched: a caller that keeps a whole image aside and brings it back
    /// later moves no pixels. The whole image counts as changed.
    /// </summary>
    public Color32[] SwapPixelArray(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"{pixels.Length} pixels for an image of {_pixels.Length}", nameof(pixels));
        var old = _pixels;
        _pixels = pixels;
        MarkChanged(new RectInt(0, 0, width, height));
        return old;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return _pixels[y * width + x];
    }

    public Color32 GetPixel32(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Bilinear sample at normalized coordinates (u, v) in [0, 1].</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * width - 0.5f;
        var fy = v * height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var c00 = GetPixel(x0, y0);
        var c10 = GetPixel(x0 + 1, y0);
        var c01 = GetPixel(x0, y0 + 1);
        var c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    /// <summary>Writes one pixel; a pixel outside the image is ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
        MarkChanged(new RectInt(x, y, 1, 1));
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
        MarkChanged(new RectInt(x, y, 1, 1));
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = _pixels[i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"{colors.Length} colours for an image of {_pixels.Length} pixels", nameof(colors));
        for (var i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
        MarkChanged(new RectInt(0, 0, width, height));
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"{colors.Length} colours for an image of {_pixels.Length} pixels", nameof(colors));
        Array.Copy(colors, _pixels, colors.Length);
        MarkChanged(new RectInt(0, 0, width, height));
    }

    /// <summary>Writes a block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/> pixels at (x, y).</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException("too few colours for the block", nameof(colors));
        if (x < 0 || y < 0 || x + blockWidth > width || y + blockHeight > height) throw new ArgumentOutOfRangeException(nameof(x), "the block lies outside the image");
        for (var row = 0; row < blockHeight; row++)
        {
            var dst = (y + row) * width + x;
            var src = row * blockWidth;
            for (var i = 0; i < blockWidth; i++) _pixels[dst + i] = colors[src + i];
        }
        MarkChanged(new RectInt(x, y, blockWidth, blockHeight));
    }

    public void Fill(Color c)
    {
        Array.Fill(_pixels, (Color32)c);
        MarkChanged(new RectInt(0, 0, width, height));
    }

    /// <summary>Notes that pixels inside <paramref name="area"/> were written directly.</summary>
    public void MarkChanged(RectInt area) => _written = _written.Union(area.Intersect(new RectInt(0, 0, width, height)));

    /// <summary>Makes the pixel changes since the last call visible: the changed rectangle goes to the host.</summary>
    public void Apply()
    {
        if (_written.IsEmpty) return;
        _toUpload = _toUpload.Union(_written);
        NewVersion(_written);
        _written = RectInt.Empty;
    }

    /// <summary>Makes a given area visible, whatever was recorded.</summary>
    public void Apply(RectInt area)
    {
        MarkChanged(area);
        Apply();
    }

    /// <summary>The area applied since the host last took it; the host calls this when it uploads.</summary>
    public RectInt TakeUploadArea()
    {
        var r = _toUpload;
        _toUpload = RectInt.Empty;
        return r;
    }

    /// <summary>The area applied and not yet uploaded (for tests and diagnostics).</summary>
    public RectInt PendingUploadArea => _toUpload;

    /// <summary>Changes the size; the content is cleared to transparent.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"an image needs a positive size, not {newWidth}×{newHeight}");
        width = newWidth;
        height = newHeight;
        _pixels = new Color32[newWidth * newHeight];
        _written = RectInt.Empty;
        _toUpload = new RectInt(0, 0, width, height);
        NewVersion(_toUpload);
    }

    /// <summary>Replaces size and pixels at once (decoders, resize).</summary>
    internal void Adopt(int newWidth, int newHeight, Color32[] pixels)
    {
        width = newWidth;
        height = newHeight;
        _pixels = pixels;
        _written = RectInt.Empty;
        _toUpload = new RectInt(0, 0, width, height);
        NewVersion(_toUpload);
    }

    /// <summary>A copy of the pixels and size (not the upload state).</summary>
    public Texture2D Copy()
    {
        var t = new Texture2D(width, height) { name = name, filterMode = filterMode, wrapMode = wrapMode, useMipMaps = useMipMaps, isOpaque = isOpaque };
        Array.Copy(_pixels, t._pixels, _pixels.Length);
        return t;
    }

    public override string ToString() => $"Texture2D {name} {width}×{height}";
}
