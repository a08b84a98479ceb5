using System.Runtime.InteropServices;
using SkiaSharp;

namespace Atelier.Engine;

/// <summary>
/// Procedural images drawn with Skia's vector canvas: paths, gradients, strokes and blurs, with
/// anti-aliased edges. The canvas has its origin at the top left and y down, as Skia has it; the
/// finished picture is turned into an image with (0, 0) at the bottom left like every other.
/// </summary>
public static class TexturePainter
{
    /// <summary>An image of <paramref name="width"/> × <paramref name="height"/> drawn by <paramref name="draw"/> on a transparent canvas.</summary>
    public static Texture2D Paint(string name, int width, int height, Action<SKCanvas> draw)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width}×{height}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        var topFirst = new Color32[width * height];
        var handle = GCHandle.Alloc(topFirst, GCHandleType.Pinned);
        try
        {
            // Read back straight (unpremultiplied) colours, as the engine's images hold them.
            using var drawn = bitmap.PeekPixels();
            if (!drawn.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException($"Skia could not read back the drawn image {name}");
        }
        finally
        {
            handle.Free();
        }
        var texture = new Texture2D(width, height) { name = name };
        var pixels = texture.PixelArray;
        for (var row = 0; row < height; row++)
            Array.Copy(topFirst, row * width, pixels, (height - 1 - row) * width, width);
        texture.MarkChanged(new RectInt(0, 0, width, height));
        texture.Apply();
        return texture;
    }
}
