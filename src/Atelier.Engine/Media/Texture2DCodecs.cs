using System.Buffers;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Atelier.Engine;

/// <summary>The picture formats an image can be read from.</summary>
public enum ImageFileKind { Unknown, Png, Jpeg }

/// <summary>
/// The row filters a PNG encoder may try (several: it picks per row). Every decoder reads every
/// filter, so the choice only trades encoding time against size.
/// </summary>
[Flags]
public enum PngFilters
{
    // The values are the encoder's own flags.
    None = 8,
    Sub = 16,
    Up = 32,
    Average = 64,
    Paeth = 128,
    All = None | Sub | Up | Average | Paeth,
}

// PNG and JPEG through Skia. Pixels stay straight (unpremultiplied) on the way in and out, so a
// transparent pixel keeps its colour and a round trip through PNG gives back every byte. Skia
// stores rows top first and we store them bottom first: every crossing flips the rows.
public sealed partial class Texture2D
{
    /// <summary>The zlib level PNG encoding uses unless told otherwise (Skia's own default).</summary>
    public const int DefaultPngCompression = 6;

    /// <summary>Decoding refuses pictures larger than this many pixels rather than trying to hold them.</summary>
    public const int MaxDecodedPixels = 8192 * 8192;

    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>PNG bytes of the image (RGBA, 8 bits a channel) at the default compression.</summary>
    public byte[] EncodeToPNG() => EncodeToPNG(DefaultPngCompression);

    /// <summary>PNG bytes of the image; <paramref name="compressionLevel"/> is the zlib level, 0 (none, fastest) to 9 (smallest).</summary>
    public byte[] EncodeToPNG(int compressionLevel) => EncodeToPNG(compressionLevel, PngFilters.All);

    /// <summary>PNG bytes of the image with the given zlib level and row filters.</summary>
    public byte[] EncodeToPNG(int compressionLevel, PngFilters filters)
    {
        using var snapshot = Snapshot();
        return snapshot.EncodeToPNG(compressionLevel, filters);
    }

    /// <summary>JPEG bytes of the image at <paramref name="quality"/> (1 to 100); alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), $"JPEG quality runs from 1 to 100, not {quality}");
        return Encode(null, new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore));
    }

    byte[] Encode(SKPngEncoderOptions? png, SKJpegEncoderOptions? jpeg)
    {
        using var snapshot = Snapshot();
        return snapshot.Encode(png, jpeg) ?? throw new InvalidOperationException($"the image encoder refused {this}");
    }

    /// <summary>
    /// A copy of the pixels as they are now, to be encoded later on any thread: the copy is all the
    /// frame thread pays, the encoding can run on a worker while the image goes on changing.
    /// </summary>
    public PixelSnapshot Snapshot()
    {
        var count = width * height;
        var topFirst = ArrayPool<Color32>.Shared.Rent(count);
        CopyFlipped(_pixels, topFirst, width, height);
        return new PixelSnapshot(topFirst, width, height);
    }

    /// <summary>
    /// Replaces size and pixels with a PNG or JPEG picture. Bytes that are not a readable picture
    /// leave the image as it was and give false.
    /// </summary>
    public bool LoadImage(byte[]? data) => LoadImage(data, out _);

    /// <summary>As <see cref="LoadImage(byte[])"/>, with the reason in <paramref name="error"/> when it gives false.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data, out string error)
    {
        if (!TryDecode(data, out var w, out var h, out var pixels, out error)) return false;
        Adopt(w, h, pixels!);
        return true;
    }

    public bool LoadImage(byte[]? data, out string error) => LoadImage(data is null ? ReadOnlySpan<byte>.Empty : data.AsSpan(), out error);

    /// <summary>Which picture format the leading bytes announce (the signature only; the rest is not checked).</summary>
    public static ImageFileKind DetectKind(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return ImageFileKind.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ImageFileKind.Jpeg;
        return ImageFileKind.Unknown;
    }

    /// <summary>Decodes PNG or JPEG bytes into bottom-row-first pixels; never throws for bad bytes.</summary>
    internal static bool TryDecode(ReadOnlySpan<byte> data, out int w, out int h, out Color32[]? pixels, out string error)
    {
        w = h = 0;
        pixels = null;
        if (data.IsEmpty)
        {
            error = "no image data (0 bytes)";
            return false;
        }
        var kind = DetectKind(data);
        if (kind == ImageFileKind.Unknown)
        {
            error = $"not a PNG or JPEG picture ({data.Length} bytes starting {Convert.ToHexString(data[..Math.Min(4, data.Length)])})";
            return false;
        }
        var label = kind == ImageFileKind.Png ? "PNG" : "JPEG";
        try
        {
            using var skData = SKData.CreateCopy(data);
            using var codec = SKCodec.Create(skData);
            if (codec is null)
            {
                error = $"the {label} picture cannot be read: its header is cut short or corrupt";
                return false;
            }
            var info = codec.Info;
            if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxDecodedPixels)
            {
                error = $"the {label} picture is {info.Width}×{info.Height}, more than an image may hold";
                return false;
            }
            var result = new Color32[info.Width * info.Height];
            var handle = GCHandle.Alloc(result, GCHandleType.Pinned);
            SKCodecResult decoded;
            try
            {
                decoded = codec.GetPixels(StraightInfo(info.Width, info.Height), handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            if (decoded != SKCodecResult.Success)
            {
                error = $"the {label} picture is damaged ({Describe(decoded)})";
                return false;
            }
            FlipInPlace(result, info.Width, info.Height);
            w = info.Width;
            h = info.Height;
            pixels = result;
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the {label} picture cannot be read: {e.Message}";
            return false;
        }
    }

    static string Describe(SKCodecResult r) => r switch
    {
        SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput => "the data is cut short or corrupt",
        SKCodecResult.InvalidInput => "the data is not valid",
        SKCodecResult.InvalidConversion => "its pixels cannot be turned into RGBA",
        _ => r.ToString(),
    };

    internal static SKImageInfo StraightInfo(int w, int h) => new(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    static void CopyFlipped(Color32[] from, Color32[] to, int w, int h)
    {
        for (var y = 0; y < h; y++) from.AsSpan(y * w, w).CopyTo(to.AsSpan((h - 1 - y) * w, w));
    }

    static void FlipInPlace(Color32[] pixels, int w, int h)
    {
        var spare = ArrayPool<Color32>.Shared.Rent(w);
        try
        {
            var row = spare.AsSpan(0, w);
            for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
            {
                var a = pixels.AsSpan(top * w, w);
                var b = pixels.AsSpan(bottom * w, w);
                a.CopyTo(row);
                b.CopyTo(a);
                row.CopyTo(b);
            }
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(spare);
        }
    }
}

/// <summary>
/// The pixels of an image at one moment (see <see cref="Texture2D.Snapshot"/>). It can be encoded on
/// any thread, once or several times; disposing it gives its buffer back.
/// </summary>
public sealed class PixelSnapshot : IDisposable
{
    Color32[]? _topFirst;

    internal PixelSnapshot(Color32[] topFirst, int width, int height)
    {
        _topFirst = topFirst;
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>PNG bytes of the pixels; <paramref name="compressionLevel"/> is the zlib level, 0 to 9.</summary>
    public byte[] EncodeToPNG(int compressionLevel, PngFilters filters)
    {
        if (compressionLevel is < 0 or > 9)
            throw new ArgumentOutOfRangeException(nameof(compressionLevel), $"a zlib level runs from 0 to 9, not {compressionLevel}");
        if ((filters & PngFilters.All) == 0 || (filters & ~PngFilters.All) != 0)
            throw new ArgumentOutOfRangeException(nameof(filters), $"{filters} names no PNG row filter");
        return Encode(new SKPngEncoderOptions((SKPngEncoderFilterFlags)(int)filters, compressionLevel), null)
               ?? throw new InvalidOperationException($"the image encoder refused a {width}×{height} image");
    }

    internal byte[]? Encode(SKPngEncoderOptions? png, SKJpegEncoderOptions? jpeg)
    {
        var pixels = _topFirst ?? throw new ObjectDisposedException(nameof(PixelSnapshot));
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(Texture2D.StraightInfo(width, height), handle.AddrOfPinnedObject(), width * 4);
            using var data = png is { } p ? pixmap.Encode(p) : pixmap.Encode(jpeg!.Value);
            return data?.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        var pixels = Interlocked.Exchange(ref _topFirst, null);
        if (pixels is not null) ArrayPool<Color32>.Shared.Return(pixels);
    }
}
