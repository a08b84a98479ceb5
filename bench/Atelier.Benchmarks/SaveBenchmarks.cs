using Atelier.Game.Scenes;
using System.Diagnostics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Mathematics.OutlierDetection;

namespace Atelier.Benchmarks;

/// <summary>
/// A gallery in the middle of a game, in the real level scene on a headless host: a canvas with five
/// painted layers and seven framed pictures (each frame holding its own copies of five painted
/// layers), saved once so that the store holds it. For the saving figures every image is full HD
/// (1920 × 1080), larger than the game's own canvas; for a continue the painting is fitted to the
/// scene's canvas (1380 × 950 in any window: the canvas keeps the frames' shape), as a continue
/// takes back only images of the canvas's shape.
/// </summary>
public sealed class MidGameGallery : IDisposable
{
    /// <summary>The location with seven frames.</summary>
    public const string Scene = "Lev_3";

    public readonly TestHost host;
    public readonly string folder = Path.Combine(Path.GetTempPath(), "atelier-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="canvasSized">The images at the size of the scene's canvas rather than full HD.</param>
    public MidGameGallery(bool canvasSized = false)
    {
        host = new TestHost(seed: 5, frameStep: 1f / 60, registerScenes: GameSetup.RegisterScenes, startScene: Scene, dataFolder: folder);
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        host.Step(3);
        var painting = PaintingScene.Busy(PaintingScene.Fast());
        var canvas = DrawingCanvas.Instance!;
        var fitted = canvas.drawingLayers.ToDictionary(l => l.toolname,
            l => canvasSized ? Fitted(Layer(painting, l.toolname), l.targetTexture!) : Layer(painting, l.toolname));
        canvasSize = (fitted.Values.First().width, fitted.Values.First().height);
        foreach (var layer in canvas.drawingLayers) layer.SetTargetTexture(fitted[layer.toolname].Copy());
        _painted = fitted;
        var frames = LevelController.Instance!.pictureLinks;
        for (var f = 0; f < frames.Count; f++)
        {
            // Each frame its own picture: the painting moved along by a different distance.
            foreach (var layer in canvas.drawingLayers) frames[f].SetRendererTexture(layer.toolname, Shifted(fitted[layer.toolname], 150 * (f + 1)));
            frames[f].SetActive(true);
        }
        host.Step(2);
        Saves.SaveNow();
        PlayerPrefs.Save();
    }

    Dictionary<string, Texture2D> _painted = new();

    /// <summary>Whether every layer of the canvas holds the painting again, pixel for pixel (after a continue).</summary>
    public bool CanvasCameBack() => DrawingCanvas.Instance is { } canvas && canvas.drawingLayers.All(layer =>
        layer.targetTexture is { } image && _painted.TryGetValue(layer.toolname, out var painted) &&
        image.Pixels.SequenceEqual(painted.Pixels));

    /// <summary>The size of every image of the canvas and the frames.</summary>
    public readonly (int width, int height) canvasSize;

    /// <summary>A copy of a layer of the painting at the size of the canvas's layer.</summary>
    static Texture2D Fitted(Texture2D image, Texture2D canvasLayer)
    {
        var copy = image.Copy();
        TextureScale.Bilinear(copy, canvasLayer.width, canvasLayer.height);
        copy.Apply();
        return copy;
    }

    static Texture2D Shifted(Texture2D image, int columns)
    {
        var copy = new Texture2D(image.width, image.height);
        for (var y = 0; y < image.height; y++)
        {
            var row = image.Pixels.Slice(y * image.width, image.width);
            var to = copy.Pixels.Slice(y * image.width, image.width);
            row[..(image.width - columns)].CopyTo(to[columns..]);
            row[(image.width - columns)..].CopyTo(to[..columns]);
        }
        copy.Apply(new RectInt(0, 0, image.width, image.height));
        return copy;
    }

    static Texture2D Layer(FastSubject painting, string tool)
    {
        for (var i = 0; i < painting.layerCount; i++)
        {
            if (painting.Toolname(i) == tool) return painting.Image(i);
        }
        throw new InvalidOperationException($"the painting has no {tool} layer");
    }

    public static SavesLevel1 Saves => SavesLevel1.Instance!;

    public int frames => LevelController.Instance!.pictureLinks.Count;

    /// <summary>A dab on every canvas layer, so that each has changed since the last save.</summary>
    public void ChangeTheCanvas(int n)
    {
        foreach (var layer in DrawingCanvas.Instance!.drawingLayers)
        {
            var image = layer.targetTexture!;
            image.SetPixel(10 + n % 1000, 10, new Color(0.1f, 0.2f, 0.3f, 1));
            image.Apply();
        }
    }

    /// <summary>The store's size on disk after the saves so far, with its write-ahead log.</summary>
    public long StoreBytes()
    {
        var path = Path.Combine(folder, PlayerPrefs.FileName);
        return new FileInfo(path).Length + (File.Exists(path + "-wal") ? new FileInfo(path + "-wal").Length : 0);
    }

    /// <summary>Waits for the workers of the save in flight and writes it.</summary>
    public static void FinishSave()
    {
        while (!Saves.TryFinishSave()) Thread.Sleep(0);
        PlayerPrefs.Save();
    }

    public void Dispose()
    {
        host.Dispose();
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Single operations of a second or less, a short run of them, none removed.</summary>
public sealed class SaveConfig : ManualConfig
{
    public SaveConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(15)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithGcForce(false));
        AddColumn(StatisticColumn.Median, StatisticColumn.P90, StatisticColumn.Max);
        AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>
/// What a save of the mid-game gallery costs the frame thread, and how long it takes in all. The
/// reference is the plain save: every image encoded on the frame thread with every PNG filter at
/// zlib level 6 and every key written, whatever changed.
/// </summary>
[Config(typeof(SaveConfig))]
public class SaveBenchmarks
{
    MidGameGallery _gallery = null!;
    int _n;

    [GlobalSetup]
    public void Open()
    {
        _gallery = new MidGameGallery();
        Console.WriteLine($"// Store after a save of the gallery: {_gallery.StoreBytes() / 1024.0 / 1024.0:0.00} MiB");
    }

    [GlobalCleanup]
    public void Close() => _gallery.Dispose();

    [IterationSetup(Targets = [nameof(TakeWhenTheCanvasChanged), nameof(WholeSaveWhenTheCanvasChanged)])]
    public void Paint() => _gallery.ChangeTheCanvas(++_n);

    [IterationCleanup(Target = nameof(TakeWhenTheCanvasChanged))]
    public void Finish() => MidGameGallery.FinishSave();

    [IterationSetup(Target = nameof(WriteWhenTheCanvasChanged))]
    public void PaintAndEncode()
    {
        _gallery.ChangeTheCanvas(++_n);
        MidGameGallery.Saves.Saves(true);
        while (!MidGameGallery.Saves.saveEncoded) Thread.Sleep(1);
    }

    /// <summary>Nothing changed since the last save: the values are taken and written, no image is encoded.</summary>
    [Benchmark]
    public void SaveWhenNothingChanged()
    {
        MidGameGallery.Saves.Saves(true);
        MidGameGallery.Saves.TryFinishSave();
        PlayerPrefs.Save();
    }

    /// <summary>The canvas changed: the frame thread takes the values and copies the five layers for the workers.</summary>
    [Benchmark]
    public void TakeWhenTheCanvasChanged() => MidGameGallery.Saves.Saves(true);

    /// <summary>The canvas changed: the frame thread writes the encoded save and commits it.</summary>
    [Benchmark]
    public void WriteWhenTheCanvasChanged()
    {
        MidGameGallery.Saves.TryFinishSave();
        PlayerPrefs.Save();
    }

    /// <summary>The canvas changed: the whole save, from the click to the commit.</summary>
    [Benchmark]
    public void WholeSaveWhenTheCanvasChanged()
    {
        MidGameGallery.Saves.Saves(true);
        MidGameGallery.FinishSave();
    }

    /// <summary>The plain save, all of it on the frame thread.</summary>
    [Benchmark(Baseline = true)]
    public void Reference() => ReferenceSave.Save(PngDefaults.Level, PngFilters.All);
}

/// <summary>The encoder settings a stored image could use, on one painted full-HD layer.</summary>
[Config(typeof(SaveConfig))]
public class StoredImageEncoderBenchmarks
{
    Texture2D _layer = null!;

    [Params(PngFilters.All, PngFilters.Up, PngFilters.Sub, PngFilters.None)]
    public PngFilters Filters;

    [Params(1, 3, 6)]
    public int Level;

    [GlobalSetup]
    public void Paint()
    {
        var painting = PaintingScene.Busy(PaintingScene.Fast());
        _layer = painting.Image(0);
        var bytes = _layer.EncodeToPNG(Level, Filters);
        var decode = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++) new Texture2D(1, 1).LoadImage(bytes);
        Console.WriteLine($"// {Filters} at level {Level}: {bytes.Length / 1024.0:0} KiB, decoded in {decode.Elapsed.TotalMilliseconds / 10:0.0} ms");
    }

    [Benchmark]
    public byte[] Encode() => _layer.EncodeToPNG(Level, Filters);
}

/// <summary>The default settings of the encoder, as the reference uses them.</summary>
public static class PngDefaults
{
    public const int Level = Texture2D.DefaultPngCompression;
}

/// <summary>
/// Continuing the mid-game gallery: from the level scene's load to the last frame image shown. The
/// reference decodes every stored frame image on the frame thread, as the plain restore does once
/// the Base64 text is decoded.
/// </summary>
[Config(typeof(SaveConfig))]
public class ContinueBenchmarks
{
    MidGameGallery _gallery = null!;

    [GlobalSetup]
    public void Open() => _gallery = new MidGameGallery();

    [GlobalCleanup]
    public void Close() => _gallery.Dispose();

    [IterationSetup(Target = nameof(ContinueUntilShown))]
    public void AskForTheSavedGame() => PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);

    [Benchmark]
    public int ContinueUntilShown() => ContinueReport.Continue(_gallery.host, frameTimes: null);

    [Benchmark(Baseline = true)]
    public int ReferenceDecodeOfTheFrames() => ReferenceSave.DecodeFrameImages();
}
