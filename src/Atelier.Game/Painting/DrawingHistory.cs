using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// The undo memory shared by the layers of one canvas. A step keeps, for each layer, only the
/// 64 × 64 tiles the stroke changed, and of those only the span of each row it changed, copied
/// just before the first change. An undone step is kept for its redo, holding the same spans as
/// they were before the undo. When the steps together hold more than <see cref="memoryBudget"/>
/// bytes the oldest step is dropped from every layer, so the most recent states still undo in
/// order, and after those the redo step farthest from the picture. The newest step is never dropped.
/// </summary>
public sealed class DrawingHistory
{
    public const int TileSize = 64;
    internal const int TileShift = 6;

    readonly List<DrawingLayer> _layers = new();
    long _memoryBudget;

    public DrawingHistory() : this(DrawingSettings.historyMemoryBudget)
    {
    }

    public DrawingHistory(long memoryBudget)
    {
        this.memoryBudget = memoryBudget;
    }

    public long memoryBudget
    {
        get => _memoryBudget;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a memory budget cannot be negative");
            _memoryBudget = value;
            Trim();
        }
    }

    /// <summary>Bytes held by all steps of all layers.</summary>
    public long bytes { get; private set; }

    /// <summary>How many oldest steps were dropped to stay within the budget.</summary>
    public int droppedSteps { get; private set; }

    /// <summary>Raised once per dropped step, after every layer has lost it.</summary>
    public event Action? onStepDropped;

    /// <summary>Raised once per dropped redo step, after every layer has lost it.</summary>
    public event Action? onRedoDropped;

    int _batch;

    /// <summary>
    /// Holds trimming back while the canvas undoes or redoes its layers one by one: each may grow
    /// the memory, and a trim in the middle would take a step from some layers only.
    /// </summary>
    public void BeginBatch() => _batch++;

    public void EndBatch()
    {
        if (--_batch == 0 && bytes > _memoryBudget) Trim();
    }

    public IReadOnlyList<DrawingLayer> layers => _layers;

    internal void Register(DrawingLayer layer) => _layers.Add(layer);

    /// <summary>
    /// Forgets every redo step of every layer: a change to any layer other than a redo (a new step,
    /// a clear, an image taken in) starts a new course, and the canvas's layers redo together.
    /// </summary>
    public void DropRedo()
    {
        if (!hasRedo) return;
        hasRedo = false;
        foreach (var layer in _layers) layer.DropRedo();
    }

    /// <summary>Some layer may hold a redo step (set by an undo; a stamp looks at it before it paints).</summary>
    public bool hasRedo { get; internal set; }

    internal void Grew(long amount)
    {
        bytes += amount;
        if (bytes > _memoryBudget && _batch == 0) Trim();
    }

    internal void Shrank(long amount) => bytes -= amount;

    // The canvas adds, undoes and clears steps on all its layers together, so the oldest step of
    // the layers with the most steps is one touch; it goes from all of them at once. Only growth
    // trims: a new step is empty, and trimming while the canvas is still adding it to its layers
    // one by one would take the oldest step from some layers only.
    void Trim()
    {
        while (bytes > _memoryBudget)
        {
            var most = 0;
            foreach (var layer in _layers) most = Math.Max(most, layer.history.Count);
            if (most >= 2)
            {
                foreach (var layer in _layers)
                {
                    if (layer.history.Count == most) layer.DropOldestStep();
                }
                droppedSteps++;
                onStepDropped?.Invoke();
                continue;
            }
            var redos = 0;
            foreach (var layer in _layers) redos = Math.Max(redos, layer.redoHistory.Count);
            if (redos == 0) return;
            foreach (var layer in _layers)
            {
                if (layer.redoHistory.Count == redos) layer.DropFarthestRedo();
            }
            onRedoDropped?.Invoke();
        }
    }
}

/// <summary>One undo step of one layer: the tiles as they were when the step began.</summary>
public sealed class DrawingHistoryStep
{
    internal readonly Dictionary<int, TileSnapshot> tiles = new();

    /// <summary>The layer's image as it was before a clear made in this step, kept whole and put back by its undo.</summary>
    internal Color32[]? imageBeforeClear;

    /// <summary>Of an undone step with a clear: the image as the undo found it, put back by the redo.</summary>
    internal Color32[]? imageAfterClear;

    /// <summary>Of an undone step with a clear: the tiles the clear had left for later, cleared again by the redo.</summary>
    internal List<int>? clearedTiles;

    /// <summary>True while the step is undone, and once it is dropped: nothing is added to it then.</summary>
    internal bool gone;

    /// <summary>The memory the step holds, counted as it grows.</summary>
    public long bytes { get; internal set; }

    public int tileCount => tiles.Count;
}

/// <summary>
/// What one step saved of one tile. Either the tile was untouched, and so all transparent white,
/// when the step first changed it (nothing is stored), or each row keeps the span of pixels that
/// the step has changed so far, copied just before the first change. Pixels outside the spans
/// have not changed since the step began.
/// </summary>
internal sealed class TileSnapshot
{
    const long RowBytes = DrawingHistory.TileSize * 16 + 32;

    public readonly bool clean;
    public readonly Color[]?[]? rows;
    public readonly byte[]? from;
    public readonly byte[]? to;

    // A tile that was clean when its step began: the part of each row written since (a row not
    // written runs from TileSize to 0). Nothing else of the tile can hold paint, so an undo keeps
    // for redo, and clears, only that part, without reading the rest of the tile.
    readonly byte[]? _writtenFrom, _writtenTo;

    TileSnapshot(bool clean)
    {
        this.clean = clean;
        if (clean)
        {
            _writtenFrom = new byte[DrawingHistory.TileSize];
            _writtenTo = new byte[DrawingHistory.TileSize];
            _writtenFrom.AsSpan().Fill(DrawingHistory.TileSize);
            bytes += 2 * DrawingHistory.TileSize;
            return;
        }
        rows = new Color[]?[DrawingHistory.TileSize];
        from = new byte[DrawingHistory.TileSize];
        to = new byte[DrawingHistory.TileSize];
    }

    public static TileSnapshot Clean() => new(true);

    public static TileSnapshot Partial() => new(false);

    public long bytes { get; private set; } = 96;

    /// <summary>Pixels [start, end) of a row of a clean tile are about to be written.</summary>
    public void Wrote(int row, int start, int end)
    {
        if (start < _writtenFrom![row]) _writtenFrom[row] = (byte)start;
        if (end > _writtenTo![row]) _writtenTo[row] = (byte)end;
    }

    /// <summary>The part of a row of a clean tile written since its step began; false when none was.</summary>
    public bool Written(int row, out int start, out int end)
    {
        start = _writtenFrom![row];
        end = _writtenTo![row];
        return end > start;
    }

    /// <summary>Whether the pixels [start, end) of a tile row are kept.</summary>
    public bool Covers(int row, int start, int end) => clean || (from![row] <= start && end <= to![row] && to[row] > from[row]);

    /// <summary>
    /// Keeps the pixels [start, end) of a tile row, reading them from <paramref name="source"/> at
    /// <paramref name="rowStart"/> (the row's first pixel). The span stays one piece: a gap between
    /// the old span and the new pixels is kept too, which is right because it has not changed.
    /// Returns the bytes this added.
    /// </summary>
    public long Keep(int row, int start, int end, Color[] source, int rowStart)
    {
        if (clean) return 0;
        var added = 0L;
        var kept = rows![row];
        if (kept is null)
        {
            kept = rows[row] = GC.AllocateUninitializedArray<Color>(DrawingHistory.TileSize);
            added = RowBytes;
            Array.Copy(source, rowStart + start, kept, start, end - start);
            from![row] = (byte)start;
            to![row] = (byte)end;
        }
        else
        {
            if (start < from![row])
            {
                Array.Copy(source, rowStart + start, kept, start, from[row] - start);
                from[row] = (byte)start;
            }
            if (end > to![row])
            {
                Array.Copy(source, rowStart + to[row], kept, to[row], end - to[row]);
                to[row] = (byte)end;
            }
        }
        bytes += added;
        return added;
    }
}
