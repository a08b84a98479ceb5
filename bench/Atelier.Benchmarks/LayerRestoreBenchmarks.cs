using Atelier.Engine;
using Atelier.Game.Painting;
using BenchmarkDotNet.Attributes;

namespace Atelier.Benchmarks;

/// <summary>
/// What one full-HD layer (1920 × 1080) costs the frame thread when a continued game brings the canvas
/// back. The reference is the layer taking the decoded image itself, as every caller of
/// <see cref="DrawingLayer.SetTargetTexture(Texture2D)"/> still may: every pixel converted for the
/// mirror and counted on the frame thread. A continue instead prepares the image on a worker
/// (<see cref="PreparedLayerImage.Prepare"/>, measured here too, though no frame waits for it) and the
/// layer only takes the arrays. A clean layer is made without converting anything; its reference is
/// the earlier way of making one, an adopted blank image cleared.
/// </summary>
[Config(typeof(SaveConfig))]
public class LayerRestoreBenchmarks
{
    const int Width = PaintingScene.Width, Height = PaintingScene.Height;
    Texture2D _painted = null!;
    PreparedLayerImage _prepared = null!;

    [GlobalSetup]
    public void Paint()
    {
        var painting = PaintingScene.Busy(PaintingScene.Fast());
        _painted = painting.Image(0).Copy();
    }

    [IterationSetup(Target = nameof(TakePreparedImage))]
    public void Prepare() => _prepared = PreparedLayerImage.Prepare(_painted.Copy(), 0.5f);

    [Benchmark(Baseline = true)]
    public DrawingLayer TakeImageOnTheFrameThread()
    {
        var layer = new DrawingLayer { toolname = "brush" };
        layer.SetTargetTexture(_painted.Copy());
        return layer;
    }

    [Benchmark]
    public DrawingLayer TakePreparedImage()
    {
        var layer = new DrawingLayer { toolname = "brush" };
        layer.SetTargetTexture(_prepared);
        return layer;
    }

    [Benchmark]
    public PreparedLayerImage PrepareOnAWorker() => PreparedLayerImage.Prepare(_painted, 0.5f);

    [Benchmark]
    public DrawingLayer MakeCleanLayer()
    {
        var layer = new DrawingLayer { toolname = "brush" };
        layer.CreateDrawingTexture(Width, Height);
        return layer;
    }

    [Benchmark]
    public DrawingLayer MakeCleanLayerTheEarlierWay()
    {
        var layer = new DrawingLayer { toolname = "brush" };
        layer.SetTargetTexture(new Texture2D(Width, Height));
        layer.Clear();
        layer.ApplyTexture();
        return layer;
    }
}
