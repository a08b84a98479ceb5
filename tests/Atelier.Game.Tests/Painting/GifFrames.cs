using Atelier.Engine;
using SkiaSharp;

namespace Atelier.Game.Tests.Painting;

/// <summary>An animated GIF read back by another decoder (Skia's, as browsers use): each frame whole, rows from the top, with its time.</summary>
internal static class GifFrames
{
    public sealed record Frame(Color32[] Pixels, int Milliseconds);

    public static (int Width, int Height, List<Frame> Frames) Read(byte[] gif)
    {
        using var data = SKData.CreateCopy(gif);
        using var codec = SKCodec.Create(data) ?? throw new Xunit.Sdk.XunitException("the file is no image Skia reads");
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var frames = new List<Frame>();
        var infos = codec.FrameInfo;
        for (var i = 0; i < Math.Max(1, codec.FrameCount); i++)
        {
            var options = new SKCodecOptions(i, i == 0 ? -1 : i - 1);
            var result = codec.GetPixels(info, bitmap.GetPixels(), options);
            Assert.True(result == SKCodecResult.Success, $"frame {i} does not decode: {result}");
            var bytes = bitmap.Bytes;
            var pixels = new Color32[info.Width * info.Height];
            for (var p = 0; p < pixels.Length; p++) pixels[p] = new Color32(bytes[p * 4], bytes[p * 4 + 1], bytes[p * 4 + 2], bytes[p * 4 + 3]);
            frames.Add(new Frame(pixels, infos.Length > i ? infos[i].Duration : 0));
        }
        return (info.Width, info.Height, frames);
    }

    /// <summary>An image's pixels (rows from the bottom) with the rows from the top, as a decoder gives them.</summary>
    public static Color32[] TopDown(Color32[] bottomUp, int width, int height)
    {
        var flipped = new Color32[bottomUp.Length];
        for (var y = 0; y < height; y++) Array.Copy(bottomUp, (height - 1 - y) * width, flipped, y * width, width);
        return flipped;
    }
}
