using System.Numerics;
using Atelier.Desktop;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using Raylib_cs;

namespace Atelier.Benchmarks;

/// <summary>
/// Whole frames of the real window: one frame per iteration, each case in a process of its own
/// (raylib opens one window per process, and multisampling is chosen when it opens).
/// </summary>
public sealed class WindowFrameConfig : ManualConfig
{
    public WindowFrameConfig()
    {
        AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(10)
            .WithIterationCount(60)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithGcForce(false));
        AddColumn(StatisticColumn.Median, StatisticColumn.P90);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>
/// A frame of the first gallery (visitors walking) and of its drawing panel (a painted picture) in a
/// 1920 × 1080 window, with 4× multisampling off (the reference) and on. Needs a display of that
/// size: run under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
[Config(typeof(WindowFrameConfig))]
public class WindowFrameBenchmarks
{
    public const string Gallery = "gallery";
    public const string DrawingPanel = "drawing panel";

    [Params(Gallery, DrawingPanel)]
    public string View { get; set; } = Gallery;

    WindowSession? _session;

    [GlobalSetup(Target = nameof(MultisamplingOff))]
    public void OpenWithout() => _session = WindowSession.Open(View, multisampling: false);

    [GlobalSetup(Target = nameof(MultisamplingOn))]
    public void OpenWith() => _session = WindowSession.Open(View, multisampling: true);

    [GlobalCleanup]
    public void Close() => _session?.Dispose();

    [Benchmark(Baseline = true)]
    public void MultisamplingOff() => _session!.Frame();

    [Benchmark]
    public void MultisamplingOn() => _session!.Frame();
}

/// <summary>The game in a window of its own, driven by scripted input at a fixed step, with nothing waiting for the display's rate.</summary>
internal sealed class WindowSession : IDisposable
{
    const float Step = 1f / 60f;
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "atelier-bench-" + Guid.NewGuid().ToString("N"));
    readonly ScriptedInput _input = new();
    readonly RaylibRenderer _renderer;
    readonly EngineHost _host;

    WindowSession(bool multisampled)
    {
        _renderer = new RaylibRenderer(keepImages: !multisampled);
        var options = new DesktopOptions { DataDir = _dataDir, Scene = "Lev_1", Seed = 1, Width = 1920, Height = 1080 };
        _host = Desktop.Program.StartHost(Desktop.Program.HostOptionsFor(options, _input, _renderer))
                ?? throw new InvalidOperationException("the first gallery did not start");
        // A returning player: the privacy question was answered before.
        Atelier.Game.Telemetry.PrivacyConsent.Set(false);
        Atelier.Engine.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public static WindowSession Open(string view, bool multisampling)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (opened, on, _, _) = Graphics.OpenWindow(1920, 1080, "Atelier frames", 0, multisampling ? Multisampling.On : Multisampling.Off, likelySoftware: false);
        if (!opened) throw new InvalidOperationException("no window: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        if (on != multisampling) throw new InvalidOperationException("multisampling is not as asked");
        Raylib.SetTargetFPS(0);
        var session = new WindowSession(on);
        // Long enough for the first visitors to come in and walk about.
        session.Run(600);
        if (view == WindowFrameBenchmarks.DrawingPanel) session.PaintAPicture();
        return session;
    }

    public void Frame() => _host.Frame(Step);

    void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    void Click(Vector2 p)
    {
        _input.Queue(p, true);
        _input.Queue(p, false);
        Run(3);
    }

    void PaintAPicture()
    {
        var paint = GameObject.Find("Button_Paint")?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no paint button");
        Click(paint.GetWorldRect().center);
        var panel = DrawingCanvas.Instance?.canvas?.GetComponent<Fade>() ?? throw new InvalidOperationException("no drawing panel");
        for (var i = 0; i < 1200 && !panel.active; i++) Frame();
        if (!panel.active) throw new InvalidOperationException("the drawing panel did not open");
        Run(30);
        var area = ((RectTransform)DrawingCanvas.Instance!.transform).GetWorldRect();
        var colours = InterfaceController.Instance!.colors;
        for (var k = 0; k < 4; k++)
        {
            Click(colours[2 + k].GetComponent<RectTransform>()!.GetWorldRect().center);
            var from = new Vector2(area.xMin + area.width * (0.1f + 0.2f * k), area.yMin + area.height * 0.2f);
            var to = new Vector2(area.xMin + area.width * (0.3f + 0.15f * k), area.yMin + area.height * 0.85f);
            _input.Queue(from, true);
            for (var s = 1; s <= 20; s++) _input.Queue(Vector2.Lerp(from, to, s / 20f), true);
            _input.Queue(to, false);
            Run(23);
        }
        if (DrawingCanvas.Instance.history < 4) throw new InvalidOperationException("the strokes did not reach the picture");
    }

    public void Dispose()
    {
        _host.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
