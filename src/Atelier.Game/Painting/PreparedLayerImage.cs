using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// An image made ready to become a layer's: its pixels as the float colours of the layer's mirror,
/// and the counts the layer keeps per tile. Making them reads every pixel of the image, which at
/// full size costs more than a frame, so it runs on a worker and the layer only takes the arrays
/// (<see cref="DrawingLayer.SetTargetTexture(PreparedLayerImage)"/>). A layer takes them over, so one
/// preparation serves one layer once.
/// </summary>
public sealed class PreparedLayerImage
{
    Color[]? _colors;

    PreparedLayerImage(Texture2D image, Color[] colors, float threshold, int[] above, int[] inked, bool[] touched, int totalAbove)
    {
        this.image = image;
        _colors = colors;
        this.threshold = threshold;
        this.above = above;
        this.inked = inked;
        this.touched = touched;
        this.totalAbove = totalAbove;
    }

    public Texture2D image { get; }

    /// <summary>The alpha the counts of pixels above were taken at.</summary>
    internal float threshold { get; }

    internal int[] above { get; }

    internal int[] inked { get; }

    internal bool[] touched { get; }

    internal int totalAbove { get; }

    /// <summary>
    /// Converts the image's pixels and counts, per 64 × 64 tile, the pixels whose alpha is above
    /// <paramref name="threshold"/>, those whose alpha is not zero, and whether any pixel is not
    /// transparent white. Touches nothing but the image, which no one else may change meanwhile.
    /// </summary>
    public static PreparedLayerImage Prepare(Texture2D image, float threshold)
    {
        int width = image.width, height = image.height;
        var source = image.PixelArray;
        var colors = GC.AllocateUninitializedArray<Color>(width * height);
        DrawingPixels.ToColors(source, colors, 0, colors.Length);
        var tilesX = (width + DrawingHistory.TileSize - 1) >> DrawingHistory.TileShift;
        var tilesY = (height + DrawingHistory.TileSize - 1) >> DrawingHistory.TileShift;
        var above = new int[tilesX * tilesY];
        var inked = new int[tilesX * tilesY];
        var touched = new bool[tilesX * tilesY];
        var total = 0;
        for (var y = 0; y < height; y++)
        {
            var tileRow = (y >> DrawingHistory.TileShift) * tilesX;
            for (var x0 = 0; x0 < width; x0 += DrawingHistory.TileSize)
            {
                var tile = tileRow + (x0 >> DrawingHistory.TileShift);
                var end = Math.Min(width, x0 + DrawingHistory.TileSize);
                int rowAbove = 0, rowInked = 0;
                var rowTouched = false;
                for (var i = y * width + x0; i < y * width + end; i++)
                {
                    var pixel = source[i];
                    var alpha = colors[i].a;
                    if (alpha > threshold) rowAbove++;
                    if (pixel.a != 0) rowInked++;
                    rowTouched |= pixel.a != 0 || pixel.r != 255 || pixel.g != 255 || pixel.b != 255;
                }
                above[tile] += rowAbove;
                inked[tile] += rowInked;
                touched[tile] |= rowTouched;
                total += rowAbove;
            }
        }
        return new PreparedLayerImage(image, colors, threshold, above, inked, touched, total);
    }

    /// <summary>The colours, handed over once.</summary>
    internal Color[] Take()
    {
        var colors = _colors ?? throw new InvalidOperationException($"the prepared image \"{image.name}\" was already taken by a layer");
        _colors = null;
        return colors;
    }
}
