using System.Numerics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Atelier.Benchmarks;

/// <summary>
/// One operation per iteration, so the percentiles are those of single frames, not of averages.
/// Slow frames count: no outlier is removed. No full collection is forced before each iteration: with
/// one operation an iteration that would measure every frame right after a full collection, which
/// the game never does; collections the operations cause themselves still count. In process: the
/// canvases are large and built once per benchmark.
/// </summary>
public sealed class FrameConfig : ManualConfig
{
    public FrameConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(5)
            .WithIterationCount(60)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithGcForce(false));
        AddColumn(StatisticColumn.Median, StatisticColumn.P90, StatisticColumn.Max);
        AddDiagnoser(MemoryDiagnoser.Default);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>The full-size painting both implementations are measured on: 1920 × 1080, five tools, some paint on each.</summary>
public static class PaintingScene
{
    public const int Width = 1920;
    public const int Height = 1080;
    public static readonly string[] Tools = ["brush", "spray", "pencil", "marker", "fan"];
    public const float FrameTime = 1f / 60f;

    /// <param name="recording">With the record of how the picture is made, as the canvas keeps it.</param>
    public static FastSubject Fast(bool recording = false) => Prepare(new FastSubject(Width, Height, Tools, recording: recording));

    public static ReferenceSubject Reference() => Prepare(new ReferenceSubject(Width, Height, Tools));

    /// <summary>The same canvas after 100 ordinary strokes all over it, with no undo steps.</summary>
    public static T Busy<T>(T s) where T : IPaintingSubject
    {
        var random = new Random(17);
        for (var k = 0; k < 100; k++)
        {
            s.SetTool(Tools[k % Tools.Length], Stamps.Round(40));
            s.SetColor(new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1));
            var from = new Vector2(random.Next(0, Width), random.Next(0, Height));
            var angle = random.NextDouble() * Math.PI * 2;
            Stroke(s, from, from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)), 10);
            s.ClearHistory();
        }
        return s;
    }

    static T Prepare<T>(T s) where T : IPaintingSubject
    {
        var random = new Random(7);
        for (var k = 0; k < Tools.Length * 2; k++)
        {
            s.SetTool(Tools[k % Tools.Length], Stamps.Round(40));
            s.SetColor(new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1));
            var from = new Vector2(random.Next(100, Width - 100), random.Next(100, Height - 100));
            Stroke(s, from, from + new Vector2(random.Next(-400, 400), random.Next(-300, 300)), 8);
        }
        s.ClearHistory();
        return s;
    }

    /// <summary>A touch, <paramref name="frames"/> frames of dragging in even steps, a release.</summary>
    public static void Stroke(IPaintingSubject s, Vector2 from, Vector2 to, int frames)
    {
        s.Press(from, FrameTime);
        for (var k = 1; k <= frames; k++)
        {
            s.Drag(Vector2.Lerp(from, to, k / (float)frames));
            s.Frame(FrameTime);
        }
        s.Release();
    }
}

/// <summary>A frame of a stroke with a 100-pixel brush whose finger moved 50 pixels: two stamps, then the frame's upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class StrokeFrameBenchmarks
{
    IPaintingSubject _subject = null!;
    Vector2 _finger;
    int _direction = 1;

    void Setup(IPaintingSubject subject)
    {
        _subject = subject;
        _subject.SetTool("brush", Stamps.Round(100));
        _subject.SetColor(new Color(0.8f, 0.2f, 0.1f, 1));
        _finger = new Vector2(100, 100);
        _subject.Press(_finger, PaintingScene.FrameTime);
    }

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => Setup(PaintingScene.Reference());

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => Setup(PaintingScene.Fast());

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => Setup(PaintingScene.Fast(recording: true));

    void NextFrame()
    {
        // Back and forth across the canvas, 50 pixels a frame, a row higher at each edge.
        var next = _finger + new Vector2(50 * _direction, 0);
        if (next.X < 100 || next.X > PaintingScene.Width - 100)
        {
            _direction = -_direction;
            next = _finger + new Vector2(0, 50);
            if (next.Y > PaintingScene.Height - 100) next.Y = 100;
        }
        _finger = next;
        _subject.Drag(_finger);
        _subject.Frame(PaintingScene.FrameTime);
    }

    [Benchmark(Baseline = true)]
    public void Reference() => NextFrame();

    [Benchmark]
    public void Fast() => NextFrame();

    [Benchmark]
    public void FastRecorded() => NextFrame();
}

/// <summary>A finger coming down: an undo step, one stamp of a 40-pixel brush, the upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class TouchPressBenchmarks
{
    IPaintingSubject _subject = null!;
    readonly Random _random = new(11);

    void Setup(IPaintingSubject subject)
    {
        _subject = subject;
        _subject.SetTool("pencil", Stamps.Round(40));
    }

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => Setup(PaintingScene.Reference());

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => Setup(PaintingScene.Fast());

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => Setup(PaintingScene.Fast(recording: true));

    // Each press is taken back afterwards, so every measured press meets the same painting.
    [IterationCleanup]
    public void TakeBack()
    {
        _subject.Release();
        _subject.Undo();
    }

    void Press() => _subject.Press(new Vector2(_random.Next(0, PaintingScene.Width), _random.Next(0, PaintingScene.Height)), PaintingScene.FrameTime);

    [Benchmark(Baseline = true)]
    public void Reference() => Press();

    [Benchmark]
    public void Fast() => Press();

    [Benchmark]
    public void FastRecorded() => Press();
}

/// <summary>One undo of an ordinary stroke (40-pixel brush, 300 pixels), with its upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class UndoBenchmarks
{
    IPaintingSubject _subject = null!;
    readonly Random _random = new(13);

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = PaintingScene.Reference();

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = PaintingScene.Fast();

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = PaintingScene.Fast(recording: true);

    [IterationSetup]
    public void PaintAStroke()
    {
        var k = _random.Next(PaintingScene.Tools.Length);
        _subject.SetTool(PaintingScene.Tools[k], Stamps.Round(40));
        var from = new Vector2(_random.Next(200, PaintingScene.Width - 200), _random.Next(200, PaintingScene.Height - 200));
        var angle = _random.NextDouble() * Math.PI * 2;
        PaintingScene.Stroke(_subject, from, from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)), 10);
    }

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Undo();

    [Benchmark]
    public void Fast() => _subject.Undo();

    [Benchmark]
    public void FastRecorded() => _subject.Undo();
}

/// <summary>Bringing back an ordinary stroke (40-pixel brush, 300 pixels) just undone, with its upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class RedoBenchmarks
{
    IPaintingSubject _subject = null!;
    readonly Random _random = new(13);

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = PaintingScene.Reference();

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = PaintingScene.Fast();

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = PaintingScene.Fast(recording: true);

    // The same strokes as the undo's benchmark, each undone before it is brought back.
    [IterationSetup]
    public void PaintAndUndoAStroke()
    {
        var k = _random.Next(PaintingScene.Tools.Length);
        _subject.SetTool(PaintingScene.Tools[k], Stamps.Round(40));
        var from = new Vector2(_random.Next(200, PaintingScene.Width - 200), _random.Next(200, PaintingScene.Height - 200));
        var angle = _random.NextDouble() * Math.PI * 2;
        PaintingScene.Stroke(_subject, from, from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)), 10);
        _subject.Undo();
    }

    // Each redo adds a step: the history is let go after it, as the reference would otherwise keep
    // five whole layers for every iteration.
    [IterationCleanup]
    public void LetTheHistoryGo() => _subject.ClearHistory();

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Redo();

    [Benchmark]
    public void Fast() => _subject.Redo();

    [Benchmark]
    public void FastRecorded() => _subject.Redo();
}

/// <summary>
/// The heaviest undo: clearing a picture of 100 strokes and taking the clear back, which brings back
/// every painted row of every layer.
/// </summary>
[Config(typeof(FrameConfig))]
public class UndoOfClearBenchmarks
{
    IPaintingSubject _subject = null!;

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = PaintingScene.Busy(new ReferenceSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools));

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = PaintingScene.Busy(new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools));

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = PaintingScene.Busy(new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools, recording: true));

    [IterationSetup]
    public void TouchAndClear()
    {
        _subject.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        _subject.Release();
        _subject.ClearPicture();
    }

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Undo();

    [Benchmark]
    public void Fast() => _subject.Undo();

    [Benchmark]
    public void FastRecorded() => _subject.Undo();
}

/// <summary>Bringing back the clear of a picture of 100 strokes just undone: the redo of the heaviest undo.</summary>
[Config(typeof(FrameConfig))]
public class RedoOfClearBenchmarks
{
    IPaintingSubject _subject = null!;

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = PaintingScene.Busy(new ReferenceSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools));

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = PaintingScene.Busy(new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools));

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = PaintingScene.Busy(new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools, recording: true));

    [IterationSetup]
    public void TouchClearAndUndo()
    {
        _subject.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        _subject.Release();
        _subject.ClearPicture();
        _subject.Undo();
    }

    // The clear is taken back again, so that every measured redo meets the busy picture.
    [IterationCleanup]
    public void TakeBack() => _subject.Undo();

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Redo();

    [Benchmark]
    public void Fast() => _subject.Redo();

    [Benchmark]
    public void FastRecorded() => _subject.Redo();
}

/// <summary>
/// A picture painted all over: every layer has been painted across the whole canvas in turn, so
/// every pixel of every layer holds paint or the trace of the paint the other tools wiped.
/// </summary>
public static class FullPicture
{
    public static T Paint<T>(T s) where T : IPaintingSubject
    {
        var random = new Random(23);
        foreach (var tool in PaintingScene.Tools)
        {
            s.SetTool(tool, Stamps.Round(160, hardness: 0.9f));
            s.SetColor(new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1));
            for (var y = 0; y <= PaintingScene.Height; y += 100)
            {
                PaintingScene.Stroke(s, new Vector2(-20, y), new Vector2(PaintingScene.Width + 20, y), 40);
                // The reference keeps five whole layers a touch: its history of these strokes alone
                // would hold some 9 GB.
                s.ClearHistory();
            }
        }
        // The touch that the clear is recorded in, as on the canvas: a clear comes after some painting.
        s.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        s.Release();
        return s;
    }
}

/// <summary>Clearing a picture painted all over (five layers), with its upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class ClearOfFullPictureBenchmarks
{
    IPaintingSubject _subject = null!;

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = FullPicture.Paint(PaintingScene.Reference());

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = FullPicture.Paint(PaintingScene.Fast());

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = FullPicture.Paint(PaintingScene.Fast(recording: true));

    // The clear is taken back, so that every measured clear meets the full picture, and the touch
    // it is recorded in is made again.
    [IterationCleanup]
    public void TakeBack()
    {
        _subject.Undo();
        _subject.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        _subject.Release();
    }

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.ClearPicture();

    [Benchmark]
    public void Fast() => _subject.ClearPicture();

    [Benchmark]
    public void FastRecorded() => _subject.ClearPicture();
}

/// <summary>Taking back the clear of a picture painted all over (five layers), with its upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class UndoOfFullClearBenchmarks
{
    IPaintingSubject _subject = null!;

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = FullPicture.Paint(PaintingScene.Reference());

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = FullPicture.Paint(PaintingScene.Fast());

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = FullPicture.Paint(PaintingScene.Fast(recording: true));

    [IterationSetup]
    public void Clear() => _subject.ClearPicture();

    [IterationCleanup]
    public void TouchAgain()
    {
        _subject.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        _subject.Release();
    }

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Undo();

    [Benchmark]
    public void Fast() => _subject.Undo();

    [Benchmark]
    public void FastRecorded() => _subject.Undo();
}

/// <summary>Bringing back the clear of a picture painted all over (five layers), just undone, with its upload and clear test.</summary>
[Config(typeof(FrameConfig))]
public class RedoOfFullClearBenchmarks
{
    IPaintingSubject _subject = null!;

    [GlobalSetup(Target = nameof(Reference))]
    public void SetupReference() => _subject = FullPicture.Paint(PaintingScene.Reference());

    [GlobalSetup(Target = nameof(Fast))]
    public void SetupFast() => _subject = FullPicture.Paint(PaintingScene.Fast());

    [GlobalSetup(Target = nameof(FastRecorded))]
    public void SetupFastRecorded() => _subject = FullPicture.Paint(PaintingScene.Fast(recording: true));

    [IterationSetup]
    public void ClearAndUndo()
    {
        _subject.ClearPicture();
        _subject.Undo();
    }

    // Back to the full picture, and the touch the next clear is recorded in.
    [IterationCleanup]
    public void TakeBackAndTouch()
    {
        _subject.Undo();
        _subject.Press(new Vector2(5, 5), PaintingScene.FrameTime);
        _subject.Release();
    }

    [Benchmark(Baseline = true)]
    public void Reference() => _subject.Redo();

    [Benchmark]
    public void Fast() => _subject.Redo();

    [Benchmark]
    public void FastRecorded() => _subject.Redo();
}
