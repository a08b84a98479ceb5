using System.Diagnostics;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Telemetry;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Mathematics.OutlierDetection;

namespace Atelier.Benchmarks;

/// <summary>
/// A start of the game as a player starts it, on a warm build: from the program's launch
/// (<c>dotnet Atelier.dll</c> of the desktop project's own build, the one <c>play.sh</c> starts, compiled
/// ahead of time in Release) to its first frame in the window, one start per iteration, for a
/// returning player: one who has played before (the data folder, with the image cache, is kept
/// between starts), finished the tutorial and answered the privacy question. The reference is a start into the
/// developer showroom, a scene of a few objects: the runtime, the window and the engine, with almost
/// nothing of the game. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
[Config(typeof(StartConfig))]
public class StartBenchmarks
{
    string _dataDir = "";

    [GlobalSetup]
    public void MakeDataDir()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "atelier-start-" + Guid.NewGuid().ToString("N"));
        // The first start of a data folder makes the preference store and the image cache; the
        // measured ones find them, with the tutorial done and the privacy question answered.
        StartToFirstFrame("Menu");
        PlayerPrefs.Open(_dataDir);
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PlayerPrefs.Close();
    }

    [GlobalCleanup]
    public void RemoveDataDir()
    {
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public void Showroom() => StartToFirstFrame("Showroom");

    [Benchmark]
    public void Menu() => StartToFirstFrame("Menu");

    /// <summary>
    /// The desktop project's build of the same configuration as this one: the benchmark's own copy of
    /// the game has its libraries as plain IL, which the game's build compiles ahead of time.
    /// </summary>
    internal static string GameBuild
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Atelier.Benchmarks.csproj"))) continue;
                var build = Path.GetRelativePath(dir.FullName, AppContext.BaseDirectory);
                var program = Path.GetFullPath(Path.Combine(dir.FullName, "..", "..", "src", "Atelier.Desktop", build, "Atelier.dll"));
                if (File.Exists(program)) return program;
                throw new FileNotFoundException($"the game's build is not at {program}", program);
            }
            throw new DirectoryNotFoundException($"the benchmark project is not above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Starts the game in <paramref name="scene"/> and ends it once it has drawn its first frame.</summary>
    void StartToFirstFrame(string scene)
    {
        var program = GameBuild;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--scene", scene, "--data-dir", _dataDir, "--frames", "100000" }) info.ArgumentList.Add(a);
        using var game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        try
        {
            for (var line = game.StandardOutput.ReadLine(); ; line = game.StandardOutput.ReadLine())
            {
                if (line is null) throw new InvalidOperationException($"the game ended ({(game.WaitForExit(5000) ? game.ExitCode : -1)}) before its first frame");
                if (line.Contains("[Start] The first frame", StringComparison.Ordinal)) break;
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}

/// <summary>One start per iteration, a few of them: each is a whole process.</summary>
public sealed class StartConfig : ManualConfig
{
    public StartConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(12)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove));
        AddColumn(StatisticColumn.Median, StatisticColumn.P90);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}
