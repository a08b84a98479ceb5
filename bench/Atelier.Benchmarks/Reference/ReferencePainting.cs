/*
 * Paints, undoes and clear-tests a stack of layers, one per tool. ReferenceBoard runs the stroke:
 * Press saves a snapshot and stamps once, Drag only moves the target, UpdateStroke walks the brush
 * there stamping as it goes, and Release ends it. Each stamp goes to every layer; the one named
 * like the brush gains colour and the others lose it. ReferenceLayer does the blending on its
 * ReferencePixels and keeps the snapshots. ReferenceClock.deltaTime must be set before a spray
 * stamp, because the blend reads it.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Benchmarks.Reference;

// The painting algorithm in its plain form: the whole mirror copied into the image every frame of a
// stroke, the clear test scanning every pixel, a full copy of every layer at every touch. It is
// the yardstick the fast layers are measured against and must agree with, so it stays literal.

/// <summary>The frame time the reference blend reads (the game reads the engine's scaled frame time).</summary>
public static class ReferenceClock
{
    public static float deltaTime;
}

/// <summary>
/// Keeps one picture as a flat row-by-row array, as columns and as a texture. SetColor writes all
/// three; code that changes only one of them must bring the others into step.
/// </summary>
public sealed class ReferencePixels
{
    public Color[] flatPixels = [];
    public Color[][]? pixels;
    public Texture2D? texture;
    public int width;
    public int height;

    public void SetPixels(Texture2D newTexture)
    {
        texture = newTexture;
        flatPixels = newTexture.GetPixels();
        width = newTexture.width;
        height = newTexture.height;
        Rebuild();
    }

    /// <summary>
    /// Takes over the array without copying it. width and height stay as the last texture set them,
    /// and the texture keeps its old pixels until the owner copies the new ones in.
    /// </summary>
    public void SetPixels(Color[] newPixels)
    {
        flatPixels = newPixels;
        Rebuild();
    }

    void Rebuild()
    {
        pixels = new Color[width][];
        for (var x = 0; x < width; x++)
        {
            var column = new Color[height];
            // With width 4, the pixel x = 1, y = 2 comes from index 2 * 4 + 1 = 9.
            for (var y = 0; y < height; y++) column[y] = flatPixels[y * width + x];
            pixels[x] = column;
        }
    }

    public Color GetColor(int x, int y) => pixels![x][y];

    public void SetColor(int x, int y, Color color)
    {
        pixels![x][y] = color;
        flatPixels[x + y * width] = color;
        texture!.SetPixel(x, y, color);
    }
}

public sealed class ReferenceBrush
{
    public Texture2D? texture;
    public readonly ReferencePixels pixels = new();
    public string toolname = "";
    public int width;
    public int size;

    public void SetTexture(Texture2D newTexture)
    {
        texture = newTexture;
        width = newTexture.width;
        pixels.SetPixels(newTexture);
    }
}

public sealed class ReferenceLayer
{
    public Texture2D? targetTexture;
    public readonly ReferencePixels texturePixels = new();
    public string toolname = "";
    public readonly HashList<Color[]> history = new();
    public bool isClear = true;

    public void CreateDrawingTexture(int width, int height)
    {
        // The texture must be set first, because Clear writes into targetTexture and then reads
        // the mirror back from it.
        SetTargetTexture(new Texture2D(width, height));
        Clear();
        ApplyTexture();
    }

    public void SetTargetTexture(Texture2D texture)
    {
        targetTexture = texture;
        texture.name = toolname;
        texturePixels.SetPixels(texture);
        ApplyTexture();
    }

    public void SetPixels() => targetTexture!.SetPixels(texturePixels.flatPixels);

    public void ApplyTexture() => targetTexture?.Apply();

    /// <summary>
    /// The clone is needed because SetColor changes flatPixels in place; a stored reference would
    /// change along with the painting.
    /// </summary>
    public void AddHistory() => history.Add((Color[])texturePixels.flatPixels.Clone());

    public void Undo()
    {
        // The newest snapshot becomes the live mirror without a copy, so it has to leave the
        // history, or later stamps would alter a stored step. Applying the texture is left to the
        // caller.
        var snapshot = history.Last();
        texturePixels.SetPixels(snapshot);
        history.Remove(snapshot);
        targetTexture!.SetPixels(snapshot);
    }

    public void ClearHistory() => history.Clear();

    /// <summary>
    /// Leaves isClear and the history as they are; the board reruns the clear test afterwards.
    /// </summary>
    public void Clear()
    {
        var texture = targetTexture!;
        for (var y = 0; y < texture.height; y++)
        {
            for (var x = 0; x < texture.width; x++) texture.SetPixel(x, y, new Color(1, 1, 1, 0));
        }
        texturePixels.SetPixels(texture);
        ApplyTexture();
    }

    /// <summary>
    /// Both limits are generous at equality. With the board's 0.5 and 50, a pixel of alpha 0.5 is
    /// not counted, 50 counted pixels still make a clear layer and 51 do not.
    /// </summary>
    public bool IsPictureClear(float dirtyPixelThreshold, float dirtyPictureThreshold)
    {
        isClear = true;
        if (texturePixels.pixels is null) return true;
        var count = 0;
        for (var x = 0; x < texturePixels.width; x++)
        {
            for (var y = 0; y < texturePixels.height; y++)
            {
                if (texturePixels.pixels[x][y].a > dirtyPixelThreshold) count++;
            }
        }
        isClear = count <= dirtyPictureThreshold;
        return isClear;
    }

    public void SetColor(int width, int height, int drawCenterX, int drawCenterY, int x, int y, Color color, Color brushColor, Color newColor, bool spray)
    {
        var px = drawCenterX + x;
        var py = drawCenterY + y;
        if (px < 0 || px > width - 1 || py < 0 || py > height - 1) return;
        var cur = texturePixels.GetColor(px, py);
        // Without this exit the transparent corners of a round stamp would erase the layers of the
        // other tools.
        if (brushColor.a == 0f) return;
        Color result;
        if (color.a != 0f)
        {
            // The new colour replaces the old one while alpha adds up, with no clamp here: 0.4
            // over 0.3 gives 0.7. Spray only moves towards this target, by at most deltaTime × 10
            // a channel, about 0.167 at 1/60 s.
            var target = new Color(newColor.r, newColor.g, newColor.b, newColor.a + cur.a);
            result = spray ? MoveTo(cur, target, ReferenceClock.deltaTime * 10f) : target;
        }
        else if (!spray)
        {
            result = new Color(cur.r, cur.g, cur.b, 0f);
        }
        else
        {
            // newColor.a is 0 when another tool's layer is erased, so the target is 80% of the
            // present alpha. At 1/60 s alpha 1 aims for 0.8 but only reaches about 0.833, while
            // 0.5 reaches 0.4 in one stamp.
            var target = new Color(cur.r, cur.g, cur.b, cur.a + (newColor.a - cur.a) * 0.2f);
            result = MoveTo(cur, target, ReferenceClock.deltaTime * 10f);
        }
        texturePixels.SetColor(px, py, result);
    }

    public static Color MoveTo(Color currentColor, Color targetColor, float delta) => new(
        Towards(currentColor.r, targetColor.r, delta),
        Towards(currentColor.g, targetColor.g, delta),
        Towards(currentColor.b, targetColor.b, delta),
        Towards(currentColor.a, targetColor.a, delta));

    static float Towards(float current, float target, float delta)
    {
        // Landing on the target when it is within delta prevents overshoot: from 0.9 towards 1 by
        // 0.167 gives 1.
        if (MathF.Abs(target - current) <= delta) return target;
        return current + (target - current >= 0f ? 1f : -1f) * delta;
    }
}

/// <summary>The canvas's stroke, stamping and undo over reference layers.</summary>
public sealed class ReferenceBoard
{
    public readonly List<ReferenceLayer> drawingLayers = new();
    public readonly ReferenceBrush drawingBrush = new();
    public Color drawColor = new(0, 0, 0, 1);
    public bool spray;
    /// <summary>
    /// Number of undo steps; each layer must hold as many snapshots, since Undo takes one from
    /// every layer.
    /// </summary>
    public int history;
    public bool hold;
    public Vector2 brushPosition;
    public Vector2 brushTargetPosition;
    public float stepWidth = 4f;
    public float dirtyPixelThreshold = 0.5f;
    public float dirtyPictureThreshold = 50f;
    public readonly int textureWidth;
    public readonly int textureHeight;

    public ReferenceBoard(int textureWidth, int textureHeight)
    {
        this.textureWidth = textureWidth;
        this.textureHeight = textureHeight;
    }

    public ReferenceLayer CreateDrawingLayer(string toolname)
    {
        var layer = new ReferenceLayer { toolname = toolname };
        drawingLayers.Add(layer);
        layer.CreateDrawingTexture(textureWidth, textureHeight);
        return layer;
    }

    public void Press(Vector2 position)
    {
        brushPosition = position;
        brushTargetPosition = brushPosition;
        // The snapshot comes before the first stamp, so that an undo also removes the stamp of the
        // touch itself.
        AddHistory();
        DrawBrush();
        ApplyTexture();
        hold = true;
    }

    public void Drag(Vector2 position) => brushTargetPosition = position;

    public void Release()
    {
        IsPictureClear();
        hold = false;
    }

    public void UpdateStroke()
    {
        if (!hold) return;
        var d = Vector2.Distance(brushPosition, brushTargetPosition);
        // A move of one pixel or less stamps nothing, but brushPosition stays behind, so slow
        // movement adds up until it passes the limit.
        if (d > 1f)
        {
            // Stamps lie a quarter of the brush size apart by default: size 40 steps 10 pixels, so
            // a distance of 25 takes stamps at 10, 20 and 25. The minimum of 1 keeps the loop
            // advancing for tiny brushes.
            var step = MathF.Max(drawingBrush.size / stepWidth, 1f);
            do
            {
                var dx = brushTargetPosition.X - brushPosition.X;
                var dy = brushTargetPosition.Y - brushPosition.Y;
                var squared = dx * dx + dy * dy;
                if (squared == 0f || squared <= step * step) brushPosition = brushTargetPosition;
                else
                {
                    var length = MathF.Sqrt(squared);
                    brushPosition = new Vector2(brushPosition.X + dx / length * step, brushPosition.Y + dy / length * step);
                }
                DrawBrush();
            }
            while (Vector2.Distance(brushPosition, brushTargetPosition) > 1f);
        }
        foreach (var layer in drawingLayers) layer.SetPixels();
        ApplyTexture();
    }

    public void DrawBrush()
    {
        var size = drawingBrush.size;
        var half = size / 2;
        // Despite its name this is the stamp's first column: size 40 at x = 100 covers 80 to 119.
        // Ties round to even, so 80.5 becomes 80 and 81.5 becomes 82.
        var drawCenterX = (int)MathF.Round(brushPosition.X - half, MidpointRounding.ToEven);
        var drawCenterY = (int)MathF.Round(brushPosition.Y - half, MidpointRounding.ToEven);
        for (var i = 0; i < size; i++)
        {
            for (var j = 0; j < size; j++)
            {
                var bp = drawingBrush.pixels.GetColor(i, j);
                var p = drawColor * bp;
                foreach (var layer in drawingLayers)
                {
                    if (layer.toolname == drawingBrush.toolname)
                        layer.SetColor(textureWidth, textureHeight, drawCenterX, drawCenterY, i, j, drawColor, bp, p, spray);
                    else
                        layer.SetColor(textureWidth, textureHeight, drawCenterX, drawCenterY, i, j, new Color(0, 0, 0, 0), bp, new Color(0, 0, 0, 0), spray);
                }
            }
        }
    }

    public void AddHistory()
    {
        history += 1;
        foreach (var layer in drawingLayers) layer.AddHistory();
    }

    public void Undo()
    {
        if (history <= 0) return;
        history -= 1;
        foreach (var layer in drawingLayers)
        {
            layer.Undo();
            layer.ApplyTexture();
        }
        IsPictureClear();
    }

    public void ClearHistory()
    {
        history = 0;
        foreach (var layer in drawingLayers) layer.ClearHistory();
    }

    public bool IsPictureClear()
    {
        var clear = true;
        foreach (var layer in drawingLayers)
        {
            // The loop goes on after a dirty layer because each call also refreshes that layer's
            // isClear.
            if (!layer.IsPictureClear(dirtyPixelThreshold, dirtyPictureThreshold)) clear = false;
        }
        return clear;
    }

    public void ApplyTexture()
    {
        foreach (var layer in drawingLayers) layer.ApplyTexture();
        IsPictureClear();
    }

    /// <summary>
    /// Adds no undo step, so the next Undo restores the snapshot taken at the last press.
    /// </summary>
    public void ClearPicture()
    {
        foreach (var layer in drawingLayers) layer.Clear();
        IsPictureClear();
    }
}
