using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Game.Painting;
using BenchmarkDotNet.Attributes;

namespace Atelier.Benchmarks;

/// <summary>
/// A touch and undo in this build against the same in another build of the game (the one before
/// undo kept what it took away for redo), in one run: each build's game and engine are loaded into a load context of
/// their own, and the same driver (<see cref="UndoDriver"/>, which names only what both builds offer)
/// paints and undoes in each. Run by <c>bench/undo-before-redo.sh</c>, which builds the other commit;
/// <see cref="OtherBuild"/> is the folder of its <c>Atelier.Game.dll</c>.
/// </summary>
[Config(typeof(FrameConfig))]
public class UndoBeforeRedoBenchmarks
{
    /// <summary>The folder holding the other build's Atelier.Game.dll and Atelier.Engine.dll.</summary>
    public static string? OtherBuild;

    [Params("touch", "undo of a stroke", "undo of a clear")]
    public string Case { get; set; } = "undo of a stroke";

    Action _prepare = null!;
    Action _undo = null!;

    void Setup(string gameFolder)
    {
        var context = new BuildContext(gameFolder);
        var driver = context.LoadFromAssemblyPath(typeof(UndoDriver).Assembly.Location).GetType(typeof(UndoDriver).FullName!)!;
        var method = Case switch
        {
            "touch" => nameof(UndoDriver.Touch),
            "undo of a stroke" => nameof(UndoDriver.Stroke),
            _ => nameof(UndoDriver.ClearOfBusyPicture),
        };
        var steps = (Action[])driver.GetMethod(method)!.Invoke(null, null)!;
        (_prepare, _undo) = (steps[0], steps[1]);
    }

    [GlobalSetup(Target = nameof(ThisBuild))]
    public void SetupThisBuild() => Setup(Path.GetDirectoryName(typeof(DrawingBoard).Assembly.Location)!);

    [GlobalSetup(Target = nameof(BeforeRedo))]
    public void SetupBeforeRedo() => Setup(OtherBuild ?? throw new InvalidOperationException("no other build given: run bench/undo-before-redo.sh"));

    [IterationSetup]
    public void Prepare() => _prepare();

    [Benchmark(Baseline = true)]
    public void BeforeRedo() => _undo();

    [Benchmark]
    public void ThisBuild() => _undo();

    /// <summary>The game and the engine of one build, with this benchmark's driver bound to them; every other library is shared.</summary>
    sealed class BuildContext(string gameFolder) : AssemblyLoadContext("game build " + gameFolder)
    {
        protected override Assembly? Load(AssemblyName name) => name.Name switch
        {
            "Atelier.Game" or "Atelier.Engine" => LoadFromAssemblyPath(Path.Combine(gameFolder, name.Name + ".dll")),
            "Atelier.Benchmarks" => LoadFromAssemblyPath(typeof(UndoDriver).Assembly.Location),
            _ => null,
        };
    }
}

/// <summary>
/// Painting and undoing through the members the drawing board has had since before redo, so that
/// the same code runs against either build (the benchmarks' subjects name newer ones).
/// </summary>
public static class UndoDriver
{
    /// <summary>The undo of an ordinary stroke (40-pixel brush, 300 pixels): before each, a stroke is painted.</summary>
    public static Action[] Stroke()
    {
        var board = Board();
        Paint(board, new Random(7), Tools.Length * 2, 40, 100);
        board.ClearHistory();
        var random = new Random(13);
        return [() => Paint(board, random, 1, 40, 200), () => board.Undo()];
    }

    /// <summary>A touch (an undo step, one stamp of a 40-pixel pencil, the upload and clear test): after each, it is released and undone.</summary>
    public static Action[] Touch()
    {
        var board = Board();
        Paint(board, new Random(7), Tools.Length * 2, 40, 100);
        board.ClearHistory();
        board.spray = false;
        board.drawingBrush.toolname = "pencil";
        board.drawingBrush.size = 40;
        board.drawingBrush.SetTexture(Stamps.Round(40));
        var random = new Random(11);
        return
        [
            () =>
            {
                board.Release();
                board.Undo();
            },
            () => board.Press(new Vector2(random.Next(0, PaintingScene.Width), random.Next(0, PaintingScene.Height)), FrameTime),
        ];
    }

    /// <summary>The undo of a clear of a picture of 100 strokes: before each, a touch and the clear.</summary>
    public static Action[] ClearOfBusyPicture()
    {
        var board = Board();
        var random = new Random(17);
        for (var k = 0; k < 100; k++)
        {
            Paint(board, random, 1, 40, 0);
            board.ClearHistory();
        }
        return
        [
            () =>
            {
                board.Press(new Vector2(5, 5), FrameTime);
                board.Release();
                board.ClearPicture();
            },
            () => board.Undo(),
        ];
    }

    static readonly string[] Tools = PaintingScene.Tools;
    const float FrameTime = PaintingScene.FrameTime;

    static DrawingBoard Board()
    {
        var board = new DrawingBoard(PaintingScene.Width, PaintingScene.Height, new DrawingHistory(DrawingSettings.DefaultHistoryMemoryBudget));
        foreach (var tool in Tools) board.CreateDrawingLayer(tool);
        return board;
    }

    /// <summary>Strokes of 300 pixels in ten frames, tools and colours in turn, starting <paramref name="margin"/> from the edges.</summary>
    static void Paint(DrawingBoard board, Random random, int strokes, int size, int margin)
    {
        for (var k = 0; k < strokes; k++)
        {
            var tool = Tools[random.Next(Tools.Length)];
            board.spray = tool == "spray";
            board.drawingBrush.toolname = tool;
            board.drawingBrush.size = size;
            board.drawingBrush.SetTexture(Stamps.Round(size));
            board.drawColor = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1);
            var from = new Vector2(random.Next(margin, PaintingScene.Width - margin), random.Next(margin, PaintingScene.Height - margin));
            var angle = random.NextDouble() * Math.PI * 2;
            var to = from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            board.Press(from, FrameTime);
            for (var f = 1; f <= 10; f++)
            {
                board.Drag(Vector2.Lerp(from, to, f / 10f));
                board.UpdateStroke(FrameTime);
            }
            board.Release();
        }
    }
}
