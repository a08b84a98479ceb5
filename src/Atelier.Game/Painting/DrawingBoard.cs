using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// The picture being painted, apart from the panel that shows it: one layer per tool, the brush,
/// the colour, the stroke in progress and the undo counter. The canvas maps touches to image
/// positions and hands them here; everything here is plain data and runs without a scene.
/// </summary>
public sealed class DrawingBoard
{
    public readonly List<DrawingLayer> drawingLayers = new();
    public readonly DrawingBrush drawingBrush = new();
    public readonly DrawingHistory undoMemory;

    public Color drawColor = new(0, 0, 0, 1);
    public bool spray;
    public int history;
    /// <summary>Undone steps that <see cref="Redo"/> can bring back: as many as the layer that has the most.</summary>
    public int redoCount
    {
        get
        {
            var most = 0;
            foreach (var layer in drawingLayers) most = Math.Max(most, layer.redoHistory.Count);
            return most;
        }
    }
    public bool hold;
    public Vector2 brushPosition;
    public Vector2 brushTargetPosition;
    public float stepWidth = 4f;
    public float dirtyPixelThreshold = 0.5f;
    public float dirtyPictureThreshold = 50f;
    public (int x, int y) textureSize;

    /// <summary>How the picture is being made, for its timelapse; none for a picture painted before there were records.</summary>
    public PaintingRecord? record;

    /// <summary>The brush's stamp is the eraser's own (the record says so, for a replay to make the same).</summary>
    public bool eraserStamp;

    /// <summary>The canvas, handed to every layer made here.</summary>
    public IDrawingLayerOwner? owner;

    /// <summary>After every stamp (the canvas counts stamping time for the tutorial).</summary>
    public Action? onStamp;

    /// <summary>After every clear test of the whole picture, with its result.</summary>
    public Action<bool>? onPictureClearTested;

    /// <summary>Whenever <see cref="history"/> changes.</summary>
    public Action? onHistoryChanged;

    public DrawingBoard(int textureWidth, int textureHeight, DrawingHistory? undoMemory = null)
    {
        textureSize = (textureWidth, textureHeight);
        this.undoMemory = undoMemory ?? new DrawingHistory();
        this.undoMemory.onStepDropped += () =>
        {
            record?.StepDropped();
            if (history > 0) history--;
            onHistoryChanged?.Invoke();
        };
        this.undoMemory.onRedoDropped += () =>
        {
            record?.RedoDropped();
            onHistoryChanged?.Invoke();
        };
    }

    /// <summary>Adds the layer of a tool: clean, or holding an image made ready for it.</summary>
    public DrawingLayer CreateDrawingLayer(string toolname, RawImage? targetRawImage = null, PreparedLayerImage? image = null)
    {
        var layer = new DrawingLayer(undoMemory) { toolname = toolname, owner = owner, targetRawImage = targetRawImage };
        drawingLayers.Add(layer);
        if (image is not null) layer.SetTargetTexture(image);
        else layer.CreateDrawingTexture(textureSize.x, textureSize.y);
        return layer;
    }

    /// <summary>The layer of a tool, or none.</summary>
    public DrawingLayer? GetLayer(string toolname)
    {
        foreach (var layer in drawingLayers)
        {
            if (layer.toolname == toolname) return layer;
        }
        return null;
    }

    float _frameTime;

    /// <summary>A finger comes down at an image position: one undo step, one stamp.</summary>
    public void Press(Vector2 position, float frameTime)
    {
        _frameTime = frameTime;
        brushPosition = position;
        brushTargetPosition = brushPosition;
        AddHistory();
        record?.BeginStroke(drawingBrush.toolname, drawingBrush.size, drawColor, spray, eraserStamp);
        DrawBrush(frameTime);
        record?.EndFrame();
        ApplyTexture();
        hold = true;
    }

    /// <summary>
    /// The finger moves on to an image position. A frame may bring several moves: the stroke is first
    /// laid to the last one, so that it passes through every place the finger passed.
    /// </summary>
    public void Drag(Vector2 position)
    {
        if (hold) StampTowardsTarget(_frameTime);
        brushTargetPosition = position;
    }

    public void Release()
    {
        IsPictureClear();
        hold = false;
        record?.Release();
    }

    /// <summary>
    /// The frame's share of a stroke: stamps from the last stamp towards the finger, the last one on
    /// it, then the changes are shown. Returns the distance the brush had to go (0 when no stroke).
    /// </summary>
    public float UpdateStroke(float frameTime)
    {
        if (!hold) return 0f;
        _frameTime = frameTime;
        var distance = StampTowardsTarget(frameTime);
        record?.EndFrame();
        foreach (var layer in drawingLayers) layer.SetPixels();
        ApplyTexture();
        return distance;
    }

    /// <summary>Stamps from the last stamp to the target, a step apart, the last one on it; the distance it went.</summary>
    float StampTowardsTarget(float frameTime)
    {
        var distance = Vector2.Distance(brushPosition, brushTargetPosition);
        if (distance <= 1f) return distance;
        var step = MathF.Max(drawingBrush.size / stepWidth, 1f);
        do
        {
            brushPosition = MoveTowards(brushPosition, brushTargetPosition, step);
            DrawBrush(frameTime);
        }
        while (Vector2.Distance(brushPosition, brushTargetPosition) > 1f);
        return distance;
    }

    /// <summary>One stamp at <see cref="brushPosition"/>: paint on the current tool's layer, erase the others under it.</summary>
    public void DrawBrush(float frameTime)
    {
        var size = drawingBrush.size;
        var half = size / 2;
        var drawCenterX = (int)MathF.Round(brushPosition.X - half);
        var drawCenterY = (int)MathF.Round(brushPosition.Y - half);
        onStamp?.Invoke();
        record?.Stamp(drawCenterX, drawCenterY, frameTime);
        StampAt(drawCenterX, drawCenterY, frameTime);
    }

    /// <summary>The stamp with its lower-left corner at (<paramref name="drawCenterX"/>, <paramref name="drawCenterY"/>) on every layer: a replay places them so.</summary>
    public void StampAt(int drawCenterX, int drawCenterY, float frameTime)
    {
        var size = drawingBrush.size;
        // Paint put down after an undo starts a new course: the undone steps cannot come back over it.
        undoMemory.DropRedo();
        foreach (var layer in drawingLayers)
        {
            if (layer.toolname == drawingBrush.toolname)
                layer.DrawStamp(textureSize.x, textureSize.y, drawCenterX, drawCenterY, size, drawingBrush.pixels, drawColor, true, spray, frameTime);
            else
                layer.DrawStamp(textureSize.x, textureSize.y, drawCenterX, drawCenterY, size, drawingBrush.pixels, new Color(0, 0, 0, 0), false, spray, frameTime);
        }
    }

    public void AddHistory()
    {
        // Every layer forgets its redo steps with the new step.
        history += 1;
        foreach (var layer in drawingLayers) layer.AddHistory();
        onHistoryChanged?.Invoke();
    }

    /// <summary>Goes back to the state at the last touch; false when there is no step.</summary>
    public bool Undo()
    {
        var undone = false;
        if (history > 0)
        {
            history -= 1;
            undoMemory.BeginBatch();
            foreach (var layer in drawingLayers)
            {
                layer.Undo();
                layer.ApplyTexture();
            }
            undoMemory.EndBatch();
            record?.Undo();
            IsPictureClear();
            undone = true;
        }
        onHistoryChanged?.Invoke();
        return undone;
    }

    /// <summary>Brings back what the last undo took away; false when nothing was undone since the last change.</summary>
    public bool Redo()
    {
        var redone = false;
        if (redoCount > 0)
        {
            history += 1;
            undoMemory.BeginBatch();
            foreach (var layer in drawingLayers)
            {
                layer.Redo();
                layer.ApplyTexture();
            }
            undoMemory.EndBatch();
            record?.Redo();
            IsPictureClear();
            redone = true;
        }
        onHistoryChanged?.Invoke();
        return redone;
    }

    public void ClearHistory()
    {
        record?.HistoryCleared();
        history = 0;
        foreach (var layer in drawingLayers) layer.ClearHistory();
        onHistoryChanged?.Invoke();
    }

    /// <summary>Tests every layer (so each one's <c>isClear</c> is fresh); the picture is blank when all are.</summary>
    public bool IsPictureClear()
    {
        var clear = true;
        foreach (var layer in drawingLayers)
        {
            if (!layer.IsPictureClear(dirtyPixelThreshold, dirtyPictureThreshold)) clear = false;
        }
        onPictureClearTested?.Invoke(clear);
        return clear;
    }

    public void ApplyTexture()
    {
        foreach (var layer in drawingLayers) layer.ApplyTexture();
        IsPictureClear();
    }

    /// <summary>Clears every layer and the main picture; the undo steps stay.</summary>
    public void ClearPicture()
    {
        // The clear changes the picture: what was undone before it can no longer be redone.
        var couldRedo = redoCount > 0;
        record?.Clear();
        foreach (var layer in drawingLayers) layer.Clear();
        if (couldRedo) onHistoryChanged?.Invoke();
        owner?.ClearMainPicture();
        IsPictureClear();
    }

    /// <summary>Moves towards the target by at most <paramref name="maxDistance"/>, landing on it when it is that close.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var dx = target.X - current.X;
        var dy = target.Y - current.Y;
        var squared = dx * dx + dy * dy;
        if (squared == 0f || (maxDistance >= 0f && squared <= maxDistance * maxDistance)) return target;
        var distance = MathF.Sqrt(squared);
        return new Vector2(current.X + dx / distance * maxDistance, current.Y + dy / distance * maxDistance);
    }
}
