using Atelier.Engine;

namespace Atelier.Game;

/// <summary>
/// The undo memory shared by the layers of one canvas. A step keeps, for each layer, only the
/// 64 × 64 tiles the stroke changed, copied just before their first change; when the steps together
/// hold more than <see cref="memoryBudget"/> bytes the oldest step is dropped from every layer, so the
/// most recent states still undo in order. The newest step is never dropped.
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

    public IReadOnlyList<DrawingLayer> layers => _layers;

    internal void Register(DrawingLayer layer) => _layers.Add(layer);

    internal void Grew(long amount)
    {
        bytes += amount;
        if (bytes > _memoryBudget) Trim();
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
            if (most < 2) return;
            foreach (var layer in _layers)
            {
                if (layer.history.Count == most) layer.DropOldestStep();
            }
            droppedSteps++;
            onStepDropped?.Invoke();
        }
    }
}

/// <summary>One undo step of one layer: the tiles as they were when the step began.</summary>
public sealed class DrawingHistoryStep
{
    internal readonly Dictionary<int, TileSnapshot> tiles = new();

    public long bytes { get; internal set; }

    public int tileCount => tiles.Count;
}

/// <summary>A saved tile: either its pixels, or one colour when every pixel had it.</summary>
internal readonly struct TileSnapshot
{
    public readonly Color[]? pixels;
    public readonly Color uniform;

    public TileSnapshot(Color[] pixels)
    {
        this.pixels = pixels;
        uniform = default;
    }

    public TileSnapshot(Color uniform)
    {
        pixels = null;
        this.uniform = uniform;
    }

    // The array, its header and the dictionary entry.
    public long bytes => pixels is null ? 64 : 64 + (long)pixels.Length * 16;
}
