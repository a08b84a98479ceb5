using Atelier.Game.Art;
using System.Collections.Concurrent;
using System.Numerics;
using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>One tool's layer of a finished picture.</summary>
public sealed record PaintedLayer(string Tool, Texture2D Image);

/// <summary>
/// Pictures painted by the game's own tools, stroke by stroke on a drawing board as a player would:
/// the menu's gallery hangs them, and the showcase scenes put them on the walls and the canvas. Each
/// is a list of tool layers like a player's picture. The strokes come from fixed seeds, never from
/// the game's random generator; a picture is painted once at a size and kept.
/// </summary>
public static class SamplePaintings
{
    /// <summary>The size the wall copies are painted at: a third of the drawing panel's canvas, in its proportions.</summary>
    public const int Width = 460, Height = 317;

    delegate void Composition(Brushwork w);

    static readonly Composition[] Compositions = [Meadow, Harbour, StillLife, NightCity, Poppies, Mountains];

    // One painting per key at a time; different pictures may be painted on different threads at once.
    static readonly ConcurrentDictionary<(int, int, int), Lazy<IReadOnlyList<PaintedLayer>>> Painted = new();

    public static int Count => Compositions.Length;

    /// <summary>Picture <paramref name="index"/> (taken round the list) at the wall size.</summary>
    public static IReadOnlyList<PaintedLayer> Get(int index) => Get(index, Width, Height);

    /// <summary>Picture <paramref name="index"/> (taken round the list) painted at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static IReadOnlyList<PaintedLayer> Get(int index, int width, int height)
    {
        index = ((index % Count) + Count) % Count;
        return Painted.GetOrAdd((index, width, height), key => new Lazy<IReadOnlyList<PaintedLayer>>(() => PaintNew(key.Item1, key.Item2, key.Item3))).Value;
    }

    static IReadOnlyList<PaintedLayer> PaintNew(int index, int width, int height)
    {
        var board = new DrawingBoard(width, height);
        foreach (var tool in ToolStamps.Tools) board.CreateDrawingLayer(tool);
        Paint(board, index);
        // Hung on walls and seen from across the room: smooth at every distance.
        return board.drawingLayers.Where(l => !l.isClear && l.targetTexture is not null)
            .Select(l => { l.targetTexture!.useMipMaps = true; return new PaintedLayer(l.toolname, l.targetTexture!); }).ToList();
    }

    static readonly ConcurrentDictionary<int, Lazy<Texture2D>> Flattened = new();

    /// <summary>
    /// Starts painting the wall copies of every picture, each on a worker of its own, so that the
    /// first screen to hang them (the menu's gallery) finds them done instead of painting them one
    /// after another before its first frame. Whoever asks for a picture still being painted waits for it.
    /// </summary>
    public static void PaintAhead()
    {
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try
                {
                    Flat(index);
                }
                catch (Exception)
                {
                    // The one who asks for the picture meets the same failure and reports it.
                }
            });
        }
    }

    /// <summary>
    /// Picture <paramref name="index"/> at the wall size as one image, its layers laid in their order
    /// over the white of a primed canvas: for a surface that shows a picture but is no frame of the game.
    /// </summary>
    public static Texture2D Flat(int index)
    {
        index = ((index % Count) + Count) % Count;
        return Flattened.GetOrAdd(index, i => new Lazy<Texture2D>(() =>
        {
            // Kept on disk between runs: the menu hangs these at every start.
            var image = ImageCache.GetOrMake($"sample {i} {Width}x{Height}", () => Flatten(i));
            image.name = "Sample Picture " + i;
            image.useMipMaps = true;
            image.isOpaque = true;
            return image;
        })).Value;
    }

    static Texture2D Flatten(int index)
    {
        var layers = Get(index);
        var image = new Texture2D(Width, Height) { name = "Sample Picture " + index, useMipMaps = true, isOpaque = true };
        var pixels = image.PixelArray;
        Array.Fill(pixels, new Color32(252, 250, 244, 255));
        foreach (var layer in layers)
        {
            var source = layer.Image.PixelArray;
            for (var i = 0; i < pixels.Length; i++)
            {
                var a = source[i].a;
                if (a == 0) continue;
                var k = a / 255f;
                var d = pixels[i];
                pixels[i] = new Color32((byte)(source[i].r * k + d.r * (1 - k)), (byte)(source[i].g * k + d.g * (1 - k)), (byte)(source[i].b * k + d.b * (1 - k)), 255);
            }
        }
        image.MarkChanged(new RectInt(0, 0, Width, Height));
        image.Apply();
        return image;
    }

    /// <summary>Paints picture <paramref name="index"/> onto a board (its layers named after the tools), with no undo steps left.</summary>
    public static void Paint(DrawingBoard board, int index)
    {
        index = ((index % Count) + Count) % Count;
        var work = new Brushwork(board, 1000 + index * 17);
        Compositions[index](work);
        board.ClearHistory();
        board.IsPictureClear();
    }

    static Color C(string html) => Color.FromHtml(html);

    // Every composition works in picture units: x and y from 0 to 1, y up; sizes are fractions of the width.

    static void Meadow(Brushwork w)
    {
        w.Sky(C("#5B8FD6"), C("#BFD9F2"), 0.45f);
        w.Use("spray", 0.22f, C("#FFE9A8"));
        w.Dab(0.78f, 0.82f, 3);
        w.Use("brush", 0.07f, C("#FFF3C4"));
        w.Dab(0.78f, 0.82f, 2);
        w.Use("brush", 0.09f, C("#8DB86B"));
        w.Hills(0.45f, 0.05f, 2.5f, C("#8DB86B"), C("#A9C97F"));
        w.Use("brush", 0.1f, C("#5E9A45"));
        w.Band(0.0f, 0.32f, C("#5E9A45"), C("#77AE54"));
        w.Use("marker", 0.05f, C("#D8C08A"));
        w.Stroke((0.55f, 0.0f), (0.5f, 0.12f), (0.58f, 0.24f), (0.52f, 0.34f));
        w.Use("fan", 0.09f, C("#2F6B35"));
        foreach (var (x, y, s) in new[] { (0.15f, 0.47f, 1f), (0.24f, 0.45f, 0.8f), (0.86f, 0.43f, 1.1f) })
        {
            w.Use("pencil", 0.012f * s, C("#5A3B24"));
            w.Stroke((x, y - 0.1f * s), (x, y + 0.02f));
            w.Use("fan", 0.08f * s, C("#2F6B35"));
            w.Cluster(x, y + 0.06f * s, 0.07f * s, 6);
            w.Use("fan", 0.05f * s, C("#4E8F43"));
            w.Cluster(x + 0.01f, y + 0.08f * s, 0.05f * s, 4);
        }
        w.Use("spray", 0.03f, C("#E85D5D"));
        w.Scatter(0.0f, 1f, 0.02f, 0.25f, 18);
        w.Use("spray", 0.03f, C("#F5E36B"));
        w.Scatter(0.0f, 1f, 0.02f, 0.25f, 14);
    }

    static void Harbour(Brushwork w)
    {
        w.Sky(C("#3B3F7A"), C("#F39A6B"), 0.42f);
        w.Use("spray", 0.2f, C("#FFD27A"));
        w.Dab(0.32f, 0.47f, 3);
        w.Use("brush", 0.08f, C("#FFE1A0"));
        w.Dab(0.32f, 0.47f, 2);
        w.Use("marker", 0.05f, C("#25406B"));
        w.Band(0.0f, 0.42f, C("#25406B"), C("#34588A"));
        w.Use("marker", 0.02f, C("#F7B979"));
        for (var i = 0; i < 9; i++)
        {
            var y = 0.38f - i * 0.04f;
            var x = 0.32f + w.Jitter(0.03f);
            w.Stroke((x - 0.05f - i * 0.005f, y), (x + 0.05f + i * 0.005f, y));
        }
        w.Use("marker", 0.035f, C("#5A2E22"));
        w.Stroke((0.62f, 0.2f), (0.8f, 0.2f));
        w.Stroke((0.64f, 0.17f), (0.78f, 0.17f));
        w.Use("pencil", 0.008f, C("#2B1A14"));
        w.Stroke((0.71f, 0.2f), (0.71f, 0.45f));
        w.Use("brush", 0.05f, C("#F4EEDF"));
        w.Stroke((0.715f, 0.24f), (0.715f, 0.42f), (0.78f, 0.25f));
        w.Use("pencil", 0.006f, C("#1E1A2E"));
        foreach (var (x, y) in new[] { (0.15f, 0.75f), (0.2f, 0.78f), (0.55f, 0.8f) })
            w.Stroke((x - 0.02f, y), (x, y - 0.012f), (x + 0.02f, y));
    }

    static void StillLife(Brushwork w)
    {
        w.Use("brush", 0.12f, C("#6B4A3A"));
        w.Band(0.35f, 1.0f, C("#6B4A3A"), C("#7E5A45"));
        w.Use("brush", 0.1f, C("#C98E55"));
        w.Band(0.0f, 0.35f, C("#C98E55"), C("#B57A45"));
        w.Use("brush", 0.06f, C("#F2EBDD"));
        w.Stroke((0.08f, 0.33f), (0.92f, 0.33f));
        // The vase: a blue belly and neck.
        w.Use("brush", 0.09f, C("#2F5DA8"));
        w.Blob(0.36f, 0.48f, 0.1f, 0.13f);
        w.Use("brush", 0.05f, C("#2F5DA8"));
        w.Stroke((0.36f, 0.58f), (0.36f, 0.7f));
        w.Use("spray", 0.06f, C("#8FB3F0"));
        w.Dab(0.32f, 0.52f, 2);
        w.Use("fan", 0.05f, C("#F2D15A"));
        w.Cluster(0.36f, 0.8f, 0.07f, 7);
        w.Use("fan", 0.04f, C("#E9773A"));
        w.Cluster(0.38f, 0.84f, 0.05f, 4);
        // Fruit on the cloth.
        foreach (var (x, colour, shine) in new[] { (0.6f, "#D2372E", "#F08A7A"), (0.72f, "#E88C2B", "#F7C27A"), (0.66f, "#86B441", "#C4E08A") })
        {
            var y = x == 0.66f ? 0.27f : 0.34f;
            w.Use("brush", 0.07f, C(colour));
            w.Blob(x, y, 0.05f, 0.055f);
            w.Use("spray", 0.03f, C(shine));
            w.Dab(x - 0.015f, y + 0.02f, 1);
        }
        w.Use("pencil", 0.006f, C("#2A1C16"));
        w.Stroke((0.26f, 0.36f), (0.3f, 0.36f), (0.44f, 0.36f), (0.47f, 0.36f));
    }

    static void NightCity(Brushwork w)
    {
        w.Sky(C("#0E1433"), C("#3A3F78"), 0.3f);
        w.Use("spray", 0.12f, C("#F2F0D8"));
        w.Dab(0.8f, 0.82f, 2);
        w.Use("marker", 0.02f, C("#F5F3E0"));
        w.Scatter(0, 1, 0.6f, 1f, 14, dots: true);
        var x = 0.02f;
        var k = 0;
        while (x < 1)
        {
            var width = 0.07f + 0.05f * w.Unit();
            var top = 0.3f + 0.35f * w.Unit();
            w.Use("marker", width, k++ % 2 == 0 ? C("#1B1E2E") : C("#262B40"));
            w.Stroke((x + width / 2, 0), (x + width / 2, top));
            w.Use("marker", 0.012f, C("#F7C948"));
            for (var wy = 0.05f; wy < top - 0.05f; wy += 0.05f)
                for (var wx = x + 0.02f; wx < x + width - 0.015f; wx += 0.025f)
                    if (w.Unit() < 0.45f) w.Dab(wx, wy, 1);
            x += width + 0.005f;
        }
        w.Use("spray", 0.3f, C("#F39A6B"));
        w.Scatter(0, 1, 0.0f, 0.05f, 5);
    }

    static void Poppies(Brushwork w)
    {
        w.Sky(C("#9CC6E8"), C("#E5F0F4"), 0.55f);
        w.Use("brush", 0.1f, C("#7E9F5C"));
        w.Hills(0.55f, 0.03f, 4f, C("#7E9F5C"), C("#94B26A"));
        w.Use("brush", 0.12f, C("#4F8A3C"));
        w.Band(0, 0.5f, C("#4F8A3C"), C("#6BA24A"));
        w.Use("fan", 0.05f, C("#3C6E2F"));
        for (var i = 0; i < 40; i++)
        {
            var px = w.Unit();
            var py = 0.02f + 0.4f * w.Unit();
            w.Stroke((px, py), (px + w.Jitter(0.02f), py + 0.05f));
        }
        for (var i = 0; i < 34; i++)
        {
            var py = 0.03f + 0.42f * MathF.Pow(w.Unit(), 1.4f);
            var size = 0.045f * (1 - py * 1.4f) + 0.012f;
            w.Use("brush", size, C(i % 5 == 0 ? "#F2E7D0" : "#D8262B"));
            w.Dab(w.Unit(), py, 1);
        }
        w.Use("pencil", 0.008f, C("#2A2420"));
        w.Stroke((0.2f, 0.8f), (0.23f, 0.79f), (0.26f, 0.81f));
        w.Stroke((0.32f, 0.84f), (0.34f, 0.83f), (0.36f, 0.845f));
    }

    static void Mountains(Brushwork w)
    {
        w.Sky(C("#F2B56B"), C("#FBE3C2"), 0.5f);
        w.Use("brush", 0.08f, C("#7D6AA0"));
        w.Hills(0.5f, 0.2f, 1.4f, C("#7D6AA0"), C("#8C7BB0"));
        w.Use("spray", 0.08f, C("#FFFFFF"));
        w.Stroke((0.28f, 0.68f), (0.34f, 0.66f), (0.4f, 0.6f));
        w.Use("brush", 0.1f, C("#4B5F8A"));
        w.Hills(0.34f, 0.1f, 3f, C("#4B5F8A"), C("#566C99"));
        w.Use("marker", 0.06f, C("#3A7D9C"));
        w.Band(0, 0.2f, C("#3A7D9C"), C("#4A92B0"));
        w.Use("marker", 0.015f, C("#CFE8F0"));
        for (var i = 0; i < 8; i++)
        {
            var y = 0.03f + i * 0.022f;
            var x = w.Unit();
            w.Stroke((x, y), (x + 0.1f, y));
        }
        w.Use("fan", 0.06f, C("#24452F"));
        for (var i = 0; i < 9; i++) w.Stroke((0.05f + i * 0.11f, 0.2f), (0.05f + i * 0.11f + w.Jitter(0.01f), 0.3f + 0.05f * w.Unit()));
    }

    /// <summary>
    /// Strokes on a board in picture units, through the board's own press, drag and frame steps, so
    /// that every stamp follows the same rules as a player's.
    /// </summary>
    sealed class Brushwork
    {
        const float FrameTime = 1f / 60;
        readonly DrawingBoard _board;
        readonly Random _random;
        readonly Dictionary<(string, int), Texture2D> _stamps = new();
        readonly float _width, _height;
        float _size;

        public Brushwork(DrawingBoard board, int seed)
        {
            _board = board;
            _random = new Random(seed);
            _width = board.textureSize.x;
            _height = board.textureSize.y;
        }

        public float Unit() => (float)_random.NextDouble();

        public float Jitter(float amount) => (Unit() * 2 - 1) * amount;

        /// <summary>Takes a tool at a size (a fraction of the picture's width) and a colour.</summary>
        public void Use(string tool, float size, Color colour)
        {
            var side = Math.Max(1, (int)MathF.Round(size * _width));
            if (!_stamps.TryGetValue((tool, side), out var stamp))
            {
                stamp = ToolStamps.Stamp(tool).Copy();
                stamp.ResizeAsync(side, side).Complete();
                _stamps[(tool, side)] = stamp;
            }
            _board.drawingBrush.toolname = tool;
            _board.drawingBrush.size = side;
            _board.drawingBrush.SetTexture(stamp);
            _board.spray = tool == "spray";
            _board.drawColor = colour;
            _size = size;
        }

        Vector2 Pixel(float x, float y) => new(x * _width, y * _height);

        public void Stroke(params (float X, float Y)[] points)
        {
            _board.Press(Pixel(points[0].X, points[0].Y), FrameTime);
            for (var i = 1; i < points.Length; i++)
            {
                _board.Drag(Pixel(points[i].X, points[i].Y));
                _board.UpdateStroke(FrameTime);
            }
            _board.Release();
        }

        /// <summary>Presses in one place; a spray gathers colour with each further frame held.</summary>
        public void Dab(float x, float y, int frames)
        {
            _board.Press(Pixel(x, y), FrameTime);
            for (var i = 1; i < frames; i++)
            {
                _board.DrawBrush(FrameTime);
                _board.UpdateStroke(FrameTime);
            }
            _board.Release();
        }

        /// <summary>Horizontal strokes from the top edge down to <paramref name="horizon"/>, blending from one colour to the other.</summary>
        public void Sky(Color top, Color bottom, float horizon)
        {
            Use("brush", 0.11f, top);
            Band(horizon, 1.02f, bottom, top);
        }

        /// <summary>Overlapping horizontal strokes of the current tool filling a band, blending the colours from its bottom to its top.</summary>
        public void Band(float from, float to, Color low, Color high)
        {
            var tool = _board.drawingBrush.toolname;
            var size = _size;
            var step = size * _width / _height * 0.55f;
            for (var y = from + step * 0.4f; y < to + step * 0.4f; y += step)
            {
                var t = Math.Clamp((y - from) / MathF.Max(to - from, 0.001f), 0, 1);
                Use(tool, size, Color.Lerp(low, high, t + Jitter(0.06f)));
                var left = -0.05f + Jitter(0.03f);
                var right = 1.05f + Jitter(0.03f);
                Stroke((left, y + Jitter(step * 0.2f)), ((left + right) / 2, y + Jitter(step * 0.3f)), (right, y + Jitter(step * 0.2f)));
            }
        }

        /// <summary>A ridge of hills along <paramref name="line"/> with its height <paramref name="rise"/>, filled down to the bottom.</summary>
        public void Hills(float line, float rise, float waves, Color low, Color high)
        {
            var tool = _board.drawingBrush.toolname;
            var size = _size;
            var phase = Unit() * 6;
            float Ridge(float x) => line + rise * MathF.Sin(x * waves * MathF.PI + phase) * (0.6f + 0.4f * MathF.Sin(x * 7 + phase));
            for (var x = -0.02f; x < 1.04f; x += size * 0.45f)
            {
                Use(tool, size, Color.Lerp(low, high, Unit()));
                Stroke((x, Ridge(x)), (x + Jitter(0.01f), line - rise - 0.12f));
            }
        }

        /// <summary>Short strokes of the current tool around a point, like leaves or petals.</summary>
        public void Cluster(float x, float y, float radius, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var a = Unit() * MathF.PI * 2;
                var r = radius * MathF.Sqrt(Unit());
                var (cx, cy) = (x + r * MathF.Cos(a), y + r * MathF.Sin(a) * _width / _height);
                Stroke((cx, cy), (cx + Jitter(radius * 0.5f), cy + Jitter(radius * 0.5f)));
            }
        }

        /// <summary>A filled oval of round strokes.</summary>
        public void Blob(float x, float y, float rx, float ry)
        {
            var ryPixels = ry * _width / _height;
            for (var r = 0.15f; r <= 1f; r += 0.3f)
            {
                var points = new (float, float)[13];
                for (var i = 0; i < points.Length; i++)
                {
                    var a = i * MathF.PI * 2 / (points.Length - 1);
                    points[i] = (x + rx * r * MathF.Cos(a), y + ryPixels * r * MathF.Sin(a));
                }
                Stroke(points);
            }
        }

        /// <summary>Single dabs at random places in a box.</summary>
        public void Scatter(float x0, float x1, float y0, float y1, int count, bool dots = false)
        {
            for (var i = 0; i < count; i++)
                Dab(x0 + (x1 - x0) * Unit(), y0 + (y1 - y0) * Unit(), dots ? 1 : 2);
        }
    }
}
