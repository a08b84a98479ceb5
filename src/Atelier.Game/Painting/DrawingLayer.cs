using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// One tool's layer: an image, its float mirror, and its undo steps.
/// </summary>
/// <remarks>
/// Every write goes through the layer, which keeps three things in step with it so that a frame of
/// a stroke costs only the pixels it touches: the image pixel (converted at once, so the image is
/// always the mirror clamped to 8 bits and only the changed rectangle has to be uploaded), the count
/// of pixels above the clear-test threshold (so the clear test reads a number instead of scanning),
/// and the undo step (the changed span of the 64 × 64 tile's row, copied before its first change in
/// the current step; see <see cref="DrawingHistory"/>). A write that leaves a pixel bit for bit as it
/// was is no change: it costs no undo memory, and erasing a blank tile is skipped whole.
/// A clear of the whole picture must not stall a frame, nor its undo: the image is cleared at once
/// (its old pixels, when a step must bring them back, are kept aside whole), but each tile of the
/// mirror only when it is next written or read as an array. Until then the tile counts as clear
/// everywhere and its stale pixels are exactly what the undo of the clear brings back, so that undo
/// moves nothing.
/// </remarks>
public sealed class DrawingLayer
{
    static readonly Color Clean = new(1, 1, 1, 0);
    static readonly Color32 Clean32 = new(255, 255, 255, 0);

    /// <summary>Transparent white: the colour of every pixel of a clear layer.</summary>
    public static Color CleanColor => Clean;

    public Texture2D? targetTexture;

    /// <summary>The on-screen element that shows the layer over the canvas.</summary>
    public RawImage? targetRawImage;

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
    bool[] _tileTouched = []; // the tile may differ from transparent white; when false every pixel is exactly that
    TileSnapshot?[] _topTiles = []; // what the newest step holds of each tile
    // Tiles cleared but not yet written clean in the mirror: they read as transparent white, and
    // the mirror still holds what they held before the clear.
    bool[] _pending = [];
    DrawingHistoryStep?[] _pendingStep = []; // the step whose undo brings the stale pixels back, if any
    int[] _pendingAbove = [];                // the counts of the stale pixels, for that undo
    int[] _pendingInked = [];
    int _pendingCount;
    Color32[]? _spareImage;                  // a cleared image array to swap in at the next clear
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

    /// <summary>Every pixel is exactly transparent white, so showing the image would draw nothing.</summary>
    public bool isBlankImage => Array.IndexOf(_tileTouched, true) < 0;

    /// <summary>
    /// Gives the layer a clean image of the size. It must not cost a frame, as a continued game makes
    /// every layer of the canvas in its first one: no pixel of the mirror is converted or written
    /// here. Every tile counts as cleared and is written clean when first needed, as after a clear.
    /// </summary>
    public void CreateDrawingTexture(int width, int height)
    {
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Bilinear };
        if (history.Count > 0)
        {
            // Steps to keep: the new image is a change they must be able to take back.
            SetTargetTexture(texture);
            Clear();
            ApplyTexture();
            return;
        }
        FillClean(texture.PixelArray);
        Adopt(texture);
        BeforeWholeChange(width, height);
        texturePixels.AdoptUnwritten(texture);
        SizeTiles();
        var aboveWhenClean = 0f > _threshold;
        _above = 0;
        for (var t = 0; t < _pending.Length; t++)
        {
            _pending[t] = true;
            _pendingStep[t] = null;
            _pendingAbove[t] = 0;
            _pendingInked[t] = 0;
            _tileAbove[t] = aboveWhenClean ? TileArea(t).Area : 0;
            _above += _tileAbove[t];
            _tileInked[t] = 0;
            _tileTouched[t] = false;
        }
        _pendingCount = _pending.Length;
        _spareImage = null;
        _imageStale = false;
        _changed = RectInt.Empty;
        ApplyTexture();
        if (owner is not null && owner.cleanTexture is null) owner.cleanTexture = CleanImage(width, height);
        owner?.ClearMainPicture();
    }

    /// <summary>An image of transparent white: what a clear layer shows.</summary>
    public static Texture2D CleanImage(int width, int height)
    {
        var image = new Texture2D(Math.Max(width, 1), Math.Max(height, 1)) { filterMode = FilterMode.Bilinear };
        FillClean(image.PixelArray);
        image.Apply(new RectInt(0, 0, image.width, image.height));
        return image;
    }

    /// <summary>Transparent white written four bytes at a time.</summary>
    static void FillClean(Color32[] pixels) => System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan()).Fill(CleanBits);

    static readonly uint CleanBits = Unsafe.As<Color32, uint>(ref Unsafe.AsRef(in Clean32));

    void Adopt(Texture2D texture)
    {
        targetTexture = texture;
        texture.name = toolname;
        if (targetRawImage) targetRawImage.texture = texture;
    }

    /// <summary>Adopts an image as the layer's, also a restored one.</summary>
    public void SetTargetTexture(Texture2D texture)
    {
        Adopt(texture);
        texturePixels.SetPixels(texture);
        ApplyTexture();
    }

    /// <summary>The alpha above which the clear test counts a pixel as painted.</summary>
    public float dirtyPixelThreshold => _threshold;

    /// <summary>
    /// Adopts an image whose mirror and counts were made ready away from the frame thread (see
    /// <see cref="PreparedLayerImage.Prepare"/>): what costs a frame in <see cref="SetTargetTexture(Texture2D)"/>
    /// has been done, and the arrays are taken over as they are.
    /// </summary>
    public void SetTargetTexture(PreparedLayerImage prepared)
    {
        var texture = prepared.image;
        var colors = prepared.Take();
        Adopt(texture);
        BeforeWholeChange(texture.width, texture.height);
        texturePixels.AdoptConverted(texture, colors);
        SizeTiles();
        _spareImage = null;
        _imageStale = false;
        if (prepared.threshold.Equals(_threshold) && prepared.above.Length == _tileAbove.Length)
        {
            prepared.above.CopyTo(_tileAbove, 0);
            prepared.inked.CopyTo(_tileInked, 0);
            prepared.touched.CopyTo(_tileTouched, 0);
            _above = prepared.totalAbove;
        }
        else
        {
            Array.Fill(_tileTouched, true);
            RecountAll();
        }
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
        // A new step starts a new course: what was undone before it can no longer be redone.
        undoMemory.DropRedo();
        history.Add(new DrawingHistoryStep());
        Array.Clear(_topTiles);
    }

    /// <summary>
    /// Brings back the state of the newest step and keeps the step for <see cref="Redo"/>. The caller
    /// uploads. Each kept span trades places with the pixels it replaces, so the step then holds
    /// what the undo took away, at the cost of the undo itself; a tile the step found clean keeps
    /// its paint aside, and a clear made in the step keeps its image and the tiles it left for later.
    /// A layer without steps keeps an empty place, so that its redo steps stay in line with the
    /// canvas's other layers.
    /// </summary>
    public void Undo()
    {
        undoMemory.hasRedo = true;
        if (history.Count == 0)
        {
            redoHistory.Add(null);
            return;
        }
        var step = history.Last();
        // A clear made in this step: its image and its tiles come back as they were, before the
        // step's own changes are taken back over them.
        if (step.imageBeforeClear is { } before && targetTexture is not null && before.Length == targetTexture.PixelArray.Length)
        {
            // The image the redo is to put back must be the picture as it is.
            if (_imageStale) ConvertAll();
            step.imageAfterClear = targetTexture.SwapPixelArray(before);
            _changed = new RectInt(0, 0, targetTexture.width, targetTexture.height);
        }
        else if (step.imageBeforeClear is { } unused)
        {
            Shrink(step, (long)unused.Length * 4);
        }
        step.imageBeforeClear = null;
        if (_pendingCount > 0) RestorePending(step);
        List<(int Tile, TileSnapshot Painted)>? aside = null;
        foreach (var (tile, snapshot) in step.tiles)
        {
            if (snapshot.clean)
            {
                if (CapturePainted(tile, snapshot) is { } painted) (aside ??= new()).Add((tile, painted));
                RestoreTile(tile, snapshot);
            }
            else
            {
                SwapTile(tile, snapshot);
            }
        }
        if (aside is not null)
        {
            foreach (var (tile, painted) in aside)
            {
                step.tiles[tile] = painted;
                step.bytes += painted.bytes;
                undoMemory.Grew(painted.bytes);
            }
        }
        history.Remove(step);
        step.gone = true;
        redoHistory.Add(step);
        Array.Clear(_topTiles);
        if (history.Count > 0)
        {
            foreach (var (tile, snapshot) in history.Last().tiles) _topTiles[tile] = snapshot;
        }
        if (_imageStale) ConvertAll();
    }

    /// <summary>Steps undone that <see cref="Redo"/> can bring back, the next one last; an empty place where this layer had no step.</summary>
    public readonly List<DrawingHistoryStep?> redoHistory = new();

    /// <summary>
    /// Brings back the state the last <see cref="Undo"/> took away; the step becomes the newest one
    /// again, as it was. The caller uploads and calls it only when <see cref="redoHistory"/> is not empty.
    /// </summary>
    public void Redo()
    {
        if (redoHistory.Count == 0) return;
        var step = redoHistory[^1];
        redoHistory.RemoveAt(redoHistory.Count - 1);
        if (step is null) return;
        step.gone = false;
        history.Add(step);
        Array.Clear(_topTiles);
        // A step with a clear: the image the undo is to put back must be the picture as it is now.
        // The spans are then put back in it too; the step's undo puts them right again, and the
        // image of the picture after the step, kept whole, takes its place.
        var after = step.imageAfterClear;
        if (after is not null && _imageStale) ConvertAll();
        foreach (var (tile, snapshot) in step.tiles)
        {
            _topTiles[tile] = snapshot;
            if (!snapshot.clean) SwapTile(tile, snapshot);
        }
        if (after is not null && targetTexture is not null && after.Length == targetTexture.PixelArray.Length)
        {
            step.imageBeforeClear = targetTexture.SwapPixelArray(after);
            _changed = new RectInt(0, 0, targetTexture.width, targetTexture.height);
            _imageStale = false;
        }
        else if (after is not null)
        {
            Shrink(step, (long)after.Length * 4);
        }
        step.imageAfterClear = null;
        if (step.clearedTiles is { } cleared)
        {
            // The clear leaves these tiles for later again: they read clean, and the mirror keeps
            // what the step's undo is to bring back.
            var aboveWhenClean = 0f > _threshold;
            foreach (var t in cleared)
            {
                if (!_tileTouched[t] || _pending[t]) continue;
                var area = TileArea(t);
                _pending[t] = true;
                _pendingCount++;
                _pendingStep[t] = step;
                _pendingAbove[t] = _tileAbove[t];
                _pendingInked[t] = _tileInked[t];
                var n = aboveWhenClean ? area.Area : 0;
                _above += n - _tileAbove[t];
                _tileAbove[t] = n;
                _tileInked[t] = 0;
                _tileTouched[t] = false;
                _changed = _changed.Union(area);
            }
            step.clearedTiles = null;
        }
        if (_imageStale) ConvertAll();
    }

    /// <summary>Forgets every step of this layer that could be redone (see <see cref="DrawingHistory.DropRedo"/>).</summary>
    internal void DropRedo()
    {
        if (redoHistory.Count == 0) return;
        foreach (var step in redoHistory)
        {
            if (step is not null) Forget(step);
        }
        redoHistory.Clear();
    }

    /// <summary>Removes the redo step farthest from the picture (the first undone) to keep within the undo memory.</summary>
    internal void DropFarthestRedo()
    {
        var farthest = redoHistory[0];
        redoHistory.RemoveAt(0);
        if (farthest is not null) Forget(farthest);
    }

    void Shrink(DrawingHistoryStep step, long amount)
    {
        step.bytes -= amount;
        undoMemory.Shrank(amount);
    }

    public void ClearHistory()
    {
        foreach (var step in history.list) Forget(step);
        history.Clear();
        undoMemory.DropRedo();
        Array.Clear(_topTiles);
        Array.Clear(_pendingStep);
    }

    void Forget(DrawingHistoryStep step)
    {
        undoMemory.Shrank(step.bytes);
        step.bytes = 0;
        step.gone = true;
        if (step.imageBeforeClear is { } image) _spareImage ??= image;
        if (step.imageAfterClear is { } after) _spareImage ??= after;
        step.imageBeforeClear = null;
        step.imageAfterClear = null;
        step.clearedTiles = null;
    }

    /// <summary>Makes every pixel transparent white, in the image and the mirror.</summary>
    public void Clear()
    {
        undoMemory.DropRedo();
        if (targetTexture is not null && texturePixels.texture == targetTexture && !_imageStale)
        {
            ClearByTiles();
        }
        else if (targetTexture is not null && texturePixels.texture == targetTexture)
        {
            var aboveWhenClean = 0f > _threshold;
            for (var t = 0; t < _tileTouched.Length; t++)
            {
                if (!_tileTouched[t]) continue;
                var area = TileArea(t);
                var flat = texturePixels.flatPixels;
                var image = targetTexture.PixelArray;
                // Only the part of each row that is not transparent white yet is kept and cleared.
                for (var y = area.y; y < area.yMax; y++)
                {
                    var row = flat.AsSpan(y * texturePixels.width + area.x, area.width);
                    if (!PaintedSpan(row, out var first, out var end)) continue;
                    if (history.Count > 0) SaveSpan(t, y, area.x + first, area.x + end);
                    row[first..end].Fill(Clean);
                    image.AsSpan(y * texturePixels.width + area.x + first, end - first).Fill(Clean32);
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

    // The image is cleared now; each tile of the mirror the next time it is needed.
    void ClearByTiles()
    {
        var image = targetTexture!;
        var step = history.Count > 0 ? history.Last() : null;
        var aboveWhenClean = 0f > _threshold;
        var any = false;
        for (var t = 0; t < _tileTouched.Length; t++)
        {
            if (!_tileTouched[t]) continue;
            any = true;
            var area = TileArea(t);
            _pending[t] = true;
            _pendingCount++;
            _pendingStep[t] = step;
            _pendingAbove[t] = _tileAbove[t];
            _pendingInked[t] = _tileInked[t];
            var n = aboveWhenClean ? area.Area : 0;
            _above += n - _tileAbove[t];
            _tileAbove[t] = n;
            _tileInked[t] = 0;
            _tileTouched[t] = false;
            _changed = _changed.Union(area);
            if (step is null) FillImageTile(image.PixelArray, area);
        }
        if (!any || step is null) return;
        // The step's undo needs the image as it was: it is kept whole, and a clean one takes its place.
        var clean = _spareImage ?? GC.AllocateUninitializedArray<Color32>(image.PixelArray.Length);
        _spareImage = null;
        Array.Fill(clean, Clean32);
        var before = image.SwapPixelArray(clean);
        if (step.imageBeforeClear is null)
        {
            step.imageBeforeClear = before;
            var bytes = (long)before.Length * 4;
            step.bytes += bytes;
            undoMemory.Grew(bytes);
        }
        else
        {
            // A second clear in one step: the first one's image is the one the undo needs.
            _spareImage = before;
        }
        _changed = new RectInt(0, 0, image.width, image.height);
    }

    void FillImageTile(Color32[] image, RectInt area)
    {
        var width = texturePixels.width;
        for (var y = area.y; y < area.yMax; y++) image.AsSpan(y * width + area.x, area.width).Fill(Clean32);
    }

    /// <summary>Whether pixel (x, y) belongs to a tile that is cleared but not yet written clean.</summary>
    internal bool IsPendingClean(int x, int y) => _pendingCount > 0 && _pending[TileOf(x, y)];

    /// <summary>Writes clean every tile a clear has not reached yet (before the mirror array is handed out).</summary>
    internal void FinishClear()
    {
        if (_pendingCount == 0) return;
        for (var t = 0; t < _pending.Length && _pendingCount > 0; t++)
        {
            if (_pending[t]) FinishClear(t);
        }
    }

    /// <summary>Sets the cleared tiles of a copy of the mirror to transparent white.</summary>
    internal void CleanPendingIn(Color[] copy)
    {
        if (_pendingCount == 0) return;
        for (var t = 0; t < _pending.Length; t++)
        {
            if (!_pending[t]) continue;
            var area = TileArea(t);
            for (var y = area.y; y < area.yMax; y++) copy.AsSpan(y * texturePixels.width + area.x, area.width).Fill(Clean);
        }
    }

    // The clear reaches one tile of the mirror: the pixels that are not transparent white yet are
    // kept in the clear's step (if it is still there) and made so. The image and the counts were
    // cleared with the picture.
    void FinishClear(int tile)
    {
        var step = _pendingStep[tile];
        _pending[tile] = false;
        _pendingStep[tile] = null;
        _pendingCount--;
        var area = TileArea(tile);
        var flat = texturePixels.raw;
        for (var y = area.y; y < area.yMax; y++)
        {
            var row = flat.AsSpan(y * texturePixels.width + area.x, area.width);
            if (!PaintedSpan(row, out var first, out var end)) continue;
            if (step is not null && !step.gone) SaveSpanInto(step, tile, y, area.x + first, area.x + end);
            row[first..end].Fill(Clean);
        }
    }

    // The undo of the step a clear was made in: the tiles it cleared read again as their stale
    // pixels, which are what they held then.
    void RestorePending(DrawingHistoryStep step)
    {
        for (var t = 0; t < _pending.Length; t++)
        {
            if (!_pending[t] || !ReferenceEquals(_pendingStep[t], step)) continue;
            (step.clearedTiles ??= new()).Add(t);
            _pending[t] = false;
            _pendingStep[t] = null;
            _pendingCount--;
            _above += _pendingAbove[t] - _tileAbove[t];
            _tileAbove[t] = _pendingAbove[t];
            _tileInked[t] = _pendingInked[t];
            _tileTouched[t] = true;
            _changed = _changed.Union(TileArea(t));
        }
    }

    /// <summary>Whether at most <paramref name="dirtyPictureThreshold"/> pixels have alpha above <paramref name="dirtyPixelThreshold"/>.</summary>
    public bool IsPictureClear(float dirtyPixelThreshold, float dirtyPictureThreshold)
    {
        isClear = true;
        if (!texturePixels.hasPixels) return true;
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
        if (!texturePixels.hasPixels) return true;
        isClear = CountPixelsAbove(dirtyPixelThreshold) <= dirtyPictureThreshold;
        return isClear;
    }

    /// <summary>Counts, by looking at every pixel of the grid, the pixels whose alpha is above the threshold.</summary>
    public int CountPixelsAbove(float dirtyPixelThreshold)
    {
        if (!texturePixels.hasPixels) return 0;
        var count = 0;
        for (var x = 0; x < texturePixels.width; x++)
        {
            for (var y = 0; y < texturePixels.height; y++)
            {
                if (texturePixels.GetColor(x, y).a > dirtyPixelThreshold) count++;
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
        undoMemory.DropRedo();
        var index = py * texturePixels.width + px;
        var tile = TileOf(px, py);
        if (_pendingCount > 0 && _pending[tile]) FinishClear(tile);
        var current = Load(texturePixels.raw, index);
        var result = Blend(current, AsVector(newColor), color.a == 0f, spray, Time.deltaTime * 10f);
        if (Commit(index, tile, current, result)) _changed = _changed.Union(new RectInt(px, py, 1, 1));
    }

    /// <summary>
    /// One stamp: the blend of <see cref="SetColor"/> for every pixel of a <paramref name="size"/> ×
    /// <paramref name="size"/> brush at (<paramref name="drawCenterX"/>, <paramref name="drawCenterY"/>), a row at a time.
    /// With <paramref name="tinted"/> the new colour of a pixel is <paramref name="color"/> times the brush pixel,
    /// otherwise <paramref name="color"/> itself (the other layers' erasing).
    /// </summary>
    // Optimised from the first call: the first strokes of a session must not stutter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var flat = texturePixels.raw;
        var image = texturePixels.texture?.PixelArray;
        var brushPixels = brush.flatPixels;
        var brushWidth = brush.width;
        var run = new Run
        {
            paint = AsVector(color),
            tinted = tinted,
            erase = erase,
            spray = spray,
            delta = delta,
            threshold = _threshold,
            stale = _imageStale,
        };
        var recording = history.Count > 0;
        int changedMinX = int.MaxValue, changedMinY = int.MaxValue, changedMaxX = -1, changedMaxY = -1;

        for (var j = jMin; j < jMax; j++)
        {
            var py = drawCenterY + j;
            var row = py * mirrorWidth + drawCenterX;
            var brushRow = j * brushWidth;
            var tileRow = (py >> DrawingHistory.TileShift) * _tilesX;
            var i = iMin;
            while (i < iMax)
            {
                var tileX = (drawCenterX + i) >> DrawingHistory.TileShift;
                var segmentEnd = Math.Min(iMax, ((tileX + 1) << DrawingHistory.TileShift) - drawCenterX);
                var tile = tileRow + tileX;
                var count = segmentEnd - i;
                if (!skipBlank || _tileInked[tile] != 0)
                {
                    if (_pendingCount > 0 && _pending[tile]) FinishClear(tile);
                    var pixels = flat.AsSpan(row + i, count);
                    var brushRun = brushPixels.AsSpan(brushRow + i, count);
                    var first = FirstChange(pixels, brushRun, ref run);
                    if (first >= 0)
                    {
                        // Kept before anything is written; from the first change to the end of the run.
                        if (recording) SaveSpan(tile, py, drawCenterX + i + first, drawCenterX + segmentEnd);
                        var image32 = image is null ? Span<Color32>.Empty : image.AsSpan(row + i + first, count - first);
                        BlendRun(pixels[first..], image32, brushRun[first..], ref run, out var last);
                        last += first;
                        _tileAbove[tile] += run.aboveChange;
                        _above += run.aboveChange;
                        _tileInked[tile] += run.inkChange;
                        _tileTouched[tile] = true;
                        changedMinX = Math.Min(changedMinX, drawCenterX + i + first);
                        changedMaxX = Math.Max(changedMaxX, drawCenterX + i + last);
                        changedMinY = Math.Min(changedMinY, py);
                        changedMaxY = py;
                    }
                }
                i = segmentEnd;
            }
        }
        if (changedMaxX >= 0) _changed = _changed.Union(new RectInt(changedMinX, changedMinY, changedMaxX - changedMinX + 1, changedMaxY - changedMinY + 1));
    }

    /// <summary>What a run of one stamp row inside one tile needs, and what it reports back.</summary>
    struct Run
    {
        public Vector128<float> paint;
        public bool tinted, erase, spray, stale;
        public float delta, threshold;
        public int aboveChange, inkChange;
    }

    // The three switches of the blend as type arguments: each combination gets its own loop with
    // the branches folded away.
    interface ISwitch
    {
        static abstract bool On { get; }
    }

    struct Yes : ISwitch
    {
        public static bool On => true;
    }

    struct No : ISwitch
    {
        public static bool On => false;
    }

    /// <summary>The offset of the first pixel of a run that the blend changes, or -1; writes nothing.</summary>
    static int FirstChange(Span<Color> pixels, ReadOnlySpan<Color> brush, ref Run run)
    {
        // An image left behind by an adopted array needs every write, changed or not.
        if (run.stale) return FirstOpaque(brush);
        return (run.tinted, run.erase, run.spray) switch
        {
            (true, false, false) => FirstChange<Yes, No, No>(pixels, brush, ref run),
            (true, false, true) => FirstChange<Yes, No, Yes>(pixels, brush, ref run),
            (true, true, false) => FirstChange<Yes, Yes, No>(pixels, brush, ref run),
            (true, true, true) => FirstChange<Yes, Yes, Yes>(pixels, brush, ref run),
            (false, false, false) => FirstChange<No, No, No>(pixels, brush, ref run),
            (false, false, true) => FirstChange<No, No, Yes>(pixels, brush, ref run),
            (false, true, false) => FirstChange<No, Yes, No>(pixels, brush, ref run),
            (false, true, true) => FirstChange<No, Yes, Yes>(pixels, brush, ref run),
        };
    }

    static void BlendRun(Span<Color> pixels, Span<Color32> image, ReadOnlySpan<Color> brush, ref Run run, out int last)
    {
        switch (run.tinted, run.erase, run.spray)
        {
            case (true, false, false): BlendRun<Yes, No, No>(pixels, image, brush, ref run, out last); break;
            case (true, false, true): BlendRun<Yes, No, Yes>(pixels, image, brush, ref run, out last); break;
            case (true, true, false): BlendRun<Yes, Yes, No>(pixels, image, brush, ref run, out last); break;
            case (true, true, true): BlendRun<Yes, Yes, Yes>(pixels, image, brush, ref run, out last); break;
            case (false, false, false): BlendRun<No, No, No>(pixels, image, brush, ref run, out last); break;
            case (false, false, true): BlendRun<No, No, Yes>(pixels, image, brush, ref run, out last); break;
            case (false, true, false): BlendRun<No, Yes, No>(pixels, image, brush, ref run, out last); break;
            default: BlendRun<No, Yes, Yes>(pixels, image, brush, ref run, out last); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int FirstChange<TTinted, TErase, TSpray>(Span<Color> pixels, ReadOnlySpan<Color> brush, ref Run run)
        where TTinted : struct, ISwitch where TErase : struct, ISwitch where TSpray : struct, ISwitch
    {
        var paint = run.paint;
        var delta = run.delta;
        for (var k = 0; k < pixels.Length; k++)
        {
            ref readonly var brushPixel = ref brush[k];
            if (brushPixel.a == 0f) continue;
            var current = Unsafe.As<Color, Vector128<float>>(ref pixels[k]);
            var newColor = TTinted.On ? paint * Unsafe.As<Color, Vector128<float>>(ref Unsafe.AsRef(in brushPixel)) : paint;
            var result = Blend(current, newColor, TErase.On, TSpray.On, delta);
            if (!Vector128.EqualsAll(result.AsInt32(), current.AsInt32())) return k;
        }
        return -1;
    }

    static int FirstOpaque(ReadOnlySpan<Color> brush)
    {
        for (var k = 0; k < brush.Length; k++)
        {
            if (brush[k].a != 0f) return k;
        }
        return -1;
    }

    /// <summary>Blends one run of pixels, with the offset of the last one that changed (-1 if none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BlendRun<TTinted, TErase, TSpray>(Span<Color> pixels, Span<Color32> image, ReadOnlySpan<Color> brush, ref Run run, out int last)
        where TTinted : struct, ISwitch where TErase : struct, ISwitch where TSpray : struct, ISwitch
    {
        last = -1;
        var paint = run.paint;
        var delta = run.delta;
        var threshold = run.threshold;
        var stale = run.stale;
        var hasImage = image.Length == pixels.Length;
        int above = 0, ink = 0;
        for (var k = 0; k < pixels.Length; k++)
        {
            ref readonly var brushPixel = ref brush[k];
            if (brushPixel.a == 0f) continue;
            ref var pixel = ref pixels[k];
            var current = Unsafe.As<Color, Vector128<float>>(ref pixel);
            var newColor = TTinted.On ? paint * Unsafe.As<Color, Vector128<float>>(ref Unsafe.AsRef(in brushPixel)) : paint;
            var result = Blend(current, newColor, TErase.On, TSpray.On, delta);
            if (Vector128.EqualsAll(result.AsInt32(), current.AsInt32()))
            {
                // The image was left behind by an adopted array: every write still reaches it.
                if (stale && hasImage) image[k] = ToColor32(result);
                continue;
            }
            var wasAlpha = current.GetElement(3);
            var alpha = result.GetElement(3);
            above += (alpha > threshold ? 1 : 0) - (wasAlpha > threshold ? 1 : 0);
            ink += (Inked(alpha) ? 1 : 0) - (Inked(wasAlpha) ? 1 : 0);
            pixel = Unsafe.As<Vector128<float>, Color>(ref result);
            if (hasImage) image[k] = ToColor32(result);
            last = k;
        }
        run.aboveChange = above;
        run.inkChange = ink;
    }

    /// <summary>Moves each channel towards the target by at most <paramref name="delta"/>.</summary>
    public static Color MoveTo(Color currentColor, Color targetColor, float delta) => AsColor(MoveTo(AsVector(currentColor), AsVector(targetColor), delta));

    // The blend works on the four channels at once; each lane does exactly the float operation a
    // channel-by-channel blend would, so the results are the same bit for bit.
    static readonly Vector128<float> AlphaLane = Vector128.Create(0, 0, 0, -1).AsSingle();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> MoveTo(Vector128<float> current, Vector128<float> target, float delta)
    {
        var step = Vector128.Create(delta);
        var difference = target - current;
        var near = Vector128.LessThanOrEqual(Vector128.Abs(difference), step);
        var up = Vector128.GreaterThanOrEqual(difference, Vector128<float>.Zero);
        return Vector128.ConditionalSelect(near, target, Vector128.ConditionalSelect(up, current + step, current - step));
    }

    /// <summary>Painting sets the new colour with its alpha added to the old; erasing drops the alpha, at once or, with spray, gradually.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Blend(Vector128<float> current, Vector128<float> newColor, bool erase, bool spray, float delta)
    {
        if (!erase)
        {
            var target = Vector128.ConditionalSelect(AlphaLane, newColor + current, newColor);
            return spray ? MoveTo(current, target, delta) : target;
        }
        if (!spray) return Vector128.ConditionalSelect(AlphaLane, Vector128<float>.Zero, current);
        var alpha = current.GetElement(3);
        return MoveTo(current, current.WithElement(3, alpha + (newColor.GetElement(3) - alpha) * 0.2f), delta);
    }

    /// <summary>The image's own conversion (clamp to 0–1, nearest byte) on four channels at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Color32 ToColor32(Vector128<float> c)
    {
        var rounded = Vector128.ConvertToInt32(c * 255f + Vector128.Create(0.5f));
        var low = Vector128.ConditionalSelect(Vector128.GreaterThan(c, Vector128<float>.Zero).AsInt32(), rounded, Vector128<int>.Zero);
        var bytes = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(c, Vector128.Create(1f)).AsInt32(), Vector128.Create(255), low).AsUInt32();
        var shorts = Vector128.Narrow(bytes, bytes);
        var packed = Vector128.Narrow(shorts, shorts).AsUInt32().ToScalar();
        return Unsafe.As<uint, Color32>(ref packed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> AsVector(Color c) => Vector128.Create(c.r, c.g, c.b, c.a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Color AsColor(Vector128<float> v) => new(v.GetElement(0), v.GetElement(1), v.GetElement(2), v.GetElement(3));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Load(Color[] pixels, int index) => Unsafe.As<Color, Vector128<float>>(ref pixels[index]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(Color[] pixels, int index, Vector128<float> value) => Unsafe.As<Color, Vector128<float>>(ref pixels[index]) = value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    /// <summary>The part of a row between its first and last pixel that is not transparent white; false when the row is all clean.</summary>
    static bool PaintedSpan(ReadOnlySpan<Color> row, out int first, out int end)
    {
        first = 0;
        while (first < row.Length && IsClean(row[first])) first++;
        end = row.Length;
        if (first == row.Length) return false;
        while (IsClean(row[end - 1])) end--;
        return true;
    }

    static bool IsClean(Color c) => Vector128.EqualsAll(AsVector(c).AsInt32(), AsVector(Clean).AsInt32());

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Inked(float alpha) => BitConverter.SingleToInt32Bits(alpha) != 0;

    /// <summary>Writes one blended pixel with its bookkeeping; false when it is no change.</summary>
    bool Commit(int index, int tile, Vector128<float> current, Vector128<float> result)
    {
        var image = texturePixels.texture?.PixelArray;
        if (Vector128.EqualsAll(result.AsInt32(), current.AsInt32()))
        {
            if (_imageStale && image is not null) image[index] = ToColor32(result);
            return false;
        }
        if (history.Count > 0)
        {
            var x = index % texturePixels.width;
            SaveSpan(tile, index / texturePixels.width, x, x + 1);
        }
        var wasAlpha = current.GetElement(3);
        var alpha = result.GetElement(3);
        if (wasAlpha > _threshold != alpha > _threshold)
        {
            var d = alpha > _threshold ? 1 : -1;
            _tileAbove[tile] += d;
            _above += d;
        }
        if (Inked(wasAlpha) != Inked(alpha)) _tileInked[tile] += Inked(alpha) ? 1 : -1;
        _tileTouched[tile] = true;
        Store(texturePixels.raw, index, result);
        if (image is not null) image[index] = ToColor32(result);
        return true;
    }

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
        undoMemory.DropRedo();
        var index = y * texturePixels.width + x;
        var tile = TileOf(x, y);
        if (_pendingCount > 0 && _pending[tile]) FinishClear(tile);
        var current = Load(texturePixels.raw, index);
        if (Commit(index, tile, current, AsVector(color))) _changed = _changed.Union(new RectInt(x, y, 1, 1));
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
        undoMemory.DropRedo();
        var sameSize = newWidth == texturePixels.width && newHeight == texturePixels.height && _tilesX > 0;
        if (!sameSize || history.Count == 0)
        {
            // No step is left to want the old pixels: tiles a clear has not reached need not be
            // written clean before the whole mirror is replaced.
            if (!sameSize) ClearHistory();
            Array.Clear(_pending);
            Array.Clear(_pendingStep);
            _pendingCount = 0;
            return;
        }
        FinishClear();
        for (var t = 0; t < _topTiles.Length; t++) SaveTile(t);
    }

    void AfterWholeChange()
    {
        SizeTiles();
        _spareImage = null;
        Array.Fill(_tileTouched, true);
        RecountAll();
    }

    /// <summary>The per-tile arrays for the mirror's size.</summary>
    void SizeTiles()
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
            _topTiles = new TileSnapshot?[n];
            _pending = new bool[n];
            _pendingStep = new DrawingHistoryStep?[n];
            _pendingAbove = new int[n];
            _pendingInked = new int[n];
        }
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
        var flat = texturePixels.raw;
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
        if (_pendingCount > 0 && _pending[tile])
        {
            // The stale pixels' counts wait for the undo of the clear; the tile reads as clean.
            _pendingAbove[tile] = above;
            _pendingInked[tile] = inked;
            above = 0f > _threshold ? area.Area : 0;
            inked = 0;
        }
        _tileAbove[tile] = above;
        _tileInked[tile] = inked;
    }

    /// <summary>Keeps a whole tile in the newest step (before a clear or an adoption changes all of it).</summary>
    void SaveTile(int tile)
    {
        var area = TileArea(tile);
        for (var y = area.y; y < area.yMax; y++) SaveSpan(tile, y, area.x, area.xMax);
    }

    /// <summary>Keeps the pixels [x0, x1) of image row y, all in one tile, in the newest step before they change.</summary>
    void SaveSpan(int tile, int y, int x0, int x1)
    {
        var snapshot = _topTiles[tile];
        if (snapshot is null)
        {
            // An untouched tile is known to be transparent white: nothing needs reading or keeping.
            snapshot = _tileTouched[tile] ? TileSnapshot.Partial() : TileSnapshot.Clean();
            var step = history.Last();
            step.tiles.Add(tile, snapshot);
            _topTiles[tile] = snapshot;
            step.bytes += snapshot.bytes;
            undoMemory.Grew(snapshot.bytes);
        }
        var tileX = tile % _tilesX * DrawingHistory.TileSize;
        var row = y & (DrawingHistory.TileSize - 1);
        if (snapshot.clean)
        {
            snapshot.Wrote(row, x0 - tileX, x1 - tileX);
            return;
        }
        if (snapshot.Covers(row, x0 - tileX, x1 - tileX)) return;
        var added = snapshot.Keep(row, x0 - tileX, x1 - tileX, texturePixels.raw, y * texturePixels.width + tileX);
        if (added == 0) return;
        history.Last().bytes += added;
        undoMemory.Grew(added);
    }

    /// <summary>As <see cref="SaveSpan"/>, into a given step: the one a clear was made in, which newer steps may follow.</summary>
    void SaveSpanInto(DrawingHistoryStep step, int tile, int y, int x0, int x1)
    {
        if (!step.tiles.TryGetValue(tile, out var snapshot))
        {
            // The tile held paint when the clear was made (it reads clean only since), so the
            // step keeps its pixels.
            snapshot = TileSnapshot.Partial();
            step.tiles.Add(tile, snapshot);
            if (ReferenceEquals(step, history.Last())) _topTiles[tile] = snapshot;
            step.bytes += snapshot.bytes;
            undoMemory.Grew(snapshot.bytes);
            if (step.gone) return;
        }
        var tileX = tile % _tilesX * DrawingHistory.TileSize;
        var row = y & (DrawingHistory.TileSize - 1);
        if (snapshot.clean)
        {
            snapshot.Wrote(row, x0 - tileX, x1 - tileX);
            return;
        }
        if (snapshot.Covers(row, x0 - tileX, x1 - tileX)) return;
        var added = snapshot.Keep(row, x0 - tileX, x1 - tileX, texturePixels.raw, y * texturePixels.width + tileX);
        if (added == 0) return;
        step.bytes += added;
        undoMemory.Grew(added);
    }

    void RestoreTile(int tile, TileSnapshot snapshot)
    {
        // A tile the clear has not reached holds no change of a later step (every write finishes
        // the clear first); finishing it keeps the restore plain.
        if (_pendingCount > 0 && _pending[tile]) FinishClear(tile);
        var area = TileArea(tile);
        var flat = texturePixels.raw;
        var width = texturePixels.width;
        var image = _imageStale ? null : texturePixels.texture?.PixelArray;
        if (snapshot.clean)
        {
            // The whole tile was transparent white when the step began: only what was written
            // since is made so again.
            for (var y = 0; y < area.height; y++)
            {
                if (!snapshot.Written(y, out var start, out var end)) continue;
                var row = (area.y + y) * width + area.x + start;
                flat.AsSpan(row, end - start).Fill(Clean);
                image?.AsSpan(row, end - start).Fill(Clean32);
            }
            var n = 0f > _threshold ? area.Area : 0;
            _above += n - _tileAbove[tile];
            _tileAbove[tile] = n;
            _tileInked[tile] = 0;
            _tileTouched[tile] = false;
        }
        else
        {
            for (var y = 0; y < area.height; y++)
            {
                if (snapshot.rows![y] is not { } kept) continue;
                int start = snapshot.from![y], end = snapshot.to![y];
                var row = (area.y + y) * width + area.x + start;
                var images = image is null ? Span<Color32>.Empty : image.AsSpan(row, end - start);
                RestoreSpan(kept.AsSpan(start, end - start), flat.AsSpan(row, end - start), images, _threshold, out var aboveChange, out var inkChange);
                _tileAbove[tile] += aboveChange;
                _above += aboveChange;
                _tileInked[tile] += inkChange;
            }
            _tileTouched[tile] = true;
        }
        _changed = _changed.Union(area);
    }

    /// <summary>
    /// Puts a partial snapshot's spans back and keeps, in their place, the pixels they replace: the
    /// same snapshot then takes the tile the other way (undo and redo of one step).
    /// </summary>
    void SwapTile(int tile, TileSnapshot snapshot)
    {
        if (_pendingCount > 0 && _pending[tile]) FinishClear(tile);
        var area = TileArea(tile);
        var flat = texturePixels.raw;
        var width = texturePixels.width;
        var image = _imageStale ? null : texturePixels.texture?.PixelArray;
        for (var y = 0; y < area.height; y++)
        {
            if (snapshot.rows![y] is not { } kept) continue;
            int start = snapshot.from![y], end = snapshot.to![y];
            var row = (area.y + y) * width + area.x + start;
            var images = image is null ? Span<Color32>.Empty : image.AsSpan(row, end - start);
            SwapSpan(kept.AsSpan(start, end - start), flat.AsSpan(row, end - start), images, _threshold, out var aboveChange, out var inkChange);
            _tileAbove[tile] += aboveChange;
            _above += aboveChange;
            _tileInked[tile] += inkChange;
        }
        _tileTouched[tile] = true;
        _changed = _changed.Union(area);
    }

    /// <summary>
    /// The painted part of each row of a tile that was clean when the step <paramref name="clean"/>
    /// began, kept as a partial snapshot; none when the tile reads clean. Only what the step wrote
    /// can hold paint, so only that is read.
    /// </summary>
    TileSnapshot? CapturePainted(int tile, TileSnapshot clean)
    {
        if (!_tileTouched[tile] || _pendingCount > 0 && _pending[tile]) return null;
        var area = TileArea(tile);
        var flat = texturePixels.raw;
        TileSnapshot? painted = null;
        for (var y = 0; y < area.height; y++)
        {
            if (!clean.Written(y, out var start, out var end)) continue;
            var rowStart = (area.y + y) * texturePixels.width + area.x;
            if (!PaintedSpan(flat.AsSpan(rowStart + start, end - start), out var first, out var last)) continue;
            painted ??= TileSnapshot.Partial();
            painted.Keep(y, start + first, start + last, flat, rowStart);
        }
        return painted;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SwapSpan(Span<Color> kept, Span<Color> pixels, Span<Color32> image, float threshold, out int aboveChange, out int inkChange)
    {
        int above = 0, ink = 0;
        var hasImage = image.Length == pixels.Length;
        for (var k = 0; k < pixels.Length; k++)
        {
            var was = Unsafe.As<Color, Vector128<float>>(ref pixels[k]);
            var back = Unsafe.As<Color, Vector128<float>>(ref kept[k]);
            var wasAlpha = was.GetElement(3);
            var alpha = back.GetElement(3);
            above += (alpha > threshold ? 1 : 0) - (wasAlpha > threshold ? 1 : 0);
            ink += (Inked(alpha) ? 1 : 0) - (Inked(wasAlpha) ? 1 : 0);
            Unsafe.As<Color, Vector128<float>>(ref pixels[k]) = back;
            Unsafe.As<Color, Vector128<float>>(ref kept[k]) = was;
            if (hasImage) image[k] = ToColor32(back);
        }
        aboveChange = above;
        inkChange = ink;
    }

    /// <summary>Puts kept pixels back, converting them for the image and counting what the clear test and erasing need.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RestoreSpan(ReadOnlySpan<Color> kept, Span<Color> pixels, Span<Color32> image, float threshold, out int aboveChange, out int inkChange)
    {
        int above = 0, ink = 0;
        var hasImage = image.Length == pixels.Length;
        for (var k = 0; k < pixels.Length; k++)
        {
            var was = pixels[k].a;
            var back = Unsafe.As<Color, Vector128<float>>(ref Unsafe.AsRef(in kept[k]));
            var alpha = back.GetElement(3);
            above += (alpha > threshold ? 1 : 0) - (was > threshold ? 1 : 0);
            ink += (Inked(alpha) ? 1 : 0) - (Inked(was) ? 1 : 0);
            pixels[k] = Unsafe.As<Vector128<float>, Color>(ref back);
            if (hasImage) image[k] = ToColor32(back);
        }
        aboveChange = above;
        inkChange = ink;
    }

    /// <summary>Removes the oldest step to keep within the undo memory.</summary>
    internal void DropOldestStep()
    {
        var oldest = history.First();
        history.Remove(oldest);
        Forget(oldest);
        if (_pendingCount == 0) return;
        for (var t = 0; t < _pendingStep.Length; t++)
        {
            if (ReferenceEquals(_pendingStep[t], oldest)) _pendingStep[t] = null;
        }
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
