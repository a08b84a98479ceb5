using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// A float mirror of one image's pixels: <see cref="flatPixels"/> row by row from the bottom, and the
/// same pixels addressed as (x, y) through <see cref="pixels"/>. Values are not clamped here; the image
/// receives them clamped to 8 bits.
/// </summary>
/// <remarks>
/// A layer clears its mirror a tile at a time, when the tile is next needed (see
/// <see cref="DrawingLayer.Clear"/>). Every read here sees the cleared pixels: <see cref="GetColor"/>
/// and <see cref="CopyPixels"/> without doing the work, <see cref="flatPixels"/> and
/// <see cref="pixels"/> by finishing it first, since they hand out the array itself.
/// </remarks>
public sealed class DrawingPixels
{
    Color[] _flat = [];

    /// <summary>The pixels row by row from the bottom: the array itself.</summary>
    public Color[] flatPixels
    {
        get
        {
            layer?.FinishClear();
            return _flat;
        }
    }

    /// <summary>The array as it stands, with the tiles a clear has not reached yet: for the layer.</summary>
    internal Color[] raw => _flat;

    /// <summary>True once an image or an array has been adopted.</summary>
    internal bool hasPixels => _hasGrid;

    public Texture2D? texture;
    public int width;
    public int height;

    bool _hasGrid;

    /// <summary>The layer whose mirror this is; it keeps its counts and undo tiles in step with every write.</summary>
    internal DrawingLayer? layer;

    /// <summary>
    /// The pixels as a [width][height] grid, or none before the first adoption. The grid addresses
    /// <see cref="flatPixels"/> itself rather than holding a second copy, so the two cannot disagree.
    /// </summary>
    public PixelGrid? pixels => _hasGrid ? new PixelGrid(flatPixels, width, height) : null;

    /// <summary>A copy of the pixels as they read, row by row from the bottom.</summary>
    public Color[] CopyPixels()
    {
        var copy = (Color[])_flat.Clone();
        layer?.CleanPendingIn(copy);
        return copy;
    }

    /// <summary>Adopts an image: a fresh copy of its pixels as colours, and its size.</summary>
    public void SetPixels(Texture2D newTexture)
    {
        if (layer is not null) layer.AdoptMirrorTexture(newTexture);
        else AdoptTexture(newTexture);
    }

    /// <summary>Adopts a colour array of the current size by reference.</summary>
    public void SetPixels(Color[] newPixels)
    {
        if (layer is not null) layer.AdoptMirrorArray(newPixels);
        else AdoptArray(newPixels);
    }

    public Color GetColor(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new IndexOutOfRangeException($"pixel ({x}, {y}) lies outside {width}×{height}");
        if (layer is not null && layer.IsPendingClean(x, y)) return DrawingLayer.CleanColor;
        return _flat[y * width + x];
    }

    /// <summary>Writes the colour to the mirror and to the image; the image change is shown by the next upload.</summary>
    public void SetColor(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new IndexOutOfRangeException($"pixel ({x}, {y}) lies outside {width}×{height}");
        if (layer is not null) layer.WritePixel(x, y, color);
        else
        {
            _flat[y * width + x] = color;
            texture?.SetPixel(x, y, color);
        }
    }

    internal void AdoptTexture(Texture2D newTexture)
    {
        var source = newTexture.PixelArray;
        var colors = new Color[source.Length];
        ToColors(source, colors, 0, source.Length);
        AdoptConverted(newTexture, colors);
    }

    /// <summary>Adopts an image with an array that is not written yet: the layer reads every tile of it as clean until it writes it so.</summary>
    internal void AdoptUnwritten(Texture2D newTexture)
    {
        AdoptConverted(newTexture, GC.AllocateUninitializedArray<Color>(newTexture.width * newTexture.height));
    }

    /// <summary>Adopts an image with its pixels already converted to colours.</summary>
    internal void AdoptConverted(Texture2D newTexture, Color[] colors)
    {
        if (colors.Length != newTexture.width * newTexture.height) throw new ArgumentException($"{colors.Length} colours for an image of {newTexture.width}×{newTexture.height}", nameof(colors));
        texture = newTexture;
        width = newTexture.width;
        height = newTexture.height;
        _flat = colors;
        _hasGrid = true;
    }

    internal void AdoptArray(Color[] newPixels)
    {
        if (newPixels.Length != width * height) throw new ArgumentException($"{newPixels.Length} colours for a mirror of {width}×{height}", nameof(newPixels));
        _flat = newPixels;
        _hasGrid = true;
    }

    static readonly float[] ByteToFloat = MakeByteTable();

    static float[] MakeByteTable()
    {
        var table = new float[256];
        for (var i = 0; i < 256; i++) table[i] = i / 255f;
        return table;
    }

    /// <summary>Image bytes to colours exactly as the image's own conversion does it.</summary>
    internal static void ToColors(Color32[] source, Color[] target, int start, int count)
    {
        var table = ByteToFloat;
        for (var i = start; i < start + count; i++)
        {
            var c = source[i];
            target[i] = new Color(table[c.r], table[c.g], table[c.b], table[c.a]);
        }
    }
}

/// <summary>The (x, y) view of a mirror: <c>pixels[x][y]</c> reads pixel (x, y) of the flat array.</summary>
public readonly struct PixelGrid
{
    readonly Color[] _flat;
    readonly int _width;
    readonly int _height;

    internal PixelGrid(Color[] flat, int width, int height)
    {
        _flat = flat;
        _width = width;
        _height = height;
    }

    public int Length => _width;

    public PixelColumn this[int x]
    {
        get
        {
            if ((uint)x >= (uint)_width) throw new IndexOutOfRangeException($"column {x} of {_width}");
            return new PixelColumn(_flat, x, _width, _height);
        }
    }
}

/// <summary>One column of a <see cref="PixelGrid"/>.</summary>
public readonly struct PixelColumn
{
    readonly Color[] _flat;
    readonly int _x;
    readonly int _width;
    readonly int _height;

    internal PixelColumn(Color[] flat, int x, int width, int height)
    {
        _flat = flat;
        _x = x;
        _width = width;
        _height = height;
    }

    public int Length => _height;

    public Color this[int y]
    {
        get
        {
            if ((uint)y >= (uint)_height) throw new IndexOutOfRangeException($"row {y} of {_height}");
            return _flat[y * _width + _x];
        }
    }
}
