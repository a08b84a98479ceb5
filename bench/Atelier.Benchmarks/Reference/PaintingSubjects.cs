using System.Numerics;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Benchmarks.Reference;

/// <summary>One painting, driven the way the canvas drives it: the fast layers or the reference ones.</summary>
public interface IPaintingSubject
{
    int history { get; }
    /// <summary>Undone steps that can be brought back.</summary>
    int redoCount { get; }
    int layerCount { get; }
    string Toolname(int layer);
    Color[] Mirror(int layer);
    Color MirrorAt(int layer, int x, int y);
    Texture2D Image(int layer);
    bool IsClear(int layer);

    void SetTool(string toolname, Texture2D stamp);
    void SetColor(Color color);
    void Press(Vector2 position, float frameTime);
    void Drag(Vector2 position);
    void Frame(float frameTime);
    void Release();
    void AddHistory();
    void Undo();
    void Redo();
    void ClearHistory();
    void ClearPicture();
    bool IsPictureClear();

    /// <summary>A restored image becomes the layer's (the way a saved game is loaded).</summary>
    void AdoptImage(int layer, Texture2D image);

    /// <summary>The layer's mirror takes a colour array by reference; its image catches up at the next full copy.</summary>
    void AdoptMirror(int layer, Color[] pixels);
}

public sealed class FastSubject : IPaintingSubject
{
    public readonly DrawingBoard board;

    /// <param name="recording">Whether the board keeps the record of how the picture is made, as the canvas always does.</param>
    public FastSubject(int width, int height, IEnumerable<string> tools, long memoryBudget = DrawingSettings.DefaultHistoryMemoryBudget, bool recording = false)
    {
        board = new DrawingBoard(width, height, new DrawingHistory(memoryBudget));
        foreach (var tool in tools) board.CreateDrawingLayer(tool);
        if (recording) board.record = new PaintingRecord(width, height, tools);
    }

    public int history => board.history;
    public int redoCount => board.redoCount;
    public int layerCount => board.drawingLayers.Count;
    public string Toolname(int layer) => board.drawingLayers[layer].toolname;
    // Read as the rules read them, without making the layer finish a clear it leaves for later.
    public Color[] Mirror(int layer) => board.drawingLayers[layer].texturePixels.CopyPixels();
    public Color MirrorAt(int layer, int x, int y) => board.drawingLayers[layer].texturePixels.GetColor(x, y);
    public Texture2D Image(int layer) => board.drawingLayers[layer].targetTexture!;
    public bool IsClear(int layer) => board.drawingLayers[layer].isClear;

    public void SetTool(string toolname, Texture2D stamp)
    {
        board.spray = toolname == "spray";
        board.drawingBrush.toolname = toolname;
        board.drawingBrush.size = stamp.width;
        board.drawingBrush.SetTexture(stamp.Copy());
    }

    public void SetColor(Color color) => board.drawColor = color;
    public void Press(Vector2 position, float frameTime) => board.Press(position, frameTime);
    public void Drag(Vector2 position) => board.Drag(position);
    public void Frame(float frameTime) => board.UpdateStroke(frameTime);
    public void Release() => board.Release();
    public void AddHistory() => board.AddHistory();
    public void Undo() => board.Undo();
    public void Redo() => board.Redo();
    public void ClearHistory() => board.ClearHistory();
    public void ClearPicture() => board.ClearPicture();
    public bool IsPictureClear() => board.IsPictureClear();
    public void AdoptImage(int layer, Texture2D image) => board.drawingLayers[layer].SetTargetTexture(image);
    public void AdoptMirror(int layer, Color[] pixels) => board.drawingLayers[layer].texturePixels.SetPixels(pixels);
}

/// <summary>
/// The plain algorithm with the plainest redo beside it: each undo keeps every layer's whole mirror
/// as it was, and a redo puts it back as a new undo step. A change other than a redo (a new touch,
/// a stamp, a clear, an image or mirror taken in, an emptied history) forgets them all.
/// </summary>
public sealed class ReferenceSubject : IPaintingSubject
{
    public readonly ReferenceBoard board;

    readonly List<List<Color[]>> _redo = new();

    public ReferenceSubject(int width, int height, IEnumerable<string> tools)
    {
        board = new ReferenceBoard(width, height);
        foreach (var tool in tools)
        {
            board.CreateDrawingLayer(tool);
            _redo.Add(new List<Color[]>());
        }
    }

    public int history => board.history;
    public int redoCount => _redo.Max(l => l.Count);
    public int layerCount => board.drawingLayers.Count;
    public string Toolname(int layer) => board.drawingLayers[layer].toolname;
    public Color[] Mirror(int layer) => board.drawingLayers[layer].texturePixels.flatPixels;
    public Color MirrorAt(int layer, int x, int y) => board.drawingLayers[layer].texturePixels.pixels![x][y];
    public Texture2D Image(int layer) => board.drawingLayers[layer].targetTexture!;
    public bool IsClear(int layer) => board.drawingLayers[layer].isClear;

    public void SetTool(string toolname, Texture2D stamp)
    {
        board.spray = toolname == "spray";
        board.drawingBrush.toolname = toolname;
        board.drawingBrush.size = stamp.width;
        board.drawingBrush.SetTexture(stamp.Copy());
    }

    public void SetColor(Color color) => board.drawColor = color;

    public void Press(Vector2 position, float frameTime)
    {
        ReferenceClock.deltaTime = frameTime;
        ForgetRedo();
        board.Press(position);
    }

    void ForgetRedo()
    {
        foreach (var states in _redo) states.Clear();
    }

    public void Drag(Vector2 position) => board.Drag(position);

    public void Frame(float frameTime)
    {
        ReferenceClock.deltaTime = frameTime;
        // Paint put down after an undo starts a new course.
        if (board.hold && Vector2.Distance(board.brushPosition, board.brushTargetPosition) > 1f) ForgetRedo();
        board.UpdateStroke();
    }

    public void Release() => board.Release();
    public void AddHistory()
    {
        ForgetRedo();
        board.AddHistory();
    }

    public void Undo()
    {
        if (board.history > 0)
        {
            for (var i = 0; i < _redo.Count; i++) _redo[i].Add((Color[])board.drawingLayers[i].texturePixels.flatPixels.Clone());
        }
        board.Undo();
    }

    public void Redo()
    {
        if (redoCount == 0) return;
        board.history += 1;
        for (var i = 0; i < _redo.Count; i++)
        {
            var states = _redo[i];
            if (states.Count == 0) continue;
            var layer = board.drawingLayers[i];
            var state = states[^1];
            states.RemoveAt(states.Count - 1);
            layer.AddHistory();
            layer.texturePixels.SetPixels(state);
            layer.targetTexture!.SetPixels(state);
            layer.ApplyTexture();
        }
        board.IsPictureClear();
    }

    public void ClearHistory()
    {
        ForgetRedo();
        board.ClearHistory();
    }

    public void ClearPicture()
    {
        ForgetRedo();
        board.ClearPicture();
    }

    public bool IsPictureClear() => board.IsPictureClear();

    public void AdoptImage(int layer, Texture2D image)
    {
        ForgetRedo();
        board.drawingLayers[layer].SetTargetTexture(image);
    }

    public void AdoptMirror(int layer, Color[] pixels)
    {
        ForgetRedo();
        board.drawingLayers[layer].texturePixels.SetPixels(pixels);
    }
}

/// <summary>Procedural stamps like the tools' own: soft round, hard square, speckled.</summary>
public static class Stamps
{
    /// <summary>
    /// Alpha is 1 up to hardness, measured as a share of the radius, then falls linearly to 0 at
    /// the rim. With size 4 and hardness 0.5 the centre is 1.5 and the radius 2: pixel (1,1) lies
    /// at 0.35 and gets 1, (0,1) at 0.79 gets about 0.42, and the corner at 1.06 gets 0. Testing
    /// the rim and the hard core first means hardness 1 never reaches the division by zero.
    /// </summary>
    public static Texture2D Round(int size, float hardness = 0.5f)
    {
        var t = new Texture2D(size, size);
        var c = (size - 1) / 2f;
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / radius;
                var a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        return t;
    }

    public static Texture2D Square(int size, float alpha = 0.6f)
    {
        var t = new Texture2D(size, size);
        t.Fill(new Color(1, 1, 1, alpha));
        return t;
    }

    /// <summary>A picture as a saved game brings it back: blots of colour, some pixels erased to alpha 0.</summary>
    public static Texture2D Picture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var t = new Texture2D(width, height);
        t.Fill(new Color(1, 1, 1, 0));
        for (var blot = 0; blot < 6; blot++)
        {
            var cx = random.Next(width);
            var cy = random.Next(height);
            var r = random.Next(3, 30);
            // About one blot in three has alpha 0 but keeps its random colour channels. Blots
            // replace what lies under them instead of blending, so such a blot cuts a hole into
            // earlier ones.
            var c = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), random.Next(3) == 0 ? 0f : (float)random.NextDouble());
            // The bounds clip a square of side 2r to the picture: r = 3 around cy = 1 covers rows
            // 0 to 3.
            for (var y = Math.Max(0, cy - r); y < Math.Min(height, cy + r); y++)
            {
                for (var x = Math.Max(0, cx - r); x < Math.Min(width, cx + r); x++) t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    public static Texture2D Speckled(int size, int seed)
    {
        var random = new Random(seed);
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // About a third of the pixels get alpha 0, which the reference layer skips when
                // stamping, so a single stamp leaves gaps. The sequence is fixed by the seed, and
                // the order of the draws is part of the result: moving the tint draw ahead of this
                // one would change the stamp.
                var a = random.Next(3) == 0 ? 0f : (float)random.NextDouble();
                var tint = 0.6f + 0.4f * (float)random.NextDouble();
                t.SetPixel(x, y, new Color(tint, tint, 1, a));
            }
        }
        return t;
    }
}
