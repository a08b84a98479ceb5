using Atelier.Game.Scenes;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Atelier.Game.Services;

namespace Atelier.Benchmarks;

/// <summary>
/// One headless frame of the first gallery (1920 × 1080) while every buyer is walking: the game's
/// behaviours, the figures' paths, the event system and the layout, nothing drawn. The reference
/// marks the structure changed before every frame, so that the frame gathers the behaviours to
/// update, the canvases and their controls and lays out every canvas again, as every frame did
/// before those were kept until something changed.
/// </summary>
[Config(typeof(SteadyFramesConfig))]
public class LevelFrameBenchmarks
{
    TestHost _host = null!;

    [GlobalSetup]
    public void Open()
    {
        _host = new TestHost(seed: 5, frameStep: 1f / 60f, registerScenes: GameSetup.RegisterScenes, width: 1920, height: 1080, rethrow: false);
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        SceneManager.LoadScene("Lev_1");
        if (!_host.StepUntil(() => SceneManager.GetActiveScene().name == "Lev_1" && Loading.isDone, 600))
            throw new InvalidOperationException("the level did not open");
        _host.Step(60);
        SendEveryBuyer();
        // Past the first compilations: the measured frames run the optimised code, as a game does
        // a few seconds in.
        for (var i = 0; i < 3000; i++) Frame();
    }

    // A buyer who has left is sent in again, so that every frame measured has all of them on their
    // way (four checks a frame, and now and then a visit begun).
    public void SendEveryBuyer()
    {
        var market = BuyersController.Instance ?? throw new InvalidOperationException("no market");
        foreach (var buyer in market.buyers)
        {
            if (buyer && !buyer.gameObject.activeSelf) market.SetVisitGoodBuyer();
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void EverythingEveryFrame()
    {
        SendEveryBuyer();
        Hierarchy.Changed();
        _host.Step();
    }

    [Benchmark]
    public void Frame()
    {
        SendEveryBuyer();
        _host.Step();
    }
}

/// <summary>
/// Frames back to back, as the game runs them, many to an iteration: the mean of a frame and the
/// memory it allocates. In process, since the level is built once.
/// </summary>
public sealed class SteadyFramesConfig : ManualConfig
{
    public SteadyFramesConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(10)
            .WithIterationCount(30));
        AddColumn(StatisticColumn.Median, StatisticColumn.P90);
        AddDiagnoser(MemoryDiagnoser.Default);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}
