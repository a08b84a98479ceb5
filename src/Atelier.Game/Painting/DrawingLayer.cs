using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Atelier.Engine;

namespace Atelier.Game;

/// <summary>
/// One tool's layer: an image, its float mirror, and its undo steps.
/// </summary>
/// <remarks>
/// Every write goes through the layer, which keeps three things in step with it so that a frame of
/// a stroke costs only the pixels it touches: the image pixel (converted at once, so the image is
/// always the mirror clamped to 8 bits and only the changed rectangle has to be uploaded), the count
/// of pixels above the clear-test threshold (so the clear test reads a number instead of scanning),
/// and the undo tile (copied before its first change in the current step). A write that leaves a
/// pixel bit for bit as it was is no change: it costs no undo memory and erasing a blank tile is
/// skipped whole.
/// </remarks>
public sealed class DrawingLayer
{
    static readonly Color Clean = new(1, 1, 1, 0);
    static readonly Color32 Clean32 = new(255, 255, 255, 0);

    public Texture2D? targetTexture;
    public readonly DrawingPixels texturePixels;
    public string toolname = "";
    public readonly HashList<DrawingHistoryStep> history = new();
    public bool isClear = true;

    /// <summary>The canvas: supplies the clean image and the main picture that a clear resets.</summary>
    public IDrawingLayerOwner? owner;

    /// <summary>The undo memory this layer's steps count against.</summary>
    public readonly DrawingHistory undoMemory;

    int _tilesX;
    int _tilesY;
    int[] _tileAbove = [];   // pixels with alpha above _threshold, per tile
    int[] _tileInked = [];   // pixels whose alpha is not +0, per tile: erasing skips tiles without any
    bool[] _tileTouched = []; // the tile may differ from transparent white
    bool[] _tileSaved = [];   // the newest step holds the tile
    int _above;
    float _threshold = 0.5f;
    RectInt _changed;         // written since the last upload
    bool _imageStale;         // the mirror was replaced by an array: the image catches up at SetPixels

    public DrawingLayer(DrawingHistory? sharedHistory = null)
    {
        texturePixels = new DrawingPixels { layer = this };
        undoMemory = sharedHistory ?? new DrawingHistory();
        undoMemory.Register(this);
    }

    /// <summary>Pixels whose alpha is above the threshold of the last clear test, kept as they change.</summary>
    public int dirtyPixelCount => _above;

    public void CreateDrawingTexture(int width, int height)
    {
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Bilinear };
        SetTargetTexture(texture);
        Clear();
        ApplyTexture();
    }

    /// <summary>Adopts an image as the layer's, also a restored one.</summary>
    public void SetTargetTexture(Texture2D texture)
    {
        targetTexture = texture;
        texture.name = toolname;
        texturePixels.SetPixels(texture);
        ApplyTexture();
    }

    /// <summary>Hands the mirror's changes to the image. The image already holds each write, so only the rectangle is passed on.</summary>
    public void SetPixels()
    {
        if (!_imageStale || targetTexture is null) return;
        ConvertAll();
    }

    public void ApplyTexture()
    {
        if (targetTexture is null) return;
        if (_changed.IsEmpty) targetTexture.Apply();
        else targetTexture.Apply(_changed);
        _changed = RectInt.Empty;
    }

    public void AddHistory()
    {
        history.Add(new DrawingHistoryStep());
        Array.Clear(_tileSaved);
    }

    /// <summary>Brings back the state of the newest step and forgets the step. The caller uploads.</summary>
    public void Undo()
    {
        if (history.Count == 0) return;
        var step = history.Last();
        foreach (var (tile, snapshot) in step.tiles) RestoreTile(tile, snapshot);
        history.Remove(step);
        undoMemory.Shrank(step.bytes);
        Array.Clear(_tileSaved);
        if (history.Count > 0)
        {
            foreach (var tile in history.Last().tiles.Keys) _tileSaved[tile] = true;
        }
        if (_imageStale) ConvertAll();
    }

    public void ClearHistory()
    {
        foreach (var step in history.list) undoMemory.Shrank(step.bytes);
        history.Clear();
        Array.Clear(_tileSaved);
    }

    /// <summary>Makes every pixel transparent white, in the image and the mirror.</summary>
    public void Clear()
    {
        if (targetTexture is not null && texturePixels.texture == targetTexture)
        {
            var aboveWhenClean = 0f > _threshold;
            for (var t = 0; t < _tileTouched.Length; t++)
            {
                if (!_tileTouched[t]) continue;
                if (history.Count > 0 && !_tileSaved[t]) SaveTile(t);
                var area = TileArea(t);
                var flat = texturePixels.flatPixels;
                var image = targetTexture.PixelArray;
                for (var y = area.y; y < area.yMax; y++)
                {
                    var row = y * texturePixels.width + area.x;
                    flat.AsSpan(row, area.width).Fill(Clean);
                    image.AsSpan(row, area.width).Fill(Clean32);
                }
                var n = aboveWhenClean ? area.Area : 0;
                _above += n - _tileAbove[t];
                _tileAbove[t] = n;
                _tileInked[t] = 0;
                _tileTouched[t] = false;
                _changed = _changed.Union(area);
            }
            if (_imageStale)
            {
                Array.Fill(targetTexture.PixelArray, Clean32);
                _changed = new RectInt(0, 0, targetTexture.width, targetTexture.height);
                _imageStale = false;
            }
        }
        else if (targetTexture is not null)
        {
            // An image the mirror does not belong to: reset both the way a fresh adoption would.
            Array.Fill(targetTexture.PixelArray, Clean32);
            targetTexture.MarkChanged(new RectInt(0, 0, targetTexture.width, targetTexture.height));
            texturePixels.SetPixels(targetTexture);
        }
        ApplyTexture();
        if (owner is not null && owner.cleanTexture is null && targetTexture is not null) owner.cleanTexture = targetTexture.Copy();
        owner?.ClearMainPicture();
    }

    /// <summary>Whether at most <paramref name="dirtyPictureThreshold"/> pixels have alpha above <paramref name="dirtyPixelThreshold"/>.</summary>
    public bool IsPictureClear(float dirtyPixelThreshold, float dirtyPictureThreshold)
    {
        isClear = true;
        if (texturePixels.pixels is null) return true;
        if (!dirtyPixelThreshold.Equals(_threshold))
        {
            _threshold = dirtyPixelThreshold;
            RecountAll();
        }
        isClear = _above <= dirtyPictureThreshold;
        return isClear;
    }

    /// <summary>The clear test by a scan of every pixel; it agrees with <see cref="IsPictureClear"/>, which keeps the count instead.</summary>
    public bool ScanPictureClear(float dirtyPixelThreshold, float dirtyPictureThreshold)
    {
        isClear = true;
        if (texturePixels.pixels is null) return true;
        isClear = CountPixelsAbove(dirtyPixelThreshold) <= dirtyPictureThreshold;
        return isClear;
    }

    /// <summary>Counts, by looking at every pixel of the grid, the pixels whose alpha is above the threshold.</summary>
    public int CountPixelsAbove(float dirtyPixelThreshold)
    {
        if (texturePixels.pixels is not { } grid) return 0;
        var count = 0;
        for (var x = 0; x < grid.Length; x++)
        {
            var column = grid[x];
            for (var y = 0; y < column.Length; y++)
            {
                if (column[y].a > dirtyPixelThreshold) count++;
            }
        }
        return count;
    }

    /// <summary>The per-pixel blend of one brush pixel onto the layer, with the current frame time.</summary>
    public void SetColor(int width, int height, int drawCenterX, int drawCenterY, int x, int y, Color color, Color brushColor, Color newColor, bool spray)
    {
        var px = drawCenterX + x;
        var py = drawCenterY + y;
        if (px < 0 || px >= width || py < 0 || py >= height) return;
        if (px >= texturePixels.width || py >= texturePixels.height) return;
        if (brushColor.a == 0f) return;
        var index = py * texturePixels.width + px;
        var current = texturePixels.flatPixels[index];
        var result = Blend(current, color, newColor, spray, Time.deltaTime * 10f);
        if (Commit(index, px, py, current, result)) _changed = _changed.Union(new RectInt(px, py, 1, 1));
    }

    /// <summary>
    /// One stamp: the blend of <see cref="SetColor"/> for every pixel of a <paramref name="size"/> ×
    /// <paramref name="size"/> brush at (<paramref name="drawCenterX"/>, <paramref name="drawCenterY"/>), a row at a time.
    /// With <paramref name="tinted"/> the new colour of a pixel is <paramref name="color"/> times the brush pixel,
    /// otherwise <paramref name="color"/> itself (the other layers' erasing).
    /// </summary>
    public void DrawStamp(int width, int height, int drawCenterX, int drawCenterY, int size, DrawingPixels brush, Color color, bool tinted, bool spray, float frameTime)
    {
        var mirrorWidth = texturePixels.width;
        var limitX = Math.Min(width, mirrorWidth);
        var limitY = Math.Min(height, texturePixels.height);
        var iMin = Math.Max(0, -drawCenterX);
        var jMin = Math.Max(0, -drawCenterY);
        var iMax = Math.Min(Math.Min(size, brush.width), limitX - drawCenterX);
        var jMax = Math.Min(Math.Min(size, brush.height), limitY - drawCenterY);
        if (iMin >= iMax || jMin >= jMax) return;

        var delta = frameTime * 10f;
        var erase = color.a == 0f;
        // Erasing leaves a pixel of alpha +0 exactly as it was, so tiles without such pixels are skipped.
        var skipBlank = erase && !_imageStale && (!spray || (!tinted && delta >= 0f));
        var flat = texturePixels.flatPixels;
        var brushPixels = brush.flatPixels;
        var brushWidth = brush.width;
        int changedMinX = int.MaxValue, changedMinY = int.MaxValue, changedMaxX = -1, changedMaxY = -1;

        for (var j = jMin; j < jMax; j++)
        {
            var py = drawCenterY + j;
            var row = py * mirrorWidth;
            var brushRow = j * brushWidth;
            var tileRow = (py >> DrawingHistory.TileShift) * _tilesX;
            var rowChanged = false;
            var i = iMin;
            while (i < iMax)
            {
                var px = drawCenterX + i;
                var tileX = px >> DrawingHistory.TileShift;
                var segmentEnd = Math.Min(iMax, ((tileX + 1) << DrawingHistory.TileShift) - drawCenterX);
                var tile = tileRow + tileX;
                if (skipBlank && _tileInked[tile] == 0)
                {
                    i = segmentEnd;
                    continue;
                }
                for (; i < segmentEnd; i++)
                {
                    var bp = brushPixels[brushRow + i];
                    if (bp.a == 0f) continue;
                    px = drawCenterX + i;
                    var index = row + px;
                    var current = flat[index];
                    var newColor = tinted ? color * bp : color;
                    var result = Blend(current, color, newColor, spray, delta);
                    if (!Commit(index, tile, current, result)) continue;
                    rowChanged = true;
                    if (px < changedMinX) changedMinX = px;
                    if (px > changedMaxX) changedMaxX = px;
                }
            }
            if (rowChanged)
            {
                if (py < changedMinY) changedMinY = py;
                changedMaxY = py;
            }
        }
        if (changedMaxX >= 0) _changed = _changed.Union(new RectInt(changedMinX, changedMinY, changedMaxX - changedMinX + 1, changedMaxY - changedMinY + 1));
    }

    /// <summary>Moves each channel towards the target by at most <paramref name="delta"/>.</summary>
    public static Color MoveTo(Color currentColor, Color targetColor, float delta) => new(
        MoveTowards(currentColor.r, targetColor.r, delta),
        MoveTowards(currentColor.g, targetColor.g, delta),
        MoveTowards(currentColor.b, targetColor.b, delta),
        MoveTowards(currentColor.a, targetColor.a, delta));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float MoveTowards(float current, float target, float delta) =>
        MathF.Abs(target - current) <= delta ? target : target - current >= 0f ? current + delta : current - delta;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Color Blend(Color current, Color color, Color newColor, bool spray, float delta)
    {
        if (color.a != 0f)
        {
            var target = new Color(newColor.r, newColor.g, newColor.b, newColor.a + current.a);
            return spray ? MoveTo(current, target, delta) : target;
        }
        if (!spray) return new Color(current.r, current.g, current.b, 0f);
        var faded = new Color(current.r, current.g, current.b, current.a + (newColor.a - current.a) * 0.2f);
        return MoveTo(current, faded, delta);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Same(Color a, Color b) => Vector128.EqualsAll(Unsafe.As<Color, Vector128<int>>(ref a), Unsafe.As<Color, Vector128<int>>(ref b));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Inked(float alpha) => BitConverter.SingleToInt32Bits(alpha) != 0;

    /// <summary>Writes one blended pixel with its bookkeeping; false when it is no change.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Commit(int index, int tile, Color current, Color result)
    {
        if (Same(current, result))
        {
            // The image was left behind by an adopted array: every write still reaches it.
            if (_imageStale && texturePixels.texture is { } stale) stale.PixelArray[index] = result;
            return false;
        }
        if (history.Count > 0 && !_tileSaved[tile]) SaveTile(tile);
        var wasAbove = current.a > _threshold;
        if (wasAbove != result.a > _threshold)
        {
            var d = wasAbove ? -1 : 1;
            _tileAbove[tile] += d;
            _above += d;
        }
        var wasInked = Inked(current.a);
        if (wasInked != Inked(result.a)) _tileInked[tile] += wasInked ? -1 : 1;
        _tileTouched[tile] = true;
        texturePixels.flatPixels[index] = result;
        var image = texturePixels.texture;
        if (image is not null) image.PixelArray[index] = result;
        return true;
    }

    bool Commit(int index, int px, int py, Color current, Color result) => Commit(index, TileOf(px, py), current, result);

    int TileOf(int px, int py) => (py >> DrawingHistory.TileShift) * _tilesX + (px >> DrawingHistory.TileShift);

    RectInt TileArea(int tile)
    {
        var x = tile % _tilesX * DrawingHistory.TileSize;
        var y = tile / _tilesX * DrawingHistory.TileSize;
        return new RectInt(x, y, Math.Min(DrawingHistory.TileSize, texturePixels.width - x), Math.Min(DrawingHistory.TileSize, texturePixels.height - y));
    }

    /// <summary>A write through the mirror's own <see cref="DrawingPixels.SetColor"/>.</summary>
    internal void WritePixel(int x, int y, Color color)
    {
        var index = y * texturePixels.width + x;
        var current = texturePixels.flatPixels[index];
        if (Commit(index, x, y, current, color)) _changed = _changed.Union(new RectInt(x, y, 1, 1));
        else if (texturePixels.texture is { } image) image.PixelArray[index] = color;
    }

    internal void AdoptMirrorTexture(Texture2D texture)
    {
        BeforeWholeChange(texture.width, texture.height);
        texturePixels.AdoptTexture(texture);
        AfterWholeChange();
        _imageStale = false;
    }

    internal void AdoptMirrorArray(Color[] pixels)
    {
        BeforeWholeChange(texturePixels.width, texturePixels.height);
        texturePixels.AdoptArray(pixels);
        AfterWholeChange();
        _imageStale = texturePixels.texture is not null;
    }

    // Every pixel may change: the newest step takes every tile it does not hold yet. A new size
    // makes the old steps unrestorable, so they are forgotten.
    void BeforeWholeChange(int newWidth, int newHeight)
    {
        var sameSize = newWidth == texturePixels.width && newHeight == texturePixels.height && _tilesX > 0;
        if (!sameSize)
        {
            ClearHistory();
            return;
        }
        if (history.Count == 0) return;
        for (var t = 0; t < _tileSaved.Length; t++)
        {
            if (!_tileSaved[t]) SaveTile(t);
        }
    }

    void AfterWholeChange()
    {
        var tilesX = (texturePixels.width + DrawingHistory.TileSize - 1) >> DrawingHistory.TileShift;
        var tilesY = (texturePixels.height + DrawingHistory.TileSize - 1) >> DrawingHistory.TileShift;
        if (tilesX != _tilesX || tilesY != _tilesY)
        {
            _tilesX = tilesX;
            _tilesY = tilesY;
            var n = tilesX * tilesY;
            _tileAbove = new int[n];
            _tileInked = new int[n];
            _tileTouched = new bool[n];
            _tileSaved = new bool[n];
        }
        Array.Fill(_tileTouched, true);
        RecountAll();
    }

    void RecountAll()
    {
        _above = 0;
        for (var t = 0; t < _tileAbove.Length; t++)
        {
            RecountTile(t);
            _above += _tileAbove[t];
        }
    }

    void RecountTile(int tile)
    {
        var area = TileArea(tile);
        var flat = texturePixels.flatPixels;
        int above = 0, inked = 0;
        for (var y = area.y; y < area.yMax; y++)
        {
            var row = y * texturePixels.width;
            for (var x = area.x; x < area.xMax; x++)
            {
                var a = flat[row + x].a;
                if (a > _threshold) above++;
                if (Inked(a)) inked++;
            }
        }
        _tileAbove[tile] = above;
        _tileInked[tile] = inked;
    }

    void SaveTile(int tile)
    {
        var area = TileArea(tile);
        var flat = texturePixels.flatPixels;
        var width = texturePixels.width;
        var first = flat[area.y * width + area.x];
        var uniform = true;
        for (var y = area.y; y < area.yMax && uniform; y++)
        {
            var row = y * width;
            for (var x = area.x; x < area.xMax; x++)
            {
                if (!Same(flat[row + x], first))
                {
                    uniform = false;
                    break;
                }
            }
        }
        TileSnapshot snapshot;
        if (uniform) snapshot = new TileSnapshot(first);
        else
        {
            var copy = new Color[area.Area];
            for (var y = 0; y < area.height; y++) Array.Copy(flat, (area.y + y) * width + area.x, copy, y * area.width, area.width);
            snapshot = new TileSnapshot(copy);
        }
        var step = history.Last();
        step.tiles.Add(tile, snapshot);
        step.bytes += snapshot.bytes;
        _tileSaved[tile] = true;
        undoMemory.Grew(snapshot.bytes);
    }

    void RestoreTile(int tile, TileSnapshot snapshot)
    {
        var area = TileArea(tile);
        var flat = texturePixels.flatPixels;
        var width = texturePixels.width;
        var image = texturePixels.texture?.PixelArray;
        for (var y = 0; y < area.height; y++)
        {
            var row = (area.y + y) * width + area.x;
            var target = flat.AsSpan(row, area.width);
            if (snapshot.pixels is null) target.Fill(snapshot.uniform);
            else snapshot.pixels.AsSpan(y * area.width, area.width).CopyTo(target);
            if (image is not null && !_imageStale)
            {
                for (var x = 0; x < area.width; x++) image[row + x] = target[x];
            }
        }
        _above -= _tileAbove[tile];
        RecountTile(tile);
        _above += _tileAbove[tile];
        _tileTouched[tile] = true;
        _changed = _changed.Union(area);
    }

    /// <summary>Removes the oldest step to keep within the undo memory.</summary>
    internal void DropOldestStep()
    {
        var oldest = history.First();
        history.Remove(oldest);
        undoMemory.Shrank(oldest.bytes);
    }

    void ConvertAll()
    {
        if (targetTexture is null) return;
        var flat = texturePixels.flatPixels;
        var image = targetTexture.PixelArray;
        var n = Math.Min(flat.Length, image.Length);
        for (var i = 0; i < n; i++) image[i] = flat[i];
        _changed = new RectInt(0, 0, targetTexture.width, targetTexture.height);
        _imageStale = false;
    }
}
