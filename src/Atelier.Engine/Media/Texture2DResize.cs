using System.Runtime.InteropServices;
using SkiaSharp;

namespace Atelier.Engine;

// Bilinear scaling through Skia. Bilinear sampling at pixel centres is symmetric top to bottom,
// so the bottom-row-first pixels are scaled as they are, without flipping.
public sealed partial class Texture2D
{
    /// <summary>Scales the picture to <paramref name="newWidth"/> × <paramref name="newHeight"/> with bilinear filtering.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        Adopt(newWidth, newHeight, ScaleBilinear(_pixels, width, height, newWidth, newHeight));
    }

    /// <summary>
    /// Scales on a worker thread. The picture is taken as it is now; the image itself changes only
    /// when the caller (on the frame thread) calls <see cref="TextureResize.Complete"/>.
    /// </summary>
    public TextureResize ResizeAsync(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        var snapshot = GetPixels32();
        int w = width, h = height;
        return new TextureResize(this, newWidth, newHeight, Task.Run(() => ScaleBilinear(snapshot, w, h, newWidth, newHeight)));
    }

    static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), $"an image needs a positive size, not {w}×{h}");
    }

    internal static Color32[] ScaleBilinear(Color32[] source, int w, int h, int newWidth, int newHeight)
    {
        var result = new Color32[newWidth * newHeight];
        if (w == newWidth && h == newHeight)
        {
            Array.Copy(source, result, result.Length);
            return result;
        }
        var from = GCHandle.Alloc(source, GCHandleType.Pinned);
        var to = GCHandle.Alloc(result, GCHandleType.Pinned);
        try
        {
            using var src = new SKPixmap(StraightInfo(w, h), from.AddrOfPinnedObject(), w * 4);
            using var dst = new SKPixmap(StraightInfo(newWidth, newHeight), to.AddrOfPinnedObject(), newWidth * 4);
            if (!src.ScalePixels(dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
                throw new InvalidOperationException($"scaling {w}×{h} to {newWidth}×{newHeight} failed");
        }
        finally
        {
            from.Free();
            to.Free();
        }
        return result;
    }
}

/// <summary>A bilinear resize running on a worker thread; poll <see cref="isDone"/>, then <see cref="Complete"/>.</summary>
public sealed class TextureResize
{
    readonly Texture2D _target;
    readonly Task<Color32[]> _work;
    bool _adopted;

    internal TextureResize(Texture2D target, int newWidth, int newHeight, Task<Color32[]> work)
    {
        _target = target;
        width = newWidth;
        height = newHeight;
        _work = work;
    }

    public int width { get; }

    public int height { get; }

    public bool isDone => _work.IsCompleted;

    public Task Task => _work;

    /// <summary>Waits for the worker if it is still busy and gives the scaled pixels to the image (once).</summary>
    public Texture2D Complete()
    {
        if (!_adopted)
        {
            var pixels = _work.GetAwaiter().GetResult();
            _target.Adopt(width, height, pixels);
            _adopted = true;
        }
        return _target;
    }
}

/// <summary>The texture scaling helper the game calls: threaded, and finished when the call returns.</summary>
public static class TextureScale
{
    /// <summary>Scales <paramref name="texture"/> in place to exactly <paramref name="newWidth"/> × <paramref name="newHeight"/>, bilinear.</summary>
    public static void Bilinear(Texture2D texture, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        texture.ResizeAsync(newWidth, newHeight).Complete();
    }
}

/// <summary>Static forms of the image codecs, for code that reads better with the image as an argument.</summary>
public static class ImageConversion
{
    public static byte[] EncodeToPNG(Texture2D texture) => texture.EncodeToPNG();

    public static byte[] EncodeToPNG(Texture2D texture, int compressionLevel) => texture.EncodeToPNG(compressionLevel);

    public static byte[] EncodeToJPG(Texture2D texture, int quality = 75) => texture.EncodeToJPG(quality);

    public static bool LoadImage(Texture2D texture, byte[]? data) => texture.LoadImage(data);

    public static bool LoadImage(Texture2D texture, byte[]? data, out string error) => texture.LoadImage(data, out error);
}
