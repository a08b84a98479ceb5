using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Atelier.Game.Gallery;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Benchmarks;

/// <summary>
/// Every gallery of the catalogue played from its start by a player at human speed, over many seeds:
/// for each, how many seeds won it, the median and slowest minutes of real time a win took, and the
/// in-game days. Each run plays in a process of its own (the engine is one per process), several at
/// a time.
/// </summary>
public static class GalleriesReport
{
    const double LimitMinutes = 90;
    /// <summary>Real time a child run may take before it is stopped and counted as failed (a run of 90 game minutes takes about one).</summary>
    static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(10);

    /// <summary>One run, in this process: prints the run as a line of JSON, and what the player did on the error stream.</summary>
    public static void RunOne(string scene, int seed) =>
        Console.WriteLine(JsonSerializer.Serialize(HumanRuns.Play(scene, seed, LimitMinutes, Console.Error.WriteLine)));

    public static void Run(int seeds, int parallel, IReadOnlyList<string>? only)
    {
        var galleries = LevelCatalogue.Load().Where(l => only is null || only.Count == 0 || only.Contains(l.sceneName) || only.Contains(l.id)).ToList();
        var jobs = galleries.SelectMany(g => Enumerable.Range(1, seeds).Select(seed => (g.sceneName, seed))).ToList();
        Console.WriteLine($"{jobs.Count} runs of {string.Join(", ", galleries.Select(g => g.m_name))}, seeds 1 to {seeds}, {parallel} at a time");
        var runs = new List<GalleryRun>();
        var watch = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            var run = Child(job.sceneName, job.seed);
            lock (runs)
            {
                runs.Add(run);
                Console.WriteLine($"  {run}");
            }
        });
        Console.WriteLine($"{watch.Elapsed.TotalMinutes:0.0} minutes in all");
        Console.WriteLine();
        Console.WriteLine("| Gallery | Seeds won | Median minutes | Slowest minutes | Median days | Slowest days | Not won |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|");
        foreach (var g in galleries)
        {
            var all = runs.Where(r => r.Scene == g.sceneName).OrderBy(r => r.Seed).ToList();
            var won = all.Where(r => r.Won).ToList();
            var lost = all.Where(r => !r.Won).Select(r => $"seed {r.Seed} {(r.Bankrupt ? $"bankrupt on day {r.Day}" : $"not won in {LimitMinutes:0} minutes")}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {g.m_name} | {won.Count} of {all.Count} | {Median(won.Select(r => r.Minutes)):0.0} | {Max(won.Select(r => r.Minutes)):0.0} | " +
                $"{Median(won.Select(r => (double)r.Day)):0} | {Max(won.Select(r => (double)r.Day)):0} | {string.Join("; ", lost)} |"));
        }
        var first = runs.Where(r => r.Scene == galleries.FirstOrDefault()?.sceneName).ToList();
        Console.WriteLine();
        Console.WriteLine($"{galleries.FirstOrDefault()?.m_name}: {first.Count(r => r.Won && r.Minutes is >= 8 and <= 15)} of {first.Count} seeds won in 8 to 15 minutes");
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static double Max(IEnumerable<double> values) => values.DefaultIfEmpty(double.NaN).Max();

    /// <summary>Runs one gallery and seed in a child process of this program and reads its line.</summary>
    static GalleryRun Child(string scene, int seed)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(GalleriesReport).Assembly.Location);
        foreach (var a in new[] { "gallery-run", scene, seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the run could not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(ChildLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{scene} seed {seed} took more than {ChildLimit.TotalMinutes:0} minutes and was stopped");
        }
        process.WaitForExit();
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = lines.LastOrDefault(l => l.StartsWith('{'));
        if (process.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"{scene} seed {seed} failed (exit {process.ExitCode}): {errors.Result}");
        return JsonSerializer.Deserialize<GalleryRun>(line)!;
    }
}
